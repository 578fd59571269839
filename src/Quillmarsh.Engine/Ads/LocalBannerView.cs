/*
 * Loads and shows one banner through the network. LoadAd starts a delayed load whose callback
 * either raises the failure or draws the strip with HouseAdViews and raises the loaded event.
 * State changes run on the main loop through OnMain, and Destroy is final.
 */
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Ads;

/// <summary>A banner across the top or bottom of the window. It stays empty until a load fills it.</summary>
internal sealed class LocalBannerView : IBannerView
{
    private readonly LocalAdNetwork network;
    private readonly AdSize size;
    private Timing.DelayHandle? pending;
    private SceneObject? view;
    /// <summary>
    /// Written on the main loop but readable from any thread through IsLoaded, hence volatile.
    /// </summary>
    private volatile bool loaded;
    private bool destroyed;

    public LocalBannerView(LocalAdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        this.network = network;
        AdUnitId = adUnitId;
        this.size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdPosition Position { get; }
    public bool IsLoaded => loaded;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public float GetHeightInPixels() =>
        network.Options.BannerHeightOverride.TryGetValue(Position, out var h) ? h : size.Height;

    public void LoadAd(AdRequest request) => network.OnMain(() =>
    {
        if (destroyed) return;
        // Only the newest load may report, so one still waiting is dropped.
        pending?.Cancel();
        pending = network.BeginLoad("banner", AdUnitId, network.Options.BannerLoadSeconds, error =>
        {
            if (destroyed) return;
            if (error != null)
            {
                // A failed reload leaves the banner already on screen, and IsLoaded, as they were.
                network.Events.Raise(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(error)));
                return;
            }
            // Removes the previous strip first, or a reload would stack a second one over it.
            view?.Destroy();
            view = HouseAdViews.Banner(network, network.Options.Creatives.Banner, Position, GetHeightInPixels());
            loaded = true;
            network.Events.Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
        });
    });

    public void Destroy() => network.OnMain(() =>
    {
        destroyed = true;
        loaded = false;
        pending?.Cancel();
        view?.Destroy();
        view = null;
    });
}
