using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using SkiaSharp;

namespace Quillmarsh.Tests.Packaging;

/// <summary>
/// The Windows package as a Windows player runs it, under Wine: the version and errors at a command line, the
/// walkthrough, the title drawn in a window while it asks a counter for its totals, and an error shown in a box when
/// there is no console to print it in.
/// </summary>
[Collection(SharedPackages.Name)]
[Trait(SlowTests.Trait, SlowTests.Slow)]
public class WinePackageTests(PackagesFixture packages, WinePrefix wine) : IClassFixture<WinePrefix>
{
    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    [WineFact]
    public void At_a_command_line_the_windows_game_prints_its_version_and_its_errors_and_plays_the_walkthrough_headless()
    {
        var exe = wine.Unpack(packages);
        Assert.Equal((0, $"Quillmarsh {packages.Version}\r\n"), wine.Run("wine", exe, "--version"));

        var (code, said) = wine.Run("wine", exe, "--lang", "xx");
        Assert.Equal(2, code);
        Assert.Contains("quillmarsh: --lang must be jpn or eng, not \"xx\"", said);

        foreach (var language in new[] { "jpn", "eng" })
        {
            var script = WinePrefix.WindowsPath(Path.Combine(Repo.Root, "scripts", "walkthrough.txt"));
            var walk = wine.Run("wine", exe, "--headless", "--script", script, "--lang", language);
            Assert.True(walk == (0, ""), $"--lang {language}: exit {walk.Item1}\n{walk.Item2}");
        }
    }

    /// <summary>
    /// The counter's request at the title once killed the runtime under Wine as soon as the finalizer ran; the window
    /// stays up here for seconds after both totals came back.
    /// </summary>
    [WineFact(Window = true)]
    public void In_a_window_the_windows_game_draws_the_title_and_asks_a_counter_on_loopback_for_both_totals()
    {
        var exe = wine.Unpack(packages);
        using var counter = new CounterStub();
        var dir = Directory.CreateDirectory(Path.Combine(wine.Work, "title")).FullName;
        var png = Path.Combine(dir, "title.png");
        var (code, output) = wine.Run("xvfb-run", "-a", "-s", "-screen 0 1024x1024x24", "wine", exe, "--lang", "eng",
            "--data-dir", WinePrefix.WindowsPath(Path.Combine(dir, "data")), "--counter-url", counter.Url,
            "--screenshot", WinePrefix.WindowsPath(png), "--after", "4");

        Assert.True(code == 0, $"exit {code}\n{output}");
        Assert.Contains("screenshot saved", output);
        Assert.Equal(["/quillmarsh/play.txt", "/quillmarsh/complete.txt"], counter.Asked);
        using var shot = SKBitmap.Decode(png);
        Assert.Equal((450, 800), (shot.Width, shot.Height));
        var colours = Pictures.DistinctColours(shot);
        Assert.True(colours > 200, $"only {colours} distinct colours in the title screen\n{output}");
    }

    /// <summary>Started the way Explorer starts it, the program has no console: its error line comes in a box.</summary>
    [WineFact(Window = true)]
    public void With_no_console_the_windows_game_shows_its_error_in_a_message_box_and_exits_as_it_said()
    {
        var exe = wine.Unpack(packages);
        var script = Path.Combine(wine.Work, "box.sh");
        File.WriteAllText(script, """
            set -u
            wine start /wait /unix "$1" --lang xx &
            game=$!
            box=$(timeout 30 xdotool search --sync --name '^Quillmarsh' | head -1)
            [ -n "$box" ] && echo "box: $(xdotool getwindowname "$box")" && xdotool key --window "$box" Return
            wait $game
            echo "exit=$?"
            """);
        var (code, output) = wine.Run("xvfb-run", "-a", "-s", "-screen 0 800x600x24", "bash", script, exe);
        Assert.True(code == 0, output);
        Assert.Contains($"box: Quillmarsh {packages.Version}", output);
        Assert.Contains("exit=2", output);
    }

    /// <summary>A console program opens a console beside the game when a player double-clicks it.</summary>
    [Fact]
    public void The_check_refuses_a_windows_package_whose_program_is_a_console_one()
    {
        var broken = Directory.CreateDirectory(Path.Combine(packages.Work, "console-exe")).FullName;
        var archive = Path.Combine(broken, Path.GetFileName(packages.Archive("win-x64")));
        File.Copy(packages.Archive("win-x64"), archive);
        using (var zip = ZipFile.Open(archive, ZipArchiveMode.Update))
        {
            var entry = zip.Entries.Single(e => e.FullName.EndsWith("/Quillmarsh.exe", StringComparison.Ordinal));
            using var stream = entry.Open();
            var header = new byte[0x40];
            stream.ReadExactly(header);
            stream.Position = BitConverter.ToInt32(header, 0x3C) + 24 + 68;
            stream.Write([3, 0]);
        }
        var (code, output) = PackagesFixture.Run("python3", [Path.Combine(Repo.Root, "tools", "packaging", "check.py"), archive,
            "win-x64", packages.Version, Repo.Assets], broken, Minute);
        Assert.Equal(1, code);
        Assert.Contains("Quillmarsh.exe is not a windowed program (PE subsystem 3)", output);
    }
}

