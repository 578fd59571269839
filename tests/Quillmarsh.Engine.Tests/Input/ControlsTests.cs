using System.Numerics;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using static Quillmarsh.Engine.Tests.Core.TestScenes;

namespace Quillmarsh.Engine.Tests.Input;

public class ControlsTests
{
    /// <summary>Two buttons side by side above a third, and a pair of arrows low down; each tap is logged by name.</summary>
    private static (HeadlessHost host, Controls controls, List<string> taps) Buttons()
    {
        var taps = new List<string>();
        var host = Host(() =>
        {
            var root = Obj("Root", size: new Vector2(200, 400));
            foreach (var (name, at) in new[] { ("A", new Vector2(-50, 50)), ("B", new Vector2(50, 50)), ("C", new Vector2(0, -50)) })
                Clickable(Obj(name, root, new Vector2(40, 40), at), () => taps.Add(name));
            return root;
        });
        return (host, host.Runtime.Controls, taps);
    }

    private static string? Focused(Controls controls) => controls.Drawn?.Target.Name;

    [Theory]
    [InlineData("Tab", "A")]
    [InlineData("Shift+Tab", "C")]
    [InlineData("Tab Tab Tab Tab", "A")]
    [InlineData("Tab Right", "B")]
    [InlineData("Tab Down", "C")]
    [InlineData("Tab Down Up", "A")]
    [InlineData("Shift+Tab Shift+Tab Left", "A")]
    [InlineData("Up", "A")] // with nothing focused, an arrow starts at the first
    public void Each_key_moves_the_ring_its_own_way(string keys, string focused)
    {
        var (host, controls, taps) = Buttons();
        foreach (var k in keys.Split(' ')) host.Key(k);
        Assert.Equal(focused, Focused(controls));
        Assert.Empty(taps);
    }

    [Theory]
    [InlineData("Up Up", "A")]
    [InlineData("Up Right", "B")]
    [InlineData("Up Down", "C")]
    public void The_pad_moves_the_ring_as_the_arrows_do(string buttons, string focused)
    {
        var (host, controls, _) = Buttons();
        foreach (var b in buttons.Split(' ')) host.Pad(b);
        Assert.Equal(focused, Focused(controls));
    }

    [Fact]
    public void The_ring_shows_from_the_first_focus_key_until_a_click_and_an_unseen_ring_is_never_tapped()
    {
        var (host, controls, taps) = Buttons();
        host.Frame();
        Assert.Null(controls.Drawn);

        host.Key("Tab");
        Assert.Equal("A", Focused(controls));

        host.TapAt(new Vector2(5, 5)); // a click on nothing
        Assert.Null(controls.Drawn);

        // Enter on the hidden ring shows it where it was and taps nothing; the next Enter, or A, taps.
        host.Key("Enter");
        Assert.Empty(taps);
        Assert.Equal("A", Focused(controls));
        host.Key("Enter");
        host.Pad("A");
        Assert.Equal(new[] { "A", "A" }, taps);
    }

