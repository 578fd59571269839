namespace Quillmarsh.Engine.Ads;

/// <summary>
/// An ads SDK as a game sees it: initialisation, banners across the window's edges, interstitials and one
/// rewarded-video object. Every call may come from any thread. Events may be raised on a thread other than the
/// main loop: handlers should only record what happened and leave the work to the main loop.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the SDK for the given application; <paramref name="onComplete"/> runs once it is ready.</summary>
    void Initialize(string applicationId, Action onComplete);

    /// <summary>
    /// The anchored adaptive banner size for portrait orientation at <paramref name="width"/> pixels
    /// (<see cref="AdSize.FullWidth"/> for the window's width): the wider the window, the taller the banner.
    /// </summary>
    AdSize PortraitAdaptiveBannerSize(int width);

    /// <summary>A banner view placed at the top or bottom of the window; it shows nothing until it has loaded.</summary>
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The SDK's single rewarded-video object.</summary>
    IRewardBasedVideoAd RewardBasedVideo { get; }
}
