using System.Diagnostics;
using System.Globalization;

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

    /// <summary>Whether the process has ended; a dead one not yet waited for by its parent counts as ended.</summary>
    public static bool Ended(int pid)
    {
        if (OperatingSystem.IsLinux())
        {
            string stat;
            try
            {
                stat = File.ReadAllText($"/proc/{pid}/stat");
            }
            catch (IOException)
            {
                return true;
            }
            return stat[(stat.LastIndexOf(')') + 2)..].StartsWith('Z');
        }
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

    /// <summary>The process numbers a fake voice wrote down, one a line.</summary>
    public static List<int> Recorded(string file) =>
        File.Exists(file) ? File.ReadAllLines(file).Where(l => l.Length > 0).Select(l => int.Parse(l, CultureInfo.InvariantCulture)).ToList() : [];
}
