using System.Diagnostics;

namespace Quillmarsh.Testing;

/// <summary>
/// A desktop of the test's own for accessibility tests: a private session bus, the accessibility bus launched on it
/// (with its registry), the status turned on or off, and on request a virtual X display. The machine's own session
/// is never touched; every process started here is ended, by its id, in <see cref="Dispose"/>.
/// Programs run through <see cref="Start"/> or <see cref="Run"/> see only this desktop.
/// </summary>
public sealed class PrivateDesktop : IDisposable
{
    public const string BusLauncher = "/usr/libexec/at-spi-bus-launcher";

    /// <summary>Debian's own python, the one that has pyatspi (another python may come first on PATH).</summary>
    public const string SystemPython = "/usr/bin/python3";

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
    private readonly List<Process> started = [];
    private Process? launcher;

    // The launcher puts the accessibility bus's socket in the runtime folder (else one fixed path in the home
    // folder): a folder of its own keeps desktops running side by side apart.
    private readonly DirectoryInfo runtime = Directory.CreateTempSubdirectory("quillmarsh-desktop-");

    private PrivateDesktop() { }

    /// <summary>The session bus's address (DBUS_SESSION_BUS_ADDRESS of everything run here).</summary>
    public string SessionBus { get; private set; } = "";

    /// <summary>The accessibility bus's address, once launched (what org.a11y.Bus GetAddress says).</summary>
    public string? AccessibilityBus { get; private set; }

    /// <summary>The X display (":99"), when one was asked for.</summary>
    public string? Display { get; private set; }

