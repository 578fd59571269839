/*
 * Runs the real eSpeak program through ProcessSpeech, writing to WAV files instead of the
 * speakers, and measures the loudest sample to tell speech from silence.
 */
using Quillmarsh.Desktop;
using Quillmarsh.Engine.Hosting.Doubles;
using static Quillmarsh.Engine.Tests.Desktop.SpeechRuns;
using Quillmarsh.Testing;

namespace Quillmarsh.Engine.Tests.Desktop;

public sealed class EspeakVoiceTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("qm-espeak-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>The loudest 16-bit sample of a WAV file's data, 0 for silence.</summary>
    private static int Peak(string wav)
    {
        var bytes = File.ReadAllBytes(wav);
        // Chunks start after the 12-byte RIFF header; each has a 4-byte name, a 4-byte size, then
        // its data.
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var size = BitConverter.ToInt32(bytes, at + 4);
            if (bytes[at] == 'd' && bytes[at + 1] == 'a' && bytes[at + 2] == 't' && bytes[at + 3] == 'a')
            {
                var peak = 0;
                // A size larger than what the file holds is cut to the file's end.
                var end = Math.Min(bytes.Length, at + 8 + size);
                // Widened to int first, because Math.Abs throws on the short value -32768.
                for (var i = at + 8; i + 1 < end; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
                return peak;
            }
            at += 8 + size;
        }
        throw new InvalidDataException("no data chunk in " + wav);
    }

    [EspeakFact]
    public void Both_languages_are_heard_and_a_text_that_looks_like_an_option_is_only_read()
    {
        // The last text would write evil.wav if it were taken as an option.
        var cases = new[] { ("ja", "どあがひらいた。"), ("en", "The door opened."), ("en", "-w " + Path.Combine(dir, "evil.wav")) };
        for (var i = 0; i < cases.Length; i++)
        {
            var wav = Path.Combine(dir, $"voice{i}.wav");
            using (var speech = new ProcessSpeech(new EspeakProgram(wav), new RecordingLog()))
            {
                speech.Speak(cases[i].Item2, cases[i].Item1);
                // Waits for the program to end by itself, since disposing earlier could cut the
                // recording short.
                Eventually(() => speech.SpeakingProcessId != 0 && Ended(speech.SpeakingProcessId), "the voice finished", 20);
            }
            Assert.True(Peak(wav) > 1000, $"{cases[i].Item2}: silent");
        }
        Assert.False(File.Exists(Path.Combine(dir, "evil.wav")));
    }
}
