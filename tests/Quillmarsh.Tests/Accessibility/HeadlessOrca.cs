using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;
using Quillmarsh.Testing;

namespace Quillmarsh.Tests.Accessibility;

/// <summary>
/// Orca on a private desktop, with no voice: what it would say is read back from its debug file, where it writes each
/// utterance as a line <c>SPEECH OUTPUT: '...'</c> before it hands it to speech.
/// </summary>
internal sealed partial class HeadlessOrca : IDisposable
{
    // Orca speaks within a second of an event; what it has not said by then it will not say.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("quillmarsh-orca-");
    private readonly Process process;
    private readonly string debugFile;

    public HeadlessOrca(PrivateDesktop desktop)
    {
        debugFile = Path.Combine(dir.FullName, "orca.log");
        var psi = desktop.Command(PrivateDesktop.SystemPython, AtSpiClient.Script("orca_headless.py"), debugFile,
            Path.Combine(dir.FullName, "prefs"));
        // Orca's own words (role names, "Screen reader on") in English whatever the machine's language.
        psi.Environment["LANG"] = "C.UTF-8";
        psi.Environment.Remove("LANGUAGE");
        psi.Environment.Remove("LC_ALL");
        psi.Environment.Remove("LC_MESSAGES");
        process = desktop.Start(psi);
        _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        _ = process.StandardError.BaseStream.CopyToAsync(Stream.Null);
        if (WaitFor("Screen reader on") < 0) Fail("Orca did not start", Said, 0);
    }

    /// <summary>Everything Orca said so far, in order.</summary>
    public IReadOnlyList<string> Said
    {
        get
        {
            if (!File.Exists(debugFile)) return [];
            using var stream = new FileStream(debugFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream);
            return Speech().Matches(reader.ReadToEnd()).Select(m => m.Groups[1].Value).ToList();
        }
    }

    /// <summary>
    /// Waits until something Orca says from the <paramref name="from"/>th utterance on holds <paramref name="part"/>,
    /// and returns how many utterances there were then; -1 when it never does.
    /// </summary>
    public int WaitFor(string part, int from = 0)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var said = Said;
            var at = said.Skip(from).ToList().FindIndex(s => Heard.Holds(s, part));
            if (at >= 0) return from + at + 1;
            if (process.HasExited) Fail($"Orca ended ({process.ExitCode}) before it said \"{part}\"", said, from);
            if (clock.Elapsed > Patience) return -1;
            Thread.Sleep(100);
        }
    }

    [DoesNotReturn]
    private void Fail(string what, IReadOnlyList<string> said, int from)
    {
        var events = File.Exists(debugFile)
            ? File.ReadLines(debugFile).Where(l => l.Contains("EVENT MANAGER:", StringComparison.Ordinal) && l.Contains(" for [", StringComparison.Ordinal)).TakeLast(25)
            : [];
        Assert.Fail($"{what}; it said from then on:\n  "
            + string.Join("\n  ", said.Skip(from)) + "\nthe last events it got:\n  " + string.Join("\n  ", events));
    }

    // Orca writes the utterance between single quotes, then the voice it would use: "SPEECH OUTPUT: 'text'{...}",
    // "'text' voice=uppercase{...}", "'tab ' {...}".
    [GeneratedRegex(@"SPEECH OUTPUT: '(.*)'(?: voice=\w+)? ?\{.*\}\r?$", RegexOptions.Multiline)]
    private static partial Regex Speech();

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                // SIGTERM: Orca says goodbye and closes its debug file.
                Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])?.WaitForExit();
                if (!process.WaitForExit(5000)) process.Kill(entireProcessTree: true);
            }
        }
        catch (InvalidOperationException)
        {
            // Ended already.
        }
        dir.Delete(recursive: true);
    }
}
