using System.Globalization;
using System.Text;

namespace Quillmarsh.Desktop;

/// <summary>
/// The Windows speech API, through Windows PowerShell and System.Speech (present on every Windows 10 and 11). Never
/// run here (no Windows to hand). The script is ours and fixed but for two values we format; it goes as an encoded
/// command, so no quoting can go wrong, and the text comes on standard input. A PowerShell start costs some tenths
/// of a second before the first word.
/// </summary>
public sealed class WindowsSpeechProgram : SpeechProgram
{
    public override string Name => "powershell";

    public override IReadOnlyList<string> Arguments(string language, float rate)
    {
        // System.Speech paces from -10 to 10; 10 is three times the normal speed.
        var steps = Math.Clamp((int)MathF.Round(10 * MathF.Log(rate) / MathF.Log(3)), -10, 10);
        var code = PlainLanguage(language);
        var culture = code switch { "ja" => "ja-JP", "en" => "en-US", _ => code };
        var script =
            "$ErrorActionPreference='Stop';" +
            "Add-Type -AssemblyName System.Speech;" +
            "[Console]::InputEncoding=[Text.Encoding]::UTF8;" +
            "$t=[Console]::In.ReadToEnd();" +
            "$s=New-Object System.Speech.Synthesis.SpeechSynthesizer;" +
            $"try{{$s.SelectVoiceByHints(0,0,0,[Globalization.CultureInfo]::GetCultureInfo('{culture}'))}}catch{{}};" +
            $"$s.Rate={steps.ToString(CultureInfo.InvariantCulture)};" +
            "$s.Speak($t)";
        return ["-NoProfile", "-NonInteractive", "-EncodedCommand", Convert.ToBase64String(Encoding.Unicode.GetBytes(script))];
    }
}
