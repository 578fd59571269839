using System.Diagnostics;
using System.Globalization;
using Quillmarsh.Engine.Services;

namespace Quillmarsh.Desktop;

/// <summary>The desktop: the system browser through its opener program (no shell), the desktop's language.</summary>
public sealed class DesktopPlatform : IPlatform
{
    private readonly ILog log;
    private readonly Random random = new();
    private readonly string opener;

    /// <param name="opener">The program web addresses are handed to; by default the desktop's own.</param>
    public DesktopPlatform(ILog log, bool offline = false, string? language = null, string? opener = null)
    {
        this.log = log;
        this.opener = opener ?? (OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        Offline = offline;
        DeviceLanguage = language ?? SystemLanguage(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);
    }

    /// <summary>
    /// The two-letter language of the desktop session. The shipped game runs without the ICU culture data (it
    /// costs start-up time and memory), so its UI culture is the invariant one; then the locale variables say
    /// the language, in the order the C library reads them. "C" and "POSIX" are English.
    /// </summary>
    public static string SystemLanguage(Func<string, string?> environment, CultureInfo uiCulture)
    {
        if (!string.IsNullOrEmpty(uiCulture.Name)) return uiCulture.TwoLetterISOLanguageName;
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(variable);
            if (string.IsNullOrEmpty(value)) continue;
            var end = value.IndexOfAny(['_', '-', '.', '@']);
            var code = (end < 0 ? value : value[..end]).ToLowerInvariant();
            return code is "c" or "posix" or "" ? "en" : code;
        }
        return "en";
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
            OpenUrlFailed?.Invoke(url);
            return;
        }
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            var p = Process.Start(psi);
            if (p == null) return;
            // The opener finds no browser only after it has started: its exit says so, on a thread of its own.
            p.Exited += (_, _) =>
            {
                if (p.ExitCode != 0) OpenUrlFailed?.Invoke(url);
                p.Dispose();
            };
            p.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // A machine without a desktop has no opener: nothing the player or the data did wrong.
            log.Info($"no browser opened for {url}: " + (e is System.ComponentModel.Win32Exception { NativeErrorCode: 2 }
                ? $"there is no {opener} to open it with"
                : $"{opener} could not be started ({e.Message})"));
            OpenUrlFailed?.Invoke(url);
        }
    }

    public event Action<string>? OpenUrlFailed;

    public void Quit() => QuitRequested = true;

    public float RandomValue() => random.NextSingle();
}
