/*
 * Turns one filled load into one showing: Show spends it and builds the view, whose callbacks
 * report a click or run Close, while Destroy ends everything without a closed event.
 */
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Ads;

/// <summary>A full-window house ad with a close control. One load serves one showing.</summary>
internal sealed class LocalInterstitialAd : LocalAd, IInterstitialAd
{
    public const string ObjectName = "AdInterstitial";

    private SceneObject? view;

    public LocalInterstitialAd(LocalAdNetwork network, string adUnitId)
        : base(network, "interstitial") => AdUnitId = adUnitId;

    public string AdUnitId { get; }

    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public bool IsLoaded() => Loaded;

    public void LoadAd(AdRequest request) => Load(AdUnitId, Network.Options.InterstitialLoadSeconds);

    public void Show() => Network.OnMain(() =>
    {
        // Network.Showing also finds a rewarded video, so two full-window ads never overlap; a
        // Show refused for that keeps its load for later.
        if (Destroyed || !Loaded || view != null || Network.Showing != null) return;
        Loaded = false;
        var ad = Network.Options.Creatives.Interstitial;
        view = HouseAdViews.Interstitial(Network, ad, ObjectName, Close, () =>
        {
            // A creative without an address makes Click return false, and no leaving event
            // follows.
            if (Network.Click(ad)) Network.Events.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
        });
        Network.Events.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    });

    public void Destroy() => Network.OnMain(() =>
    {
        StopLoading();
        view?.Destroy();
        view = null;
    });

    private void Close()
    {
        // A repeated close finds no view and raises nothing.
        if (view == null) return;
        view.Destroy();
        view = null;
        Network.Events.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }
}
