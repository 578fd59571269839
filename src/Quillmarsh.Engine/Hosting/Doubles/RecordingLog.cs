/*
 * Keeps logged lines in memory; errors go into both lists, so Lines holds everything in order, and
 * both writers share one lock.
 */
using Quillmarsh.Engine.Services;

namespace Quillmarsh.Engine.Hosting.Doubles;

public sealed class RecordingLog : ILog
{
    private readonly List<string> lines = new();
    private readonly List<string> errors = new();

    public IReadOnlyList<string> Lines => lines;
    public IReadOnlyList<string> Errors => errors;

    public void Info(string line) { lock (lines) lines.Add(line); }
    public void Error(string line) { lock (lines) { lines.Add(line); errors.Add(line); } }
}
