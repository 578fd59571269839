/*
 * Checks the window that shows one large item view at a time, and the order in which views are
 * told to arrive and leave. Start swaps the Hook and Hub views for RecordingView before the scene
 * runs, while the other views stay as the scene has them. The recorders write to one static list,
 * which Start empties, so a test must call Start before it reads the list. The first two entries
 * come from set-up, and tests about showing and closing skip them.
 */
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Inventory;

namespace Quillmarsh.Game.Tests.Inventory;

/// <summary>The item window and its large views as the scene builds them.</summary>
public class ItemWindowTests
{
    /// <summary>A view of its own that writes down when it arrives and leaves.</summary>
    public sealed class RecordingView : ItemLargeUnit
    {
        public static readonly List<string> calls = new();
        public override void Init() => calls.Add(Owner.Name + " Init");
        public override void Arrive() => calls.Add(Owner.Name + " Arrive");
        /// <summary>
        /// The parent is the window itself, so its active flag at this moment reveals whether the
        /// view leaves before or after the window is hidden.
        /// </summary>
        public override void Leave() => calls.Add(Owner.Name + " Leave, window shown=" + Owner.Parent!.ActiveSelf);
    }

    /// <summary>The hook's and the hub's views replaced by recording ones (they are the window's own children).</summary>
    private static GameHost Start()
    {
        // Clearing must come before the scene starts, because set-up records the two Init calls.
        // Clearing later would lose them, and Skip(2) in the tests would then drop real events.
        RecordingView.calls.Clear();
        var g = GameHost.StartMain(source: GameHost.Edited(root =>
        {
            var window = root.FindRequired("Stage/WindowLayer/ItemWindow");
            foreach (var name in new[] { "Hook", "Hub" })
            {
                var old = window.FindRequired(name);
                // The index is read while the old view is still a child; the replacement then
                // takes over both its name and its place among the siblings.
                var index = old.SiblingIndex;
                var fresh = new SceneObject(name);
                fresh.AddComponent(new RecordingView());
                old.Destroy();
                window.AddChild(fresh, index);
            }
        }));
        g.Advance(0.3);
        return g;
    }

    [Fact]
    public void After_set_up_the_window_and_all_sixteen_views_are_hidden()
    {
        var g = Start();
        var window = g.Game.itemWindow;
        Assert.False(window.Showing());
        Assert.Equal(ItemWindow.Catalogue.Select(c => c.name), window.units.Keys);
        Assert.All(window.units.Values, v => Assert.False(v.Owner.ActiveSelf));
        Assert.Equal(new[] { "Hook Init", "Hub Init" }, RecordingView.calls);
        Assert.Equal("Large_Screwdriver", window.GetUnit("Screwdriver").baseImage.sprite?.name);
        Assert.Equal("", window.current);
    }

    [Theory]
    [InlineData("Cup", "jpn", "普通のコーヒーカップだ。")]
    [InlineData("Cup", "eng", "A coffee cup.")]
    [InlineData("KeyboardHint", "eng", "It's a clear sheet.\nLetters and squares are written on it.")]
    [InlineData("Screwdriver", "eng", "A Screwdriver.")]
    public void A_picture_view_shows_alone_and_tells_what_it_is_when_tapped(string item, string language, string text)
    {
        var g = Start();
        g.Game.language = language;
        g.Game.itemWindow.Show(item);
        Assert.True(g.Game.itemWindow.Showing());
        // Exactly one view may be active, so a view left over from set-up or shown beside the
        // requested one fails here.
        Assert.Equal(new[] { item }, g.Game.itemWindow.units.Where(u => u.Value.Owner.ActiveSelf).Select(u => u.Key));
        g.Tap($"ItemWindow/{item}/Base");
        Assert.Equal(text, g.MessageText);
    }

    [Theory]
    [InlineData("KeyDeviceR", "KeyDeviceM")]
    [InlineData("PartitionKey", "LockerKey")]
    public void Twin_items_tell_the_same_text(string a, string b)
    {
        var g = Start();
        g.Game.language = "eng";
        g.Game.itemWindow.Show(a);
        g.Tap($"ItemWindow/{a}/Base");
        var first = g.MessageText;
        g.Advance(5.1);
        g.Game.itemWindow.Show(b);
        g.Tap($"ItemWindow/{b}/Base");
        Assert.Equal(first, g.MessageText);
        // Two empty messages would also be equal, so this makes sure that the first tap really
        // produced a text.
        Assert.NotEqual("", first);
    }

    [Fact]
    public void The_new_view_arrives_before_the_old_one_leaves_and_showing_the_same_view_arrives_again()
    {
        var g = Start();
        g.Game.itemWindow.Show("Hook");
        g.Game.itemWindow.Show("Hook");
        g.Game.itemWindow.Show("Hub");
        // Skip(2) passes over the Init entries. Showing Hook twice gives two arrivals and no
        // leave; switching to Hub lets Hub arrive first and Hook leave after it, with the window
        // still shown.
        Assert.Equal(new[] { "Hook Arrive", "Hook Arrive", "Hub Arrive", "Hook Leave, window shown=True" }, RecordingView.calls.Skip(2));
        Assert.Equal("Hub", g.Game.itemWindow.current);
    }

    [Fact]
    public void The_close_control_hides_the_window_before_the_view_leaves_and_the_view_may_leave_twice()
    {
        var g = Start();
        g.Game.itemWindow.Show("Hook");
        g.Tap("ItemWindow/CloseButton");
        Assert.False(g.Game.itemWindow.Showing());
        // Closing does not clear current. That is why the next Show finds Hook as the old view and
        // makes it leave a second time, now with the window shown.
        Assert.Equal("Hook", g.Game.itemWindow.current);

        g.Game.itemWindow.Show("Hub");
        Assert.Equal(new[] { "Hook Arrive", "Hook Leave, window shown=False", "Hub Arrive", "Hook Leave, window shown=True" },
            RecordingView.calls.Skip(2));
    }

    [Fact]
    public void While_the_window_is_open_the_room_below_takes_no_taps()
    {
        var g = Start();
        g.Game.itemWindow.Show("Cup");
        g.Tap("RightButton");
        // With the window closed the right arrow would lead from FaceDoor to FacePC1, so an
        // unchanged view shows that the tap did not get through.
        Assert.Equal("FaceDoor", g.Current);
    }

    [Fact]
    public void A_name_without_a_view_is_an_error_of_the_caller()
    {
        var g = Start();
        Assert.Throws<SceneException>(() => g.Game.itemWindow.Show("Stapler"));
        Assert.Throws<SceneException>(() => g.Game.itemWindow.GetUnit("Stapler"));
    }
}
