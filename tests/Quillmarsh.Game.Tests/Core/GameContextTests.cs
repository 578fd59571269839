/*
 * Checks the state one Game carries for its runtime: language, mute, freezing, phone layout and
 * the shared objects it looks up when the main screen loads. Tests that need a played screen go
 * through GameHost.StartMain, which loads Main on a virtual clock, so nothing happens between two
 * asserts unless the test advances time, runs a frame or taps. The refusal tests hand in an edited
 * scene instead, because the lookups under test run during that load.
 */
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Tests.Core;

public class GameContextTests
{
    /// <summary>
    /// The first argument comes back for "jpn" alone; an unlisted or empty language falls to the
    /// second, so French and "" both read "Yes".
    /// </summary>
    [Theory]
    [InlineData("jpn", "はい")]
    [InlineData("eng", "Yes")]
    [InlineData("fra", "Yes")]
    [InlineData("", "Yes")]
    public void Language_picks_Japanese_only_for_jpn(string language, string expected)
    {
        var game = new GameHost().Game;
        game.language = language;
        Assert.Equal(expected, game.Language("はい", "Yes"));
    }

    [Fact]
    public void Mute_drops_sound_requests_until_it_is_switched_off()
    {
        var g = GameHost.StartMain();
        g.Game.mute = true;
        g.Game.PlaySound("Click");
        g.Frame();
        Assert.Empty(g.SoundsPlayed);
        g.Game.mute = false;
        // The final list holds one "Click", not two: the muted request was dropped, not queued for
        // the moment the sound returns.
        g.Game.PlaySound("Click");
        Assert.Equal(new[] { "Click" }, g.SoundsPlayed);
    }

    [Fact]
    public void Freeze_blocks_taps_on_the_stage_and_one_Resume_undoes_any_number()
    {
        var g = GameHost.StartMain();
        g.Advance(0.3);
        g.Game.Freeze();
        g.Game.Freeze();
        g.Tap("RightButton");
        Assert.Equal("FaceDoor", g.Current);
        // Two Freeze calls meet a single Resume, so freezing has to act as a flag. A counter would
        // still stand at one here and the second tap would leave the player at FaceDoor.
        g.Game.Resume();
        Assert.True(g.Game.stage.interactable);
        g.Tap("RightButton");
        Assert.Equal("FacePC1", g.Current);
    }

    [Fact]
    public void A_fault_that_breaks_off_a_frozen_sequence_does_not_leave_the_stage_frozen()
    {
        var g = GameHost.StartMain();
        g.Host.ErrorsExpected = true; // the window's policy: logged, and play goes on
        g.Advance(0.3);
        // As a solve step does it: freeze, then resume from a delayed call, which here breaks before it gets there.
        g.Game.Freeze();
        g.Host.Runtime.Tweens.DelayedCall(0.5, () => throw new InvalidOperationException("the drawer jammed"));
        // 0.6 s runs past the 0.5 s delay, so the throw happens inside this call. Nothing in the
        // test calls Resume, so the tap below turns the view only if handling the fault released
        // the stage.
        g.Advance(0.6);
        Assert.Contains(g.Host.Log.Errors, e => e.Contains("the drawer jammed"));
        g.Tap("RightButton");
        Assert.Equal("FacePC1", g.Current);
    }

    [Theory]
    [InlineData(400, 900, 200, 400, 0, 2.0f)]
    [InlineData(400, 900, 200, 400, 90, 1.8f)]
    [InlineData(450, 800, 450, 800, 0, 1.0f)]
    [InlineData(1000, 800, 450, 800, 50, 0.875f)]
    public void Phone_scale_fits_the_stage_between_the_banners(float w, float h, float mw, float mh, float adh, float expected)
    {
        // The expected value is the smaller of w / mw and (h - 2 * adh) / mh. For 400 x 900 with a
        // 90 high banner, width gives 400 / 200 = 2 and height (900 - 180) / 400 = 1.8, so 1.8
        // wins.
        Assert.Equal(expected, DisplayManager.MobScaleFactor(w, h, mw, mh, adh), 5);
    }

