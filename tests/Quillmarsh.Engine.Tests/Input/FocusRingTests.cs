using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using static Quillmarsh.Engine.Tests.Core.TestScenes;

namespace Quillmarsh.Engine.Tests.Input;

public class FocusRingTests
{
    /// <summary>A keypad of nine keys, 50 apart, with a wide key below the last column's right.</summary>
    private static (HeadlessHost host, FocusRing ring, Dictionary<string, SceneObject> keys, List<string> taps) Keypad()
    {
        // Filled inside the scene callback and returned beside the ring, so a test can reach a key
        // by name and see which handlers ran.
        var keys = new Dictionary<string, SceneObject>();
        var taps = new List<string>();
        var host = Host(() =>
        {
            // Positions are centres with y growing upwards: K1 sits at (-50, 100), K5 at (0, 50)
            // and K9 at (50, 0). Keys are 40 wide on a step of 50, so neighbours never overlap or
            // cover one another.
            var root = Obj("Root", size: new Vector2(200, 400));
            for (var i = 0; i < 9; i++)
            {
                // Declared inside the loop so that each handler captures its own name; capturing i
                // instead would make them all see its final value.
                var name = "K" + (i + 1);
                keys[name] = Obj(name, root, new Vector2(40, 40), new Vector2(-50 + 50 * (i % 3), 100 - 50 * (i / 3)));
                Clickable(keys[name], () => taps.Add(name));
            }
            // Spans x 30 to 90 and y -55 to -25, just under K9 but 10 to the right of its centre.
            // The arrow tests rely on this offset.
            keys["Enter"] = Obj("Enter", root, new Vector2(60, 30), new Vector2(60, -40));
            Clickable(keys["Enter"], () => taps.Add("Enter"));
            return root;
        });
        return (host, new FocusRing(host.Runtime.Input), keys, taps);
    }

    /// <summary>
    /// Gives null when nothing is focused, so a lost focus shows up as a failed comparison and not
    /// as an exception.
    /// </summary>
    private static string? FocusedName(FocusRing ring) => ring.Focused?.Target.Name;

    [Fact]
    public void The_ring_goes_over_what_the_hotspot_search_finds_in_reading_order()
    {
        var host = Host(() =>
        {
            var root = Obj("Root", size: new Vector2(200, 400));
            // Drawn in no particular order, and a few pixels out of line.
            Clickable(Obj("A3", root, new Vector2(40, 40), new Vector2(60, 150)), () => { });
            // The three heights are 153, 147 and 150. Sorting strictly by height would give A1,
            // A3, A2, so the expected A1, A2, A3 holds only if small differences count as one row,
            // read left to right.
            Clickable(Obj("A1", root, new Vector2(40, 40), new Vector2(-60, 153)), () => { });
            Clickable(Obj("A2", root, new Vector2(40, 40), new Vector2(0, 147)), () => { });
            // A tall door with a small knob higher up and a mat lower down beside it: it reads between them.
            Clickable(Obj("Mat", root, new Vector2(20, 20), new Vector2(60, -60)), () => { });
            // The door reaches from y -100 to 100, past both the knob at 60 and the mat at -60.
            // Its centre at 0 puts it between them, although it stands furthest left.
            Clickable(Obj("Door", root, new Vector2(40, 200), new Vector2(-60, 0)), () => { });
            Clickable(Obj("Knob", root, new Vector2(20, 20), new Vector2(60, 60)), () => { });
            var hidden = Obj("Hidden", root, new Vector2(40, 40), new Vector2(0, -150));
            Clickable(hidden, () => { });
            hidden.SetActive(false);
            // Shares its centre with the larger picture added after it, so it is wholly covered
            // and must be missing from the ring, as must the inactive object at the same place.
            Clickable(Obj("Covered", root, new Vector2(40, 40), new Vector2(0, -150)), () => { });
            Obj("Picture", root, new Vector2(60, 60), new Vector2(0, -150)).AddComponent(new Image());
            Clickable(Obj("Left", root, new Vector2(30, 30), new Vector2(-80, -180)), () => { });
            Clickable(Obj("Right", root, new Vector2(30, 30), new Vector2(80, -180)), () => { });
            return root;
        });
        var ring = new FocusRing(host.Runtime.Input);

        ring.Refresh();

        Assert.Equal(new[] { "A1", "A2", "A3", "Knob", "Door", "Mat", "Left", "Right" }, ring.Targets.Select(h => h.Target.Name));
        // Compared as sets: the ring may reorder what Hotspots.Find returns, but must neither add
        // nor drop a target.
        Assert.Equal(Hotspots.Find(host.Runtime.Input).Select(h => h.Target).ToHashSet(), ring.Targets.Select(h => h.Target).ToHashSet());
        // Refresh fills the ring without choosing a place; only a move or Focus does that.
        Assert.Null(ring.Focused);
    }

