using System.Diagnostics;
using System.Text;
using Quillmarsh.Testing;

namespace Quillmarsh.Tests.Accessibility;

/// <summary>
/// The game in its real window on a private desktop, on a fresh data folder, silent, with keys sent to it by xdotool
/// as a player's keyboard would.
/// </summary>
internal sealed class DesktopGame : IDisposable
{
    private readonly PrivateDesktop desktop;
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("quillmarsh-a11y-");
    private string window = "";

    /// <param name="language">"jpn" or "eng", as --lang takes it.</param>
    public DesktopGame(PrivateDesktop desktop, string language)
    {
        this.desktop = desktop;
        var psi = desktop.Command("dotnet", Repo.GameDll, "--lang", language, "--data-dir", data.FullName);
        psi.Environment["QUILLMARSH_AUDIO"] = "off";
        process = desktop.Start(psi);
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        WaitForWindow();
    }

    /// <summary>What the game wrote, for a failure's message.</summary>
    public string Output
    {
        get
        {
            lock (output) return output.ToString();
        }
    }

    /// <summary>
    /// Presses and releases each key (xdotool's names: Tab, shift+Tab, Return, Escape, BackSpace), a short pause
    /// after each so the game has drawn its frame, as a player's keys come.
    /// </summary>
    public void Keys(params string[] keys)
    {
        foreach (var key in keys)
        {
            var parts = key.Split('+');
            var args = new List<string> { "windowfocus", "--sync", window };
            args.AddRange(parts.SkipLast(1).SelectMany(m => new[] { "keydown", m, "sleep", "0.05" }));
            args.AddRange(["keydown", parts[^1], "sleep", "0.03", "keyup", parts[^1]]);
            args.AddRange(parts.SkipLast(1).Reverse().SelectMany(m => new[] { "sleep", "0.05", "keyup", m }));
            var (code, _, error) = desktop.Run("xdotool", args, TimeSpan.FromSeconds(10));
            Assert.True(code == 0, $"xdotool {string.Join(' ', args)}: {error}");
            Thread.Sleep(350);
        }
    }

    private void WaitForWindow()
    {
        var clock = Stopwatch.StartNew();
        while (!Output.Contains("first frame", StringComparison.Ordinal))
        {
            if (process.HasExited || clock.Elapsed > TimeSpan.FromSeconds(30))
                Assert.Fail($"the game showed no first frame\n{Output}");
            Thread.Sleep(100);
        }
        var (code, found, error) = desktop.Run("xdotool", ["search", "--sync", "--onlyvisible", "--name", "^Quillmarsh( |$)"], TimeSpan.FromSeconds(10));
        window = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        Assert.True(code == 0 && window.Length > 0, $"no game window found: {error}\n{Output}");
        desktop.Run("xdotool", ["windowfocus", "--sync", window], TimeSpan.FromSeconds(10));
    }

    private void Keep(string? line)
    {
        if (line == null) return;
        lock (output) output.AppendLine(line);
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Ended already.
        }
        data.Delete(recursive: true);
    }
}
