using Quillmarsh.Engine.Ads;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Ads;

/// <summary>Requests the interstitial when its screen starts and shows it, once, when asked and loaded.</summary>
public sealed class InterstitialAdManager : Component
{
    public string adUnitId = "";

    /// <summary>The one interstitial of the process, or null.</summary>
    public static IInterstitialAd? interstitial;

    public override void Start() => RequestInterstitial();

    public void RequestInterstitial()
    {
        if (Runtime.Services.Ads is not { } ads) return;
        interstitial?.Destroy();
        interstitial = ads.CreateInterstitial(adUnitId);
        interstitial.LoadAd(AdRequest.Default());
    }

    public void Show()
    {
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
    }
}
