namespace Quillmarsh.Engine.Ads;

public interface IBannerView
{
    string AdUnitId { get; }
    AdPosition Position { get; }
    bool IsLoaded { get; }

    void LoadAd(AdRequest request);

    /// <summary>The banner's height in window pixels, known from its size before it has loaded.</summary>
    float GetHeightInPixels();

    void Destroy();

    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
}
