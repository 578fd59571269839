using System.Numerics;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Inventory;

/// <summary>
/// The phone's bar: five framed places in a row. A first tap selects an item, a second tap on it opens its large
/// view and keeps it selected, a tap on another item moves the selection.
/// </summary>
public class MobItemBox : ItemBox
{
    public SceneObject frameTemplate = null!;

    public const float Step = 80;
    public const float UnitOffset = 35;

    public override void Arrange(OrderedDictionary<string, ItemSmallData> items)
    {
        for (var i = 0; i < 5; i++)
        {
            var frame = Templates.Instantiate(frameTemplate, Owner);
            frame.SetActive(true);
            frame.Rect.AnchoredPosition = new Vector2(Step * i, 0);
            frame.SetAsFirstSibling();
        }
        ArrangeUnits(items, slot => new Vector2(Step * slot + UnitOffset, 0));
    }

    protected override bool OpensPicture(string name) => selected == name;

    public override void Select(string name)
    {
        base.Select(name);
        if (selected == name) Game.itemWindow.Show(name);
        selected = name;
        Unit(name).Select();
    }
}
