/*
 * Shows the network's banner creative in the overlay: LoadAd starts a load, the base class calls
 * Filled when it succeeds, and Destroy takes the view down.
 */
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Ads;

/// <summary>A banner across the top or bottom of the window. It stays empty until a load fills it.</summary>
internal sealed class LocalBannerView : LocalAd, IBannerView
{
    private readonly AdSize size;
    private SceneObject? view;

    public LocalBannerView(LocalAdNetwork network, string adUnitId, AdSize size, AdPosition position)
        : base(network, "banner")
    {
        AdUnitId = adUnitId;
        this.size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdPosition Position { get; }
    public bool IsLoaded => Loaded;

    public float GetHeightInPixels() =>
        Network.Options.BannerHeightOverride.TryGetValue(Position, out var h) ? h : size.Height;

    public void LoadAd(AdRequest request) => Load(AdUnitId, Network.Options.BannerLoadSeconds);

    protected override void Filled()
    {
        // The old banner stays up until a reload fills, so a failed reload leaves it showing.
        view?.Destroy();
        view = HouseAdViews.Banner(Network, Network.Options.Creatives.Banner, Position, GetHeightInPixels());
    }

    public void Destroy() => Network.OnMain(() =>
    {
        // Without this, a load still under way would later put up a new banner.
        StopLoading();
        view?.Destroy();
        view = null;
    });
}
