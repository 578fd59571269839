/*
 * Tests the title screen: new game, continue, language, privacy policy and the back key. Title
 * seeds an in-memory store and the device language before the screen loads, since the screen
 * decides from them whether Continue is enabled and which language to use. Starting a game is
 * followed through its traces: the play reported to the counter, the store's durable content, the
 * game's load flag and the fade to the Loading screen. One test lets the real loading run on to
 * the main screen with an interstitial on top.
 */
using System.Numerics;
using Quillmarsh.Engine.Ads;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Game.Ads;
using Quillmarsh.Game.UI;

// Not "...Tests.Screens": that name would shadow Quillmarsh.Game.Screens in the other test folders.
namespace Quillmarsh.Game.Tests.GameScreens;

public class TitleTests
{
    private static GameHost Title(bool saved = false, string device = "ja")
    {
        var store = new MemorySettingsStore();
        if (saved)
        {
            // Flags_First set to 1 is what marks a saved game; the second flag is there so that
            // tests can see whether the save survived.
            store.SetInt("Flags_First", 1);
            store.SetInt("Flags_BookInputUnlocked", 1);
            // Flush moves the values into the durable content, as if an earlier run had saved
            // them.
            store.Flush();
        }
        var g = new GameHost(store);
        g.Host.Platform.DeviceLanguage = device;
        g.Host.Load("Title");
        return g;
    }

    [Fact]
    public void A_fresh_install_cannot_continue_and_new_starts_at_once_reporting_one_play()
    {
        var g = Title();
        Assert.False(g.Interactable("Stage/Continue"));
        // The disabled button is also dimmed, so the player can see that there is nothing to
        // continue.
        Assert.Equal(0.4f, g.Find("Stage/Continue").GetRequiredComponent<PanelGroup>().alpha);
        g.Tap("Continue");
        // Longer than the 0.2 s in which a real start reaches Loading, so still being on the title
        // shows that the tap did nothing.
        g.Advance(0.3);
        Assert.Equal("Title", g.Screen.Name);

        g.Tap("NewGame");
        Assert.False(DialogBox.IsVisible(g.Game));
        // A second tap while the title fades out reports nothing more.
        g.Tap("NewGame");
        // The whole list is compared, so a second report from the second tap would fail here.
        Assert.Equal(new[] { ScreenTexts.Base + "counter.php command=play" }, g.Posts());
        g.Advance(0.2);
        Assert.Equal("Loading", g.Screen.Name);
        // With load false the main screen starts a fresh game instead of reading the saved one.
        Assert.False(g.Game.load);
    }

    [Fact]
    public void With_a_saved_game_new_asks_and_cancel_leaves_everything_as_it_was()
    {
        var g = Title(saved: true);
        Assert.True(g.Interactable("Stage/Continue"));
        g.Tap("NewGame");
        Assert.True(DialogBox.IsVisible(g.Game));
        Assert.Equal("セーブデータは削除されます。\nよろしいですか？", g.TextAt("Stage/Dialog/Frame/Message"));
        Assert.Equal(("はい", "いいえ"), (g.TextAt("Stage/Dialog/MobUI/Choice1/Label"), g.TextAt("Stage/Dialog/MobUI/Choice2/Label")));

        // The choice that deletes the saved game is drawn as destructive; the other one is not.
        Assert.Equal((true, false), (g.Find("Stage/Dialog/MobUI/Choice1/Danger").ActiveInHierarchy, g.Find("Stage/Dialog/MobUI/Choice2").Find("Danger") != null));

        g.Advance(0.3);
        g.Tap("Dialog/MobUI/Choice2");
        // A full second is well past the fade, so a start that was only delayed would show.
        g.Advance(1.0);
        Assert.Equal("Title", g.Screen.Name);
        Assert.Empty(g.Posts());
        // Cancelling must leave the save untouched, not merely stay on the title.
        Assert.Equal(1, g.Settings.GetInt("Flags_BookInputUnlocked"));

        // The next question, with nothing to lose, gets the plain buttons again.
        g.Tap("Language");
        Assert.Equal("言語設定", g.TextAt("Stage/Dialog/Frame/Message"));
        // The Danger object remains on the first button after the earlier question, so it has to
        // be switched off itself; ActiveSelf checks that, whatever its parents do.
        Assert.False(g.Find("Stage/Dialog/MobUI/Choice1/Danger").ActiveSelf);
    }

    [Fact]
    public void With_a_saved_game_ok_reports_a_play_empties_the_store_and_the_main_screen_starts_fresh()
    {
        var store = new MemorySettingsStore();
        store.SetInt("Flags_First", 1);
        store.SetInt("Flags_BookInputUnlocked", 1);
        store.Flush();
        var g = new GameHost(store);
        g.Host.Load("Title");
        g.Tap("NewGame");
        g.Advance(0.3);
        g.Tap("Dialog/MobUI/Choice1");
        Assert.Equal(new[] { ScreenTexts.Base + "counter.php command=play" }, g.Posts());
        // The store is emptied at the tap itself, before the title has faded or the loading has
        // begun.
        Assert.Empty(store.Durable);
        g.Advance(0.2);
        Assert.Equal("Loading", g.Screen.Name);

        // What the loading screen goes on to: the main screen, reading the choice made here.
        g.Host.Load("Main");
        // The old save had this flag set, so false shows that nothing of it came through.
        Assert.False(g.Room.GetFlag("BookInputUnlocked"));
    }

