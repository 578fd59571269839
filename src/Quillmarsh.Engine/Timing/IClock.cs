namespace Quillmarsh.Engine.Timing;

/// <summary>Seconds since some fixed start. Real time in the game, a hand-driven clock in tests.</summary>
public interface IClock
{
    double Now { get; }
}
