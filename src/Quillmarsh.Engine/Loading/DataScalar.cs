namespace Quillmarsh.Engine.Loading;

internal sealed class DataScalar : DataNode
{
    public DataScalar(string file, int line, string value, bool plain) : base(file, line)
    {
        Value = value;
        Plain = plain;
    }

    public string Value { get; }

    /// <summary>Written without quotes; only such a scalar can mean null.</summary>
    public bool Plain { get; }

    /// <summary>An empty value, "~" or "null" written without quotes.</summary>
    public bool IsNull => Plain && Value is "" or "~" or "null" or "Null" or "NULL";

    public override string Describe => IsNull ? "nothing" : $"\"{Value}\"";
}
