/*
 * Checks the closing screen: the line that tells players which escaper they are, the share, rate
 * and more-games buttons, the quit question and the fade-in. The End helper sets the language and
 * the server's reply before loading, since the total is requested as the screen starts. The total
 * then feeds both the result line and the share text, and the share button stays disabled until
 * the request has ended, well or badly. Opened pages are recorded by the fake platform, in order,
 * instead of being shown.
 */
using Quillmarsh.Game.Screens;
using Quillmarsh.Game.UI;
using EndScreen = Quillmarsh.Game.Screens.End;

// Not "...Tests.Screens": that name would shadow Quillmarsh.Game.Screens in the other test folders.
namespace Quillmarsh.Game.Tests.GameScreens;

public class EndTests
{
    /// <summary>
    /// The rate button opens this page, and the share text ends with it.
    /// </summary>
    private const string Store = "https://play.google.com/store/apps/details?id=com.tovrelin.quillmarsh";

    private static GameHost End(string language, string? total, bool hold = false)
    {
        var g = new GameHost();
        g.Game.language = language;
        // With a null total no reply is prepared, so the request fails. Hold keeps a prepared
        // reply back until the test releases it.
        if (total != null) g.Host.Http.Reply(ScreenTexts.Base + "complete.txt", total);
        g.Host.Http.Hold = hold;
        g.Host.Load("End");
        return g;
    }

    /// <summary>
    /// The last two digits decide before the last one does: 111 ends in 11 and takes "th", while
    /// 101 ends in 01 and takes "st". In the same way 1012 gives "th" and 2022 gives "nd".
    /// </summary>
    [Theory]
    [InlineData("0", "th")]
    [InlineData("1", "st")]
    [InlineData("2", "nd")]
    [InlineData("3", "rd")]
    [InlineData("4", "th")]
    [InlineData("10", "th")]
    [InlineData("11", "th")]
    [InlineData("12", "th")]
    [InlineData("13", "th")]
    [InlineData("21", "st")]
    [InlineData("22", "nd")]
    [InlineData("23", "rd")]
    [InlineData("100", "th")]
    [InlineData("101", "st")]
    [InlineData("111", "th")]
    [InlineData("112", "th")]
    [InlineData("113", "th")]
    [InlineData("1012", "th")]
    [InlineData("2022", "nd")]
    public void Suffix_gives_the_english_ordinal_with_the_teens_in_th(string number, string suffix)
    {
        // Inside this class a bare End means the helper method above, so the screen type needs its
        // full name or the EndScreen alias.
        Assert.Equal(suffix, Quillmarsh.Game.Screens.End.Suffix(number));
    }

    [Fact]
    public void The_result_line_tells_the_english_player_which_escaper_they_are()
    {
        // The line break after the total is trimmed; otherwise it would split the sentence and
        // hide the 2 that calls for "nd".
        var g = End("eng", "42\n");
        g.Frame();
        Assert.Equal("Completed!\nYou are the <size=40>42</size>nd person who escaped from this room.", g.TextAt("Stage/Card/Count"));
        Assert.Equal(("Thank you for playing!\nPlease rate the game highly!", "   Rate", "Tweet", "Play more games"),
            (g.TextAt("Stage/Card/Thanks"), g.TextAt("Stage/RateButton/Label"), g.TextAt("Stage/TweetButton/Label"), g.TextAt("Stage/MoreButton/Label")));
    }

    [Fact]
    public void The_result_line_in_japanese()
    {
        var g = End("jpn", "7");
        g.Frame();
        Assert.Equal("脱出成功！\n<size=40>7</size>人目の脱出者です。", g.TextAt("Stage/Card/Count"));
        Assert.Equal(("レビュー", "ツイート", "他のゲームで遊ぶ"),
            (g.TextAt("Stage/RateButton/Label"), g.TextAt("Stage/TweetButton/Label"), g.TextAt("Stage/MoreButton/Label")));
    }

    [Fact]
    public void On_a_phone_share_waits_for_the_total_then_shares_it()
    {
        var g = End("eng", "113", hold: true);
        g.Advance(0.3);
        // Until the total arrives the line has just its first part, and the tap on the disabled
        // button below opens nothing.
        Assert.Equal("Completed!\n", g.TextAt("Stage/Card/Count"));
        Assert.False(g.Interactable("Stage/TweetButton"));
        g.Tap("TweetButton");
        Assert.Empty(g.Host.Platform.OpenedUrls);

        g.Host.Http.ReleaseAll();
        g.Frame();
        Assert.True(g.Interactable("Stage/TweetButton"));
        g.Tap("TweetButton");
        // The text is made of the tags, the sentence with the total and its suffix, and the store
        // page, joined by escaped line breaks.
        Assert.Equal(new[] { "https://twitter.com/intent/tweet?text=%23EscapeGame%20%23Quillmarsh%0aI am the 113th person who escaped.%0a" + Store },
            g.Host.Platform.OpenedUrls);
    }

