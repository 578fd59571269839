namespace Quillmarsh.Engine.Loading;

/// <summary>
/// A node of a data file as <see cref="DataReader"/> reads it: our own small tree, so every node keeps its file and
/// line, mappings keep their key order, and a file that breaks off still leaves the part read so far (which tells
/// the error message which object it was in).
/// </summary>
internal abstract class DataNode
{
    protected DataNode(string file, int line)
    {
        File = file;
        Line = line;
    }

    /// <summary>The file as shown in messages ("assets/scenes/Main.yaml").</summary>
    public string File { get; }
    public int Line { get; }

    public string Where => $"{File}:{Line}";

    public abstract string Describe { get; }
}
