/*
 * Checks how ProcessSpeech runs a voice program and what each SpeechProgram puts on its command
 * line. The first tests use ordinary system programs as fake voices: text goes in through
 * ProcessSpeech, and the tests watch the process ids, the files written and the log. Speech runs
 * on its own in real time, so results are polled with Eventually instead of being read straight
 * after a call. The later tests start no process: they look up a program in made-up folders or
 * compare the arguments built for a language and rate.
 */
using System.Text;
using Quillmarsh.Desktop;
using Quillmarsh.Engine.Hosting.Doubles;
using static Quillmarsh.Engine.Tests.Desktop.SpeechRuns;

namespace Quillmarsh.Engine.Tests.Desktop;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")] // the fake voices are POSIX programs
public sealed class ProcessSpeechTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("qm-speech-").FullName;
    private readonly RecordingLog log = new();

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>Stands in for a voice: copies what it is given to read into a file.</summary>
    private sealed class CopyToFile(string file) : SpeechProgram
    {
        public override string Name => "dd";
        /// <summary>
        /// With no input file named, dd copies its standard input, which is where the text arrives.
        /// status=none keeps its closing report quiet.
        /// </summary>
        public override IReadOnlyList<string> Arguments(string language, float rate) => ["of=" + file, "status=none"];
    }

    /// <summary>Stands in for a voice reading a long text: takes half a minute unless cut off.</summary>
    private sealed class LongReading : SpeechProgram
    {
        public override string Name => "sleep";
        public override IReadOnlyList<string> Arguments(string language, float rate) => ["30"];
    }

    /// <summary>
    /// A voice that is a shell wrapper, reading by a child that writes its number down: one that waits for its child,
    /// or one that leaves it speaking and ends at once.
    /// </summary>
    private sealed class Wrapper(string pids, bool leavesChild) : SpeechProgram
    {
        public override string Name => "sh";
        /// <summary>
        /// The shell first reads the text to its end, then starts sleep in the background and
        /// appends that child's number to the file. With "wait" the shell lives as long as the
        /// child; without it the shell is gone while the child still runs.
        /// </summary>
        public override IReadOnlyList<string> Arguments(string language, float rate) =>
            ["-c", $"cat > /dev/null; sleep 30 & echo $! >> '{pids}'" + (leavesChild ? "" : "; wait")];
    }

    /// <summary>
    /// A program whose lookup result is fixed by the test; a null path means it is not installed.
    /// </summary>
    private sealed class At(string name, string? path) : SpeechProgram
    {
        public override string Name => name;
        public override IReadOnlyList<string> Arguments(string language, float rate) => [];
        public override string? Locate() => path;
    }

    [Fact]
    public void The_text_reaches_the_program_as_it_stands_and_nothing_in_it_runs()
    {
        var file = Path.Combine(dir, "read.txt");
        var marker = Path.Combine(dir, "pwned");
        // Holds an option, command substitutions, quotes, a backslash and a line break. If a shell
        // or option parser took up any of the commands, the marker file would appear.
        var text = $"-w {marker}\n$(touch {marker}); touch {marker} `touch {marker}` \"'\\\nドアが開いた。";
        using var speech = new ProcessSpeech(new CopyToFile(file), log);

        speech.Speak(text, "ja");

        // The whole text is compared on each try, because the file exists before the copy is
        // complete.
        Eventually(() => File.Exists(file) && File.ReadAllText(file, Encoding.UTF8) == text, "the whole text copied");
        Assert.False(File.Exists(marker));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_new_text_cuts_off_the_one_being_read_and_stop_silences_it()
    {
        using var speech = new ProcessSpeech(new LongReading(), log);
        Assert.True(speech.IsAvailable);

        speech.Speak("first", "en");
        Eventually(() => speech.SpeakingProcessId != 0, "the first reading started");
        var first = speech.SpeakingProcessId;

        speech.Speak("second", "en");
        // The id may still be the first one, or 0 between the two, so both are ruled out before it
        // is kept.
        Eventually(() => speech.SpeakingProcessId != 0 && speech.SpeakingProcessId != first, "the second reading started");
        var second = speech.SpeakingProcessId;
        Eventually(() => Ended(first), "the first reading ended");
        Assert.False(Ended(second));

        speech.Stop();
        Eventually(() => speech.SpeakingProcessId == 0 && Ended(second), "the second reading ended");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cutting_a_wrapper_off_ends_what_it_started_and_so_does_closing(bool leavesChild)
    {
        var pids = Path.Combine(dir, "pids");
        var speech = new ProcessSpeech(new Wrapper(pids, leavesChild), log);
        // Waiting for each child to write its number makes sure the next Speak cuts off a reading
        // in progress, not one that has yet to start. After four rounds three children must end
        // and the fourth still runs.
        for (var i = 1; i <= 4; i++)
        {
            speech.Speak($"text {i}", "en");
            Eventually(() => Recorded(pids).Count == i, $"reading {i} started");
        }
        Eventually(() => Recorded(pids).Take(3).All(Ended), "the children of the readings cut off ended");
        Assert.False(Ended(Recorded(pids)[3]));

        speech.Stop();
        Eventually(() => Ended(Recorded(pids)[3]), "the child of the reading stopped ended");

        speech.Speak("last", "en");
        Eventually(() => Recorded(pids).Count == 5, "the last reading started");
        speech.Dispose();
        // The child would sleep for 30 seconds, so ending within 2 shows it was stopped by closing
        // and did not simply finish.
        Eventually(() => Ended(Recorded(pids)[4]), "the last child ended with the game", seconds: 2);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("folder:plain:runs", "runs")]
    [InlineData("plain:folder", null)]
    [InlineData("runs:plain", "runs")]
    [InlineData("missing:runs", "runs")]
    public void The_program_is_looked_for_as_a_shell_would_past_folders_and_files_that_may_not_run(string searchPath, string? found)
    {
        // Here "voice" is itself a folder, so a lookup that only asks whether the name exists
        // would wrongly stop at it.
        var folder = Directory.CreateDirectory(Path.Combine(dir, "folder", "voice")).Parent!.FullName;
        var plain = Directory.CreateDirectory(Path.Combine(dir, "plain")).FullName;
        File.WriteAllText(Path.Combine(plain, "voice"), "#!/bin/sh\n");
        var runs = Directory.CreateDirectory(Path.Combine(dir, "runs")).FullName;
        File.WriteAllText(Path.Combine(runs, "voice"), "#!/bin/sh\n");
        // Sets rwxr-xr-x. The copy in "plain" gets no execute permission, which is the only
        // difference between the two files.
        File.SetUnixFileMode(Path.Combine(runs, "voice"), (UnixFileMode)0b111_101_101);
        var dirs = new Dictionary<string, string> { ["folder"] = folder, ["plain"] = plain, ["runs"] = runs, ["missing"] = Path.Combine(dir, "gone") };

        // The names in a row stand for real folders. "folder:plain:runs" passes over a folder and
        // a file that may not run and finds runs/voice, while "plain:folder" has nothing left and
        // gives null.
        var path = SpeechProgram.Find("voice", string.Join(Path.PathSeparator, searchPath.Split(':').Select(d => dirs[d])));

        Assert.Equal(found == null ? null : Path.Combine(dirs[found], "voice"), path);
    }

    [Fact]
    public void Without_a_program_that_runs_speech_is_unavailable_and_speaking_does_no_harm()
    {
        using var missing = new ProcessSpeech(new At("no-such-voice", null), log);
        Assert.False(missing.IsAvailable);
        missing.Speak("hello", "en");
        missing.Stop();
        Assert.Equal(0, missing.SpeakingProcessId);

        // Installed but not runnable: the first attempt turns speech off instead of ending the game.
        var notRunnable = Path.Combine(dir, "voice");
        // The file may be executed but has neither a program header nor a "#!" line, so the system
        // refuses to start it.
        File.WriteAllText(notRunnable, "not a program");
        File.SetUnixFileMode(notRunnable, (UnixFileMode)0b111_101_101);
        using var broken = new ProcessSpeech(new At("voice", notRunnable), log);
        // Finding the file is enough to count as available; that it cannot start is learned only
        // from the first attempt.
        Assert.True(broken.IsAvailable);
        broken.Speak("hello", "en");
        Eventually(() => !broken.IsAvailable, "speech turned itself off");
        Assert.Contains(log.Lines, l => l.Contains("voice could not be started"));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("ja", 1f, "-v ja -s 175")]
    [InlineData("en", 2f, "-v en-us -s 350")]
    [InlineData("JA", 0.5f, "-v ja -s 88")]
    [InlineData("--stdout", 1f, "-v en-us")]
    [InlineData("e n", 9f, "-v en-us -s 450")]
    public void Espeak_is_asked_for_a_voice_and_pace_and_nothing_else_reaches_its_command_line(string language, float rate, string expected)
    {
        // The pace is 175 times the rate, rounded and held to 450 at the top: 0.5 gives 87.5 and
        // so 88, and 9 would give 1575 but gives 450. A language that is not recognised becomes
        // en-us and is not passed on.
        var args = string.Join(' ', new EspeakProgram().Arguments(language, rate));
        Assert.StartsWith(expected, args);
        Assert.EndsWith("-b 1 --stdin", args);
    }

    [Theory]
    [InlineData("ja", 1f, "ja-JP", "$s.Rate=0;")]
    [InlineData("en", 3f, "en-US", "$s.Rate=10;")]
    [InlineData("en", 0.5f, "en-US", "$s.Rate=-6;")]
    [InlineData("x');Remove-Item C:\\", 1f, "en-US", "$s.Rate=0;")]
    public void The_windows_script_is_ours_but_for_a_known_culture_and_a_pace(string language, float rate, string culture, string pace)
    {
        var args = new WindowsSpeechProgram().Arguments(language, rate);
        Assert.Equal("-EncodedCommand", args[^2]);
        // PowerShell takes an encoded command as Base64 over UTF-16 text, so it is decoded the
        // same way here.
        var script = Encoding.Unicode.GetString(Convert.FromBase64String(args[^1]));
        Assert.Contains($"GetCultureInfo('{culture}')", script);
        Assert.Contains(pace, script);
        // The language in the last row tries to close the quoted culture name and add a command.
        // It matches no known culture, so en-US is used and none of its text enters the script.
        Assert.DoesNotContain("Remove-Item", script);
        Assert.Contains("[Console]::In.ReadToEnd()", script);
    }

    [Fact]
    public void Say_reads_its_input_in_the_japanese_voice_for_japanese()
    {
        // "-f -" makes say read standard input, so the text stays off the command line. English
        // names no voice and leaves the choice to the system; a rate of 2 doubles 175 to 350.
        Assert.Equal(["-v", "Kyoko", "-r", "175", "-f", "-"], new SayProgram().Arguments("ja", 1f));
        Assert.Equal(["-r", "350", "-f", "-"], new SayProgram().Arguments("en", 2f));
    }
}
