namespace Quillmarsh.Engine.Ads;

/// <summary>A full-window ad shown between screens. One load serves one showing.</summary>
public interface IInterstitialAd
{
    string AdUnitId { get; }

    void LoadAd(AdRequest request);
    bool IsLoaded();

    /// <summary>Covers the window with the loaded ad; does nothing when none is loaded.</summary>
    void Show();

    /// <summary>Removes the ad, shown or not; it raises no further events.</summary>
    void Destroy();

    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<EventArgs>? OnAdLeavingApplication;
}
