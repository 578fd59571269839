/*
 * Gives the ad tests a ready host and shortcuts to its parts. Host registers the screens "A" and
 * "B" with the same Build function, and a test then loads one of them itself. Manager and TapClose
 * work on whatever screen or ad is current when they are called, so they must come after that load
 * or showing.
 */
using System.Numerics;
using Quillmarsh.Engine.Ads;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;
using Quillmarsh.Game.Ads;

namespace Quillmarsh.Game.Tests.Ads;

/// <summary>
/// Screens with a display manager and the ad managers, on the headless host with the deterministic network.
/// </summary>
public abstract class AdsTestBase
{
    /// <summary>Screens "A" and "B" alike: a 450 x 800 stage, the ads object below the root with every manager.</summary>
    protected static HeadlessHost Host(Action<LocalAdNetworkOptions>? options = null, bool otherThread = false,
        Vector2? window = null)
    {
        var source = new DelegateScreenSource().Add("A", Build).Add("B", Build);
        var host = new HeadlessHost(source, window ?? new Vector2(450, 800));
        // Options are set before any screen is loaded, so the first requests already follow them.
        // The callback runs last and can override the thread setting.
        host.Ads.Options.EventsFromOtherThread = otherThread;
        options?.Invoke(host.Ads.Options);
        return host;
    }

    private static SceneObject Build()
    {
        var root = new SceneObject("Screen");
        var stage = new SceneObject("Stage");
        root.AddChild(stage);
        root.AddComponent(new DisplayManager { mobWidth = 450, mobHeight = 800, stage = stage });
        var ads = new SceneObject("Ads");
        root.AddChild(ads);
        ads.AddComponent(new AdApplication { applicationId = "app" });
        // The unit ids are what the banner test reads back to check the order of the loads.
        ads.AddComponent(new AdMobManager { bottomUnitId = "bottom", topUnitId = "top" });
        ads.AddComponent(new RewardAdManager { rewardUnitId = "rewarded" });
        ads.AddComponent(new InterstitialAdManager { adUnitId = "interstitial" });
        return root;
    }

    /// <summary>
    /// Looks in the current screen, so after a change of screen it returns the new screen's
    /// manager, not the earlier one.
    /// </summary>
    protected static T Manager<T>(HeadlessHost host) where T : class => host.Screen.Root.FindRequired("Ads").GetRequiredComponent<T>();

    protected static void TapClose(HeadlessHost host)
    {
        // Throws when no ad is up, so a test cannot pass by tapping on nothing.
        var close = host.Ads.Showing?.Find("Close") ?? throw new InvalidOperationException("no ad is showing");
        host.TapAt(HeadlessHost.PointOf(close));
    }
}
