/*
 * Keeps key and value nodes as a plain list, so each lookup is a linear, case-sensitive scan and
 * repeated keys all stay in Entries.
 */
namespace Quillmarsh.Engine.Loading;

/// <summary>A mapping with its keys in the order they were written.</summary>
internal sealed class DataMap : DataNode
{
    public DataMap(string file, int line) : base(file, line) { }

    public List<KeyValuePair<DataScalar, DataNode>> Entries { get; } = new();

    public override string Describe => "a mapping";

    /// <summary>
    /// With entries a=1, a=2, "a" gives the first, 1; an absent key gives null.
    /// </summary>
    public DataNode? this[string key]
    {
        get
        {
            foreach (var (k, v) in Entries)
                if (k.Value == key) return v;
            return null;
        }
    }

    public DataScalar? KeyNode(string key)
    {
        foreach (var (k, _) in Entries)
            if (k.Value == key) return k;
        return null;
    }

    public bool Has(string key) => KeyNode(key) != null;
}
