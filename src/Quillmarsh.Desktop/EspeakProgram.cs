using System.Globalization;

namespace Quillmarsh.Desktop;

/// <summary>espeak-ng, the speech of Linux desktops (Debian's espeak-ng has English and Japanese voices).</summary>
public sealed class EspeakProgram : SpeechProgram
{
    private const int NormalWordsPerMinute = 175;
    private readonly string? wavFile;

    /// <param name="wavFile">Writes the voice to this WAV file instead of the sound card: for checking a voice on a
    /// machine that has none.</param>
    public EspeakProgram(string? wavFile = null) => this.wavFile = wavFile;

    public override string Name => "espeak-ng";

    public override IReadOnlyList<string> Arguments(string language, float rate)
    {
        var code = PlainLanguage(language);
        var wpm = Math.Clamp((int)MathF.Round(NormalWordsPerMinute * rate), 80, 450);
        // -b 1: the text is UTF-8 whatever the locale says; --stdin: read it all, not line by line.
        var args = new List<string> { "-v", code == "en" ? "en-us" : code, "-s", wpm.ToString(CultureInfo.InvariantCulture), "-b", "1", "--stdin" };
        if (wavFile != null) args.AddRange(["-w", wavFile]);
        return args;
    }
}
