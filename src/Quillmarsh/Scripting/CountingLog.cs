using Quillmarsh.Engine.Services;

namespace Quillmarsh.Scripting;

/// <summary>Passes every line on and counts the errors, so a script in the window can fail on one as it does headless.</summary>
public sealed class CountingLog(ILog inner) : ILog
{
    private int errors;

    public int Errors => Volatile.Read(ref errors);

    public void Info(string line) => inner.Info(line);

    public void Error(string line)
    {
        Interlocked.Increment(ref errors);
        inner.Error(line);
    }
}
