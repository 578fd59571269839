using System.Diagnostics;

namespace Quillmarsh.Engine.Tests.Desktop;

/// <summary>Waiting on the speech worker and its programs, which run in real time on their own.</summary>
internal static class SpeechRuns
{
    public static void Eventually(Func<bool> condition, string what, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) Assert.Fail("never happened: " + what);
            Thread.Sleep(10);
        }
    }

    public static bool Ended(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return p.HasExited;
        }
        catch (ArgumentException)
        {
            return true;
        }
    }
}
