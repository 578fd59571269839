/*
 * Plays through the ads mostly by keys and checks what a listening player gets: the last line
 * spoken and the object the focus ring is on. InTheRoom starts the main screen in English with
 * self-voicing on, while the title test builds its own host. Speech and focus follow in later
 * frames, so each key or tap is followed by a frame or a short advance before they are read.
 */
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game.Tests.Ads;

/// <summary>The ads as a player who only hears the game and presses keys meets them.</summary>
public class AdsByEarTests
{
    private static GameHost InTheRoom()
    {
        // The three seconds at the end give the hint video, which takes 1.2 s to load, time to be
        // ready before a test asks for it.
        var g = GameHost.StartMain();
        g.Game.language = "eng";
        g.Host.Runtime.Access.SelfVoicing = true;
        g.Host.Runtime.SaveAccess();
        g.Advance(3);
        return g;
    }

    private static string? Last(GameHost g) => g.Game.voice.LastSpoken?.Text;

    private static string? Ring(GameHost g) => g.Host.Runtime.Controls.Drawn?.Target.Name;

    [Fact]
    public void The_hint_video_is_announced_its_close_says_what_closing_costs_and_escape_closes_it_without_a_quit_question()
    {
        var g = InTheRoom();
        g.Host.Key("Tab");
        // Puts the ring straight on the button, so the test does not depend on how many stops come
        // before it.
        g.Host.Runtime.Controls.Ring.Focus(g.Find("Stage/HintButton"));
        g.Host.Key("Enter");
        g.Advance(0.3);
        // The question puts the ring on its first answer.
        Assert.Equal("Choice1", Ring(g));
        g.Host.Key("Enter");
        g.Frame();
        Assert.Equal("Ad video: the hint comes at its end.", Last(g));
        g.Advance(0.3);
        Assert.Equal("Close", Ring(g));
        g.Advance(3);
        // The seconds left depend on the exact frame, so only the text on either side of the
        // number is compared.
        Assert.StartsWith("Close the ad, or the back key. The hint comes in ", Last(g), StringComparison.Ordinal);
        Assert.EndsWith(" s; closed now, there is no hint.", Last(g), StringComparison.Ordinal);

        g.Host.Key("Escape");
        g.Advance(0.3);
        Assert.Null(g.Host.Ads.Showing);
        // Escape is used up by the ad and must not also open the quit question.
        Assert.False(DialogBox.IsVisible(g.Game));
        Assert.StartsWith("Closed the ad before its end: no hint.", Last(g), StringComparison.Ordinal);
        // Back where it started.
        Assert.Equal("HintButton", Ring(g));
    }

    [Fact]
    public void Continue_announces_its_ad_which_the_back_key_closes_and_the_close_is_announced_too()
    {
        var progress = new MemorySettingsStore();
        // The saved flag has to be in the store before the host is built on it.
        progress.SetInt("Flags_First", 1);
        var g = new GameHost(progress);
        // The language comes from the device here, not from a value set on the game as in
        // InTheRoom.
        g.Host.Platform.DeviceLanguage = "en";
        g.Host.Runtime.Access.SelfVoicing = true;
        g.Host.Load("Title");
        g.Advance(2);
        g.Tap("Continue");
        g.Frame();
        Assert.NotNull(g.Host.Ads.Showing);
        Assert.Equal("An ad: the back key or its close button closes it.", Last(g));
        g.Host.Key("Tab");
        Assert.Equal("Close", Ring(g));
        Assert.Equal("Close the ad, or the back key.", Descriptions.Spoken(g.Host.Runtime.Controls.Drawn!.Value.Target, "eng"));
        g.Host.Key("Escape");
        g.Frame();
        g.Frame();
        Assert.Null(g.Host.Ads.Showing);
        Assert.Equal("The ad has closed.", Last(g));
    }

    [Fact]
    public void A_banner_says_it_is_an_ad_and_what_a_tap_does_in_full_once_then_in_short()
    {
        var g = InTheRoom();
        // Going backwards from the start wraps round to the last stop, the bottom banner.
        g.Host.Key("Shift+Tab");
        g.Advance(3);
        Assert.Equal("AdBannerBottom", Ring(g));
        Assert.Equal("Ad: More rooms to escape. More games: opens the store in your browser.", Last(g));
        // Leaves the banner and comes back: the second visit gets the short wording.
        g.Host.Key("Shift+Tab");
        g.Host.Key("Tab");
        g.Advance(3);
        Assert.Equal("Ad: More games, in your browser.", Last(g));
        Assert.Equal("広告：まだ出られない部屋がある。他のゲーム：ブラウザでストアを開く。", Descriptions.Shown(g.Host.Runtime.Overlay.Root.FindRequired("AdBannerTop"), "jpn"));
    }

    [Theory]
    [InlineData("eng", "The browser could not be opened.")]
    [InlineData("jpn", "ブラウザを開けませんでした。")]
    public void A_browser_that_cannot_open_is_said_and_shown_where_the_player_is(string language, string line)
    {
        var g = InTheRoom();
        g.Game.language = language;
        ((TestPlatform)g.Host.Runtime.Services.Platform).NoBrowser = true;
        // Banners live in the overlay, not in the screen, so the point to tap is worked out from
        // there.
        g.Host.TapAt(Engine.Hosting.HeadlessHost.PointOf(g.Host.Runtime.Overlay.Root.FindRequired("AdBannerTop")));
        g.Frame();
        g.Frame();
        Assert.Equal(line, g.MessageText);
        // The Japanese voice gets its own wording, in kana with a space, while the message box
        // keeps the kanji. In English both are the same.
        Assert.Equal(language == "jpn" ? "ブラウザを ひらけませんでした。" : line, Last(g));
    }
}
