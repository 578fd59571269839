/*
 * Opens web addresses through the desktop's own opener program and answers the engine's questions
 * about language, network and randomness; Quit only raises a flag and ends nothing itself.
 */
using System.Diagnostics;
using System.Globalization;

namespace Quillmarsh.Engine.Services;

/// <summary>The desktop: the system browser through its opener program (no shell), the current UI culture.</summary>
public sealed class DesktopPlatform : IPlatform
{
    private readonly ILog log;
    private readonly Random random = new();

    public DesktopPlatform(ILog log, bool offline = false, string? language = null)
    {
        this.log = log;
        Offline = offline;
        // A given language is kept as passed; otherwise a culture such as de-AT gives "de".
        DeviceLanguage = language ?? CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
    }

    public bool Offline { get; set; }
    public bool QuitRequested { get; private set; }
    public string DeviceLanguage { get; }
    public bool InternetReachable => !Offline;

    public void OpenUrl(string url)
    {
        if (!UrlPolicy.IsOpenable(url))
        {
            log.Error($"refused to open \"{url}\": only http and https addresses are opened");
            return;
        }
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            // Passed as one argument with no shell between, so an & in a query string stays part
            // of the address.
            psi.ArgumentList.Add(url);
            // Disposing releases only the process handle; the opener runs on.
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"could not open {url}: {e.Message}");
        }
    }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// From 0 up to, but never reaching, 1.
    /// </summary>
    public float RandomValue() => random.NextSingle();
}
