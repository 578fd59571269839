namespace Quillmarsh.Engine.Timing;

/// <summary>A clock that moves only when told to, so timed sequences can be tested without waiting.</summary>
public sealed class VirtualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }
}
