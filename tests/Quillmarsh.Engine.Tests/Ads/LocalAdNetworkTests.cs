/*
 * Drives the local ad network through a headless host: banners, interstitials and the rewarded
 * video, from load to show to close, and its initialisation. Nothing happens until the host's
 * clock moves, so tests call Advance to just before and just after a moment to pin down when it
 * falls. A full-window button under the ads counts the taps that get through to the game. Record
 * lists the video's events with their threads, and TapClose closes the ad now showing by a tap at
 * its close control.
 */
using System.Numerics;
using Quillmarsh.Engine.Ads;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;

namespace Quillmarsh.Engine.Tests.Ads;

public class LocalAdNetworkTests
{
    /// <summary>A 450 x 800 window whose screen has one full-window button, counting the taps that reach the game.</summary>
    private static (HeadlessHost host, Func<int> gameTaps) Host(bool otherThread = false)
    {
        // The local is shared by the button's handler and the returned function, so calling
        // gameTaps() gives the count at that moment and not a copy from the start.
        var taps = 0;
        var host = new HeadlessHost(new DelegateScreenSource().Add("Test", () =>
        {
            var root = new SceneObject("Test");
            var pad = new SceneObject("Pad");
            pad.Rect.SetStretch(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            Core.TestScenes.Clickable(pad, () => taps++);
            root.AddChild(pad);
            return root;
        }), new Vector2(450, 800));
        // Chosen per test, as it decides whether events are raised on another thread or on the one
        // that advances the host.
        host.Ads.Options.EventsFromOtherThread = otherThread;
        host.Load("Test");
        return (host, () => taps);
    }

    /// <summary>Records the video's events in the order they arrive, with the thread each came on.</summary>
    private static List<(string name, int thread)> Record(IRewardBasedVideoAd video)
    {
        var events = new List<(string, int)>();
        // The lock covers handlers running on another thread, and the thread id is read inside the
        // handler, so it is that of the thread which raised the event.
        void Add(string n) { lock (events) events.Add((n, Environment.CurrentManagedThreadId)); }
        video.OnAdLoaded += (_, _) => Add("loaded");
        video.OnAdFailedToLoad += (_, e) => Add("failed: " + e.Message);
        video.OnAdOpening += (_, _) => Add("opening");
        video.OnAdStarted += (_, _) => Add("started");
        video.OnAdRewarded += (_, r) => Add($"rewarded {r.Type} {r.Amount}");
        video.OnAdClosed += (_, _) => Add("closed");
        video.OnAdLeavingApplication += (_, _) => Add("left");
        return events;
    }

    private static void TapClose(HeadlessHost host)
    {
        var close = host.Ads.Showing?.Find("Close") ?? throw new InvalidOperationException("no ad with a close control is showing");
        // The tap goes through the host's input at the control's position, so it also shows that
        // nothing else lies over the control.
        host.TapAt(HeadlessHost.PointOf(close));
    }

    /// <summary>
    /// The expected heights fit 0.15 of the width: 450 gives 67.5, rounded to 68, and 540 gives 81.
    /// Limits then apply in order: 270 gives 40.5, is raised to 50, and is cut to 48, a tenth of
    /// the height 480. For 1024 x 200 that tenth is 20, so the last limit of 40 decides.
    /// </summary>
    [Theory]
    [InlineData(300, 800, 50)]   // a sixth of a narrow window is under the floor
    [InlineData(450, 800, 68)]
    [InlineData(540, 960, 81)]
    [InlineData(1024, 1024, 90)] // wide windows stop at the ceiling
    [InlineData(1000, 500, 50)]  // a short window caps it at a tenth of its height
    [InlineData(1024, 400, 40)]  // ... under the usual floor of 50 where that tenth is smaller
    [InlineData(270, 480, 48)]
    [InlineData(1024, 200, 40)]  // ... but never under 40
    public void The_adaptive_banner_grows_with_the_width_between_its_floor_and_ceiling(int width, float height, int expected) =>
        Assert.Equal(expected, LocalAdNetwork.AdaptiveHeight(width, height));

    [Fact]
    public void The_full_width_size_is_the_window_width_and_banners_fill_their_edge_once_loaded_but_their_strip_by_the_game()
    {
        var (host, gameTaps) = Host();
        var size = host.Ads.PortraitAdaptiveBannerSize(AdSize.FullWidth);
        Assert.Equal(new AdSize(450, 68), size);

        var top = host.Ads.CreateBanner("top", size, AdPosition.Top);
        var bottom = host.Ads.CreateBanner("bottom", size, AdPosition.Bottom);
        top.LoadAd(AdRequest.Default());
        bottom.LoadAd(AdRequest.Default());
        // The height is known before the load has finished, so a game can make room for the banner
        // early.
        Assert.Equal(68f, top.GetHeightInPixels());
        // The banner's load ends between 0.5 and 0.7 s; until then it has no object in the overlay
        // at all.
        host.Advance(0.5);
        Assert.False(top.IsLoaded);
        Assert.Null(host.Runtime.Overlay.Root.Find("AdBannerTop"));
        host.Advance(0.2);
        Assert.True(top.IsLoaded && bottom.IsLoaded);
        // Drawn over the whole height; the 8 pixels next to the game take no tap, which goes to the game instead.
        var guard = HouseAdViews.MissGuard;
        Assert.Equal(new RectF(0, 0, 450, 68 - guard), host.Runtime.Overlay.Root.FindRequired("AdBannerTop").Rect.ScreenBounds());
        Assert.Equal(new RectF(0, 68 - guard, 450, guard), host.Runtime.Overlay.Root.FindRequired("AdBannerTop/Guard").Rect.ScreenBounds());
        // The bottom banner starts at 800 - 68 = 732. Its guard is the upper strip, the mirror of
        // the top banner, because the side facing the game is the one that lets taps through.
        Assert.Equal(new RectF(0, 732 + guard, 450, 68 - guard), host.Runtime.Overlay.Root.FindRequired("AdBannerBottom").Rect.ScreenBounds());
        Assert.Equal(new RectF(0, 732, 450, guard), host.Runtime.Overlay.Root.FindRequired("AdBannerBottom/Guard").Rect.ScreenBounds());
        // With the guard 8 px deep, y = 64 falls in the top strip, 60 to 68, and y = 736 in the
        // bottom one, 732 to 740; 30 and 770 are on the ads themselves.
        foreach (var (y, reachesGame) in new[] { (30f, false), (64f, true), (736f, true), (770f, false) })
        {
            // The counter runs on over the four taps, so each is judged by whether it raised the
            // count.
            var before = gameTaps();
            host.TapAt(new Vector2(225, y));
            Assert.True(reachesGame == (gameTaps() > before), $"a tap at y = {y}");
        }
    }

    /// <summary>
    /// The offline case has fill switched on, which shows that the missing network alone is enough
    /// to fail the load.
    /// </summary>
    [Theory]
    [InlineData(false, true, "failed: Network error: the internet cannot be reached")]
    [InlineData(true, false, "failed: No fill")]
    [InlineData(true, true, "loaded")]
    public void A_load_takes_its_time_and_fails_offline_or_without_fill(bool online, bool fill, string outcome)
    {
        var (host, _) = Host();
        host.Platform.InternetReachable = online;
        host.Ads.Options.Fill = fill;
        var video = host.Ads.RewardBasedVideo;
        var events = Record(video);
        video.LoadAd(AdRequest.Default(), "unit");
        // The outcome, good or bad, comes between 1.1 and 1.3 s, so a failure takes as long as a
        // success.
        host.Advance(1.1);
        Assert.Empty(events);
        host.Advance(0.2);
        Assert.Equal(new[] { outcome }, events.Select(e => e.name));
        Assert.Equal(outcome == "loaded", video.IsLoaded());
        // The request is listed in Loads whatever became of it, failed ones included.
        Assert.Equal(new[] { "unit" }, host.Ads.Loads.Select(l => l.AdUnitId));
    }

    [Fact]
    public void A_second_load_replaces_the_one_under_way()
    {
        var (host, _) = Host();
        var video = host.Ads.RewardBasedVideo;
        var events = Record(video);
        video.LoadAd(AdRequest.Default(), "unit");
        // The first load is nearly through at 1.0 s. Had it survived, the 5 s below would bring a
        // second "loaded"; LoadCount is still 2, since it counts requests and not results.
        host.Advance(1.0);
        video.LoadAd(AdRequest.Default(), "unit");
        host.Advance(5);
        Assert.Equal(new[] { "loaded" }, events.Select(e => e.name));
        Assert.Equal(2, host.Ads.LoadCount("rewarded"));
    }

    [Theory]
    [InlineData("banner")]
    [InlineData("interstitial")]
    public void Banners_and_interstitials_load_as_the_video_does_and_a_destroyed_one_ends_its_load_unheard(string kind)
    {
        var (host, _) = Host();
        var events = new List<string>();
        // The two kinds have separate types, so each branch fills the same three delegates and the
        // steps below are written once.
        Action load, destroy;
        Func<bool> loaded;
        if (kind == "banner")
        {
            var banner = host.Ads.CreateBanner("unit", new AdSize(320, 50), AdPosition.Bottom);
            banner.OnAdLoaded += (_, _) => events.Add("loaded");
            banner.OnAdFailedToLoad += (_, e) => events.Add("failed: " + e.Message);
            (load, destroy, loaded) = (() => banner.LoadAd(AdRequest.Default()), banner.Destroy, () => banner.IsLoaded);
        }
        else
        {
            var ad = host.Ads.CreateInterstitial("unit");
            ad.OnAdLoaded += (_, _) => events.Add("loaded");
            ad.OnAdFailedToLoad += (_, e) => events.Add("failed: " + e.Message);
            (load, destroy, loaded) = (() => ad.LoadAd(AdRequest.Default()), ad.Destroy, ad.IsLoaded);
        }

        load();
        host.Advance(0.3);
        load();
        host.Advance(5);
        Assert.Equal(new[] { "loaded" }, events);
        Assert.True(loaded());
        Assert.Equal(2, host.Ads.LoadCount(kind));

        // This load starts on an ad that is already loaded. Destroying it at 0.3 s must both
        // silence the load under way and leave the ad not loaded.
        load();
        host.Advance(0.3);
        destroy();
        host.Advance(5);
        Assert.Equal(new[] { "loaded" }, events);
        Assert.False(loaded());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_video_rewards_only_when_watched_to_the_end_and_keeps_its_events_in_order(bool otherThread)
    {
        var (host, gameTaps) = Host(otherThread);
        var video = host.Ads.RewardBasedVideo;
        var events = Record(video);
        video.LoadAd(AdRequest.Default(), "unit");
        host.Advance(1.5);
        video.Show();
        // Showing uses up the loaded video at once, not when it closes, so a second Show would
        // need a new load.
        Assert.False(video.IsLoaded());
        // The video runs for 5 s: at 4.9 s there is no reward yet, and 0.2 s later it has been
        // given without the ad being closed.
        host.Advance(4.9);
        Assert.Equal(new[] { "loaded", "opening", "started" }, events.Select(e => e.name));
        host.Advance(0.2);
        // The list is read right after Advance, so even events raised on another thread must have
        // arrived by the time it returns.
        Assert.Equal("rewarded reward 1", events[^1].name);
        TapClose(host);
        Assert.Equal(new[] { "loaded", "opening", "started", "rewarded reward 1", "closed" }, events.Select(e => e.name));
        Assert.Null(host.Ads.Showing);
        // The button lies under the whole ad, so a count of 0 shows that the tap on the close
        // control did not also reach the game.
        Assert.Equal(0, gameTaps());
        var main = Environment.CurrentManagedThreadId;
        // Each event must be off the main thread exactly when the option asks for it; one event on
        // the wrong side fails the test.
        Assert.All(events, e => Assert.Equal(otherThread, e.thread != main));

        // Closed early: no reward.
        events.Clear();
        video.LoadAd(AdRequest.Default(), "unit");
        host.Advance(1.5);
        video.Show();
        host.Advance(2);
        TapClose(host);
        // The wait is as long as the whole video, so a reward timer still running after the close
        // would show up here.
        host.Advance(5);
        Assert.Equal(new[] { "loaded", "opening", "started", "closed" }, events.Select(e => e.name));
    }

    [Fact]
    public void The_video_counts_down_and_fills_its_progress_bar()
    {
        var (host, _) = Host();
        var video = host.Ads.RewardBasedVideo;
        video.LoadAd(AdRequest.Default(), "unit");
        host.Advance(1.5);
        video.Show();
        var shown = host.Ads.Showing!;
        var fill = shown.FindRequired("Video/Progress/Fill");
        var label = shown.FindRequired("Countdown/Label").GetRequiredComponent<Drawing.Text>();
        Assert.Equal("Reward in 5 s", label.text);
        // At 2.5 s half the video is left. The bar stands at 0.5, while the label rounds the
        // remaining 2.5 up to 3.
        host.Advance(2.5);
        Assert.Equal(0.5f, fill.Rect.AnchorMax.X, 0.02f);
        Assert.Equal("Reward in 3 s", label.text);
        // The clock is now at 5.5 s, past the end, and the bar must stop at exactly 1.
        host.Advance(3);
        Assert.Equal(1f, fill.Rect.AnchorMax.X);
        Assert.Equal("Reward earned", label.text);
    }

    [Fact]
    public void Show_with_nothing_loaded_does_nothing_and_a_shown_interstitial_is_spent()
    {
        var (host, gameTaps) = Host();
        var ad = host.Ads.CreateInterstitial("unit");
        var closed = 0;
        ad.OnAdClosed += (_, _) => closed++;
        // Nothing has been loaded, so Show is ignored without an exception; the frame after it
        // gives a delayed show the chance to appear.
        ad.Show();
        host.Frame();
        Assert.Null(host.Ads.Showing);

        ad.LoadAd(AdRequest.Default());
        host.Advance(1);
        Assert.True(ad.IsLoaded());
        ad.Show();
        host.Advance(0.3);
        Assert.Equal("AdInterstitial", host.Ads.Showing?.Name);
        host.TapAt(new Vector2(225, 400)); // on the card, not the close control: caught by the ad
        Assert.Equal(0, gameTaps());
        Assert.NotNull(host.Ads.Showing);
        TapClose(host);
        Assert.Equal(1, closed);
        Assert.False(ad.IsLoaded());
        // Closing did not make the ad ready again: without a new LoadAd, this Show has no effect.
        ad.Show();
        host.Frame();
        Assert.Null(host.Ads.Showing);
        // The same point that the card caught before now reaches the button, so no invisible part
        // of the ad was left behind.
        host.TapAt(new Vector2(225, 400));
        Assert.Equal(1, gameTaps());
    }

    [Fact]
    public void The_back_key_closes_a_full_window_ad_and_never_reaches_the_game_under_it_and_its_close_has_words()
    {
        var (host, _) = Host();
        // The nested with expressions copy the records and replace only the close words, so the
        // video keeps its other default content.
        host.Ads.Options.Creatives = host.Ads.Options.Creatives with
        {
            Rewarded = host.Ads.Options.Creatives.Rewarded with
            {
                CloseWords = left => new Description($"Close, {left} s left", "閉じる"),
            },
        };
        var video = host.Ads.RewardBasedVideo;
        var events = Record(video);
        video.LoadAd(AdRequest.Default(), "unit");
        host.Advance(2);
        video.Show();
        host.Advance(1.5);
        var close = host.Ads.Showing!.FindRequired("Close");
        // After 1.5 of 5 s, 3.5 s are left, and rounded up the words say 4. They are asked for
        // while the ad is up, so they follow the countdown.
        Assert.Equal($"Close, {(int)Math.Ceiling(host.Ads.Options.VideoSeconds - 1.5)} s left", Quillmarsh.Engine.Access.Descriptions.Shown(close, "eng"));

        host.Runtime.Input.PressBack();
        // The ad used the press up, so the game sees no back key in this frame even though the ad
        // has already gone.
        Assert.False(host.Runtime.Input.BackPressedThisFrame);
        Assert.Null(host.Ads.Showing);
        Assert.Equal("closed", events[^1].name);
        Assert.DoesNotContain(events, e => e.name.StartsWith("rewarded", StringComparison.Ordinal));

        // With no ad up, the back key is the game's again.
        host.Runtime.Input.PressBack();
        Assert.True(host.Runtime.Input.BackPressedThisFrame);
    }

    [Fact]
    public void Initialisation_completes_once_offline_too_and_needs_an_application_id()
    {
        var (host, _) = Host();
        // The empty application id below logs an error on purpose, and the host has to be told to
        // expect it.
        host.ErrorsExpected = true;
        host.Platform.InternetReachable = false;
        var done = 0;
        host.Ads.Initialize("", () => done++);
        // A whole second is well over the time a good call needs, so the callback for the empty id
        // is not merely late.
        host.Advance(1);
        Assert.Equal(0, done);
        Assert.Contains(host.Log.Errors, e => e.Contains("application id"));

        host.Ads.Initialize("app", () => done++);
        // Completion falls between 0.2 and 0.4 s, and it comes although the internet is still out
        // of reach.
        host.Advance(0.2);
        Assert.Equal(0, done);
        host.Advance(0.2);
        Assert.Equal(1, done);
        Assert.True(host.Ads.IsInitialized);
    }

    [Fact]
    public void Live_events_arrive_on_the_network_thread_and_calls_from_other_threads_run_on_the_main_loop()
    {
        var (host, _) = Host();
        // A second network on the same runtime, left at its default for the event thread, unlike
        // the host's own, where Host sets that option. The short load time keeps the test quick.
        var live = new LocalAdNetwork(host.Runtime, new LocalAdNetworkOptions { VideoLoadSeconds = 0.1 });
        // The event comes from a thread the test does not control, so it needs a signal to wait
        // on.
        var arrived = new ManualResetEventSlim();
        var thread = 0;
        live.RewardBasedVideo.OnAdLoaded += (_, _) =>
        {
            // The id is stored before the signal is set, so it is there once Wait returns.
            thread = Environment.CurrentManagedThreadId;
            arrived.Set();
        };
        var caller = new Thread(() => live.RewardBasedVideo.LoadAd(AdRequest.Default(), "unit"));
        caller.Start();
        // After Join the call has certainly returned, so the empty list below means it was queued
        // and not that it has yet to start.
        caller.Join();
        Assert.Empty(live.Loads); // posted, not yet run
        // One advance covers both steps: the main loop runs the posted call, then its 0.1 s load
        // ends.
        host.Advance(0.2);
        Assert.Single(live.Loads);
        // This waits in real time, not on the host's clock; the 5 s only bound how long a failing
        // test hangs.
        Assert.True(arrived.Wait(TimeSpan.FromSeconds(5)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }
}
