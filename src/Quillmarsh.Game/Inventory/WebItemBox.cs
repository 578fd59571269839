using System.Numerics;

namespace Quillmarsh.Game.Inventory;

/// <summary>
/// The browser's bar: a column with no frames. A tap selects; the selected unit's about button opens the large view.
/// </summary>
public class WebItemBox : ItemBox
{
    public const float Step = 96;

    public override void Arrange(OrderedDictionary<string, ItemSmallData> items) =>
        ArrangeUnits(items, slot => new Vector2(0, -Step * slot));

    public override void Select(string name)
    {
        base.Select(name);
        selected = name;
        Unit(name).Select();
    }
}
