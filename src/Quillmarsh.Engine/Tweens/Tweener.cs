using System.Numerics;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Timing;

namespace Quillmarsh.Engine.Tweens;

/// <summary>
/// The game's small tween library: delayed calls, fades of panel groups, scaling, rotation and moves of
/// rectangles. Stepped once a frame by the runtime from its clock, so it is exact under a virtual clock.
/// </summary>
public sealed class Tweener
{
    private readonly IClock clock;
    private readonly Action<Exception, string> onError;
    private readonly List<Tween> tweens = new();

    public Tweener(IClock clock, Action<Exception, string> onError)
    {
        this.clock = clock;
        this.onError = onError;
    }

    public int Count => tweens.Count(t => t.IsAlive);

    /// <summary>
    /// Fades, pops, slides and turns made from now on last at most <see cref="ReducedSeconds"/>, so nothing sweeps
    /// across the screen; delayed calls keep their time, and so does a motion marked <see cref="Tween.AsCue"/>.
    /// </summary>
    public bool ReducedMotion { get; set; }

    /// <summary>The longest a motion takes with <see cref="ReducedMotion"/>: three frames, enough to see that it changed.</summary>
    public const double ReducedSeconds = 0.05;

    public Tween DelayedCall(double seconds, Action action, object? target = null) =>
        Add(new Tween(clock.Now, target, seconds, 0, null, null)).OnComplete(action);

    /// <summary>Fades a panel group from its opacity at the start of the tween to <paramref name="to"/>.</summary>
    public Tween Fade(PanelGroup group, float to, double duration)
    {
        var from = group.alpha;
        return Add(Motion(group, duration, () => from = group.alpha,
            t => group.alpha = from + (to - from) * t));
    }

    public Tween Scale(RectTransform rect, Vector2 to, double duration)
    {
        var from = rect.Scale;
        return Add(Motion(rect, duration, () => from = rect.Scale,
            t => rect.Scale = Vector2.Lerp(from, to, t)));
    }

    /// <summary>Rotates to an angle the shorter way round.</summary>
    public Tween Rotate(RectTransform rect, float toDegrees, double duration)
    {
        var from = rect.Rotation;
        var delta = 0f;
        return Add(Motion(rect, duration,
            () => { from = rect.Rotation; delta = ShortestDelta(from, toDegrees); },
            t => rect.Rotation = from + delta * t));
    }

    public Tween Move(RectTransform rect, Vector2 to, double duration)
    {
        var from = rect.AnchoredPosition;
        return Add(Motion(rect, duration, () => from = rect.AnchoredPosition,
            t => rect.AnchoredPosition = Vector2.Lerp(from, to, t)));
    }

    public Tween MoveX(RectTransform rect, float to, double duration)
    {
        var from = rect.AnchoredPosition.X;
        return Add(Motion(rect, duration, () => from = rect.AnchoredPosition.X,
            t => rect.AnchoredPosition = rect.AnchoredPosition with { X = from + (to - from) * t }));
    }

    public Tween MoveY(RectTransform rect, float to, double duration)
    {
        var from = rect.AnchoredPosition.Y;
        return Add(Motion(rect, duration, () => from = rect.AnchoredPosition.Y,
            t => rect.AnchoredPosition = rect.AnchoredPosition with { Y = from + (to - from) * t }));
    }

    /// <summary>Stops every tween on the target where it is, without completing it.</summary>
    public int Kill(object target)
    {
        var n = 0;
        foreach (var t in tweens)
            if (t.IsAlive && ReferenceEquals(t.Target, target)) { t.Kill(); n++; }
        return n;
    }

    public bool IsTweening(object target) => tweens.Any(t => t.IsAlive && ReferenceEquals(t.Target, target));

    /// <summary>True when some tween is changing what is on screen right now.</summary>
    public bool AnyMoving => tweens.Any(t => t.IsMoving);

    /// <summary>When the next waiting tween or delayed call starts, or null when none waits.</summary>
    public double? NextStart
    {
        get
        {
            double? next = null;
            foreach (var t in tweens)
                if (t.IsAlive && (next == null || t.StartsAt < next)) next = t.StartsAt;
            return next;
        }
    }

    internal void Tick()
    {
        if (tweens.Count == 0) return;
        var now = clock.Now;
        var running = tweens.ToArray();
        var done = new List<Action>();
        foreach (var t in running)
        {
            if (!t.IsAlive) continue;
            try
            {
                if (t.Step(now) is { } complete) done.Add(complete);
            }
            catch (Exception e) { t.Kill(); onError(e, "tween on " + (t.Target?.GetType().Name ?? "nothing")); }
        }
        tweens.RemoveAll(t => !t.IsAlive);
        foreach (var complete in done)
        {
            try { complete(); }
            catch (Exception e) { onError(e, "tween completion " + Scheduler.Name(complete)); }
        }
    }

    private Tween Motion(object target, double duration, Action begin, Action<float> apply) =>
        new(clock.Now, target, 0, duration, begin, apply, ReducedMotion ? ReducedSeconds : null);

    private Tween Add(Tween t)
    {
        tweens.Add(t);
        return t;
    }

    private static float ShortestDelta(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
