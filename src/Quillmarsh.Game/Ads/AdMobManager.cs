using Quillmarsh.Engine.Ads;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Ads;

/// <summary>
/// Starts the ads SDK and, once it is ready, creates the two banners (once per game) and lays the stage out
/// again between them.
/// </summary>
public sealed class AdMobManager : GameComponent
{
    public string bottomUnitId = "";
    public string topUnitId = "";

    /// <summary>The banner height in window pixels; 0 until the banners exist. The display manager lays out with it.</summary>
    public float adh
    {
        get => Game.adh;
        set => Game.adh = value;
    }

    public override void Start()
    {
        if (Runtime.Services.Ads is not { } ads) return;
        var mainLoop = Runtime.Scheduler.Context;
        var applicationId = (Owner.GetComponent<AdApplication>() ?? Owner.GetComponentInParent<AdApplication>())?.applicationId ?? "";
        // The SDK may finish on its own thread: the banners are made on the main loop.
        ads.Initialize(applicationId, () => mainLoop.Post(_ =>
        {
            if (!IsDestroyed) RequestBanner();
        }, null));
    }

    public void RequestBanner()
    {
        if (Game.bannerLoaded) return;
        var ads = Runtime.Services.Ads ?? throw new InvalidOperationException("no ad network on this host");
        var size = ads.PortraitAdaptiveBannerSize(AdSize.FullWidth);
        var bottom = ads.CreateBanner(bottomUnitId, size, AdPosition.Bottom);
        bottom.LoadAd(AdRequest.Default());
        var top = ads.CreateBanner(topUnitId, size, AdPosition.Top);
        top.LoadAd(AdRequest.Default());
        Game.bannerLoaded = true;
        adh = MathF.Max(bottom.GetHeightInPixels(), top.GetHeightInPixels());
        Display().AdjustMob();
    }

    // The display manager sits on the screen's root; the banner manager is on it or on an object below it.
    private DisplayManager Display() =>
        Owner.GetComponentInParent<DisplayManager>()
        ?? throw new SceneException($"banner manager \"{Owner.Path}\" ({Owner.Origin}) has no display manager on it or above it");
}
