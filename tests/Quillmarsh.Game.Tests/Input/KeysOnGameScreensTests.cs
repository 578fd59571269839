using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game.Tests.Input;

/// <summary>The real screens played with keys and pad buttons only, through the runtime's controls.</summary>
public sealed class KeysOnGameScreensTests
{
    private readonly GameHost game = new();

    private HeadlessHost Host => game.Host;
    private Controls Controls => Host.Runtime.Controls;

    /// <summary>Presses Tab until the ring is on <paramref name="target"/> or something inside it.</summary>
    private void TabTo(SceneObject target)
    {
        for (var i = 0; i <= Controls.Ring.Targets.Count + 1; i++)
        {
            if (Controls.Drawn is { } h && h.Target.IsWithin(target)) return;
            Host.Key("Tab");
        }
        Assert.Fail($"Tab never reaches \"{target.Path}\"; the ring has {string.Join(", ", Controls.Ring.Targets.Select(h => h.Target.Path))}");
    }

    private void TabTo(string path) =>
        TabTo(game.Screen.FindShownPath(path) ?? throw new Xunit.Sdk.XunitException($"\"{path}\" is not shown"));

    private void StartMain()
    {
        Host.Load("Main");
        game.Advance(1.5); // the rewarded video has loaded
    }

    [Fact]
    public void Number_keys_select_the_bar_s_places_and_a_second_press_opens_the_item_as_a_second_tap_does()
    {
        StartMain();
        var bar = game.Game.itemBox;
        bar.GetItem("KeyDeviceR", true); // first place
        bar.GetItem("Cup", true); // second place
        game.Frame();

        Host.Key("1");
        Assert.Equal("KeyDeviceR", bar.selected);
        Host.Key("3"); // an empty place
        Host.Key("2");
        Assert.Equal("Cup", bar.selected);
        Assert.False(game.Game.itemWindow.Showing());
        Host.Key("2");
        game.Advance(0.3);
        Assert.True(game.Game.itemWindow.Showing());
        Assert.Equal("Cup", game.Game.itemWindow.current);

        // The item window is in the ring, and closes by keys.
        TabTo("ItemWindow/CloseButton");
        Host.Key("Enter");
        game.Advance(0.3);
        Assert.False(game.Game.itemWindow.Showing());
    }

    [Fact]
    public void With_nothing_focused_the_sides_turn_and_the_shoulders_always_do()
    {
        StartMain();
        Assert.Equal("FaceDoor", game.Current);
        Host.Key("Right");
        Assert.Equal("FacePC1", game.Current);
        Host.Key("Left");
        Assert.Equal("FaceDoor", game.Current);
        Assert.Null(Controls.Drawn);

        // The ring shown, the sides move it instead; the shoulders turn still, and the ring stays on what it was on.
        Host.Key("Tab");
        var first = Controls.Drawn!.Value.Target;
        Host.Key("Right");
        Assert.Equal("FaceDoor", game.Current);
        var focused = Controls.Drawn!.Value.Target;
        Assert.NotSame(first, focused);
        Host.Pad("RightShoulder");
        Assert.Equal("FacePC1", game.Current);
        Host.Pad("LeftShoulder");
        Assert.Equal("FaceDoor", game.Current);
        Assert.Same(focused, Controls.Drawn?.Target);

        // A frozen stage takes no turn, as it takes no tap.
        game.Game.Freeze();
        Host.Pad("RightShoulder");
        Assert.Equal("FaceDoor", game.Current);
    }

    [Fact]
    public void The_ring_goes_through_a_dialog_a_full_window_ad_and_the_hint_card_and_taps_each()
    {
        StartMain();
        game.Room.SetFlag("First");

        // The banners of the overlay are places of the ring too.
        Controls.Ring.Refresh();
        Assert.Contains(Controls.Ring.Targets, h => h.Target.Screen == Host.Runtime.Overlay);

        TabTo("HintButton");
        Host.Key("Enter");
        game.Advance(0.3);
        Assert.True(DialogBox.IsVisible(game.Game));
        TabTo($"Dialog/{game.Game.LayoutPrefix}/Choice1");
        Host.Key("Space");
        var video = Host.Ads.Showing ?? throw new Xunit.Sdk.XunitException("no video after Yes");
        game.Advance(5.1);

        // Over the whole window, the ad's close button is in the ring and nothing of the screen beneath is.
        Controls.Ring.Refresh();
        Assert.All(Controls.Ring.Targets, h => Assert.Same(Host.Runtime.Overlay, h.Target.Screen));
        TabTo(video.FindRequired("Close"));
        Host.Pad("A");
        game.Advance(0.3);
        Assert.Null(Host.Ads.Showing);

        Assert.True(game.IsShown("Hint"));
        TabTo("Hint/Frame/Close");
        Host.Key("Enter");
        game.Advance(0.3);
        Assert.False(game.IsShown("Hint"));
    }

    [Fact]
    public void The_end_screen_s_buttons_are_in_the_ring_in_reading_order_and_the_room_s_keys_do_nothing_there()
    {
        Host.Load("End");
        game.Advance(1);
        Controls.Ring.Refresh();
        var buttons = Controls.Ring.Targets.Select(h => h.Target.Name).Where(n => n is "RateButton" or "TweetButton" or "MoreButton");
        Assert.Equal(new[] { "RateButton", "TweetButton", "MoreButton" }, buttons);

        // Away from the room there is no bar and no wall to turn to: a number key does nothing, a side key moves the ring.
        Host.Key("1");
        Assert.Null(Controls.Drawn);
        Host.Key("Left");
        Assert.NotNull(Controls.Drawn);
    }
}
