namespace Quillmarsh.Engine.Raylib;

public static class Display
{
    public const string Missing = "no display found: set DISPLAY or start from a desktop session";

    /// <summary>
    /// Whether a window can be opened. On Linux the window library crashes the process outright without an X or
    /// Wayland display, so this must be asked before opening one.
    /// </summary>
    public static bool Available()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
               !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
