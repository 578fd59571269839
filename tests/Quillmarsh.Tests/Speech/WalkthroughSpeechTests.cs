/*
 * Plays two walkthrough scripts in two languages through a headless game and checks the utterances
 * collected from it. Heard holds the four runs, keyed by script and language; the first test to
 * touch it pays for all of them and the other reuses the lists. Play makes one run and fails if
 * the script does, so the checks work only on completed walkthroughs. Repeated finds doubled
 * sentences and has its own test on fixed strings, which needs no run.
 */
using System.Numerics;
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Scripting;

namespace Quillmarsh.Tests.Speech;

/// <summary>
/// Everything the game said while the keyboard and gamepad walkthroughs played it through with self-voicing on, as
/// the speech was handed it: the whole game by ear, in each language.
/// </summary>
public class WalkthroughSpeechTests
{
    private static readonly string[] Scripts = { "walkthrough-keyboard.txt", "walkthrough-gamepad.txt" };
    private static readonly string[] Languages = { "jpn", "eng" };

    /// <summary>
    /// Keys look like "walkthrough-keyboard.txt jpn", and the tests build the same string to look a
    /// run up. A run that fails throws in here, and Lazy hands the same exception to each test that
    /// asks.
    /// </summary>
    private static readonly Lazy<Dictionary<string, IReadOnlyList<Utterance>>> Heard = new(() =>
        Scripts.SelectMany(s => Languages.Select(l => (s, l)))
            .ToDictionary(x => $"{x.s} {x.l}", x => Play(x.s, x.l)));

    [Fact]
    public void Japanese_speech_is_kana_with_its_particles_as_they_sound_and_stays_in_the_Japanese_voice()
    {
        var faults = new List<string>();
        foreach (var script in Scripts)
        {
            var heard = Heard.Value[$"{script} jpn"];
            // A nearly silent run would otherwise pass, having no utterance to find fault with.
            Assert.True(heard.Count > 100, $"{script}: only {heard.Count} texts heard");
            Assert.All(Heard.Value[$"{script} eng"], u => Assert.Equal("en", u.Language));
            // Voice and wording faults go into one list instead of being asserted at once, so a
            // failure shows both kinds for both scripts.
            faults.AddRange(heard.Where(u => u.Language != "ja").Select(u => $"{script}: in the {u.Language} voice: \"{u.Text}\""));
            faults.AddRange(heard.Select(u => (u.Text, fault: JapaneseText.SpokenFault(u.Text)))
                .Where(x => x.fault != null).Select(x => $"{script}: \"{x.Text}\" {x.fault}"));
        }
        faults = faults.Distinct().ToList();
        Assert.True(faults.Count == 0, $"{faults.Count} Japanese texts are heard wrong:\n" + string.Join("\n", faults));
    }

    /// <summary>Two things said in one frame are one utterance; the same words twice in it is one source too many.</summary>
    [Fact]
    public void No_utterance_says_the_same_thing_twice_in_either_language()
    {
        var twice = Heard.Value.SelectMany(run => run.Value.Select(u => (run.Key, u.Text)))
            .Where(x => Repeated(x.Text) != null).Select(x => $"{x.Key}: \"{x.Text}\"").Distinct().ToList();
        Assert.True(twice.Count == 0, $"{twice.Count} texts read twice in one go:\n" + string.Join("\n", twice));
    }

    [Fact]
    public void The_repeat_check_finds_a_sentence_said_twice_in_a_row()
    {
        Assert.Equal("あかいユーエスビーメモリ、せんたくちゅう。", Repeated("あかいユーエスビーメモリ、せんたくちゅう。　あかいユーエスビーメモリ、せんたくちゅう。"));
        Assert.Equal("Red USB stick, selected.", Repeated("Red USB stick, selected. Red USB stick, selected."));
        // Only neighbours are compared: "いち。" comes back after "に。", which is no repeat.
        Assert.Null(Repeated("いち。　に。　いち。"));
        Assert.Null(Repeated("Dial 1, A. Dial 2, A."));
    }

    /// <summary>A sentence of the utterance that its next sentence says again word for word, or null.</summary>
    private static string? Repeated(string utterance)
    {
        // The lookbehind leaves the closing mark on its sentence, and the split needs a space
        // after it, ASCII or full-width, so "1.5" stays whole.
        var sentences = System.Text.RegularExpressions.Regex.Split(utterance, @"(?<=[。.!?！？])[ 　]+")
            .Where(s => s.Length > 0).ToList();
        // An utterance of one sentence, or none, has no pair to compare and gives null.
        for (var i = 0; i + 1 < sentences.Count; i++)
            if (sentences[i] == sentences[i + 1]) return sentences[i];
        return null;
    }

    private static IReadOnlyList<Utterance> Play(string script, string language)
    {
        // A new folder for each run, so nothing saved by one walkthrough reaches the next.
        var data = Directory.CreateTempSubdirectory("quillmarsh-heard-");
        try
        {
            var options = new LaunchOptions { Language = language, Headless = true };
            // The title takes the device's language, as the command line's --lang sets it.
            var platform = new TestPlatform { DeviceLanguage = language == "jpn" ? "ja" : "en" };
            var context = new LaunchContext(options, Repo.Assets, new RecordingLog(), platform);
            var game = new ScriptGame(context, CompositionRoot.ScreenSource(context), data.FullName, throwawayFolder: true,
                buildAhead: CompositionRoot.MainScreen);
            var heard = new List<Utterance>();
            Engine.Hosting.HeadlessHost? host = null;
            // The game can start more than one host in a run. When a new one starts, the speech of
            // the one before is taken over first, which keeps the utterances in order. The handler
            // must be attached before the script runs.
            game.HeadlessStarted += h =>
            {
                if (host != null) heard.AddRange(host.Spoken);
                host = h;
            };
            var path = Path.Combine(Repo.Root, "scripts", script);
            var failures = new StringWriter();
            var code = HeadlessScriptRun.Run(ScriptParser.Parse(File.ReadAllText(path)), game, new Vector2(450, 800), path, failures);
            // A script that stops early would leave only part of the speech to check, so it fails
            // here with the runner's own messages.
            Assert.True(code == 0, $"{script} ({language}) failed: {failures}");
            // The last host has no successor to trigger the handler, so its speech is added here.
            heard.AddRange(host!.Spoken);
            return heard;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
