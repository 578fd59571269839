namespace Quillmarsh.Engine.Tweens;

/// <summary>
/// One running tween: waits <see cref="Delay"/> seconds, captures its start value, then moves its target
/// over <see cref="Duration"/> seconds. Completion runs from the tween step, never inside the starting call.
/// </summary>
public sealed class Tween
{
    private readonly Action? begin;
    private readonly Action<float>? apply;
    private Action? onComplete;
    private bool begun;

    internal Tween(double createdAt, object? target, double delay, double duration, Action? begin, Action<float>? apply,
        double? shortened = null)
    {
        CreatedAt = createdAt;
        Target = target;
        Delay = delay;
        FullDuration = duration;
        Duration = shortened is { } s ? Math.Min(s, duration) : duration;
        this.begin = begin;
        this.apply = apply;
    }

    public double CreatedAt { get; }
    public object? Target { get; }
    public double Delay { get; }
    public double Duration { get; private set; }

    /// <summary>The length asked for; <see cref="Duration"/> is shorter when the player asked for reduced motion.</summary>
    public double FullDuration { get; }
    public Ease Ease { get; private set; } = Ease.Default;
    public double Elapsed { get; private set; }
    public bool IsAlive { get; private set; } = true;
    public bool Completed { get; private set; }

    /// <summary>True while the tween is past its delay and still changing something on screen.</summary>
    public bool IsMoving => IsAlive && apply != null && Elapsed >= Delay;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>
    /// A motion that tells the player something (a clue, a sign that something is at work): it runs its full length
    /// with reduced motion too. Call it as the tween is made, before the next frame.
    /// </summary>
    public Tween AsCue()
    {
        Duration = FullDuration;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    /// <summary>Stops the tween where it is; its completion never runs.</summary>
    public void Kill() => IsAlive = false;

    internal double StartsAt => CreatedAt + Delay;

    /// <summary>Moves to the clock time <paramref name="now"/>; returns the completion action to run, if it just finished.</summary>
    internal Action? Step(double now)
    {
        if (!IsAlive) return null;
        Elapsed = now - CreatedAt + TimeEpsilon;
        if (Elapsed < Delay) return null;
        if (!begun)
        {
            begun = true;
            begin?.Invoke();
        }
        var t = Duration <= 0 ? 1f : (float)Math.Min(1.0, (Elapsed - Delay) / Duration);
        apply?.Invoke(Easing.Apply(Ease, t));
        if (t < 1f) return null;
        IsAlive = false;
        Completed = true;
        return onComplete ?? NoOp;
    }

    private static readonly Action NoOp = () => { };

    /// <summary>Frame times are sums of fractions; without slack a 0.5 s call would fire a frame late.</summary>
    internal const double TimeEpsilon = 1e-7;
}