    [Fact]
    public void Tab_and_shift_tab_walk_the_whole_ring_and_wrap_at_both_ends()
    {
        var (_, ring, _, _) = Keypad();
        var forward = new List<string?>();
        // Ten places and one step more, so the eleventh shows the wrap from Enter back to K1. The
        // first step, taken with no focus, lands on K1.
        for (var i = 0; i < 11; i++)
        {
            Assert.True(ring.Next());
            forward.Add(FocusedName(ring));
        }
        Assert.Equal(new[] { "K1", "K2", "K3", "K4", "K5", "K6", "K7", "K8", "K9", "Enter", "K1" }, forward);

        ring.Previous();
        Assert.Equal("Enter", FocusedName(ring));
        // With the focus cleared, Previous starts from the last place, the mirror of Next starting
        // from the first.
        ring.Clear();
        ring.Previous();
        Assert.Equal("Enter", FocusedName(ring));
    }

    [Theory]
    [InlineData("K5", FocusDirection.Right, "K6")]
    [InlineData("K5", FocusDirection.Left, "K4")]
    [InlineData("K5", FocusDirection.Up, "K2")]
    [InlineData("K5", FocusDirection.Down, "K8")]
    [InlineData("K3", FocusDirection.Down, "K6")]
    [InlineData("K9", FocusDirection.Down, "Enter")]   // a little to the side, but the only one below
    [InlineData("Enter", FocusDirection.Up, "K9")]
    [InlineData("Enter", FocusDirection.Left, "K8")]   // the keys beside it, not the far ones at its height
    [InlineData("K4", FocusDirection.Left, "K4")]      // nothing that way: the focus stays
    [InlineData("K1", FocusDirection.Up, "K1")]
    public void An_arrow_moves_to_the_nearest_place_that_way(string from, FocusDirection direction, string expected)
    {
        var (_, ring, keys, _) = Keypad();
        // Focus must report success first; otherwise the move would start from nothing and land on
        // K1 whatever the row says.
        Assert.True(ring.Focus(keys[from]));

        var moved = ring.Move(direction);

        Assert.Equal(expected, FocusedName(ring));
        // Move returns false exactly when the focus stays where it was, as for K4 going left,
        // which has no key on that side.
        Assert.Equal(expected != from, moved);
    }

    /// <summary>
    /// A picture with a smaller place drawn in its middle, both about one centre, and a place above, below and left
    /// of them. From elsewhere the picture is nearer in reading order, so the middle was out of a pad's reach.
    /// </summary>
    [Theory]
    [InlineData("Above", FocusDirection.Down, "Picture")]
    [InlineData("Picture", FocusDirection.Down, "Middle")]
    [InlineData("Middle", FocusDirection.Down, "Below")]
    [InlineData("Below", FocusDirection.Up, "Picture")]
    [InlineData("Middle", FocusDirection.Up, "Picture")]
    [InlineData("Picture", FocusDirection.Up, "Above")]
    [InlineData("Middle", FocusDirection.Left, "Side")]     // sideways the spot is left as usual
    [InlineData("Side", FocusDirection.Right, "Picture")]
    public void Places_at_one_spot_are_stepped_through_by_down_and_up(string from, FocusDirection direction, string expected)
    {
        var places = new Dictionary<string, SceneObject>();
        var host = Host(() =>
        {
            // Picture and Middle are both centred on (0, 0), so no direction tells them apart by
            // position. Going down they are passed as Picture, Middle, Below, and going up from
            // Middle as Picture, Above. Entering the spot from Above, Below or Side lands on
            // Picture first.
            var root = Obj("Root", size: new Vector2(300, 400));
            foreach (var (name, size, pos) in new[]
            {
                ("Picture", new Vector2(160, 100), Vector2.Zero), ("Middle", new Vector2(40, 40), Vector2.Zero),
                ("Above", new Vector2(60, 30), new Vector2(0, 90)), ("Below", new Vector2(60, 30), new Vector2(0, -90)),
                ("Side", new Vector2(30, 60), new Vector2(-120, 0)),
            })
            {
                // Added in array order, so Middle comes after Picture and lies on top of it.
                // Putting Picture later would cover Middle and take it out of the ring.
                places[name] = Obj(name, root, size, pos);
                Clickable(places[name], () => { });
            }
            return root;
        });
        var ring = new FocusRing(host.Runtime.Input);
        Assert.True(ring.Focus(places[from]));

        // Every row has somewhere to go, so a false here means that a place was out of reach.
        Assert.True(ring.Move(direction));

        Assert.Equal(expected, FocusedName(ring));
    }

