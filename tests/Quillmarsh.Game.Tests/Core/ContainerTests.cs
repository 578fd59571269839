/*
 * Checks how a door view registers scene objects by path, lays click regions over them and
 * controls their visibility, texts and item flags. WithBox edits the real main scene before the
 * game starts, adding a shelf and a box that the view does not know yet. Each test then registers
 * what it needs with door.Add and taps at offsets from an object's centre, with the actions
 * writing their names into taps.
 */
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Tests.Core;

/// <summary>Registration and click regions, on test objects placed in the real door view.</summary>
public class ContainerTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the list starts empty every time.
    /// </summary>
    private readonly List<string> taps = new();

    /// <summary>A new game whose door view holds a 100 x 40 "Box" (drawn, so it catches taps itself) inside a "Shelf".</summary>
    private static (GameHost g, Face door) WithBox()
    {
        var g = GameHost.StartMain(source: GameHost.Edited(root =>
        {
            var door = root.FindRequired("Stage/Room/FaceDoor");
            var shelf = new SceneObject("Shelf");
            shelf.Rect.SizeDelta = new Vector2(300, 200);
            door.AddChild(shelf);
            var box = new SceneObject("Box");
            box.Rect.SizeDelta = new Vector2(100, 40);
            box.AddComponent(new Image { color = Color.Black });
            shelf.AddChild(box);
        }));
        g.Advance(0.3);
        return (g, g.Room.GetFace("FaceDoor"));
    }

    [Fact]
    public void A_region_covers_the_object_grown_by_its_extent()
    {
        // The extent is added on all four sides: 100 + 2 * 30 = 160 and 40 + 2 * 30 = 100. The
        // region therefore reaches 80 sideways and 50 up and down, so 79 and -49 hit while 81 and
        // 51 miss.
        var (g, door) = WithBox();
        var box = door.Add("Shelf/Box", () => taps.Add("box"), 30);
        var region = box.Children[0];
        Assert.NotNull(region.GetComponent<RoomRect>());
        Assert.Equal(new Vector2(160, 100), region.Rect.Size);
        Assert.Equal(box.Rect.ScreenCenter(), region.Rect.ScreenCenter());

        g.Tap("Box", 79, 0);
        g.Tap("Box", 0, -49);
        g.Tap("Box", 81, 0);
        g.Tap("Box", 0, 51);
        Assert.Equal(new[] { "box", "box" }, taps);
    }

    [Fact]
    public void A_negative_extent_shrinks_the_region()
    {
        // The region is 80 x 20 and reaches 40 sideways. The tap at 45 still lands on the drawn
        // box, which reaches 50, but no longer on the region.
        var (g, door) = WithBox();
        door.Add("Shelf/Box", () => taps.Add("box"), -10);
        g.Tap("Box", 35, 0);
        g.Tap("Box", 45, 0);
        Assert.Equal(new[] { "box" }, taps);
    }

    [Fact]
    public void Without_an_action_nothing_is_made_and_a_tap_does_nothing()
    {
        var (g, door) = WithBox();
        var box = door.Add("Shelf/Box", null, 30);
        Assert.Empty(box.Children);
        // Tap returns the object that was hit. It is the box itself, as its image catches the tap
        // and no region lies above it.
        Assert.Equal(box, g.Tap("Box"));
        Assert.True(door.IsVisible("Shelf/Box"));
    }

    [Fact]
    public void An_object_with_a_region_of_its_own_only_gets_the_new_action()
    {
        var (g, door) = WithBox();
        var own = g.Find("Stage/Room/FaceDoor/Shelf/Box");
        // Add takes over this existing region and replaces its click action, so "old" must not
        // run.
        own.AddComponent(new RoomRect { click = () => taps.Add("old") });
        door.Add("Shelf/Box", () => taps.Add("new"), 30);
        Assert.Empty(own.Children);
        g.Tap("Box");
        g.Tap("Box", 60, 0); // no growth: outside the box is outside the region
        Assert.Equal(new[] { "new" }, taps);
    }

    [Fact]
    public void Objects_above_the_region_still_get_their_own_taps()
    {
        var (g, door) = WithBox();
        var box = g.Find("Stage/Room/FaceDoor/Shelf/Box");
        var knob = new SceneObject("Knob");
        knob.Rect.SizeDelta = new Vector2(20, 20);
        knob.AddComponent(new InvisibleGraphic());
        knob.AddComponent(new Button()).AddListener(() => taps.Add("knob"));
        box.AddChild(knob);

        door.Add("Shelf/Box", () => taps.Add("box"), 0);
        // The knob was there first and is still the last child: the region has gone in below it.
        // Appended at the end, the region would cover the knob and take its taps.
        Assert.Equal("Knob", box.Children[^1].Name);
        g.Tap("Knob");
        // The knob reaches only 10 from the centre, so 40 is clear of it and falls on the region.
        g.Tap("Box", 40, 0);
        Assert.Equal(new[] { "knob", "box" }, taps);
    }

    [Fact]
    public void Hidden_objects_and_hidden_parents_make_the_region_untappable()
    {
        var (g, door) = WithBox();
        // The shelf gets no action, but it must be registered before SetVisible accepts it.
        door.Add("Shelf", null, 0);
        door.Add("Shelf/Box", () => taps.Add("box"), 30);
        // At 60 from the centre the point is outside the box, which reaches 50, and inside the
        // region, which reaches 80. Only the region can answer there. The point is worked out
        // once, while everything is visible.
        var point = Engine.Hosting.HeadlessHost.PointOf(g.Find("Stage/Room/FaceDoor/Shelf/Box"), 60, 0);

        door.SetVisible("Shelf/Box", false);
        Assert.False(door.IsVisible("Shelf/Box"));
        g.Host.TapAt(point);

        door.SetVisible("Shelf/Box", true);
        door.SetVisible("Shelf", false);
        // The box's own visibility is on again, so the false comes from its hidden parent.
        Assert.False(door.IsVisible("Shelf/Box"));
        g.Host.TapAt(point);
        Assert.Empty(taps);

        door.SetVisible("Shelf", true);
        g.Host.TapAt(point);
        Assert.Equal(new[] { "box" }, taps);
    }

    [Fact]
    public void Content_errors_name_the_container_and_the_path()
    {
        var (_, door) = WithBox();
        door.Add("Shelf/Box", null, 0);
        Assert.Contains("\"Shelf/Bx\"", Assert.Throws<SceneException>(() => door.Add("Shelf/Bx", null, 0)).Message);
        Assert.Contains("registered twice", Assert.Throws<SceneException>(() => door.Add("Shelf/Box", null, 0)).Message);
        // The shelf exists in the scene, but existing is not enough: only the box was registered.
        Assert.Contains("never registered", Assert.Throws<SceneException>(() => door.SetVisible("Shelf", false)).Message);
        Assert.Throws<SceneException>(() => door.IsVisible("Nothing"));
    }

    [Fact]
    public void SetTextLanguage_writes_the_text_of_the_current_language()
    {
        var (g, door) = WithBox();
        var label = new SceneObject("Label");
        label.AddComponent(new Text());
        g.Find("Stage/Room/FaceDoor/Shelf").AddChild(label);
        door.SetTextLanguage("Shelf/Label", "棚", "Shelf");
        Assert.Equal("棚", label.GetRequiredComponent<Text>().text);
        g.Game.language = "eng";
        // The language is read at the call, so the same arguments now give the second text.
        door.SetTextLanguage("Shelf/Label", "棚", "Shelf");
        Assert.Equal("Shelf", label.GetRequiredComponent<Text>().text);
    }

    [Fact]
    public void GetItem_stays_true_after_the_item_is_used_up()
    {
        var (g, door) = WithBox();
        Assert.False(door.GetItem("Cup"));
        // Having and using an item are two separate flags. GetItem looks at the first one, and
        // using the item does not clear it.
        door.SetFlag("Get_Item_Cup");
        door.SetFlag("Use_Item_Cup");
        Assert.True(door.GetItem("Cup"));
        Assert.True(door.GetFlag("Use_Item_Cup"));
    }
}
