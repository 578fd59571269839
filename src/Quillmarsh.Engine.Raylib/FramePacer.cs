namespace Quillmarsh.Engine.Raylib;

/// <summary>
/// Decides when the next frame runs: at 60 a second while something moves (a tween, per-frame work, the pointer,
/// a frame that looked different from the last), otherwise not before the next timer is due or the idle interval
/// has passed. Input ends a still wait early where the window can wait for it.
/// </summary>
public sealed class FramePacer
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>How often input is looked at while nothing moves, where it has to be polled: often enough that a click never feels late.</summary>
    public const double IdlePollSeconds = 1.0 / 30.0;

    /// <summary>
    /// How long a still window waiting for input sleeps at most. Input and posted work wake it anyway; this is
    /// for state other threads set without posting (the ads' events only set booleans, read in per-frame steps).
    /// Those events follow a tap on the ad, whose half second at full rate sees them, so this is a backstop only:
    /// each look costs a step and a walk of the whole screen.
    /// </summary>
    public const double EventWaitSeconds = 1.0;

    private readonly double idleSeconds;

    public FramePacer(double idleSeconds = IdlePollSeconds) => this.idleSeconds = idleSeconds;

    /// <summary>How long the pointer or a change keeps the loop at full rate after it stops.</summary>
    public const double ActiveLinger = 0.5;

    private double nextFrame;
    private double lastActivity = double.NegativeInfinity;

    public void Activity(double now) => lastActivity = now;

    public bool IsActive(double now, bool animating) => animating || now - lastActivity < ActiveLinger;

    /// <summary>The time the next loop iteration should start.</summary>
    public double Next(double now, bool animating, double? nextWake)
    {
        if (IsActive(now, animating))
        {
            nextFrame = Math.Max(nextFrame + FrameSeconds, now - FrameSeconds);
            if (nextFrame < now) nextFrame = now; // fell behind: do not rush to catch up
            return nextFrame;
        }
        var until = now + idleSeconds;
        if (nextWake is { } wake) until = Math.Min(until, Math.Max(now, wake));
        nextFrame = until;
        return until;
    }
}