    [Fact]
    public void An_arrow_with_nothing_focused_starts_at_the_first_place()
    {
        var (_, ring, _, _) = Keypad();
        // The direction plays no part in the first move: Left still lands on K1, although nothing
        // has been focused to be left of.
        Assert.True(ring.Move(FocusDirection.Left));
        Assert.Equal("K1", FocusedName(ring));
    }

    [Fact]
    public void The_focus_stays_on_its_target_while_that_can_still_be_tapped()
    {
        var (_, ring, keys, _) = Keypad();
        ring.Focus(keys["K5"]);

        // Others going and coming move the target's place in the ring, not the focus.
        keys["K4"].SetActive(false);
        // With K1 and K4 gone, K5 drops from fifth to third place in the ring. Next must still
        // give K6, which fails if the ring remembers a position and not the object.
        keys["K1"].SetActive(false);
        ring.Refresh();
        Assert.Equal("K5", FocusedName(ring));
        ring.Next();
        Assert.Equal("K6", FocusedName(ring));

        // Out of a tap's reach in any way: no ring, and Tab starts again from the first place.
        var ways = new Action<SceneObject>[]
        {
            key => key.SetActive(false),
            key => key.GetComponent<Button>()!.interactable = false,
            key => key.AddComponent(new PanelGroup { interactable = false }),
            key => Obj("Cover", key.Parent, new Vector2(60, 60), key.Rect.AnchoredPosition).AddComponent(new Image()),
        };
        // Each way starts from a fresh keypad, so the changes do not add up. The cover is 60 by 60
        // around K6 and reaches its neighbours' edges without hiding them, so K6 alone drops out.
        foreach (var gone in ways)
        {
            (_, ring, keys, _) = Keypad();
            ring.Focus(keys["K6"]);
            gone(keys["K6"]);
            ring.Refresh();
            Assert.Null(ring.Focused);
            // The walk starts over at K1 and does not go on to K7, the place after the lost one.
            ring.Next();
            Assert.Equal("K1", FocusedName(ring));
        }
    }

    [Fact]
    public void A_pause_hides_the_ring_and_gives_the_focus_back_and_a_target_gone_passes_it_on()
    {
        var (host, ring, keys, _) = Keypad();
        var stage = keys["K5"].Parent!.AddComponent(new PanelGroup());
        ring.Focus(keys["K5"]);

        stage.interactable = false; // frozen while an animation plays
        ring.Refresh();
        Assert.Null(ring.Focused);
        Assert.Empty(ring.Targets);
        stage.interactable = true;
        ring.Refresh();
        Assert.Equal("K5", FocusedName(ring));

        // Taken away, alone: the next one after it.
        keys["K5"].Destroy();
        host.Frame();
        ring.Refresh();
        Assert.Equal("K6", FocusedName(ring));

        // Gone with everything round it, and nothing new: nothing is focused, and Tab starts at the first.
        foreach (var k in keys.Values.Where(k => !k.IsDestroyed)) k.Destroy();
        host.Frame();
        ring.Refresh();
        Assert.Null(ring.Focused);
        Assert.False(ring.Next());
    }

