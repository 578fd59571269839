namespace Quillmarsh.Engine.Ads;

/// <summary>
/// The load every local ad kind goes through. It runs on the main loop; a new load replaces one under way, so each
/// load ends in exactly one loaded or failed event, and none once the ad is destroyed.
/// </summary>
internal abstract class LocalAd
{
    private readonly string format;
    private Timing.DelayHandle? pending;
    private volatile bool loaded;

    protected LocalAd(LocalAdNetwork network, string format)
    {
        Network = network;
        this.format = format;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    protected LocalAdNetwork Network { get; }

    /// <summary>Filled and not yet shown; read from any thread.</summary>
    protected bool Loaded
    {
        get => loaded;
        set => loaded = value;
    }

    protected bool Destroyed { get; private set; }

    protected void Load(string adUnitId, double seconds) => Network.OnMain(() =>
    {
        if (Destroyed) return;
        pending?.Cancel();
        pending = Network.BeginLoad(format, adUnitId, seconds, error =>
        {
            pending = null;
            if (Destroyed) return;
            if (error != null)
            {
                Network.Events.Raise(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(error)));
                return;
            }
            Filled();
            loaded = true;
            Network.Events.Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
        });
    });

    /// <summary>A load filled: what the kind prepares before its loaded event.</summary>
    protected virtual void Filled() { }

    /// <summary>On the main loop: no load finishes after this, and nothing is loaded.</summary>
    protected void StopLoading()
    {
        Destroyed = true;
        loaded = false;
        pending?.Cancel();
    }
}
