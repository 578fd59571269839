/*
 * Holds child nodes in the order they are added to Items.
 */
namespace Quillmarsh.Engine.Loading;

internal sealed class DataList : DataNode
{
    public DataList(string file, int line) : base(file, line) { }

    public List<DataNode> Items { get; } = new();

    public override string Describe => "a list";
}
