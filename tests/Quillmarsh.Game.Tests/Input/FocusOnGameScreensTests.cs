using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Tests.Input;

/// <summary>The focus ring on the real screens, played with Tab and Enter only.</summary>
public sealed class FocusOnGameScreensTests
{
    private readonly GameHost game;
    private readonly FocusRing ring;

    public FocusOnGameScreensTests()
    {
        game = new GameHost();
        ring = new FocusRing(game.Host.Runtime.Input);
    }

    /// <summary>Presses Tab until the ring is on the place of the shown object at <paramref name="path"/>.</summary>
    private void TabTo(string path)
    {
        var target = game.Screen.FindShownPath(path) ?? throw new Xunit.Sdk.XunitException($"\"{path}\" is not shown");
        ring.Refresh();
        for (var i = 0; i <= ring.Targets.Count; i++)
        {
            if (ring.Focused is { } h && h.Target.IsWithin(target)) return;
            ring.Next();
        }
        Assert.Fail($"Tab never reaches \"{path}\"; the ring has {string.Join(", ", ring.Targets.Select(h => h.Target.Path))}");
    }

    /// <summary>Enter, held for a frame as a key is.</summary>
    private void Enter()
    {
        Assert.True(ring.Press(), $"nothing to press at {ring.Focused?.Target.Path ?? "no focus"}");
        game.Frame();
        Assert.True(ring.Release());
        game.Frame();
    }

    [Fact]
    public void A_new_game_starts_from_the_title_by_keys()
    {
        game.Host.Load("Title");
        TabTo("NewGame");
        Enter();
        game.Advance(0.3);
        Assert.Equal("Loading", game.Screen.Name);
        Assert.Null(ring.Focused); // the title's objects are gone with it
    }

    [Fact]
    public void The_book_code_is_solved_by_keys_and_closing_the_pop_up_or_going_back_gives_the_focus_back()
    {
        game.Host.Load("Main");
        game.Advance(0.3);

        TabTo("FaceDoor/BookRect");
        Enter();
        Assert.Equal("FaceBookshelf", game.Current);
        TabTo("FaceBookshelf/BookInputRect");
        var opener = ring.Focused!.Value.Target;
        Enter();
        Assert.True(game.Game.inputWindow.Showing());
        // The pop-up's first place that is not its close.
        Assert.True(ring.Focused?.Target.IsWithin(game.Screen.FindShownPath("InputWindow/BookInput/Unit0")!));
        TabTo("InputWindow/CloseButton");
        Enter();
        game.Advance(0.3);
        Assert.False(game.Game.inputWindow.Showing());
        ring.Refresh();
        Assert.Same(opener, ring.Focused?.Target);

        Enter();
        // A unit keeps the focus from one tap to the next, through the sound and the redraw of each.
        foreach (var (unit, taps) in new[] { (0, 2), (1, 3), (2, 1), (3, 5) })
        {
            TabTo($"InputWindow/BookInput/Unit{unit}");
            var focused = ring.Focused!.Value.Target;
            for (var t = 0; t < taps; t++)
            {
                Enter();
                if (unit < 3 || t < taps - 1) Assert.Same(focused, ring.Focused?.Target); // the last tap solves and freezes
            }
        }
        Assert.True(game.Room.GetFlag("BookInputUnlocked"));
        game.Advance(0.6);
        Assert.False(game.Game.inputWindow.Showing());

        // The solved box is open and its region gone: the ring is on the open box that took its place.
        ring.Refresh();
        Assert.True(ring.Focused?.Target.IsWithin(game.Screen.FindShownPath("FaceBookshelf/Opened")!));
        TabTo("FaceBookshelf/KeyDeviceR");
        Enter();
        Assert.True(game.Room.GetFlag("Get_Item_KeyDeviceR"));
        // Taken: the ring is on the next thing, not back at the start.
        Assert.Same(game.Screen.FindShownPath("BackButton"), ring.Focused?.Target);

        // Back at the door, the ring is on the books that led to the shelf.
        TabTo("BackButton");
        Enter();
        Assert.Equal("FaceDoor", game.Current);
        Assert.Same(game.Screen.FindShownPath("FaceDoor/BookRect"), ring.Focused?.Target.Parent);
    }

    /// <summary>
    /// The top layer traps the ring as it traps a tap: the quit question over an item's picture. The ring starts on
    /// the first answer, Tab and Enter reach nothing behind it, and No brings the ring back to what it was on.
    /// </summary>
    [Fact]
    public void A_question_over_a_picture_traps_the_ring_on_its_answers_and_gives_it_back()
    {
        var store = new Engine.Hosting.Doubles.MemorySettingsStore();
        store.SetInt("Flags_Get_Item_KeyDeviceR", 1);
        var g = GameHost.StartMain(load: true, settings: store);
        g.Advance(0.5);
        g.Host.Key("1");
        g.Host.Key("1");
        g.Advance(0.3);
        Assert.True(g.Game.itemWindow.Showing());
        var controls = g.Host.Runtime.Controls;
        g.Host.Key("Tab");
        var before = controls.Drawn!.Value.Target;

        g.Host.Key("Escape");
        g.Advance(0.3);
        Assert.True(Quillmarsh.Game.UI.DialogBox.IsVisible(g.Game));
        Assert.Equal("Choice1", controls.Drawn?.Target.Name);
        Assert.Equal(new[] { "Choice1", "Choice2" },
            controls.Ring.Targets.Where(h => h.Target.Screen == g.Screen).Select(h => h.Target.Name));
        // A whole round: the two answers, then the banners above the question (a tap reaches them too), then back.
        for (var i = 0; i < 5; i++) g.Host.Key("Tab");
        Assert.Equal("Choice2", controls.Drawn?.Target.Name);
        g.Host.Key("Enter");
        g.Advance(0.3);
        Assert.False(Quillmarsh.Game.UI.DialogBox.IsVisible(g.Game));
        Assert.True(g.Game.itemWindow.Showing());
        Assert.Same(before, controls.Drawn?.Target);
    }
}
