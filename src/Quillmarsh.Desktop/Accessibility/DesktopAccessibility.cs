using Quillmarsh.Engine.Services;

namespace Quillmarsh.Desktop.Accessibility;

/// <summary>The accessibility bus of the desktop the game runs on.</summary>
public static class DesktopAccessibility
{
    /// <summary>
    /// Linux and the BSDs: AT-SPI on the session's bus, which looks for the screen reader off the main loop and
    /// returns at once. Elsewhere there is no bus the game can serve yet.
    /// </summary>
    public static IAccessibility Create(ILog log, string version) =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? new AtSpiAccessibility(log, Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"), version)
            : new NoAccessibility();
}
