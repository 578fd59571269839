/*
 * Checks the two-choice dialog on the main screen: which texts it shows, when its actions run, how
 * it fades and what it keeps from the room below. Most tests start from a helper that shows a
 * question and waits for it to appear; each answer adds its number to a list, so the list tells
 * which actions ran and how often.
 */
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game.Tests.UI;

public class DialogBoxTests
{
    /// <summary>
    /// The test framework creates a new instance for each test, so the list starts empty every
    /// time.
    /// </summary>
    private readonly List<string> ran = new();

    /// <summary>
    /// Returns with the question fully shown. Texts are passed in Japanese and English pairs, and
    /// the game's language picks one of each.
    /// </summary>
    private GameHost Asking(string message = "削除しますか？")
    {
        var g = GameHost.StartMain();
        g.Advance(0.3);
        DialogBox.Show(g.Game, message, "Delete?", "はい", "OK", "いいえ", "Cancel", () => ran.Add("1"), () => ran.Add("2"));
        g.Advance(0.3);
        return g;
    }

    private static string Label(GameHost g, string path) => g.Find("Stage/Dialog/" + path + "/Label").GetRequiredComponent<Text>().text;

    [Fact]
    public void A_dialog_starts_hidden_and_shows_the_texts_of_the_language()
    {
        var g = GameHost.StartMain();
        g.Frame();
        Assert.False(DialogBox.IsVisible(g.Game));
        // Set before Show, which fills in the texts at once.
        g.Game.language = "eng";
        DialogBox.Show(g.Game, "削除しますか？", "Delete?", "はい", "OK", "いいえ", "Cancel", () => { }, () => { });
        Assert.True(DialogBox.IsVisible(g.Game));
        Assert.Equal("Delete?", g.Find("Stage/Dialog/Frame/Message").GetRequiredComponent<Text>().text);
        Assert.Equal(("OK", "Cancel"), (Label(g, "MobUI/Choice1"), Label(g, "MobUI/Choice2")));
    }

    [Fact]
    public void A_choice_runs_its_action_then_the_dialog_fades_out()
    {
        var g = Asking();
        g.Tap("Dialog/MobUI/Choice2");
        Assert.Equal(new[] { "2" }, ran);
        // The action has already run while the dialog is still fading.
        Assert.True(DialogBox.IsVisible(g.Game));
        g.Advance(0.25);
        Assert.False(DialogBox.IsVisible(g.Game));
    }

    [Fact]
    public void A_second_question_is_ignored_while_one_is_shown_or_fading()
    {
        var g = Asking();
        DialogBox.Show(g.Game, "二つ目", "Second", "a", "a", "b", "b", () => ran.Add("second"), () => ran.Add("second"));
        Assert.Equal("削除しますか？", g.Find("Stage/Dialog/Frame/Message").GetRequiredComponent<Text>().text);
        g.Tap("Dialog/MobUI/Choice1");
        // This call comes during the fade, the earlier one while the question was fully shown;
        // neither may replace it or queue up behind it.
        DialogBox.Show(g.Game, "三つ目", "Third", "a", "a", "b", "b", () => ran.Add("third"), () => ran.Add("third"));
        g.Advance(0.3);
        Assert.False(DialogBox.IsVisible(g.Game));
        Assert.Equal(new[] { "1" }, ran);
    }

    [Fact]
    public void The_back_key_dismisses_the_question_without_an_answer()
    {
        var g = Asking();
        g.Back();
        g.Advance(0.3);
        Assert.False(DialogBox.IsVisible(g.Game));
        // Back counts as neither choice, so not even the second action runs.
        Assert.Empty(ran);
        Assert.False(g.Host.Platform.QuitRequested);
    }

    [Fact]
    public void The_back_key_leaves_a_browser_layout_question_alone()
    {
        var g = Asking();
        // With this value the back key is ignored, so the question stays until it is answered.
        g.Game.platform = "web";
        g.Back();
        g.Advance(0.3);
        Assert.True(DialogBox.IsVisible(g.Game));
    }

    [Fact]
    public void The_dialog_blocks_taps_on_the_room_below()
    {
        var g = Asking();
        g.Tap("RightButton");
        // Still the view the game starts with, so the tap did not turn the room.
        Assert.Equal("FaceDoor", g.Current);
    }
}
