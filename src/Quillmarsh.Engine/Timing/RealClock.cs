/*
 * Counts seconds from construction on a Stopwatch, unaffected by system time changes.
 */
using System.Diagnostics;

namespace Quillmarsh.Engine.Timing;

public sealed class RealClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}