    [Fact]
    public void Closing_what_covered_the_focus_returns_it_to_what_opened_it()
    {
        var (_, ring, keys, _) = Keypad();
        var root = keys["K5"].Parent!;
        // As large as the root and added last, so its image covers the whole keypad while it is
        // shown. It is hidden before K5 is focused, since a covered key could not take the focus.
        var popup = Obj("Popup", root, new Vector2(200, 400));
        popup.AddComponent(new Image());
        var close = Obj("Close", popup, new Vector2(30, 30), new Vector2(80, 180));
        Clickable(close, () => popup.SetActive(false));
        popup.SetActive(false);
        ring.Focus(keys["K5"]);

        popup.SetActive(true);
        ring.Next();
        Assert.Equal("Close", FocusedName(ring));
        // The tap runs the handler that hides the popup. K5 has the focus again on the next line
        // without a Refresh from the test, so Tap brings the ring up to date itself.
        Assert.True(ring.Tap());
        Assert.Equal("K5", FocusedName(ring));

        // Once moved on from where it was, the old place is not gone back to.
        ring.Next();
        Assert.Equal("K6", FocusedName(ring));
        // The second opening checks that the place to return to follows the focus: it is now K6,
        // no longer K5.
        popup.SetActive(true);
        ring.Refresh();
        Assert.Null(ring.Focused);
        popup.SetActive(false);
        ring.Refresh();
        Assert.Equal("K6", FocusedName(ring));
    }

    [Fact]
    public void Tapping_the_focused_thing_is_a_click_where_a_click_would_land()
    {
        var taps = new List<string>();
        SceneObject peek = null!, vanish = null!;
        var host = Host(() =>
        {
            var root = Obj("Root", size: new Vector2(200, 400));
            // Only its right part shows from under the picture: its centre belongs to the picture.
            peek = Obj("Peek", root, new Vector2(80, 40), new Vector2(0, 100));
            Clickable(peek, () => taps.Add("peek"));
            Obj("Picture", root, new Vector2(60, 60), new Vector2(-20, 100)).AddComponent(new Image());
            vanish = Obj("Vanish", root, new Vector2(40, 40), new Vector2(0, -100));
            Clickable(vanish, () => { taps.Add("vanish"); vanish.SetActive(false); });
            return root;
        });
        var events = new List<PointerEvent>();
        host.Runtime.Input.Handled += (kind, _) => events.Add(kind);
        var ring = new FocusRing(host.Runtime.Input);

        host.TapAt(HeadlessHost.PointOf(peek));
        Assert.Empty(taps);

        Assert.True(ring.Focus(peek));
        Assert.True(ring.Press());
        host.Frame();
        Assert.Empty(taps); // held down: nothing yet, as with a mouse button
        Assert.True(ring.Release());
        Assert.Equal(new[] { "peek" }, taps);
        Assert.Equal(new[] { PointerEvent.Down, PointerEvent.Up, PointerEvent.Down, PointerEvent.Up }, events);
        ring.Refresh();
        Assert.Same(peek, ring.Focused?.Target);

        ring.Focus(vanish);
        Assert.True(ring.Tap());
        Assert.Equal(new[] { "peek", "vanish" }, taps);
        Assert.False(ring.Release());
        Assert.Same(peek, ring.Focused?.Target); // the one after it, from the top again
    }

    /// <summary>
    /// A room of two views, a bar below them and a banner on the layer above; the first view has a box that opens
    /// in place and a button that opens a pop-up; the second view is a close-up.
    /// </summary>
    private static (HeadlessHost host, FocusRing ring, Dictionary<string, SceneObject> o) Room()
    {
        var o = new Dictionary<string, SceneObject>();
        var host = Host(() =>
        {
            var root = Obj("Root", size: new Vector2(200, 400));
            SceneObject Add(string name, SceneObject parent, Vector2 size, Vector2 at, Action? click = null)
            {
                var x = o[name] = Obj(name, parent, size, at);
                Clickable(x, click ?? (() => { }));
                return x;
            }
            var view = o["View"] = Obj("View", root, new Vector2(200, 300), new Vector2(0, 50));
            var closeUp = o["CloseUp"] = Obj("CloseUp", root, new Vector2(200, 300), new Vector2(0, 50));
            Add("Box", view, new Vector2(40, 40), new Vector2(-50, 50), () =>
            {
                o["Box"].SetActive(false);
                o["Opened"].SetActive(true);
            });
            Add("Opened", view, new Vector2(50, 50), new Vector2(-50, 50)).SetActive(false);
            Add("Drawer", view, new Vector2(40, 40), new Vector2(50, 50), () =>
            {
                view.SetActive(false);
                closeUp.SetActive(true);
            });
            Add("Lamp", view, new Vector2(40, 40), new Vector2(0, -50), () => o["Popup"].SetActive(true));
            Add("Handle", closeUp, new Vector2(40, 40), new Vector2(0, 80));
            Add("Back", closeUp, new Vector2(40, 40), new Vector2(0, -80), () =>
            {
                closeUp.SetActive(false);
                view.SetActive(true);
            });
            closeUp.SetActive(false);
            Add("Bar", root, new Vector2(40, 30), new Vector2(0, -150));
            var popup = o["Popup"] = Obj("Popup", root, new Vector2(200, 400));
            popup.AddComponent(new Image());
            Add("Switch", popup, new Vector2(40, 40), new Vector2(0, 0), () =>
            {
                popup.SetActive(false);
                o["Lamp"].SetActive(false);
                o["Lit"].SetActive(true);
            });
            Add("Close", popup, new Vector2(30, 30), new Vector2(80, 180), () => popup.SetActive(false)).AddComponent(new ClosesLayer());
            popup.SetActive(false);
            Add("Lit", view, new Vector2(40, 40), new Vector2(0, -50)).SetActive(false);
            return root;
        });
        var banner = Obj("Banner", size: new Vector2(200, 30));
        banner.Rect.AnchorMin = banner.Rect.AnchorMax = new Vector2(0.5f, 1);
        banner.Rect.AnchoredPosition = new Vector2(0, -15);
        Clickable(banner, () => { });
        host.Runtime.Overlay.Root.AddChild(banner);
        o["Banner"] = banner;
        return (host, new FocusRing(host.Runtime.Input), o);
    }

