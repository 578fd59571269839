/*
 * Exercises the phone's inventory bar inside a running headless game, from what it shows at start
 * to selecting, pressing, taking and using items. The tests get their game from Start, change it
 * through GetItem, UseItem or simulated taps, and then read the bar's units, the room's flags, the
 * settings store or the played sounds. ItemBox.Catalogue supplies the expected names and slots, so
 * most layout checks follow the catalogue instead of repeating it. An item counts as held once its
 * Get_Item_ flag is set and its Use_Item_ flag is not, and the bar shows a unit for just those
 * items.
 */
using System.Numerics;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Engine.Services;
using Quillmarsh.Game.Inventory;

namespace Quillmarsh.Game.Tests.Inventory;

/// <summary>The phone's inventory bar as the scene builds it, tapped through real hit-testing.</summary>
public class ItemBoxTests
{
    /// <summary>
    /// Starts the main scene and runs it for 0.3 seconds, so the opening fade is over before a test
    /// taps anything. A test that continues a saved game must fill the store first and pass it with
    /// load set to true.
    /// </summary>
    private static GameHost Start(bool load = false, ISettingsStore? settings = null)
    {
        var g = GameHost.StartMain(load, settings);
        g.Advance(0.3);
        return g;
    }

    /// <summary>
    /// Filters on each unit's own active flag and keeps the order of the units dictionary. Callers
    /// compare the result with an ordered list, so expected names must be written in catalogue
    /// order.
    /// </summary>
    private static string[] ShownUnits(GameHost g) =>
        g.Game.itemBox.units.Where(u => u.Value.Owner.ActiveSelf).Select(u => u.Key).ToArray();

    private static bool Marked(GameHost g, string item) => g.Game.itemBox.units[item].selected.ActiveSelf;

    [Fact]
    public void A_new_game_declares_both_flags_of_every_item_and_shows_no_unit()
    {
        var g = Start();
        Assert.Equal(16, g.Game.itemBox.units.Count);
        Assert.Equal(ItemBox.Catalogue.Select(c => c.name), g.Game.itemBox.units.Keys);
        Assert.Empty(ShownUnits(g));
        Assert.Equal("", g.Game.itemBox.CurrentSelected());
        Assert.All(ItemBox.Catalogue, c => Assert.False(g.Game.itemBox.ItemSelected(c.name)));
        foreach (var (name, _) in ItemBox.Catalogue)
        {
            // Reading both flags comes before the log check on purpose: a complaint about an
            // undeclared key could only appear once the key has been asked for.
            Assert.False(g.Room.GetFlag("Get_Item_" + name));
            Assert.False(g.Room.GetFlag("Use_Item_" + name));
        }
        // The text must match the logged wording letter for letter, since a negative check passes
        // for any text that is not in the log.
        Assert.DoesNotContain(g.Host.Log.Lines, l => l.Contains("Unkown Key"));
    }

    [Fact]
    public void A_continued_game_shows_exactly_the_held_items_with_nothing_selected()
    {
        var store = new MemorySettingsStore();
        // KeyDeviceR is stored as both taken and used, so it must stay hidden. The other three are
        // only taken, which leaves USBKey1, QRReader and Hub as the expected units.
        foreach (var flag in new[] { "Get_Item_KeyDeviceR", "Use_Item_KeyDeviceR", "Get_Item_USBKey1", "Get_Item_QRReader", "Get_Item_Hub" })
            store.SetInt("Flags_" + flag, 1);
        var g = Start(load: true, settings: store);
        Assert.Equal(new[] { "USBKey1", "QRReader", "Hub" }, ShownUnits(g));
        Assert.Equal("", g.Game.itemBox.CurrentSelected());
        Assert.DoesNotContain(g.Game.itemBox.units.Values, u => u.selected.ActiveSelf);
    }

    [Fact]
    public void Five_frames_lie_behind_the_units_and_each_slot_puts_its_unit_in_the_middle_of_its_frame()
    {
        var g = Start();
        var box = g.Find("Stage/ItemBox");
        var frames = box.Children.Take(5).ToArray();
        // Each frame went to the front as it was made, so the last one made comes first.
        Assert.Equal(new[] { 320f, 240f, 160f, 80f, 0f }, frames.Select(f => f.Rect.AnchoredPosition.X));
        Assert.All(frames, f => Assert.Equal("FrameTemplate", f.Name));
        Assert.All(frames, f => Assert.True(f.ActiveSelf));
        // After the reversal the index equals the slot: frames[0] stands at x 0 and frames[4] at x
        // 320, which the lookup by data.slot below relies on.
        frames = frames.Reverse().ToArray();

        foreach (var (name, data) in ItemBox.Catalogue)
        {
            var unit = g.Game.itemBox.units[name];
            // For slot 2 the unit stands at 80 * 2 + 35 = 195 while its frame stands at 160. The
            // two positions differ by 35, yet the centres must coincide on screen, which the next
            // checks measure.
            Assert.Equal(new Vector2(80 * data.slot + 35, 0), unit.Rect.AnchoredPosition);
            // In window pixels; the stage sits scaled between the banners, so the sums may differ in the last bit.
            var (frame, centre) = (frames[data.slot].Rect.ScreenCenter(), unit.Rect.ScreenCenter());
            Assert.Equal(frame.X, centre.X, 3);
            Assert.Equal(frame.Y, centre.Y, 3);
        }
        // The hub keeps its own scene object and its own picture; the others show their icon from the list.
        Assert.Same(box.FindRequired("Hub"), g.Game.itemBox.units["Hub"].Owner);
        Assert.Equal("Icon_Hub", g.Game.itemBox.units["Hub"].image.sprite?.name);
        Assert.Equal("Icon_Screwdriver", g.Game.itemBox.units["Screwdriver"].image.sprite?.name);
    }

