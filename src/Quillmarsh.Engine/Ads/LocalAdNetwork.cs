using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Ads;

/// <summary>
/// An ad network inside the engine, serving its own house creatives into the runtime's overlay. Loads take a little
/// time and fail while the platform reports no internet or while <see cref="LocalAdNetworkOptions.Fill"/> is off,
/// so that a game's retry paths can be seen and tested. All work happens on the main loop: calls from other threads
/// are posted to it, and events are raised as <see cref="LocalAdNetworkOptions"/> says.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private readonly List<AdLoad> loads = new();
    private LocalRewardBasedVideoAd? rewardBasedVideo;
    private volatile bool initialized;
    private bool initializing;
    private readonly List<Action> onInitialized = new();

    /// <summary>Made on the main thread, once the runtime it draws into exists.</summary>
    public LocalAdNetwork(Runtime runtime, LocalAdNetworkOptions? options = null)
    {
        Runtime = runtime;
        Options = options ?? new LocalAdNetworkOptions();
        Events = new AdEventDispatcher(runtime, Options);
    }

    public LocalAdNetworkOptions Options { get; }
    public bool IsInitialized => initialized;
    public string? ApplicationId { get; private set; }

    /// <summary>Every load asked for so far, oldest first.</summary>
    public IReadOnlyList<AdLoad> Loads
    {
        get { lock (loads) return loads.ToArray(); }
    }

    public int LoadCount(string format)
    {
        lock (loads) return loads.Count(l => l.Format == format);
    }

    internal Runtime Runtime { get; }
    internal AdEventDispatcher Events { get; }
    internal Screen Overlay => Runtime.Overlay;
    internal double Now => Runtime.Clock.Now;

    public void Initialize(string applicationId, Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        OnMain(() =>
        {
            if (string.IsNullOrWhiteSpace(applicationId))
            {
                // Phone SDKs refuse to start without the application's id; so does this one, loudly.
                Runtime.Services.Log.Error("ad network: Initialize without an application id; nothing will be served");
                return;
            }
            ApplicationId = applicationId;
            if (initialized)
            {
                Events.Raise(onComplete);
                return;
            }
            onInitialized.Add(onComplete);
            if (initializing) return;
            initializing = true;
            Runtime.Scheduler.Delay(Options.InitializeSeconds, () =>
            {
                initialized = true;
                var waiting = onInitialized.ToArray();
                onInitialized.Clear();
                foreach (var a in waiting) Events.Raise(a);
            });
        });
    }

    public AdSize PortraitAdaptiveBannerSize(int width)
    {
        var window = Runtime.WindowSize;
        var w = width == AdSize.FullWidth ? (int)MathF.Round(window.X) : width;
        return new AdSize(w, AdaptiveHeight(w, window.Y));
    }

    /// <summary>
    /// Like anchored adaptive banners on phones: about a sixth of the width, never over 90 pixels or a tenth of the
    /// window's height, and never under 50 pixels unless that tenth is smaller (then the tenth, but at least 40). Two
    /// banners so take at most a fifth of a short, wide window, where the game between them is narrow already.
    /// </summary>
    public static int AdaptiveHeight(int width, float windowHeight)
    {
        var h = (int)MathF.Round(width * 0.15f);
        var ceiling = Math.Min(90, (int)(windowHeight * 0.10f));
        var floor = Math.Max(40, Math.Min(50, ceiling));
        return Math.Max(floor, Math.Min(h, ceiling));
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) =>
        new LocalBannerView(this, adUnitId ?? "", size, position);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new LocalInterstitialAd(this, adUnitId ?? "");

    public IRewardBasedVideoAd RewardBasedVideo
    {
        get
        {
            lock (loads) return rewardBasedVideo ??= new LocalRewardBasedVideoAd(this);
        }
    }

    /// <summary>The overlay object of the full-window ad being shown, if any (for tests and tools).</summary>
    public SceneObject? Showing => Overlay.Root.Children.FirstOrDefault(o => o.Name is LocalInterstitialAd.ObjectName or LocalRewardBasedVideoAd.ObjectName);

    /// <summary>Runs on the main loop: now when called there, else during the next frame.</summary>
    internal void OnMain(Action action)
    {
        if (Environment.CurrentManagedThreadId == mainThread) action();
        else Runtime.Scheduler.Context.Post(_ => action(), null);
    }

    internal void Record(string format, string adUnitId)
    {
        lock (loads) loads.Add(new AdLoad(format, adUnitId, Now));
    }

    /// <summary>Records a load and decides it <paramref name="seconds"/> later: <paramref name="done"/> gets null when it filled.</summary>
    internal Timing.DelayHandle BeginLoad(string format, string adUnitId, double seconds, Action<string?> done)
    {
        Record(format, adUnitId);
        return Runtime.Scheduler.Delay(seconds, () => done(NoFillReason(adUnitId)));
    }

    /// <summary>Why a load finishing now would serve nothing, or null when it fills.</summary>
    internal string? NoFillReason(string adUnitId)
    {
        if (!Runtime.Services.Platform.InternetReachable) return "Network error: the internet cannot be reached";
        if (string.IsNullOrWhiteSpace(adUnitId)) return "Invalid request: no ad unit id";
        if (!Options.Fill) return "No fill";
        return null;
    }

    /// <summary>A tap on a creative: the browser opens on its address and the app is left.</summary>
    internal bool Click(HouseAd ad)
    {
        if (ad.ClickUrl == null) return false;
        Runtime.Services.Platform.OpenUrl(ad.ClickUrl);
        return true;
    }
}
