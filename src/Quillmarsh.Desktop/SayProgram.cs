using System.Globalization;

namespace Quillmarsh.Desktop;

/// <summary>
/// macOS's say. Written from its manual page and never run here (no Mac to hand): the pace is in words per minute
/// and "-f -" reads the text from standard input. Kyoko is the Japanese voice macOS ships.
/// </summary>
public sealed class SayProgram : SpeechProgram
{
    private const int NormalWordsPerMinute = 175;

    public override string Name => "say";

    public override IReadOnlyList<string> Arguments(string language, float rate)
    {
        var wpm = Math.Clamp((int)MathF.Round(NormalWordsPerMinute * rate), 90, 360);
        var args = new List<string> { "-r", wpm.ToString(CultureInfo.InvariantCulture), "-f", "-" };
        if (PlainLanguage(language) == "ja") args.InsertRange(0, ["-v", "Kyoko"]);
        return args;
    }
}
