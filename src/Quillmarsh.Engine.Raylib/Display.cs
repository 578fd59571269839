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

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
}