/// <summary>A wine prefix of its own in a temporary folder (the first run sets it up), and the Windows package unpacked.</summary>
public sealed class WinePrefix : IDisposable
{
    private readonly DirectoryInfo work = Directory.CreateTempSubdirectory("quillmarsh-wine-");
    private readonly Lock unpacking = new();
    private string? exe;

    public string Work => work.FullName;

    private string Prefix => Path.Combine(work.FullName, "prefix");

    /// <summary>
    /// The unpacked Quillmarsh.exe, as a Unix path (wine takes those for the program), in a prefix already set up, so
    /// that no test sees wine's own lines about making it.
    /// </summary>
    public string Unpack(PackagesFixture packages)
    {
        lock (unpacking)
        {
            if (exe != null) return exe;
            var into = Path.Combine(work.FullName, "game");
            ZipFile.ExtractToDirectory(packages.Archive("win-x64"), into);
            var (booted, said) = Run("wineboot", "--init");
            if (booted != 0) throw new InvalidOperationException($"wineboot exited {booted}:\n{said}");
            return exe = Path.Combine(into, $"Quillmarsh-{packages.Version}-win-x64", "Quillmarsh.exe");
        }
    }

    /// <summary>A Unix path as the Windows program sees it: wine maps the root to drive Z.</summary>
    public static string WindowsPath(string path) => "Z:" + path.Replace('/', '\\');

    /// <summary>
    /// Runs wine, or a program that runs it, in this prefix, with wine silent about itself (no debug channels, no
    /// offer to fetch Mono or Gecko), no sound card, and no display but one Xvfb gives it.
    /// </summary>
    public (int Code, string Output) Run(string program, params string[] args)
    {
        var ran = PackagesFixture.Run(program, args, work.FullName, TimeSpan.FromMinutes(3), WineEnvironment());
        // The prefix's wine server and its desktop outlive the last program by a few seconds, with the display they
        // started with: a window opened from the next run would find none there (raylib's GLFW fails to start).
        StopServer();
        return ran;
    }

    private Dictionary<string, string?> WineEnvironment() => new()
    {
        ["WINEPREFIX"] = Prefix,
        ["WINEDEBUG"] = "-all",
        ["WINEDLLOVERRIDES"] = "mscoree,mshtml=d",
        ["QUILLMARSH_AUDIO"] = "off",
        ["DISPLAY"] = null,
    };

    private void StopServer() => PackagesFixture.Run("wineserver", ["-k"], work.FullName, TimeSpan.FromSeconds(30), WineEnvironment());

    public void Dispose()
    {
        if (Directory.Exists(Prefix)) StopServer();
        work.Delete(recursive: true);
    }
}

/// <summary>A counter on loopback that answers the two totals (40 games started, 10 finished) and notes each path asked.</summary>
internal sealed class CounterStub : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<string> asked = [];
    private readonly CancellationTokenSource stop = new();

    public CounterStub()
    {
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    public IReadOnlyList<string> Asked
    {
        get { lock (asked) return [.. asked]; }
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            using var client = await listener.AcceptTcpClientAsync(stop.Token);
            try { await Answer(client.GetStream()); }
            catch (IOException) { } // the game went before its answer: nothing to note
        }
    }

    private async Task Answer(NetworkStream stream)
    {
        var request = new StringBuilder();
        var buffer = new byte[1024];
        while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var n = await stream.ReadAsync(buffer, stop.Token);
            if (n == 0) break;
            request.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        var path = request.ToString().Split(' ') is [_, var p, ..] ? p : "";
        lock (asked) asked.Add(path);
        var body = path switch { "/quillmarsh/play.txt" => "40", "/quillmarsh/complete.txt" => "10", _ => "" };
        var status = body == "" ? "404 Not Found" : "200 OK";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status}\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}"), stop.Token);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

/// <summary>Skipped, saying why, where wine (and for a window, Xvfb and xdotool) is missing.</summary>
public sealed class WineFactAttribute : FactAttribute
{
    private bool window;

    public WineFactAttribute() => Skip = Missing(false);

    public bool Window
    {
        get => window;
        set
        {
            window = value;
            Skip = Missing(value);
        }
    }

    private static string? Missing(bool window)
    {
        if (!OperatingSystem.IsLinux()) return "the Windows package runs under Wine on Linux only";
        if (Tools.Find("wine") == null) return "needs wine (apt-get install wine64 wine, or source .ci/wine-setup.sh)";
        var missing = new[] { "xvfb-run", "xdotool" }.Where(t => window && Tools.Find(t) == null).ToArray();
        return missing.Length > 0 ? $"needs {string.Join(" and ", missing)} (apt-get install xvfb xdotool, or source .ci/window-setup.sh)" : null;
    }
}
