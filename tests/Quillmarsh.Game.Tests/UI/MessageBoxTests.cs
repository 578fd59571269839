/*
 * Checks how long a message stays on the message line, when a repeated message counts as the same
 * one, and how the browser's own line moves and hides. The tests run the main screen through
 * GameHost and let time pass with Advance, choosing moments just before and just after a
 * five-second limit. The last test adds a WebMessageBox and its frame to the main screen's tree
 * before it is built.
 */
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game.Tests.UI;

public class MessageBoxTests
{
    private static GameHost Started()
    {
        var g = GameHost.StartMain();
        g.Advance(0.3);
        return g;
    }

    [Fact]
    public void The_same_message_again_keeps_the_first_timer()
    {
        var g = Started();
        g.Game.messageBox.Show("鍵がかかっている。", "It's locked.");
        Assert.Equal("鍵がかかっている。", g.MessageText);
        g.Advance(3);
        g.Game.messageBox.Show("鍵がかかっている。", "It's locked.");
        // Now 4.95 s after the first Show. A timer restarted by the second Show would keep the
        // text until 8 s, so the empty line at 5.05 s proves that it was not.
        g.Advance(1.95);
        Assert.Equal("鍵がかかっている。", g.MessageText);
        g.Advance(0.1);
        Assert.Equal("", g.MessageText);
    }

    [Fact]
    public void A_new_message_replaces_the_old_and_stays_five_seconds()
    {
        var g = Started();
        g.Game.messageBox.Show("A", "A");
        g.Advance(3);
        g.Game.messageBox.Show("B", "B");
        Assert.Equal("B", g.MessageText);
        // The timer of "A" would have ended two seconds into this wait; "B" must outlive it.
        g.Advance(4.95);
        Assert.Equal("B", g.MessageText);
        g.Advance(0.1);
        Assert.Equal("", g.MessageText);
    }

    [Fact]
    public void After_a_language_switch_the_same_pair_is_a_new_message()
    {
        var g = Started();
        g.Game.messageBox.Show("開いた。", "It opened.");
        g.Advance(3);
        g.Game.language = "eng";
        g.Game.messageBox.Show("開いた。", "It opened.");
        Assert.Equal("It opened.", g.MessageText);
        // 7.9 s after the first Show, so the first message's timer has not cleared the second.
        g.Advance(4.9);
        Assert.Equal("It opened.", g.MessageText);
    }

    [Fact]
    public void A_timer_that_outlives_its_screen_does_nothing()
    {
        var g = Started();
        g.Host.Http.Reply(Screens.Counter.CounterUrl(g.Game.settings), "");
        g.Game.messageBox.Show("A", "A");
        g.Room.Escape();
        // Longer than the five seconds of the message, so its time runs out after the room has
        // gone.
        g.Advance(6);
        Assert.Equal("End", g.Screen.Name);
        Assert.Empty(g.Host.Log.Errors);
    }

    [Fact]
    public void The_browser_line_steps_down_below_the_up_button_and_back_up_for_the_item_window()
    {
        WebMessageBox web = null!;
        var g = GameHost.StartMain(source: GameHost.Edited(root =>
        {
            var stage = root.FindRequired("Stage");
            var frame = new SceneObject("Frame");
            // UIEffect throws on a fade when its object has no PanelGroup.
            frame.AddComponent(new PanelGroup());
            frame.AddComponent(new UIEffect());
            stage.AddChild(frame);
            var line = new SceneObject("WebLine");
            line.Rect.AnchoredPosition = new Vector2(0, -10);
            line.AddComponent(new Text());
            web = line.AddComponent(new WebMessageBox { frame = frame.GetRequiredComponent<UIEffect>() });
            stage.AddChild(line);
        }));
        web.Init();
        g.Advance(0.3);
        Assert.False(web.frame!.Owner.ActiveSelf);

        g.Room.Move("FacePartitionShelf", "", "");
        web.UpdatePosition();
        g.Advance(0.3);
        Assert.Equal(-80f, web.Rect.AnchoredPosition.Y);
        Assert.False(web.upPosition);

        // The view is unchanged, so the open item window alone brings the line back up.
        g.Game.itemWindow.Owner.SetActive(true);
        web.UpdatePosition();
        g.Advance(0.3);
        Assert.Equal(-10f, web.Rect.AnchoredPosition.Y);
        g.Game.itemWindow.Owner.SetActive(false);

        web.Show("A", "A");
        Assert.True(web.frame.Owner.ActiveSelf);
        g.Advance(0.3);
        // The test has not called UpdatePosition since it closed the item window, yet the line is
        // down again after Show.
        Assert.Equal(-80f, web.Rect.AnchoredPosition.Y);
        g.Advance(5);
        Assert.False(web.frame.Owner.ActiveSelf); // cleared: the frame faded out with the text
        Assert.Equal("", web.Owner.GetRequiredComponent<Text>().text);
    }
}