    [Fact]
    public void Without_a_saved_game_new_still_empties_whatever_the_store_held()
    {
        // A damaged marker: no saved game to continue, yet keys of an old one are still there.
        var store = new MemorySettingsStore();
        // The marker counts only as 1. With 2 Continue is disabled and no question is asked, yet
        // the leftover flag would reach the new game if the store were not emptied.
        store.SetInt("Flags_First", 2);
        store.SetInt("Flags_BookInputUnlocked", 1);
        store.Flush();
        var g = new GameHost(store);
        g.Host.Load("Title");
        Assert.False(g.Interactable("Stage/Continue"));
        g.Tap("NewGame");
        Assert.False(DialogBox.IsVisible(g.Game));
        Assert.Empty(store.Durable);
    }

    [Fact]
    public void Continue_loads_the_saved_game_without_reporting_a_play()
    {
        var g = Title(saved: true);
        // In the first frame the interstitial is still loading: continuing simply loads.
        Assert.False(g.Game.interstitial!.IsLoaded());
        g.Tap("Continue");
        g.Advance(0.2);
        Assert.Equal("Loading", g.Screen.Name);
        // A missing interstitial neither holds up the continue nor appears late over the loading.
        Assert.Null(g.Host.Ads.Showing);
        // This flag tells the main screen to read the saved game, the opposite of what a new game
        // sets.
        Assert.True(g.Game.load);
        Assert.Empty(g.Posts());
        Assert.Equal(1, g.Settings.GetInt("Flags_BookInputUnlocked"));
    }

    [Fact]
    public void Continue_with_an_interstitial_loaded_shows_it_over_the_loading_and_the_saved_game_still_starts()
    {
        var g = Title(saved: true);
        // One second is enough for the title's ads to load, which the test above avoids by tapping
        // in the first frame.
        g.Advance(1);
        Assert.True(g.Game.interstitial!.IsLoaded());
        // Rewarded loads are filtered out and the ids sorted, so neither that format nor the order
        // of requests affects the check.
        Assert.Equal(new[] { "local-banner/title-bottom", "local-banner/title-top", "local-interstitial/continue" },
            g.Host.Ads.Loads.Where(l => l.Format != "rewarded").Select(l => l.AdUnitId).Order());
        // Kept for the comparison at the end; the expected value takes in the height the ad
        // network reports for a 450 by 800 screen.
        var titleScale = g.Screen.ScaleFactor;
        Assert.Equal(DisplayManager.MobScaleFactor(450, 800, 450, 800, LocalAdNetwork.AdaptiveHeight(450, 800)), titleScale);

        g.Tap("Continue");
        // The ad is up at once, while the game goes on to Loading beneath it.
        Assert.Equal("AdInterstitial", g.Host.Ads.Showing?.Name);
        g.Advance(0.2);
        Assert.Equal("Loading", g.Screen.Name);
        // The move from Loading to Main is waited for in real time, giving it short sleeps between
        // frames. The deadline turns a stuck load into a failed check after 20 s instead of a test
        // that never ends.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (g.Screen.Name != "Main" && DateTime.UtcNow < deadline)
        {
            g.Frame();
            Thread.Sleep(5);
        }
        Assert.Equal("Main", g.Screen.Name);
        Assert.True(g.Room.GetFlag("BookInputUnlocked"));
        // Still over the saved game until closed; the main screen made no banners of its own and kept the title's layout.
        Assert.Equal("AdInterstitial", g.Host.Ads.Showing?.Name);
        // Both banners were loaded on the title; a third load would mean the main screen had made
        // its own.
        Assert.Equal(2, g.Host.Ads.LoadCount("banner"));
        Assert.Equal(titleScale, g.Screen.ScaleFactor);

        g.Host.TapAt(HeadlessHost.PointOf(g.Host.Ads.Showing!.FindRequired("Close")));
        Assert.Null(g.Host.Ads.Showing);
        // Spent: a second continue in this process would show nothing.
        Assert.False(g.Game.interstitial.IsLoaded());
    }