    [Fact]
    public void The_japanese_share_text_keeps_its_own_escapes()
    {
        var g = End("jpn", "21");
        g.Frame();
        g.Tap("TweetButton");
        Assert.Equal("https://twitter.com/intent/tweet?text=%23脱出ゲーム%20%23Quillmarsh%0a21人目の脱出者になりました。%0a" + Store,
            g.Host.Platform.OpenedUrls.Single());
    }

    /// <summary>
    /// Covers a request that fails and a reply that is not a number. Both end the waiting, so
    /// sharing becomes possible with the total left at 0, while the result line leaves the number
    /// out.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("many")]
    public void With_no_total_the_line_stays_completed_and_share_reports_zero(string? reply)
    {
        var g = End("eng", reply);
        g.Frame();
        Assert.Equal("Completed!\n", g.TextAt("Stage/Card/Count"));
        Assert.True(g.Interactable("Stage/TweetButton"));
        g.Tap("TweetButton");
        Assert.Contains("I am the 0th person who escaped.", g.Host.Platform.OpenedUrls.Single());
    }

    [Theory]
    [InlineData("42", true)]
    [InlineData(null, false)]
    public void The_card_centres_its_text_with_or_without_the_count(string? total, bool counted)
    {
        var g = End("eng", total);
        g.Frame();
        var card = g.Find("Stage/Card").Rect.ScreenBounds();
        var count = g.Find("Stage/Card/Count").Rect.ScreenBounds();
        var thanks = g.Find("Stage/Card/Thanks").Rect.ScreenBounds();
        // The card is 330 units high in its layout. Dividing its height on screen by that gives
        // the scale by which the layout constants are multiplied, so a card drawn 660 high would
        // give 2.
        var scale = card.Height / 330;
        Assert.Equal((counted ? EndScreen.CountHeight : EndScreen.CompletedHeight) * scale, count.Height, 0.5f);
        // The thanks follow the result line closely, and the pair sits in the middle of the card.
        Assert.Equal(EndScreen.BlockGap * scale, thanks.Y - (count.Y + count.Height), 0.5f);
        // The space above the result line has to equal the space below the thanks, whichever
        // height the line has.
        Assert.Equal(count.Y - card.Y, card.Y + card.Height - (thanks.Y + thanks.Height), 0.5f);
    }

    [Fact]
    public void Rate_and_more_games_open_the_store_pages_and_the_hosts_are_settings()
    {
        var g = End("eng", "1");
        g.Frame();
        g.Tap("RateButton");
        g.Tap("MoreButton");
        Assert.Equal(new[] { Store, "https://play.google.com/store/apps/developer?id=tovrelin" }, g.Host.Platform.OpenedUrls);
        // The hosts are changed after the screen has started, which shows that they are read at
        // each tap. One is given with a closing slash and one without, and neither spoils the
        // address.
        g.Game.settings.storeUrl = "https://store.example.test/";
        g.Game.settings.shareUrl = "https://share.example.test";
        g.Tap("RateButton");
        g.Tap("TweetButton");
        // The list still holds the two pages opened above, so the new ones are at 2 and 3.
        Assert.Equal("https://store.example.test/store/apps/details?id=com.tovrelin.quillmarsh", g.Host.Platform.OpenedUrls[2]);
        Assert.StartsWith("https://share.example.test/intent/tweet?text=%23EscapeGame", g.Host.Platform.OpenedUrls[3]);
        Assert.EndsWith("%0ahttps://store.example.test/store/apps/details?id=com.tovrelin.quillmarsh", g.Host.Platform.OpenedUrls[3]);
    }

    [Fact]
    public void The_back_key_asks_to_quit_and_no_leaves_the_screen_as_it_was()
    {
        var g = End("eng", "5");
        // Lets the fade-in, over within 0.25 s as the last test shows, finish before the key is
        // pressed.
        g.Advance(0.3);
        g.Back();
        Assert.True(DialogBox.IsVisible(g.Game));
        Assert.Equal("Do you want to quit?", g.TextAt("Stage/Dialog/Frame/Message"));
        g.Advance(0.3);
        // Choice2 is "No" and Choice1 is "Yes". After "No" the question can be asked again, which
        // the second half relies on.
        g.Tap("Dialog/MobUI/Choice2");
        g.Advance(0.3);
        Assert.False(DialogBox.IsVisible(g.Game));
        Assert.False(g.Host.Platform.QuitRequested);
        Assert.Equal("End", g.Screen.Name);

        g.Back();
        g.Advance(0.3);
        g.Tap("Dialog/MobUI/Choice1");
        Assert.True(g.Host.Platform.QuitRequested);
    }

    [Fact]
    public void The_screen_fades_in()
    {
        var g = End("eng", "5");
        var stage = g.Find("Stage").GetRequiredComponent<Engine.Input.PanelGroup>();
        // Read before time has moved on, so the stage must still be nearly transparent.
        Assert.InRange(stage.alpha, 0f, 0.3f);
        g.Advance(0.25);
        Assert.Equal(1f, stage.alpha);
    }
}