    [Fact]
    public void The_layer_above_the_screen_comes_last_and_the_first_tab_lands_on_the_screen()
    {
        var (_, ring, _) = Room();
        ring.Next();
        Assert.Equal("Box", FocusedName(ring));
        ring.Refresh();
        Assert.Equal(new[] { "Box", "Drawer", "Lamp", "Bar", "Banner" }, ring.Targets.Select(h => h.Target.Name));
        ring.Previous();
        Assert.Equal("Banner", FocusedName(ring));
    }

    /// <summary>After a tap, the ring goes where play went, without being told; and comes back as it came.</summary>
    [Theory]
    [InlineData("Box", "Opened")] // opened in place: the open box
    [InlineData("Drawer", "Handle")] // a close-up: its first thing
    [InlineData("Lamp", "Switch")] // a pop-up over it: the pop-up's first thing after its close
    public void A_tap_that_changes_the_screen_puts_the_ring_where_play_goes(string tapped, string lands)
    {
        var (host, ring, o) = Room();
        ring.Focus(o[tapped]);
        Assert.True(ring.Tap());
        host.Frame();
        ring.Refresh();
        Assert.Equal(lands, FocusedName(ring));
    }

    [Fact]
    public void Leaving_a_close_up_or_a_pop_up_returns_the_ring_to_what_opened_it_or_what_took_its_place()
    {
        var (_, ring, o) = Room();
        ring.Focus(o["Drawer"]);
        ring.Tap();
        Assert.Equal("Handle", FocusedName(ring));
        ring.Focus(o["Back"]);
        ring.Tap();
        Assert.Equal("Drawer", FocusedName(ring));

        ring.Focus(o["Lamp"]);
        ring.Tap();
        ring.Previous();
        Assert.Equal("Close", FocusedName(ring));
        ring.Tap();
        Assert.Equal("Lamp", FocusedName(ring));

        // The switch in the pop-up lights the lamp: the pop-up and the lamp go, the lit lamp takes its place.
        ring.Tap();
        Assert.Equal("Switch", FocusedName(ring));
        ring.Tap();
        Assert.Equal("Lit", FocusedName(ring));
    }

    [Fact]
    public void A_layer_over_everything_takes_the_ring_even_when_nothing_was_focused()
    {
        var (_, ring, o) = Room();
        ring.Refresh();
        o["Popup"].SetActive(true);
        ring.Refresh();
        Assert.Equal("Switch", FocusedName(ring));
    }

    [Fact]
    public void Banners_arriving_while_the_stage_is_frozen_do_not_take_the_ring()
    {
        var (host, ring, o) = Room();
        o["Banner"].SetActive(false);
        ring.Focus(o["Drawer"]);
        var stage = host.Screen.Root.AddComponent(new PanelGroup { interactable = false });
        o["Banner"].SetActive(true);
        ring.Refresh();
        Assert.Null(ring.Focused);
        stage.interactable = true;
        ring.Refresh();
        Assert.Equal("Drawer", FocusedName(ring));
    }
}
