using System.Numerics;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Input;
using static Quillmarsh.Engine.Tests.Core.TestScenes;

namespace Quillmarsh.Engine.Tests.Input;

public class FocusKeysTests
{
    /// <summary>Two buttons side by side above a third; each tap is logged by name.</summary>
    private static (HeadlessHost host, FocusKeys keys, List<string> taps) Buttons()
    {
        var taps = new List<string>();
        var host = Host(() =>
        {
            var root = Obj("Root", size: new Vector2(200, 400));
            foreach (var (name, at) in new[] { ("A", new Vector2(-50, 50)), ("B", new Vector2(50, 50)), ("C", new Vector2(0, -50)) })
                Clickable(Obj(name, root, new Vector2(40, 40), at), () => taps.Add(name));
            return root;
        });
        return (host, new FocusKeys(new FocusRing(host.Runtime.Input)), taps);
    }

    /// <summary>One frame of the window: its keys, then whether Enter is still down, then the game's step.</summary>
    private static void Frame(HeadlessHost host, FocusKeys keys, bool enterHeld, params FocusKey[] pressed)
    {
        keys.BeginFrame();
        foreach (var k in pressed) keys.Handle(k);
        keys.EndFrame(enterHeld);
        host.Frame();
    }

    [Theory]
    [InlineData(new[] { FocusKey.Next }, "A")]
    [InlineData(new[] { FocusKey.Previous }, "C")]
    [InlineData(new[] { FocusKey.Next, FocusKey.Next, FocusKey.Next, FocusKey.Next }, "A")]
    [InlineData(new[] { FocusKey.Next, FocusKey.Right }, "B")]
    [InlineData(new[] { FocusKey.Next, FocusKey.Down }, "C")]
    [InlineData(new[] { FocusKey.Next, FocusKey.Down, FocusKey.Up }, "A")]
    [InlineData(new[] { FocusKey.Previous, FocusKey.Previous, FocusKey.Left }, "A")]
    public void Each_key_moves_the_ring_its_own_way(FocusKey[] pressed, string focused)
    {
        var (host, keys, taps) = Buttons();
        Frame(host, keys, false, pressed);
        Assert.Equal(focused, keys.Drawn?.Target.Name);
        Assert.Empty(taps);
    }

    [Fact]
    public void The_ring_shows_from_the_first_focus_key_until_a_click_and_an_unseen_ring_is_never_tapped()
    {
        var (host, keys, taps) = Buttons();
        Frame(host, keys, false);
        Assert.Null(keys.Drawn);

        Frame(host, keys, false, FocusKey.Next);
        Assert.Equal("A", keys.Drawn?.Target.Name);

        keys.Hide(); // a click
        Assert.Null(keys.Drawn);

        // Enter on the hidden ring shows it where it was and taps nothing; the next Enter taps.
        Frame(host, keys, false, FocusKey.Activate);
        Frame(host, keys, false);
        Assert.Empty(taps);
        Assert.Equal("A", keys.Drawn?.Target.Name);
        Frame(host, keys, false, FocusKey.Activate);
        Frame(host, keys, false);
        Assert.Equal(new[] { "A" }, taps);
    }

    [Fact]
    public void Enter_presses_as_it_goes_down_and_the_click_lands_when_it_comes_up_a_frame_later_at_the_soonest()
    {
        var (host, keys, taps) = Buttons();
        Frame(host, keys, false, FocusKey.Next);

        // Down and up between two frames: pressed in the first, released in the next.
        Frame(host, keys, false, FocusKey.Activate);
        Assert.True(keys.Pressing);
        Assert.Empty(taps);
        Frame(host, keys, false);
        Assert.False(keys.Pressing);
        Assert.Equal(new[] { "A" }, taps);

        // Held for frames, with a second press (Space) in between: one click, when the key is up.
        Frame(host, keys, true, FocusKey.Activate);
        Frame(host, keys, true);
        Frame(host, keys, true, FocusKey.Activate);
        Assert.Single(taps);
        Frame(host, keys, false);
        Assert.Equal(new[] { "A", "A" }, taps);
        Frame(host, keys, false);
        Assert.Equal(2, taps.Count);
    }
}
