/*
 * Takes one interstitial through load, show and close. A load that fills sets the loaded flag,
 * Show spends it and puts the card in the overlay, and the card's close control removes it and
 * raises the close. Public calls that change state go through OnMain, so the view is touched only
 * on the main loop.
 */
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Ads;

/// <summary>A full-window house ad with a close control. One load serves one showing.</summary>
internal sealed class LocalInterstitialAd : IInterstitialAd
{
    public const string ObjectName = "AdInterstitial";

    private readonly LocalAdNetwork network;
    private Timing.DelayHandle? pending;
    private SceneObject? view;
    private volatile bool loaded;
    private bool destroyed;

    public LocalInterstitialAd(LocalAdNetwork network, string adUnitId)
    {
        this.network = network;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public bool IsLoaded() => loaded;

    public void LoadAd(AdRequest request) => network.OnMain(() =>
    {
        if (destroyed) return;
        // A newer request replaces the one still waiting, so a single result is raised.
        pending?.Cancel();
        pending = network.BeginLoad("interstitial", AdUnitId, network.Options.InterstitialLoadSeconds, error =>
        {
            if (destroyed) return;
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
        // Showing also finds a rewarded video, so two full-window ads cannot overlap. A refused
        // call keeps the loaded ad for later.
        if (destroyed || !loaded || view != null || network.Showing != null) return;
        // Spent at opening, so the next ad can be loaded while this one is still up.
        loaded = false;
        var ad = network.Options.Creatives.Interstitial;
        view = HouseAdViews.Interstitial(network, ad, ObjectName, Close, () =>
        {
            // Raised only when the creative had an address to open; the card stays up either way.
            if (network.Click(ad)) network.Events.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
        });
        network.Events.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    });

    public void Destroy() => network.OnMain(() =>
    {
        // Later loads and shows return at once, and no close event is raised for a card removed
        // here.
        destroyed = true;
        loaded = false;
        pending?.Cancel();
        view?.Destroy();
        view = null;
    });

    private void Close()
    {
        // A second tap on the close control finds no view, so the close is raised once per
        // showing.
        if (view == null) return;
        view.Destroy();
        view = null;
        network.Events.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }
}