    [Fact]
    public void The_main_screen_lays_out_for_the_phone_and_starts_the_game()
    {
        var g = GameHost.StartMain();
        Assert.Equal("mob", g.Game.platform);
        // Fitted between the two banners, each as tall as the network's adaptive size for a 450 x 800 window.
        var banner = Quillmarsh.Engine.Ads.LocalAdNetwork.AdaptiveHeight(450, 800);
        Assert.Equal(banner, g.Game.adh);
        Assert.Equal((800f - 2 * banner) / 800f, g.Screen.ScaleFactor, 5);
        Assert.Null(g.Screen.Root.Find("Stage/Dialog/WebUI"));
        Assert.True(g.Find("Stage/Dialog/MobUI").ActiveSelf);
        Assert.Same(g.Find("Stage/Room").GetComponent<Room>(), g.Game.room);
        Assert.NotNull(g.Game.messageBox);
        Assert.NotNull(g.Game.soundPlayer);
    }

    [Fact]
    public void Each_runtime_is_a_game_of_its_own()
    {
        var played = GameHost.StartMain();
        played.Advance(1);
        played.Game.language = "eng";
        played.Game.mute = true;
        played.Game.settings.counterUrl = "https://counter.example.test";
        var game = played.Game;
        // Guards the comparison below: had the played game left these at their defaults, a fresh
        // game would match them even if the state were shared.
        Assert.True(game.room != null && game.dialogStatic != null && game.adh > 0 && game.bannerLoaded && game.rewardBasedEventHandlersSet);
        Assert.Same(game, played.Find("Stage/Room").GetRequiredComponent<Room>().Game);

        // What one game set up and chose is nothing to the next runtime, as to a new process.
        var fresh = new GameHost().Game;
        Assert.NotSame(game, fresh);
        Assert.Equal(("jpn", false, Screens.GameSettings.DefaultCounterUrl, 0f, false, false),
            (fresh.language, fresh.mute, fresh.settings.counterUrl, fresh.adh, fresh.bannerLoaded, fresh.rewardBasedEventHandlersSet));
        Assert.True(fresh.room == null && fresh.dialogStatic == null && fresh.interstitial == null && fresh.soundPlayer == null);
    }

    [Fact]
    public void Another_screen_is_only_laid_out()
    {
        // Twice the 450 x 800 layout in both directions. A scale of exactly 2 also shows that no
        // banner height was taken off, unlike on the main screen.
        var g = new GameHost(windowSize: new System.Numerics.Vector2(900, 1600));
        g.Host.Load("End");
        Assert.Null(g.Game.room);
        Assert.Equal("mob", g.Game.platform);
        Assert.Equal(2f, g.Screen.ScaleFactor);
    }

    [Theory]
    [InlineData("Stage/WindowLayer/InputWindow", "InputWindow")]
    [InlineData("Stage/Room", "Room")]
    [InlineData("Stage/MessageBox", "MessageBox")]
    [InlineData("Stage/ItemBox", "ItemBox")]
    [InlineData("Stage/WindowLayer/ItemWindow", "ItemWindow")]
    public void A_main_screen_without_a_shared_object_refuses_to_start(string path, string name)
    {
        // The edit runs on the freshly built tree before the game starts, so the load itself must
        // fail and name the lost object in quotes.
        var source = GameHost.Edited(root => root.FindRequired(path).Destroy());
        var e = Assert.Throws<SceneException>(() => GameHost.StartMain(source: source));
        Assert.Contains($"\"{name}\"", e.Message);
    }

    [Fact]
    public void A_hidden_shared_object_is_not_found()
    {
        // Lookups go through the shown objects only, so the other layout's hidden copies are never picked up.
        var source = GameHost.Edited(root => root.FindRequired("Stage/MessageBox").SetActive(false));
        var e = Assert.Throws<SceneException>(() => GameHost.StartMain(source: source));
        Assert.Contains("\"MessageBox\"", e.Message);
    }
}
