/*
 * Holds the creatives that banners and interstitials read from the network's options when they are
 * drawn; the defaults set only text, so they show an accent panel and ignore taps.
 */
namespace Quillmarsh.Engine.Ads;

/// <summary>The creatives a local network serves, one per format.</summary>
public sealed record HouseAds
{
    public HouseAd Banner { get; init; } = new() { Headline = "Your banner here", Body = "A house ad of the local network", CallToAction = "Open" };
    public HouseAd Interstitial { get; init; } = new() { Headline = "Your ad here", Body = "A house ad of the local network", CallToAction = "Open" };
    public HouseAd Rewarded { get; init; } = new() { Headline = "Rewarded video", Body = "Watch to the end to earn the reward", CallToAction = "Open" };
}
