namespace Quillmarsh.Tests;

/// <summary>
/// Tests that send a real window short taps under Xvfb run by themselves, after the others: a 5 ms press can go
/// unseen while the machine is busy building packages or drawing other test windows, and that is not what they test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealWindow
{
    public const string Name = "real window, timed input";
}
