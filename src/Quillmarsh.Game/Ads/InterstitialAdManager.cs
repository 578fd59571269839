using Quillmarsh.Engine.Ads;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Ads;

/// <summary>Requests the interstitial when its screen starts and shows it, once, when asked and loaded.</summary>
public sealed class InterstitialAdManager : GameComponent
{
    public string adUnitId = "";

    public override void Start() => RequestInterstitial();

    public void RequestInterstitial()
    {
        if (Runtime.Services.Ads is not { } ads) return;
        Game.interstitial?.Destroy();
        var interstitial = Game.interstitial = ads.CreateInterstitial(adUnitId);
        interstitial.LoadAd(AdRequest.Default());
    }

    public void Show()
    {
        if (Game.interstitial is { } interstitial && interstitial.IsLoaded()) interstitial.Show();
    }
}