    /// <summary>Why these tests cannot run here (a tool missing), or null.</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux (D-Bus and AT-SPI)";
        if (!File.Exists("/usr/bin/dbus-daemon") || !File.Exists("/usr/bin/dbus-send")) return "needs dbus-daemon (apt-get install dbus)";
        if (!File.Exists(BusLauncher)) return "needs the accessibility bus (apt-get install at-spi2-core)";
        return null;
    }

    /// <summary>Why pyatspi cannot be used here, or null.</summary>
    public static string? MissingPyAtspi()
    {
        if (Missing() is { } missing) return missing;
        if (!Directory.Exists("/usr/lib/python3/dist-packages/pyatspi") || !File.Exists(SystemPython))
            return "needs pyatspi (apt-get install python3-pyatspi)";
        return null;
    }

    /// <summary>Why an X display cannot be made here, or null.</summary>
    public static string? MissingXvfb() => File.Exists("/usr/bin/Xvfb") ? null : "needs Xvfb (apt-get install xvfb)";

    /// <summary>
    /// Starts the session bus and, unless <paramref name="launchAccessibilityBus"/> is false, the accessibility bus on
    /// it; without it, the session bus has no services to start, as a desktop without at-spi2-core.
    /// </summary>
    /// <param name="accessibilityOn">org.a11y.Status IsEnabled once the accessibility bus is up.</param>
    /// <param name="screenReader">org.a11y.Status ScreenReaderEnabled, as when Orca runs.</param>
    /// <param name="display">Also a virtual X display (for the game's window, or Orca).</param>
    public static PrivateDesktop Start(bool launchAccessibilityBus = true, bool accessibilityOn = true, bool screenReader = false,
        bool display = false)
    {
        var desktop = new PrivateDesktop();
        try
        {
            if (display) desktop.Display = ":" + desktop.FirstLine("/usr/bin/Xvfb", ["-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp"]);
            // Without the accessibility bus, a session bus that cannot start it either (the standard one would, on the first call).
            string[] config = launchAccessibilityBus ? ["--session"] : [$"--config-file={desktop.BareSessionConfig()}"];
            desktop.SessionBus = desktop.FirstLine("/usr/bin/dbus-daemon", [.. config, "--nofork", "--nopidfile", "--print-address=1"]);
            if (launchAccessibilityBus)
            {
                desktop.StartAccessibilityBus(accessibilityOn, screenReader);
            }
            return desktop;
        }
        catch
        {
            desktop.Dispose();
            throw;
        }
    }

    /// <summary>Sets org.a11y.Status as a desktop's settings (or a screen reader starting) would.</summary>
    public void SetStatus(bool isEnabled, bool screenReader)
    {
        foreach (var (property, on) in new[] { ("IsEnabled", isEnabled), ("ScreenReaderEnabled", screenReader) })
        {
            var (code, _, error) = Run("/usr/bin/dbus-send", ["--session", "--print-reply", "--dest=org.a11y.Bus", "/org/a11y/bus",
                "org.freedesktop.DBus.Properties.Set", "string:org.a11y.Status", $"string:{property}", $"variant:boolean:{(on ? "true" : "false")}"],
                StartTimeout);
            if (code != 0) throw new InvalidOperationException($"could not set {property}: {error}");
        }
    }

    /// <summary>Launches the accessibility bus (again, after <see cref="StopAccessibilityBus"/>) and sets the status.</summary>
    public void StartAccessibilityBus(bool accessibilityOn = true, bool screenReader = false)
    {
        launcher = Start(BusLauncher, "--launch-immediately");
        WaitUntil(() => HasOwner("org.a11y.Bus"), "the accessibility bus's launcher to come up");
        SetStatus(accessibilityOn, screenReader);
        var (code, output, error) = Run("/usr/bin/dbus-send", ["--session", "--print-reply=literal", "--dest=org.a11y.Bus",
            "/org/a11y/bus", "org.a11y.Bus.GetAddress"], StartTimeout);
        if (code != 0) throw new InvalidOperationException($"no address for the accessibility bus: {error}");
        AccessibilityBus = output.Trim();
    }

    /// <summary>Ends the accessibility bus, its registry and its launcher, as when they crash.</summary>
    public void StopAccessibilityBus()
    {
        if (launcher is not { HasExited: false }) return;
        launcher.Kill(entireProcessTree: true);
        launcher.WaitForExit(2000);
    }

    /// <summary>Whether a name is owned on the session bus now.</summary>
    public bool HasOwner(string name)
    {
        var (code, output, _) = Run("/usr/bin/dbus-send", ["--session", "--print-reply", "--dest=org.freedesktop.DBus", "/org/freedesktop/DBus",
            "org.freedesktop.DBus.NameHasOwner", $"string:{name}"], StartTimeout);
        return code == 0 && output.Contains("boolean true", StringComparison.Ordinal);
    }

    /// <summary>What a program started on this desktop sees: its session bus and display, nothing of the machine's.</summary>
    public ProcessStartInfo Command(string file, params IEnumerable<string> arguments)
    {
        var psi = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = SessionBus;
        psi.Environment["XDG_RUNTIME_DIR"] = runtime.FullName;
        // A home of its own too: a client or a screen reader writes its settings and caches there (Orca, GStreamer,
        // dconf), never in the machine's home, where they would last beyond the test and reach other sessions.
        var home = Path.Combine(runtime.FullName, "home");
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, ".cache");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, ".local", "state");
        psi.Environment.Remove("AT_SPI_BUS_ADDRESS");
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (Display != null) psi.Environment["DISPLAY"] = Display;
        // No user settings daemon on a private bus.
        psi.Environment["GSETTINGS_BACKEND"] = "memory";
        return psi;
    }

    /// <summary>Starts a program on this desktop; it is ended with the desktop unless the caller ends it first.</summary>
    public Process Start(string file, params IEnumerable<string> arguments) => Start(Command(file, arguments));

    public Process Start(ProcessStartInfo psi)
    {
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"{psi.FileName} did not start");
        lock (started) started.Add(p);
        return p;
    }

    /// <summary>Runs a program on this desktop to its end; one that outlives <paramref name="timeout"/> is ended.</summary>
    public (int Code, string Output, string Error) Run(string file, IEnumerable<string> arguments, TimeSpan timeout, string? input = null)
    {
        using var p = Process.Start(Command(file, arguments)) ?? throw new InvalidOperationException($"{file} did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (input != null) p.StandardInput.Write(input);
        p.StandardInput.Close();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, output.Result, error.Result + $"\n(ended after {timeout.TotalSeconds} s)");
        }
        return (p.ExitCode, output.Result, error.Result);
    }

    /// <summary>Polls <paramref name="condition"/> until it holds, or fails the test saying what did not happen.</summary>
    public void WaitUntil(Func<bool> condition, string what)
    {
        var deadline = Stopwatch.StartNew();
        while (!condition())
        {
            if (deadline.Elapsed > StartTimeout) throw new TimeoutException($"waited {StartTimeout.TotalSeconds} s for {what}");
            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        List<Process> all;
        lock (started) all = [.. started];
        // The launcher first: the accessibility bus and its registry are its children.
        foreach (var p in Enumerable.Reverse(all))
        {
            try
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                p.WaitForExit(2000);
            }
            catch (InvalidOperationException)
            {
                // Ended on its own.
            }
            p.Dispose();
        }
        try
        {
            runtime.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A socket still being closed; the temporary folder is cleaned up in time anyway.
        }
    }

    private string BareSessionConfig()
    {
        var path = Path.Combine(runtime.FullName, "session.conf");
        File.WriteAllText(path, """
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:tmpdir=/tmp</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        return path;
    }

    private string FirstLine(string file, string[] arguments)
    {
        var p = Start(file, arguments);
        _ = p.StandardError.BaseStream.CopyToAsync(Stream.Null);
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || string.IsNullOrWhiteSpace(line.Result))
            throw new InvalidOperationException($"{file} printed no address");
        _ = p.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        return line.Result.Trim();
    }
}
