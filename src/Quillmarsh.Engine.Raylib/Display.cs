using System.Runtime.InteropServices;

namespace Quillmarsh.Engine.Raylib;

public static class Display
{
    public const string Missing = "no display found: set DISPLAY or start from a desktop session";

    /// <summary>Whether a window can be opened; <see cref="Problem"/> says why not.</summary>
    public static bool Available() => Problem() == null;

    /// <summary>
    /// Null when a window can be opened, else one line saying why not. On Linux the window library crashes the
    /// process outright when it cannot reach a display, so this is asked before it is touched: the X server
    /// named by DISPLAY is actually connected to (and let go of at once), not just looked up.
    /// </summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? Missing : null;
        try
        {
            var connection = XOpenDisplay(x);
            if (connection == IntPtr.Zero)
                return $"cannot reach the display \"{x}\" named by DISPLAY: is its X server running, and may this user use it?";
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X client library libX11.so.6 is not installed; the window needs it";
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
