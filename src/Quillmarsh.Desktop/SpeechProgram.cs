using System.Text;

namespace Quillmarsh.Desktop;

/// <summary>
/// One system speech program: its name and how to ask it for a language and a pace. The text itself always goes to
/// the program's standard input, never onto its command line, so no text can turn into an option or a command.
/// </summary>
public abstract class SpeechProgram
{
    /// <summary>The program's file name, looked up on the search path.</summary>
    public abstract string Name { get; }

    /// <param name="language">A two-letter code, as the game gives it.</param>
    /// <param name="rate">1 is the voice's own pace.</param>
    public abstract IReadOnlyList<string> Arguments(string language, float rate);

    public virtual Encoding InputEncoding => new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// The program's full path, or null when it is not installed. Looks at files only; runs nothing. As a shell does,
    /// a folder or a file that may not be run is passed over for the next one on the search path.
    /// </summary>
    public virtual string? Locate() => Find(Name, Environment.GetEnvironmentVariable("PATH") ?? "");

    internal static string? Find(string name, string searchPath)
    {
        var extensions = OperatingSystem.IsWindows()
            ? (Environment.GetEnvironmentVariable("PATHEXT") ?? ".EXE").Split(';', StringSplitOptions.RemoveEmptyEntries)
            : [""];
        foreach (var dir in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var ext in extensions)
            {
                var candidate = Path.Combine(dir, name + ext);
                if (GuestProcess.IsRunnable(candidate)) return candidate;
            }
        return null;
    }

    /// <summary>The language code when it is a plain one, else English: whatever reaches a command line is ours.</summary>
    protected static string PlainLanguage(string language)
    {
        var code = language.ToLowerInvariant();
        return code.Length is 2 or 3 && code.All(c => c is >= 'a' and <= 'z') ? code : "en";
    }
}
