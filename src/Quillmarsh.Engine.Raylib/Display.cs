using System.Runtime.InteropServices;

namespace Quillmarsh.Engine.Raylib;

public static class Display
{
    public const string Missing = "no display found: set DISPLAY or start from a desktop session";

    /// <summary>
    /// Whether a window can be opened: <see cref="DisplayCheck.Problem"/> is null when it can, else one line saying
    /// why not. On Linux the window library crashes the process outright when it cannot reach a display, so this
    /// is asked before it is touched: the X server named by DISPLAY is actually connected to, not just looked up.
    /// Keep the check until the window has closed (dispose it then): the connection stays open meanwhile, because
    /// closing it just before the window library made its own made opening the window 25 ms slower under Xvfb
    /// (128 ms instead of 103 ms for a bare raylib window), while an idle connection kept open cost nothing.
    /// </summary>
    public static DisplayCheck Check()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayCheck(null);
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
            return new DisplayCheck(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? Missing : null);
        try
        {
            var connection = XOpenDisplay(x);
            return connection == IntPtr.Zero
                ? new DisplayCheck($"cannot reach the display \"{x}\" named by DISPLAY: is its X server running, and may this user use it?")
                : new DisplayCheck(null, connection);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new DisplayCheck("the X client library libX11.so.6 is not installed; the window needs it");
        }
    }

    /// <summary>What <see cref="Check"/> found, holding its connection to the X server until disposed.</summary>
    public sealed class DisplayCheck(string? problem, IntPtr connection = default) : IDisposable
    {
        private IntPtr connection = connection;

        /// <summary>Null when a window can be opened, else one line saying why not.</summary>
        public string? Problem { get; } = problem;

        public void Dispose()
        {
            if (connection == IntPtr.Zero) return;
            _ = XCloseDisplay(connection);
            connection = IntPtr.Zero;
        }
    }

    /// <summary>
    /// Where GL is drawn in software (Mesa's llvmpipe), it starts a drawing thread per core and wakes them all
    /// for every frame shown, even for a few changed pixels. Two draw a 450x800 window for far less CPU: the
    /// title's waiting dots about a third less, a whole game played through about a fifth less, with the first
    /// frame no later. Set before the window opens (GL reads it once); a count the player set is kept, and
    /// drivers on a graphics card ignore it.
    /// </summary>
    public static void LimitSoftwareGlThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(SoftwareGlThreadsVariable) != null) return;
        try { _ = setenv(SoftwareGlThreadsVariable, SoftwareGlThreads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>The variable through which Mesa's software GL takes its count of drawing threads.</summary>
    public const string SoftwareGlThreadsVariable = "LP_NUM_THREADS";

    /// <summary>The software GL drawing threads the window asks for, unless the environment names a count.</summary>
    public const int SoftwareGlThreads = 2;

    // The runtime keeps its own copy of the environment; GL reads the C library's. Not overwriting keeps a value
    // already there, whichever copy it is in.
    [DllImport("libc")] private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
}
