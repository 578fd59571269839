namespace Quillmarsh.Engine.Ads;

/// <summary>
/// The rewarded video: load it, show it, and hear about it through seven events. The reward is raised when the
/// video has played to its end; closing it earlier raises only the close.
/// </summary>
public interface IRewardBasedVideoAd
{
    /// <summary>Loads a video for <paramref name="adUnitId"/>; a load already under way is replaced by this one.</summary>
    void LoadAd(AdRequest request, string adUnitId);

    bool IsLoaded();

    /// <summary>Plays the loaded video over the whole window; does nothing when none is loaded.</summary>
    void Show();

    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdStarted;
    event EventHandler<Reward>? OnAdRewarded;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<EventArgs>? OnAdLeavingApplication;
}
