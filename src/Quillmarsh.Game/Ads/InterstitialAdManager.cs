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
        var game = Game;
        var mainLoop = Runtime.Scheduler.Context;
        // The SDK may close it on a thread of its own; the words go out on the main loop, whatever screen is up then.
        interstitial.OnAdClosed += (_, _) => mainLoop.Post(_ =>
            game.voice.Say(UI.SelfVoicing.Kind.Message, game.Language("こうこくを とじました。", "The ad has closed.")), null);
        interstitial.LoadAd(AdRequest.Default());
    }

    public void Show()
    {
        if (Game.interstitial is not { } interstitial || !interstitial.IsLoaded()) return;
        interstitial.Show();
        Game.voice.Say(UI.SelfVoicing.Kind.Message, Game.Language(
            "こうこく。もどるキーか とじるボタンで とじます。", "An ad: the back key or its close button closes it."));
    }
}
