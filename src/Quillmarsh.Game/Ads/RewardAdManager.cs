using Quillmarsh.Engine.Ads;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Ads;

/// <summary>
/// The rewarded video behind the hint button. The SDK's events only set flags (they may come from another
/// thread); the player's actions run from the per-frame step on the main loop, in the first frame after the close.
/// A video that cannot be loaded is asked for again every second once the internet is reachable.
/// </summary>
public sealed class RewardAdManager : GameComponent
{
    public string rewardUnitId = "";
    public IRewardBasedVideoAd? rewardBasedVideo;
    public Action? rewardedHandler;
    public Action? closeHandler;
    public AdRequest? rewardAdRequest;
    public volatile bool showing;
    public volatile bool closed;
    public volatile bool rewarded;

    private int mainThread;

    public override void Start()
    {
        mainThread = Environment.CurrentManagedThreadId;
        RequestRewardBasedVideo();
    }

    public void RequestRewardBasedVideo()
    {
        if (Runtime.Services.Ads is not { } ads) return;
        rewardBasedVideo = ads.RewardBasedVideo;
        rewardAdRequest = AdRequest.Default();
        if (!Game.rewardBasedEventHandlersSet)
        {
            rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
            rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
            rewardBasedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
            rewardBasedVideo.OnAdStarted += HandleRewardBasedVideoStarted;
            rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
            rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
            rewardBasedVideo.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
            Game.rewardBasedEventHandlersSet = true;
        }
        rewardBasedVideo.LoadAd(rewardAdRequest, rewardUnitId);
    }

    /// <summary>Plays the loaded video; without one nothing happens and neither action will run.</summary>
    public void Show(Action rewardedAction, Action closedAction)
    {
        if (rewardBasedVideo == null || !rewardBasedVideo.IsLoaded()) return;
        rewardedHandler = rewardedAction;
        closeHandler = closedAction;
        rewarded = false;
        showing = true;
        closed = false;
        rewardBasedVideo.Show();
        Game.voice.Say(UI.SelfVoicing.Kind.Message, Game.Language(
            "こうこくの どうが。おわると ヒントが でます。", "Ad video: the hint comes at its end."));
    }

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) { }

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => BeginReconnectWait();

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) { }

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) { }

    public void HandleRewardBasedVideoRewarded(object? sender, Reward args)
    {
        rewarded = true;
        // Loads the next video for the next hint.
        BeginReconnectWait();
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        if (rewardBasedVideo is { } video && !video.IsLoaded() && rewardAdRequest != null)
            video.LoadAd(rewardAdRequest, rewardUnitId);
        closed = true;
    }

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) { }

    public override void Update()
    {
        if (!showing || !closed) return;
        var earned = rewarded;
        var action = earned ? rewardedHandler : closeHandler;
        // Cleared before the action runs, so an action that shows the next video starts from a clean showing.
        rewarded = false;
        showing = false;
        closed = false;
        Game.voice.Say(UI.SelfVoicing.Kind.Message, earned
            ? Game.Language("こうこくが おわりました。", "The ad has ended.")
            : Game.Language("こうこくを とちゅうで とじました。ヒントわ でません。", "Closed the ad before its end: no hint."));
        action?.Invoke();
    }

    /// <summary>Starts the reconnect wait on the main loop, wherever the event that asks for it came from.</summary>
    private void BeginReconnectWait()
    {
        if (IsDestroyed) return;
        if (Environment.CurrentManagedThreadId == mainThread) StartReconnectWait();
        else if (Owner.Screen is { } screen) screen.Runtime.Scheduler.Context.Post(_ => StartReconnectWait(), null);
    }

    private void StartReconnectWait()
    {
        if (IsDestroyed) return;
        var runtime = Runtime;
        runtime.Scheduler.Run(async () =>
        {
            await Seconds(runtime, 1);
            while (!IsDestroyed)
            {
                if (runtime.Services.Platform.InternetReachable)
                {
                    RequestRewardBasedVideo();
                    return;
                }
                await Seconds(runtime, 1);
            }
        });
    }

    private static Task Seconds(Engine.Hosting.Runtime runtime, double seconds)
    {
        var done = new TaskCompletionSource();
        runtime.Scheduler.Delay(seconds, () => done.SetResult());
        return done.Task;
    }
}
