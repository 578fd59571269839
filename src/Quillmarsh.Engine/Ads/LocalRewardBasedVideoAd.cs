namespace Quillmarsh.Engine.Ads;

/// <summary>
/// The network's one rewarded video: a house creative that plays for <see cref="LocalAdNetworkOptions.VideoSeconds"/>
/// with a progress bar and a close control. The reward is raised when it reaches its end; closing it earlier
/// raises only the close.
/// </summary>
internal sealed class LocalRewardBasedVideoAd : IRewardBasedVideoAd
{
    public const string ObjectName = "AdRewardedVideo";

    private readonly LocalAdNetwork network;
    private Timing.DelayHandle? pending;
    private RewardedVideoView? view;
    private volatile bool loaded;
    private double startedAt;
    private bool earned;

    public LocalRewardBasedVideoAd(LocalAdNetwork network) => this.network = network;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public bool IsLoaded() => loaded;

    public void LoadAd(AdRequest request, string adUnitId) => network.OnMain(() =>
    {
        // A new load replaces one under way, so each load ends in exactly one loaded or failed event.
        pending?.Cancel();
        pending = network.BeginLoad("rewarded", adUnitId ?? "", network.Options.VideoLoadSeconds, error =>
        {
            pending = null;
            if (error != null)
            {
                network.Events.Raise(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(error)));
                return;
            }
            loaded = true;
            network.Events.Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
        });
    });

    public void Show() => network.OnMain(() =>
    {
        if (!loaded || view != null || network.Showing != null) return;
        loaded = false;
        earned = false;
        startedAt = network.Now;
        var ad = network.Options.Creatives.Rewarded;
        view = HouseAdViews.RewardedVideo(network, ad, ObjectName, Close, () =>
        {
            if (network.Click(ad)) network.Events.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
        }, SecondsLeft);
        view.SetProgress(0, network.Options.VideoSeconds);
        network.Events.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        network.Events.Raise(() => OnAdStarted?.Invoke(this, EventArgs.Empty));
        network.Runtime.Scheduler.EveryFrame(this, Play);
    });

    /// <summary>One frame of playback; false once the video has reached its end.</summary>
    private bool Play()
    {
        if (view == null) return false;
        var length = Math.Max(0.001, network.Options.VideoSeconds);
        var t = (network.Now - startedAt) / length;
        view.SetProgress((float)Math.Min(1, t), Math.Max(0, length - (network.Now - startedAt)), network.Runtime.Access.ReducedMotion);
        if (t < 1 - 1e-9) return true;
        earned = true;
        var reward = network.Options.Reward;
        network.Events.Raise(() => OnAdRewarded?.Invoke(this, reward));
        return false;
    }

    private int SecondsLeft() =>
        earned ? 0 : (int)Math.Ceiling(Math.Max(0, network.Options.VideoSeconds - (network.Now - startedAt)) - 1e-6);

    private void Close()
    {
        if (view == null) return;
        network.Runtime.Scheduler.RemoveEveryFrame(this);
        view.Root.Destroy();
        view = null;
        network.Events.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>Whether the showing on screen has earned its reward (for tests and tools).</summary>
    internal bool Earned => earned;
}
