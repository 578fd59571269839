using System.Globalization;
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Ads;

/// <summary>The parts of a playing rewarded video that change from frame to frame.</summary>
internal sealed class RewardedVideoView
{
    public required SceneObject Root { get; init; }
    public required SceneObject ProgressFill { get; init; }
    public required Text Countdown { get; init; }
    public required Text Headline { get; init; }
    public required Text Body { get; init; }
    public required SceneObject Art { get; init; }
    public required HouseAd Ad { get; init; }

    /// <param name="still">Reduced motion: the picture stays put; the bar and the countdown still tell the time.</param>
    public void SetProgress(float progress, double secondsLeft, bool still = false)
    {
        ProgressFill.Rect.AnchorMax = new Vector2(Math.Clamp(progress, 0, 1), 1);
        var earned = secondsLeft <= 1e-6;
        Countdown.text = earned ? Ad.Earned : string.Format(CultureInfo.InvariantCulture, Ad.Countdown, (int)Math.Ceiling(secondsLeft - 1e-6));
        Headline.text = earned ? Ad.EarnedHeadline ?? Ad.Headline : Ad.Headline;
        Body.text = earned ? Ad.EarnedBody ?? Ad.Body : Ad.Body;
        if (still) progress = 0;
        // A slow push-in stands for the footage.
        var s = 1f + 0.08f * progress;
        Art.Rect.Scale = new Vector2(s, s);
        Art.Rect.Rotation = 2f * MathF.Sin(progress * MathF.PI * 2f);
    }
}
