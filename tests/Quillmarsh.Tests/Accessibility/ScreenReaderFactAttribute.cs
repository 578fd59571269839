using System.Runtime.CompilerServices;
using Quillmarsh.Testing;

namespace Quillmarsh.Tests.Accessibility;

/// <summary>
/// A test of the real window on a private desktop, read by pyatspi (and with <see cref="Orca"/>, by Orca too);
/// skipped, with the reason, where any of it is missing.
/// </summary>
public sealed class ScreenReaderFactAttribute : FactAttribute
{
    public ScreenReaderFactAttribute(bool orca = false, [CallerMemberName] string test = "")
    {
        Orca = orca;
        this.SkipUnless(test, PrivateDesktop.MissingPyAtspi() ?? PrivateDesktop.MissingXvfb()
            ?? (Tools.Find("xdotool") == null ? "needs xdotool (apt-get install xdotool, or source .ci/window-setup.sh)" : null)
            ?? (orca && !Directory.Exists("/usr/lib/python3/dist-packages/orca") ? "needs Orca (apt-get install orca, or source .ci/a11y-setup.sh)" : null));
    }

    public bool Orca { get; }
}
