namespace Quillmarsh.Engine.Loading;

/// <summary>A file that is not well-formed; carries what was read before the fault so the message can name the object.</summary>
internal sealed class DataSyntaxException : Exception
{
    public DataSyntaxException(string message, int line, DataNode? partial) : base(message)
    {
        Line = line;
        Partial = partial;
    }

    public int Line { get; }
    public DataNode? Partial { get; }
}
