namespace Quillmarsh.Engine.Ads;

/// <summary>
/// The network's one rewarded video: a house creative that plays for <see cref="LocalAdNetworkOptions.VideoSeconds"/>
/// with a progress bar and a close control. The reward is raised when it reaches its end; closing it earlier
/// raises only the close.
/// </summary>
internal sealed class LocalRewardBasedVideoAd : LocalAd, IRewardBasedVideoAd
{
    public const string ObjectName = "AdRewardedVideo";

    private RewardedVideoView? view;
    private double startedAt;
    private bool earned;

    public LocalRewardBasedVideoAd(LocalAdNetwork network)
        : base(network, "rewarded") { }

    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public bool IsLoaded() => Loaded;

    public void LoadAd(AdRequest request, string adUnitId) => Load(adUnitId ?? "", Network.Options.VideoLoadSeconds);

    public void Show() => Network.OnMain(() =>
    {
        if (!Loaded || view != null || Network.Showing != null) return;
        Loaded = false;
        earned = false;
        startedAt = Network.Now;
        var ad = Network.Options.Creatives.Rewarded;
        view = HouseAdViews.RewardedVideo(Network, ad, ObjectName, Close, () =>
        {
            if (Network.Click(ad)) Network.Events.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
        }, SecondsLeft);
        view.SetProgress(0, Network.Options.VideoSeconds);
        Network.Events.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        Network.Events.Raise(() => OnAdStarted?.Invoke(this, EventArgs.Empty));
        Network.Runtime.Scheduler.EveryFrame(this, Play);
    });

    /// <summary>One frame of playback; false once the video has reached its end.</summary>
    private bool Play()
    {
        if (view == null) return false;
        var length = Math.Max(0.001, Network.Options.VideoSeconds);
        var t = (Network.Now - startedAt) / length;
        view.SetProgress((float)Math.Min(1, t), Math.Max(0, length - (Network.Now - startedAt)), Network.Runtime.Access.ReducedMotion);
        if (t < 1 - 1e-9) return true;
        earned = true;
        var reward = Network.Options.Reward;
        Network.Events.Raise(() => OnAdRewarded?.Invoke(this, reward));
        return false;
    }

    private int SecondsLeft() =>
        earned ? 0 : (int)Math.Ceiling(Math.Max(0, Network.Options.VideoSeconds - (Network.Now - startedAt)) - 1e-6);

    private void Close()
    {
        if (view == null) return;
        Network.Runtime.Scheduler.RemoveEveryFrame(this);
        view.Root.Destroy();
        view = null;
        Network.Events.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>Whether the showing on screen has earned its reward (for tests and tools).</summary>
    internal bool Earned => earned;
}