    [Fact]
    public void First_tap_selects_a_second_opens_the_large_view_and_another_item_takes_the_mark()
    {
        var g = Start();
        g.Game.itemBox.GetItem("Cup", true);
        g.Game.itemBox.GetItem("Hub", true);

        g.Tap("ItemBox/Cup");
        Assert.True(g.Game.itemBox.ItemSelected("Cup"));
        Assert.True(Marked(g, "Cup"));
        Assert.False(g.Game.itemWindow.Showing());

        g.Tap("ItemBox/Cup");
        Assert.True(g.Game.itemWindow.Showing());
        Assert.True(g.IsShown("ItemWindow/Cup"));
        Assert.True(Marked(g, "Cup"));
        Assert.Equal("Cup", g.Game.itemBox.CurrentSelected());

        // The window has to be hidden again here, or the last check could not tell whether the tap
        // on the hub had opened it.
        g.Game.itemWindow.CloseClick();
        g.Tap("ItemBox/Hub");
        Assert.Equal("Hub", g.Game.itemBox.CurrentSelected());
        Assert.False(Marked(g, "Cup"));
        Assert.True(Marked(g, "Hub"));
        Assert.False(g.Game.itemWindow.Showing());
    }

    [Fact]
    public void A_unit_grows_while_pressed()
    {
        var g = Start();
        g.Game.itemBox.GetItem("USBKey1", true);
        var unit = g.Game.itemBox.units["USBKey1"];
        var p = HeadlessHost.PointOf(unit.Owner);
        // Down and Up are sent separately, because a whole tap would be over before the enlarged
        // scale could be read. No time is advanced in between, so both scale changes must take
        // effect at once.
        g.Host.Runtime.Input.Down(p);
        Assert.Equal(new Vector2(1.1f, 1.1f), unit.Rect.Scale);
        g.Host.Runtime.Input.Up(p);
        Assert.Equal(Vector2.One, unit.Rect.Scale);
    }

    [Fact]
    public void Using_the_selected_item_ends_the_selection_and_using_another_keeps_it()
    {
        var g = Start();
        g.Game.itemBox.GetItem("Cup", true);
        g.Game.itemBox.GetItem("QRReader", true);
        g.Tap("ItemBox/Cup");

        // Cup is the selected item here. Using QRReader hides that unit but must leave the
        // selection alone; only using Cup itself resets it to the empty string.
        g.Game.itemBox.UseItem("QRReader");
        Assert.Equal("Cup", g.Game.itemBox.CurrentSelected());
        Assert.False(g.Game.itemBox.units["QRReader"].Owner.ActiveSelf);

        g.Game.itemBox.UseItem("Cup");
        Assert.Equal("", g.Game.itemBox.CurrentSelected());
        Assert.False(g.Game.itemBox.units["Cup"].Owner.ActiveSelf);
        Assert.True(g.Room.GetFlag("Use_Item_Cup"));
        // The default of 0 makes a missing key fail, so this proves that using the item also wrote
        // its flag to the settings.
        Assert.Equal(1, g.Settings.GetInt("Flags_Use_Item_Cup", 0));
    }

    [Fact]
    public void GetItem_shows_the_unit_and_clicks_unless_muted_even_when_the_item_is_already_held()
    {
        var g = Start();
        g.Game.itemBox.GetItem("Smartphone", false);
        Assert.True(g.IsShown("ItemBox/Smartphone"));
        Assert.Equal(1, g.Settings.GetInt("Flags_Get_Item_Smartphone", 0));
        Assert.Equal("", g.Game.itemBox.CurrentSelected());

        g.Game.itemBox.GetItem("Smartphone", false);
        g.Game.itemBox.GetItem("Smartphone", true);
        // Three calls were made and one was muted, so two clicks are expected. The second call
        // counts although the item was already held.
        Assert.Equal(2, g.SoundsPlayed.Count(s => s == "Click"));
        Assert.True(g.IsShown("ItemBox/Smartphone"));
    }

    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "USBKey2" }, "2")]
    [InlineData(new[] { "USBKey1", "USBKey3" }, "13")]
    [InlineData(new[] { "USBKey1", "USBKey2", "USBKey3" }, "123")]
    public void The_hub_icon_shows_the_sticks_put_into_it(string[] used, string shown)
    {
        var g = Start();
        g.Game.itemBox.GetItem("Hub", true);
        foreach (var stick in used)
        {
            g.Game.itemBox.GetItem(stick, true);
            g.Game.itemBox.UseItem(stick);
        }
        // The hub's picture is refreshed by this call, after the sticks have been marked as used.
        g.Game.itemBox.UpdateIcon();
        var hub = g.Find("Stage/ItemBox/Hub/Image");
        // Builds a string from the numbers of the active stick pictures: with USBKey1 and USBKey3
        // used, 2 is filtered out and the result is "13". With no stick used it is empty.
        Assert.Equal(shown, string.Concat(new[] { 1, 2, 3 }.Where(i => hub.FindRequired("USBKey" + i).ActiveSelf)));
    }

    [Fact]
    public void Items_of_one_slot_stand_on_the_same_spot()
    {
        var g = Start();
        // Distinct compares the centres exactly, without a tolerance, so one remaining value means
        // that the units of a slot coincide fully.
        foreach (var slot in ItemBox.Catalogue.GroupBy(c => c.data.slot))
            Assert.Single(slot.Select(c => g.Game.itemBox.units[c.name].Rect.ScreenCenter()).Distinct());
    }
}
