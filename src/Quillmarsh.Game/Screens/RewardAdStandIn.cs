using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Screens;

// Stands in for the rewarded-ad manager until the ads land: always filled, watched to the end at once.
public class RewardAdStandIn : Component
{
    public bool filled = true;
    public bool rewardAll = true;

    public void Show(Action rewardedAction, Action closedAction)
    {
        if (!filled) return;
        Runtime.Tweens.DelayedCall(0, rewardAll ? rewardedAction : closedAction);
    }
}
