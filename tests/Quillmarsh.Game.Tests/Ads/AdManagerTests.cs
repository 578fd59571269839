/*
 * Runs the game's ad managers on a headless host and checks when ads are requested, shown and
 * closed. A typical test loads a screen, advances the clock past the simulated loading time, shows
 * an ad through its manager and closes it. Results are read from the host's record of loads, from
 * the game's shared ad state (adh, bannerLoaded, interstitial) and from counters in the callbacks.
 * The waits are tuned to 1.2 s for loading a video, one second before a retry and 5 s until the
 * reward, so changing one of these times shifts the expected counts.
 */
using System.Numerics;
using Quillmarsh.Engine.Ads;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Game.Ads;

namespace Quillmarsh.Game.Tests.Ads;

public class AdManagerTests : AdsTestBase
{
    [Fact]
    public void Banners_of_150_and_168_pixels_give_adh_168_and_the_stage_is_fitted_between_them()
    {
        var host = Host(o =>
        {
            o.BannerHeightOverride[AdPosition.Bottom] = 150;
            o.BannerHeightOverride[AdPosition.Top] = 168;
        });
        host.Load("A");
        // No banner has loaded yet, so nothing is taken off the height and the scale is 1.
        Assert.Equal(450f / 450f, host.Screen.ScaleFactor);
        host.Advance(0.5);
        Assert.True(host.Game.bannerLoaded);
        // The larger height wins and is reserved at both ends: (800 - 2 * 168) / 800 = 0.58.
        Assert.Equal(168f, host.Game.adh);
        Assert.Equal(DisplayManager.MobScaleFactor(450, 800, 450, 800, 168), host.Screen.ScaleFactor);
        Assert.Equal((800 - 2 * 168) / 800f, host.Screen.ScaleFactor, 5);
        Assert.Equal(new[] { "bottom", "top" }, host.Ads.Loads.Where(l => l.Format == "banner").Select(l => l.AdUnitId));

        // The next screen starts the SDK again but makes no more banners, and lays out with the stored height.
        host.Runtime.Screens.Load("B");
        host.Advance(1);
        Assert.Equal(2, host.Ads.LoadCount("banner"));
        Assert.Equal(DisplayManager.MobScaleFactor(450, 800, 450, 800, 168), host.Screen.ScaleFactor);
        // The banner hangs in the runtime's overlay, not in the screen, so it outlives the change
        // from A to B.
        Assert.NotNull(host.Runtime.Overlay.Root.Find("AdBannerTop"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void One_action_runs_in_the_first_frame_after_the_close(bool watchToTheEnd, bool otherThread)
    {
        var host = Host(otherThread: otherThread);
        host.Load("A");
        host.Advance(1.5);
        var manager = Manager<RewardAdManager>(host);
        var rewardedRuns = 0;
        var closedRuns = 0;
        manager.Show(() => rewardedRuns++, () => closedRuns++);
        Assert.True(manager.showing);
        // The reward comes after 5 s, so 5.1 s earns it and 2 s does not.
        host.Advance(watchToTheEnd ? 5.1 : 2);

        var close = HeadlessHost.PointOf(host.Ads.Showing!.FindRequired("Close"));
        // The press is made by hand to look between its steps: right after the release neither
        // callback has run, and the next frame runs exactly one. Reward and close exclude each
        // other, so a video watched to the end gives (1, 0), not (1, 1).
        host.Runtime.Input.Down(close);
        host.Frame();
        host.Runtime.Input.Up(close);
        Assert.Equal((0, 0), (rewardedRuns, closedRuns));
        host.Frame();
        Assert.Equal(watchToTheEnd ? (1, 0) : (0, 1), (rewardedRuns, closedRuns));
        // Three more seconds would expose an action that runs a second time.
        host.Advance(3);
        Assert.Equal(watchToTheEnd ? (1, 0) : (0, 1), (rewardedRuns, closedRuns));
        Assert.False(manager.showing || manager.closed || manager.rewarded);
    }

    [Fact]
    public void A_new_video_is_loaded_after_each_showing_and_show_without_one_does_nothing()
    {
        var host = Host();
        host.Load("A");
        var manager = Manager<RewardAdManager>(host);
        var runs = 0;
        // No video has loaded yet. Both callbacks add to the same counter, so if this call were
        // remembered and carried out later, the total of 2 at the end would be exceeded.
        manager.Show(() => runs++, () => runs++);
        host.Advance(1.5);
        Assert.Null(host.Ads.Showing);
        Assert.False(manager.showing);

        // Rewarded: the reconnect wait loads the next video a second after the reward.
        manager.Show(() => runs++, () => runs++);
        // The reward comes at 5 s and the next request a second later, so there is still one load
        // at 5.1 s and a second by 6.1 s. After another 1.5 s that video is ready behind the open
        // ad, which is why the close then asks for nothing.
        host.Advance(5.1);
        Assert.Equal(1, host.Ads.LoadCount("rewarded"));
        host.Advance(1);
        Assert.Equal(2, host.Ads.LoadCount("rewarded"));
        host.Advance(1.5);
        TapClose(host);
        host.Advance(2);
        Assert.Equal(2, host.Ads.LoadCount("rewarded"));
        Assert.True(host.Ads.RewardBasedVideo.IsLoaded());

        // Closed early with nothing loaded: the close loads the next one at once.
        manager.Show(() => runs++, () => runs++);
        host.Advance(1);
        TapClose(host);
        Assert.Equal(3, host.Ads.LoadCount("rewarded"));
        // One run for the reward and one for the early close.
        Assert.Equal(2, runs);
    }

    [Fact]
    public void Offline_the_game_goes_on_and_one_load_is_asked_for_when_the_network_returns()
    {
        var host = Host();
        host.Platform.InternetReachable = false;
        host.Load("A");
        var frames = host.Runtime.FrameCount;
        host.Advance(10);
        // Ten seconds at 60 frames a second is 600 frames, give or take two: waiting for the
        // network must not hold up the game.
        Assert.InRange(host.Runtime.FrameCount - frames, 598, 602);
        Assert.Equal(1, host.Ads.LoadCount("rewarded"));
        Assert.False(host.Ads.RewardBasedVideo.IsLoaded());

        host.Platform.InternetReachable = true;
        // Just over the one-second wait, which leaves time for one new request. The count must
        // then stay at 2, since a load that succeeds ends the retries.
        host.Advance(1.05);
        Assert.Equal(2, host.Ads.LoadCount("rewarded"));
        host.Advance(10);
        Assert.Equal(2, host.Ads.LoadCount("rewarded"));
        Assert.True(host.Ads.RewardBasedVideo.IsLoaded());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_fill_a_failed_load_is_asked_for_again_a_second_later(bool otherThread)
    {
        var host = Host(o => o.Fill = false, otherThread);
        host.Load("A");
        host.Advance(12);
        // Each round: 1.2 s of loading, then the one-second wait.
        var times = host.Ads.Loads.Where(l => l.Format == "rewarded").Select(l => l.RequestedAt).ToList();
        // Rounds of 1.2 + 1 = 2.2 s put the requests at about 0, 2.2, 4.4, 6.6, 8.8 and 11 s after
        // the first. A seventh would come at 13.2 s, past the 12 s waited.
        Assert.Equal(6, times.Count);
        Assert.All(times.Zip(times.Skip(1)), p => Assert.Equal(2.2, p.Second - p.First, 0.05));

        host.Ads.Options.Fill = true;
        // About 1.2 s of the sixth round is left and the next load takes another 1.2 s, so 3 s
        // covers both.
        host.Advance(3);
        Assert.True(host.Ads.RewardBasedVideo.IsLoaded());
        var count = host.Ads.LoadCount("rewarded");
        host.Advance(10);
        Assert.Equal(count, host.Ads.LoadCount("rewarded"));
    }

    [Fact]
    public void The_interstitial_shows_once_when_loaded_and_a_new_manager_replaces_it()
    {
        var host = Host();
        host.Load("A");
        var manager = Manager<InterstitialAdManager>(host);
        manager.Show();
        host.Frame();
        Assert.Null(host.Ads.Showing);

        host.Advance(1);
        var first = host.Game.interstitial!;
        manager.Show();
        host.Frame();
        Assert.Equal("AdInterstitial", host.Ads.Showing?.Name);
        TapClose(host);
        // An interstitial is spent once shown, and its manager loads no other. The second load
        // counted at the end comes from screen B.
        manager.Show();
        host.Frame();
        Assert.Null(host.Ads.Showing);

        host.Runtime.Screens.Load("B");
        host.Advance(1);
        Assert.NotSame(first, host.Game.interstitial);
        Assert.True(host.Game.interstitial!.IsLoaded());
        Assert.Equal(2, host.Ads.LoadCount("interstitial"));
    }

    [Fact]
    public void Offline_the_banners_keep_their_room_but_stay_empty()
    {
        var host = Host();
        host.Platform.InternetReachable = false;
        host.Load("A");
        host.Advance(2);
        // With no height override the banners reserve 68 pixels, and they do so even though none
        // could be loaded, so the layout does not depend on the network.
        Assert.Equal(68f, host.Game.adh);
        Assert.Equal(DisplayManager.MobScaleFactor(450, 800, 450, 800, 68), host.Screen.ScaleFactor);
        Assert.Null(host.Runtime.Overlay.Root.Find("AdBannerTop"));
    }

    [Fact]
    public void House_ads_follow_a_language_switch_made_after_the_screen_was_built()
    {
        var host = Host();
        host.Load("A");
        // The component fills in the ad texts during a frame, so each language change needs a
        // frame before the texts are checked or an ad is shown.
        Manager<RewardAdManager>(host).Owner.AddComponent(new HouseAdCreatives());
        host.Frame();
        Assert.Equal("ヒントを準備しています", host.Ads.Options.Creatives.Rewarded.Headline);
        host.Game.language = "eng";
        host.Frame();
        host.Advance(1.5);
        Manager<RewardAdManager>(host).Show(() => { }, () => { });
        Assert.Equal("Reward in 5 s", host.Ads.Showing!.FindRequired("Countdown/Label").GetRequiredComponent<Engine.Drawing.Text>().text);
    }

    /// <summary>Once the hint is earned, the screen says so everywhere, instead of still asking to watch to the end.</summary>
    [Theory]
    [InlineData("eng", "Reward in 5 s", "Hint unlocked", "Your hint is ready", "Close the video to read the hint")]
    [InlineData("jpn", "あと5秒", "ヒントを獲得しました", "ヒントの準備ができました", "閉じるとヒントが表示されます")]
    public void The_hint_video_tells_its_countdown_and_then_that_the_hint_is_ready(string language, string countdown, string earned,
        string headline, string body)
    {
        var host = Host();
        host.Load("A");
        Manager<RewardAdManager>(host).Owner.AddComponent(new HouseAdCreatives());
        host.Game.language = language;
        host.Frame();
        host.Advance(1.5);
        Manager<RewardAdManager>(host).Show(() => { }, () => { });
        // Looks the label up anew at each call, because its text changes while the ad is open.
        string TextOf(string path) => host.Ads.Showing!.FindRequired(path).GetRequiredComponent<Engine.Drawing.Text>().text;
        Assert.Equal(countdown, TextOf("Countdown/Label"));
        // Guards the later check: the ready headline must not be there before the reward is
        // earned.
        Assert.NotEqual(headline, TextOf("Headline"));
        host.Advance(5.2);
        Assert.Equal((earned, headline, body), (TextOf("Countdown/Label"), TextOf("Headline"), TextOf("Body")));
    }
}
