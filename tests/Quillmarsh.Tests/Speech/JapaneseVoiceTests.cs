using Quillmarsh.Engine.Loading;
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Quillmarsh.Desktop;
using Quillmarsh.Game.Speech;
using Quillmarsh.Testing;

namespace Quillmarsh.Tests.Speech;

/// <summary>
/// What the Japanese voice really does with the readings: espeak-ng prints the phonemes it would say (-x), and
/// marks every stretch it hands to another voice, as it does for a kanji ("Chinese letter", in English) or a Latin
/// letter. None of the game's Japanese texts may leave the Japanese voice.
/// </summary>
public class JapaneseVoiceTests
{
    // "(en)", "(zh)"...: the voice switched language for what follows.
    private static readonly Regex Switch = new(@"\((?!ja\))[a-z]{2,3}(-[a-z0-9]+)?\)");

    [EspeakFact]
    public void The_Japanese_voice_reads_every_text_in_Japanese()
    {
        // The check can fail: a kanji and a Latin letter do leave the voice.
        Assert.Matches(Switch, Phonemes("出口"));
        Assert.Matches(Switch, Phonemes("USBメモリ"));
        Assert.DoesNotMatch(Switch, Phonemes("でぐち"));

        var table = ReadingFile.Read(DataFile.Managed, Path.Combine(Repo.Assets, ReadingTable.FileName), ReadingTable.FileName);
        var spoken = ShownJapanese.All.Select(t => t.Reading ? t.Text : table.Spoken(t.Text, "jpn"))
            .Concat(table.Entries.Select(e => JapaneseNumber.Fill(e.Reading, _ => "1234")))
            .Distinct().ToList();
        var left = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(spoken, new ParallelOptions { MaxDegreeOfParallelism = 4 }, text =>
        {
            var phonemes = Phonemes(text);
            if (Switch.IsMatch(phonemes)) left.Add($"\"{text.Replace("\n", "\\n")}\" -> {phonemes.Replace("\n", " ")}");
        });
        Assert.True(left.IsEmpty, $"{left.Count} of {spoken.Count} texts leave the Japanese voice:\n" + string.Join("\n", left.Order(StringComparer.Ordinal)));
    }

    /// <summary>The phonemes espeak-ng's Japanese voice says for <paramref name="text"/>, given on standard input as the game gives it.</summary>
    private static string Phonemes(string text)
    {
        var start = new ProcessStartInfo(new EspeakProgram().Locate()!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = new UTF8Encoding(false),
            StandardOutputEncoding = Encoding.UTF8,
        };
        foreach (var a in new[] { "-v", "ja", "-b", "1", "-q", "-x", "--stdin" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardInput.Write(text);
        p.StandardInput.Close();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException($"espeak-ng did not finish \"{text}\"");
        }
        Assert.True(p.ExitCode == 0, $"espeak-ng exit {p.ExitCode}: {errors.Result}");
        return output.Result;
    }
}
