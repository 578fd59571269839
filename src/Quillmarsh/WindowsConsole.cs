using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Quillmarsh;

/// <summary>
/// Where the Windows program's text goes. It is built as a windowed program, so a double-click opens no console
/// beside the game, and Windows hands it none: started from a command prompt it joins the prompt's console, so
/// --help, --version and the one-line errors print there as anywhere else; with no console at all (started from
/// Explorer or a shortcut) the error lines are gathered and shown in a message box as the program ends, and an
/// unexpected fault shows its line too. Output sent to a file or a pipe is left as it is.
/// </summary>
internal static class WindowsConsole
{
    /// <summary>More lines than this would push the box off the screen; the count of the rest is given instead.</summary>
    public const int MostLines = 20;

    [SupportedOSPlatform("windows")]
    public static void Open()
    {
        if (!Usable(GetStdHandle(StdOutput)) || !Usable(GetStdHandle(StdError))) _ = AttachConsole(AttachParentProcess);
        if (Usable(GetStdHandle(StdError))) return;
        var gathered = new StringWriter();
        Console.SetError(TextWriter.Synchronized(gathered));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Show(gathered.ToString());
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Show(gathered + $"quillmarsh: {(e.ExceptionObject as Exception)?.Message ?? e.ExceptionObject.ToString()}\n");
    }

    /// <summary>The box's text: the lines as they were written, the first <see cref="MostLines"/> of them.</summary>
    public static string? BoxText(string written)
    {
        var lines = written.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (lines.Length == 0) return null;
        var shown = string.Join("\n", lines.Take(MostLines));
        return lines.Length <= MostLines ? shown : $"{shown}\n(and {lines.Length - MostLines} more lines)";
    }

    [SupportedOSPlatform("windows")]
    private static void Show(string written)
    {
        if (BoxText(written) is { } text) _ = MessageBoxW(IntPtr.Zero, text, GameVersion.Title, MbOk | MbIconError);
    }

    [SupportedOSPlatform("windows")]
    private static bool Usable(IntPtr handle) => handle != IntPtr.Zero && handle != new IntPtr(-1) && GetFileType(handle) != 0;

    private const int StdOutput = -11;
    private const int StdError = -12;
    private const int AttachParentProcess = -1;
    private const uint MbOk = 0x0;
    private const uint MbIconError = 0x10;

    [DllImport("kernel32.dll")]
    private static extern IntPtr GetStdHandle(int which);

    [DllImport("kernel32.dll")]
    private static extern uint GetFileType(IntPtr handle);

    [DllImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);

    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    private static extern int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