    /// <summary>
    /// French and an empty device language both end in English. The policy width differs by
    /// language because the button is sized to suit its label, 160 for Japanese and 105 for
    /// English.
    /// </summary>
    [Theory]
    [InlineData("ja", "jpn", "はじめから", "つづきから", "プライバシーポリシー", 160, "脱出率")]
    [InlineData("en", "eng", "New", "Continue", "Privacy Policy", 105, "Escaping Rate")]
    [InlineData("fr", "eng", "New", "Continue", "Privacy Policy", 105, "Escaping Rate")]
    [InlineData("", "eng", "New", "Continue", "Privacy Policy", 105, "Escaping Rate")]
    public void The_language_follows_the_device_and_anything_but_japanese_is_english(string device, string language,
        string newLabel, string continueLabel, string policy, float policyWidth, string caption)
    {
        var g = Title(device: device);
        Assert.Equal(language, g.Game.language);
        Assert.Equal((newLabel, continueLabel, policy, caption),
            (g.TextAt("Stage/NewGame/Label"), g.TextAt("Stage/Continue/Label"), g.TextAt("Stage/OpenPolicy/Label"), g.TextAt("Stage/Counter/Caption")));
        Assert.Equal(new Vector2(policyWidth, 30), g.Find("Stage/OpenPolicy").Rect.Size);
    }

    [Fact]
    public void The_language_dialog_switches_every_title_text_at_once()
    {
        var g = Title(device: "ja");
        g.Tap("Language");
        Assert.Equal(("言語設定", "日本語", "English"),
            (g.TextAt("Stage/Dialog/Frame/Message"), g.TextAt("Stage/Dialog/MobUI/Choice1/Label"), g.TextAt("Stage/Dialog/MobUI/Choice2/Label")));
        g.Advance(0.3);
        g.Tap("Dialog/MobUI/Choice2");
        Assert.Equal("eng", g.Game.language);
        // No time passes between the tap and these checks, so the texts have to change within the
        // tap, without a reload of the screen.
        Assert.Equal(("New", "Continue", "Privacy Policy", "Escaping Rate"),
            (g.TextAt("Stage/NewGame/Label"), g.TextAt("Stage/Continue/Label"), g.TextAt("Stage/OpenPolicy/Label"), g.TextAt("Stage/Counter/Caption")));
        Assert.Equal(new Vector2(105, 30), g.Find("Stage/OpenPolicy").Rect.Size);
        Assert.Equal("ESCAPE  THE  OFFICE", g.TextAt("Stage/Logo/Tagline"));

        // Lets the first dialog go away before the next one is opened.
        g.Advance(0.3);
        g.Tap("Language");
        // The dialog's own heading follows the language just chosen.
        Assert.Equal("Language", g.TextAt("Stage/Dialog/Frame/Message"));
        g.Advance(0.3);
        g.Tap("Dialog/MobUI/Choice1");
        Assert.Equal(("jpn", "はじめから", 160f), (g.Game.language, g.TextAt("Stage/NewGame/Label"), g.Find("Stage/OpenPolicy").Rect.Size.X));
        Assert.Equal("オフィスからの脱出", g.TextAt("Stage/Logo/Tagline"));
    }

    [Fact]
    public void The_privacy_policy_opens_on_the_makers_host()
    {
        var g = Title();
        g.Tap("OpenPolicy");
        Assert.Equal(new[] { "https://quillmarsh.example/policy.html" }, g.Host.Platform.OpenedUrls);
        // Changed on the running title, so the address is put together at the tap. It is makerUrl
        // with the page name added, and so makerUrl has to end in a slash.
        g.Game.settings.makerUrl = "https://example.test/quillmarsh/";
        g.Tap("OpenPolicy");
        Assert.Equal("https://example.test/quillmarsh/policy.html", g.Host.Platform.OpenedUrls[^1]);
    }

    [Fact]
    public void The_back_key_quits_at_once_unless_it_is_closing_a_question()
    {
        var g = Title();
        g.Tap("Language");
        g.Advance(0.3);
        // With a question open, the back key is used up by closing it. The quit request is checked
        // now and again after the dialog has gone, in case it came late.
        g.Back();
        Assert.False(g.Host.Platform.QuitRequested);
        g.Advance(0.3);
        Assert.False(DialogBox.IsVisible(g.Game));
        Assert.False(g.Host.Platform.QuitRequested);

        // With nothing open the same key quits straight away, and no question appears.
        g.Back();
        Assert.True(g.Host.Platform.QuitRequested);
        Assert.False(DialogBox.IsVisible(g.Game));
    }

    [Fact]
    public void The_browser_layout_ignores_the_back_key()
    {
        var g = Title();
        // Set after the title has loaded, so the platform has to be read when the key arrives.
        g.Game.platform = "web";
        g.Back();
        Assert.False(g.Host.Platform.QuitRequested);
    }

    [Fact]
    public void The_title_fades_out_before_the_loading_screen()
    {
        var g = Title();
        g.Tap("NewGame");
        var stage = g.Find("Stage").GetRequiredComponent<PanelGroup>();
        g.Advance(0.1);
        // Halfway through, the stage is neither opaque nor gone and the title is still the current
        // screen; the switch waits for the end of the fade, which other tests find done after 0.2
        // s.
        Assert.InRange(stage.alpha, 0.05f, 0.95f);
        Assert.Equal("Title", g.Screen.Name);
    }
}
