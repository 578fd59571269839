using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Inventory;

/// <summary>
/// The inventory bar: the catalogue of the sixteen items, their flags, one unit per item and the one selection.
/// An item is held, and its unit shown, while its "Get_Item_" flag is set and its "Use_Item_" flag is not.
/// Where the units stand and what a tap does beyond selecting is the layout's business (<see cref="MobItemBox"/>).
/// </summary>
public class ItemBox : GameComponent
{
    /// <summary>The catalogue in its one order: flags are declared, units arranged and icons refreshed in it.</summary>
    public static readonly (string name, ItemSmallData data)[] Catalogue =
    {
        ("KeyDeviceR", new(0, 0)),
        ("KeyDeviceM", new(1, 1)),
        ("USBKey1", new(2, 0)),
        ("Cup", new(3, 1)),
        ("Cup_Full", new(4, 1)),
        ("Cup_Stain", new(5, 1)),
        ("PartitionKey", new(6, 1)),
        ("QRReader", new(7, 2)),
        ("KeyboardHint", new(8, 1)),
        ("USBKey2", new(9, 1)),
        ("Smartphone", new(10, 3)),
        ("LockerKey", new(11, 4)),
        ("Hook", new(12, 4)),
        ("USBKey3", new(13, 2)),
        ("Screwdriver", new(14, 3)),
        ("Hub", new(-1, 3)),
    };

    public SceneObject unitTemplate = null!;
    public List<Sprite> sprites = new();
    public readonly Dictionary<string, ItemSmallUnit> units = new();
    public string selected = "";

    public void Init()
    {
        var items = new OrderedDictionary<string, ItemSmallData>();
        foreach (var (name, data) in Catalogue) items.Add(name, data);
        foreach (var name in items.Keys)
        {
            Game.room.AddFlag("Get_Item_" + name);
            Game.room.AddFlag("Use_Item_" + name);
        }
        Arrange(items);
    }

    public virtual void Arrange(OrderedDictionary<string, ItemSmallData> items) { }

    /// <summary>Every unit's tap ends here. The base only drops a selection of another item.</summary>
    public virtual void Select(string name)
    {
        // A tap that opens the picture is heard as the picture opening, not as a selection again.
        if (!OpensPicture(name)) Game.voice.SayItem(Unit(name).Owner);
        if (selected != name) ClearSelect();
    }

    /// <summary>Whether a tap on this item opens its large picture rather than selecting it.</summary>
    protected virtual bool OpensPicture(string name) => false;

    public bool ItemSelected(string name) => selected == name;

    public string CurrentSelected() => selected;

    public void GetItem(string name, bool mute)
    {
        if (!mute) Game.PlaySound("Click");
        Game.room.SetFlag("Get_Item_" + name);
        Unit(name).Owner.SetActive(true);
        Game.voice.SayItem(Unit(name).Owner);
    }

    public void UseItem(string name)
    {
        if (selected == name) selected = "";
        Game.room.SetFlag("Use_Item_" + name);
        var unit = Unit(name);
        unit.Owner.SetActive(false);
        unit.ClearSelect();
    }

    public void ClearSelect()
    {
        if (selected == "") return;
        Unit(selected).ClearSelect();
        selected = "";
    }

    public void UpdateItemVisible()
    {
        foreach (var (name, unit) in units)
            unit.Owner.SetActive(Game.room.GetFlag("Get_Item_" + name) && !Game.room.GetFlag("Use_Item_" + name));
        UpdateIcon();
    }

    public void UpdateIcon()
    {
        foreach (var unit in units.Values) unit.UpdateIcon();
    }

    /// <summary>The units of both layouts: made from the template, or the scene's own unit for an id of −1.</summary>
    protected void ArrangeUnits(OrderedDictionary<string, ItemSmallData> items, Func<int, Vector2> position)
    {
        foreach (var (name, data) in items)
        {
            ItemSmallUnit unit;
            if (data.id == -1)
            {
                var own = Owner.Find(name)
                    ?? throw new SceneException($"item box \"{Owner.Path}\" ({Owner.Origin}) has no unit object \"{name}\"");
                unit = own.GetComponent<ItemSmallUnit>()
                    ?? throw new SceneException($"\"{own.Path}\" ({own.Origin}) has no item unit");
                own.Rect.AnchoredPosition = position(data.slot);
                unit.Init(name, null, Select);
            }
            else
            {
                var made = Templates.Instantiate(unitTemplate, Owner);
                // Named after its item, so scripts and tests can find an item's unit by name.
                made.Name = name;
                made.Rect.AnchoredPosition = position(data.slot);
                unit = made.GetRequiredComponent<ItemSmallUnit>();
                unit.Init(name, Icon(name, data.id), Select);
            }
            units.Add(name, unit);
        }
    }

    /// <summary>The icon picture of an item with a made unit; a missing entry is a fault of the scene.</summary>
    protected Sprite Icon(string name, int id) =>
        id >= 0 && id < sprites.Count ? sprites[id]
            : throw new SceneException($"item box \"{Owner.Path}\" ({Owner.Origin}): no icon {id} for \"{name}\" ({sprites.Count} icons)");

    protected ItemSmallUnit Unit(string name) =>
        units.TryGetValue(name, out var unit) ? unit : throw new SceneException($"\"{name}\" is not an item of the bar");
}
