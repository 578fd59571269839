namespace Quillmarsh.CounterServer;

/// <summary>The two counts the game reads: games started and games finished.</summary>
public readonly record struct Totals(long Play, long Complete);

public enum CounterCommand
{
    Play,
    Complete,
}
