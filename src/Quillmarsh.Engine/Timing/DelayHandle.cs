namespace Quillmarsh.Engine.Timing;

/// <summary>A pending delayed call; cancelling it before it is due means it never runs.</summary>
public sealed class DelayHandle
{
    internal DelayHandle(double due, Action action)
    {
        Due = due;
        Action = action;
    }

    public double Due { get; }
    internal Action Action { get; }
    public bool Cancelled { get; private set; }
    public bool Done { get; internal set; }
    public bool Pending => !Cancelled && !Done;

    public void Cancel() => Cancelled = true;
}
