/*
 * Tests how presses and releases become clicks, and which object receives them when two overlap.
 * Build lays a small button inside a panel group over a larger one, and each button writes its
 * name to a shared list when clicked. The tests tap through the host, or call Down and Up on the
 * input to change the scene in between, and then compare that list. The last test follows the back
 * key frame by frame instead.
 */
using System.Numerics;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using static Quillmarsh.Engine.Tests.Core.TestScenes;

namespace Quillmarsh.Engine.Tests.Core;

public class InputTests
{
    private sealed record Setup(Quillmarsh.Engine.Hosting.HeadlessHost Host, SceneObject Below, SceneObject Above, PanelGroup Group, List<string> Taps);

    /// <summary>Two overlapping buttons; the later sibling ("Above") sits inside a panel group.</summary>
    private static Setup Build()
    {
        var taps = new List<string>();
        // These are filled by the scene's builder, which has run by the time Setup is created.
        SceneObject below = null!, above = null!;
        PanelGroup group = null!;
        var host = Host(() =>
        {
            var root = Obj("Root");
            below = Obj("Below", root, new Vector2(100, 100));
            Clickable(below, () => taps.Add("below"));
            var panel = Obj("Panel", root, new Vector2(100, 100));
            group = panel.AddComponent(new PanelGroup());
            above = Obj("Above", panel, new Vector2(50, 50));
            Clickable(above, () => taps.Add("above"));
            return root;
        });
        return new Setup(host, below, above, group, taps);
    }

    [Fact]
    public void The_top_most_target_gets_the_tap_and_the_one_beneath_gets_the_rest()
    {
        var s = Build();
        s.Host.Tap("Above");
        // The offset of 40 is within the lower button, which reaches 50 from its centre, but
        // outside the upper one, which reaches 25.
        s.Host.Tap("Below", 40, 40);
        Assert.Equal(new[] { "above", "below" }, s.Taps);
    }

    [Fact]
    public void A_non_interactable_group_catches_taps_without_reacting_and_a_non_blocking_one_lets_them_through()
    {
        var s = Build();
        s.Group.interactable = false;
        // Tap returns the object that was hit. The frozen button still catches the tap, so the one
        // beneath doesn't get it either.
        Assert.Same(s.Above, s.Host.Tap("Above"));
        Assert.Empty(s.Taps);

        s.Group.interactable = true;
        s.Group.blocksRaycasts = false;
        // With blocking off, the same point finds the lower button.
        Assert.Same(s.Below, s.Host.Tap("Above"));
        Assert.Equal(new[] { "below" }, s.Taps);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_target_and_hidden_or_disabled_buttons_do_nothing()
    {
        var s = Build();
        var input = s.Host.Runtime.Input;
        var abovePoint = Quillmarsh.Engine.Hosting.HeadlessHost.PointOf(s.Above);
        var belowPoint = Quillmarsh.Engine.Hosting.HeadlessHost.PointOf(s.Below, 40, 40);
        input.Down(abovePoint);
        input.Up(belowPoint);
        Assert.Empty(s.Taps);

        s.Above.GetRequiredComponent<Button>().interactable = false;
        // A disabled button behaves like a frozen group: it swallows the tap, and the lower button
        // must not record it.
        s.Host.Tap("Above");
        Assert.False(input.ReactsAt(abovePoint));
        s.Above.SetActive(false);
        // An inactive object is not hit at all, so the lower button gets this tap and makes the
        // single entry below.
        s.Host.TapAt(abovePoint);
        Assert.Equal(new[] { "below" }, s.Taps);
    }

    [Fact]
    public void A_still_finger_taps_what_it_pressed_even_when_the_layout_moves_under_it()
    {
        var s = Build();
        var input = s.Host.Runtime.Input;
        var start = Quillmarsh.Engine.Hosting.HeadlessHost.PointOf(s.Below, -40, -40);

        // The screen is laid out again between press and release: the button slides away from the finger.
        input.Down(start);
        // A move of 300 takes the 100-wide button fully away from the finger, so the click below
        // can't come from what lies under the release point.
        s.Below.Rect.AnchoredPosition += new Vector2(0, 300);
        input.Up(start);
        Assert.Equal(new[] { "below" }, s.Taps);

        // A finger that slid off is a cancel, however the layout moved.
        s.Below.Rect.AnchoredPosition -= new Vector2(0, 300);
        input.Down(start);
        s.Below.Rect.AnchoredPosition += new Vector2(0, 300);
        // One unit more than the slop, the smallest whole step that no longer counts as a still
        // finger.
        input.Up(start + new Vector2(Pointer.TapSlop + 1, 0));
        // Something else that reacts now lies under the still finger: neither it nor the pressed button is tapped.
        s.Below.Rect.AnchoredPosition -= new Vector2(0, 300);
        var onAbove = Quillmarsh.Engine.Hosting.HeadlessHost.PointOf(s.Above);
        input.Down(onAbove);
        // Moving the panel takes the upper button away and leaves the lower one, which reacts,
        // under the finger.
        s.Above.Parent!.Rect.AnchoredPosition += new Vector2(0, 300);
        input.Up(onAbove);
        // Frozen in between: nothing.
        s.Above.Parent!.Rect.AnchoredPosition -= new Vector2(0, 300);
        input.Down(onAbove);
        s.Group.interactable = false;
        input.Up(onAbove);
        // One entry from the first gesture; the three that followed must have added nothing.
        Assert.Equal(new[] { "below" }, s.Taps);
    }

    [Fact]
    public void A_tap_handler_that_fails_is_logged_and_the_next_tap_still_works()
    {
        var s = Build();
        s.Host.ErrorsExpected = true; // as the window's runtime has it
        var fail = true;
        // Build's listener was added first and has recorded "above" before this one throws, so the
        // failed tap still counts in the list.
        s.Above.GetRequiredComponent<Button>().AddListener(() => { if (fail) throw new InvalidOperationException("handler broke"); });
        s.Host.Tap("Above");
        Assert.Contains(s.Host.Log.Errors, e => e.Contains("handler broke"));
        fail = false;
        s.Host.Tap("Above");
        Assert.Equal(new[] { "above", "above" }, s.Taps);
    }

    [Fact]
    public void The_back_key_lasts_one_frame()
    {
        var seen = new List<bool>();
        var host = Host(() => { var r = Obj("Root"); r.AddComponent(new BackWatcher(seen)); return r; });
        host.Back();
        host.Frame();
        // Three frames: one while the host loads the screen, one run by Back itself, which sees
        // the key, and one from Frame, by which time the key is cleared.
        Assert.Equal(new[] { false, true, false }, seen);
    }

    private sealed class BackWatcher(List<bool> seen) : Component
    {
        public BackWatcher() : this(new List<bool>()) { }
        public override void Update() => seen.Add(Runtime.Input.BackPressedThisFrame);
    }
}
