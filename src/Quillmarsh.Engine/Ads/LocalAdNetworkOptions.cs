namespace Quillmarsh.Engine.Ads;

/// <summary>How a <see cref="LocalAdNetwork"/> behaves. Fill and the banner heights may be changed while it runs.</summary>
public sealed class LocalAdNetworkOptions
{
    /// <summary>
    /// For tests: every event is raised at once, in order, inside the frame or tap that causes it (on the main loop,
    /// or on a short-lived thread that the main loop waits for). Otherwise events arrive on the network's own thread.
    /// </summary>
    public bool Deterministic { get; set; }

    /// <summary>With <see cref="Deterministic"/>: raise each event on another thread, as phone SDKs do.</summary>
    public bool EventsFromOtherThread { get; set; }

    /// <summary>False: every load fails with "No fill", even online.</summary>
    public bool Fill { get; set; } = true;

    public double InitializeSeconds { get; set; } = 0.3;
    public double BannerLoadSeconds { get; set; } = 0.6;
    public double InterstitialLoadSeconds { get; set; } = 0.8;
    public double VideoLoadSeconds { get; set; } = 1.2;

    /// <summary>How long the rewarded video plays before the reward is earned.</summary>
    public double VideoSeconds { get; set; } = 5;

    public Reward Reward { get; set; } = new("reward", 1);

    /// <summary>Banner heights in pixels that replace the adaptive height, by position (for layouts under test).</summary>
    public Dictionary<AdPosition, int> BannerHeightOverride { get; } = new();

    public HouseAds Creatives { get; set; } = new();
}