    [Fact]
    public void Reading_the_ring_moves_nothing_and_it_follows_the_screen_at_the_end_of_the_frame()
    {
        var (host, controls, _) = Buttons();
        host.Key("Tab");
        var a = host.Screen.FindShownPath("A")!;
        var calls = 0;
        controls.FocusChanged += _ => calls++;

        // Between frames the screen changes under the ring: reads see the last look and leave the focus be.
        a.SetActive(false);
        Assert.Equal(controls.Drawn, controls.Drawn);
        Assert.Equal("A", Focused(controls));
        Assert.Same(a, controls.Ring.Remembered);

        // The frame's own look, after the screen's work, lands the focus and tells of it once.
        host.Frame();
        Assert.Equal("B", Focused(controls));
        Assert.Equal(1, calls);
        host.Frame();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Enter_presses_as_it_goes_down_and_the_click_lands_when_it_comes_up_a_frame_later_at_the_soonest()
    {
        var (host, controls, taps) = Buttons();
        host.Key("Tab");

        // Down and up between two frames: pressed in the first, released in the next.
        controls.KeyDown("Enter");
        controls.KeyUp("Enter");
        host.Frame();
        Assert.True(controls.Pressing);
        Assert.Empty(taps);
        host.Frame();
        Assert.False(controls.Pressing);
        Assert.Equal(new[] { "A" }, taps);

        // Held for frames, with Space pressed and let go meanwhile: one click, when Enter is up.
        controls.KeyDown("Enter");
        host.Frame();
        controls.KeyDown("Space");
        host.Frame();
        controls.KeyUp("Space");
        host.Advance(1);
        Assert.Single(taps);
        controls.KeyUp("Enter");
        host.Frame();
        Assert.Equal(new[] { "A", "A" }, taps);
        host.Frame();
        Assert.Equal(2, taps.Count);
    }

    [Fact]
    public void A_held_move_repeats_after_a_delay_on_the_clock_until_it_comes_up()
    {
        var (host, controls, _) = Buttons();
        controls.KeyDown("Tab");
        host.Frame();
        Assert.Equal("A", Focused(controls));
        Assert.Equal(host.Clock.Now - HeadlessHost.FrameSeconds + Controls.RepeatDelay, host.Runtime.NextWake!.Value, 6);

        host.Advance(Controls.RepeatDelay - 2 * HeadlessHost.FrameSeconds);
        Assert.Equal("A", Focused(controls));
        host.Advance(2 * HeadlessHost.FrameSeconds);
        Assert.Equal("B", Focused(controls));
        host.Advance(Controls.RepeatInterval);
        Assert.Equal("C", Focused(controls));

        controls.KeyUp("Tab");
        host.Advance(1);
        Assert.Equal("C", Focused(controls));
        Assert.Null(host.Runtime.NextWake);

        // Enter and the number keys never repeat.
        controls.KeyDown("Enter");
        host.Advance(1);
        Assert.Null(host.Runtime.NextWake);
    }

    [Fact]
    public void The_stick_moves_once_per_push_past_its_dead_zone_and_repeats_while_held()
    {
        var (host, controls, _) = Buttons();
        host.Key("Tab"); // A

        void Stick(float x, float y)
        {
            controls.Stick(new Vector2(x, y));
            host.Frame();
        }

        Stick(0.5f, 0.1f); // not far enough
        Assert.Equal("A", Focused(controls));
        Stick(0.8f, 0.1f);
        Assert.Equal("B", Focused(controls));
        Stick(0.45f, 0.2f); // wobbling back, still pushed: no second move
        Stick(0.9f, 0f);
        Assert.Equal("B", Focused(controls));
        Stick(0.1f, 0.7f); // straight to another way: down
        Assert.Equal("C", Focused(controls));
        Stick(0f, -0.9f);
        host.Advance(Controls.RepeatDelay + Controls.RepeatInterval / 2);
        Assert.Equal("A", Focused(controls)); // up (a tie goes to the first in reading order), held: nothing lies further up
        Stick(0f, 0f);
        Assert.Null(host.Runtime.NextWake);
    }

    [Fact]
    public void V_flips_self_voicing_and_saves_it_and_Shift_A_or_Start_asks_for_the_access_settings()
    {
        var (host, controls, _) = Buttons();
        var changed = 0;
        var asked = 0;
        host.Runtime.AccessChanged += () => changed++;
        controls.AccessPanelRequested += () => asked++;

        host.Key("V");
        Assert.True(host.Runtime.Access.SelfVoicing);
        Assert.Equal(1, host.AccessStore.GetInt("SelfVoicing"));
        host.Key("V");
        Assert.False(host.Runtime.Access.SelfVoicing);
        Assert.Equal(0, host.AccessStore.GetInt("SelfVoicing"));
        Assert.Equal(2, changed);

        host.Key("Shift+A");
        host.Pad("Start");
        Assert.Equal(2, asked);
        Assert.Null(controls.Drawn); // none of these shows the ring
    }

    [Theory]
    [InlineData("key", "Escape")]
    [InlineData("pad", "B")]
    public void Escape_and_B_are_the_back_key(string kind, string name)
    {
        var (host, controls, _) = Buttons();
        if (kind == "key") controls.KeyDown(name);
        else controls.PadDown(name);
        Assert.True(host.Runtime.Input.BackPressedThisFrame);
    }

    [Theory]
    [InlineData("key", "Backspace", "R")]
    [InlineData("pad", "X", "Y")]
    public void Backspace_or_X_steps_out_as_a_click_on_the_games_back_would_and_R_or_Y_asks_to_hear_the_last_thing_again(
        string kind, string stepOut, string repeat)
    {
        var (host, controls, taps, game) = WithGame();
        var repeats = 0;
        controls.RepeatRequested += () => repeats++;
        void Press(string name)
        {
            if (kind == "key") host.Key(name);
            else host.Pad(name);
        }

        Press(stepOut); // nothing to step out of
        Assert.Empty(taps);
        game.Named["Out"] = game.Named["LeftArrow"];
        Press(stepOut);
        Assert.Equal(new[] { "LeftArrow" }, taps);
        Assert.False(host.Runtime.Input.BackPressedThisFrame); // not the back key: no quit question
        Press(repeat);
        Assert.Equal(1, repeats);
        Assert.Null(controls.Drawn);
    }

    [Fact]
    public void Unknown_names_are_refused()
    {
        var (_, controls, _) = Buttons();
        Assert.Throws<ArgumentException>(() => controls.KeyDown("Ctrl+Q"));
        Assert.Throws<ArgumentException>(() => controls.PadDown("tab"));
        Assert.True(Controls.IsKey("Shift+Tab"));
        Assert.False(Controls.IsKey("shift+tab"));
        Assert.True(Controls.IsPadButton("LeftShoulder"));
    }

    [Fact]
    public void Focus_changes_are_told_once_each_and_a_pause_or_a_tap_that_keeps_the_thing_is_none()
    {
        var (host, controls, taps) = Buttons();
        var told = new List<string?>();
        controls.FocusChanged += h => told.Add(h?.Target.Name);
        var a = host.Screen.FindShownRequired("A");

        host.Key("Tab");
        host.Key("Tab");
        host.Key("Shift+Tab");
        Assert.Equal(new[] { "A", "B", "A" }, told);

        // A has its button switched off for a moment: no ring, and no change either way.
        var button = a.GetComponent<Button>()!;
        button.interactable = false;
        host.Frame();
        Assert.Null(controls.Drawn);
        button.interactable = true;
        host.Key("Enter");
        Assert.Equal(new[] { "A" }, taps);
        Assert.Equal(new[] { "A", "B", "A" }, told);

        // A click hides the ring: the focus has gone; the next key brings it back.
        host.TapAt(new Vector2(5, 5));
        host.Key("Down");
        Assert.Equal(new[] { "A", "B", "A", null, "C" }, told);

        // Its object destroyed, the focus passes to the next.
        host.Screen.FindShownRequired("C").Destroy();
        host.Frame();
        Assert.Equal(new[] { "A", "B", "A", null, "C", "A" }, told);
    }

    /// <summary>A game with a bar of two places and arrows to turn, the right one covered by a pop-up when asked.</summary>
    private sealed class Game : IGameControls
    {
        public readonly Dictionary<string, SceneObject> Named = new();
        public SceneObject? BarItem(int number) => number == 1 ? Named["Item1"] : null;
        public SceneObject? Turn(FocusDirection side) => Named[side == FocusDirection.Left ? "LeftArrow" : "RightArrow"];
        public SceneObject? StepOut() => Named.GetValueOrDefault("Out");
    }

    private static (HeadlessHost host, Controls controls, List<string> taps, Game game) WithGame()
    {
        var (host, controls, taps) = Buttons();
        var root = host.Screen.Root;
        var game = new Game();
        foreach (var (name, at) in new[] { ("Item1", new Vector2(-80, -150)), ("LeftArrow", new Vector2(-80, -100)), ("RightArrow", new Vector2(80, -100)) })
        {
            var o = Obj(name, root, new Vector2(30, 30), at);
            Clickable(o, () => taps.Add(name));
            game.Named[name] = o;
        }
        controls.Game = game;
        host.Frame();
        return (host, controls, taps, game);
    }

    [Fact]
    public void Number_keys_and_the_sides_tap_what_the_game_names_as_a_click_would()
    {
        var (host, controls, taps, _) = WithGame();

        host.Key("1");
        host.Key("2"); // no item there
        Assert.Equal(new[] { "Item1" }, taps);
        Assert.Null(controls.Drawn); // a number key leaves the ring alone

        // Nothing focused: the sides turn, and a held side does not spin round the room.
        host.Key("Left");
        controls.KeyDown("Right");
        host.Advance(1);
        controls.KeyUp("Right");
        host.Frame();
        Assert.Equal(new[] { "Item1", "LeftArrow", "RightArrow" }, taps);
        Assert.Null(controls.Drawn);

        // With the ring on something, the sides move it; the shoulders still turn.
        host.Key("Tab");
        host.Key("Right");
        Assert.Equal("B", Focused(controls));
        host.Pad("LeftShoulder");
        Assert.Equal("B", Focused(controls));
        Assert.Equal("LeftArrow", taps[^1]);

        // Covered, a thing named by the game is out of reach for its key as for a click.
        var cover = Obj("Cover", host.Screen.Root, new Vector2(200, 400));
        cover.AddComponent(new Quillmarsh.Engine.Drawing.Image());
        host.Frame();
        host.Key("1");
        host.Pad("RightShoulder");
        Assert.Equal(4, taps.Count);
    }
}
