/*
 * Plays short scripts against the game and checks the exit code together with the exact text
 * printed. Play runs a script inside the test process on a temporary data folder, while
 * RunExecutable starts the built game as a separate process to check its exit codes and error
 * stream. Two helpers add a click region to the real main screen, so that a tap can set a flag or
 * raise a fault. Exit code 0 means the script held, 1 that a line or the game failed, and 2 that
 * the script could not be read or parsed. Many scripts end in a line that must fail, which shows
 * how far the run got.
 */
using System.Diagnostics;
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Game;
using Quillmarsh.Scripting;

namespace Quillmarsh.Tests.Scripting;

/// <summary>Scripts against the real scene files on the headless host.</summary>
public class ScriptRunTests
{
    /// <summary>
    /// Created on first use and then shared by the tests of this class; the two sources with an
    /// extra region build their Main from it.
    /// </summary>
    private static readonly Lazy<IScreenSource> RealSource = new(() => GameSetup.CreateScreenSource(Repo.Assets));

    /// <summary>The real main screen with one more click region on the door wall, which sets a flag as content does.</summary>
    private static readonly Lazy<IScreenSource> WithFlagRegion = new(() => new DelegateScreenSource()
        .Add("Main", () =>
        {
            var root = RealSource.Value.Build("Main");
            // First throws when the scene has no object of this name, so renaming FaceDoor in the
            // scene stops the tests that use this source.
            var door = root.SelfAndDescendants().First(o => o.Name == "FaceDoor");
            var region = new SceneObject("ScriptTestRect");
            region.Rect.SizeDelta = new Vector2(60, 60);
            region.Rect.AnchoredPosition = new Vector2(0, 100);
            region.AddComponent(new InvisibleGraphic());
            var rect = region.AddComponent(new RoomRect());
            // The lambda looks up rect.Game when the region is clicked, not while the screen is
            // being built.
            rect.click = () => rect.Game.room.SetFlag("DoorUnlocked");
            door.AddChild(region);
            return root;
        }));

    /// <summary>
    /// Parses and runs a script on the headless host and returns its exit code and output. The data
    /// folder is new for each call, so nothing saved by one play reaches another, but a restart
    /// inside the script keeps using the same folder. A malformed script throws here instead of
    /// returning a code.
    /// </summary>
    private static (int code, string output) Play(string script, IScreenSource? source = null, bool continueGame = false,
        string? startScreen = "Main")
    {
        var data = Directory.CreateTempSubdirectory("quillmarsh-script-test-");
        try
        {
            var options = new LaunchOptions { StartScreen = startScreen, Language = "eng", Continue = continueGame };
            var context = new LaunchContext(options, Repo.Assets, new RecordingLog(), new TestPlatform());
            var game = new ScriptGame(context, source ?? RealSource.Value, data.FullName);
            var output = new StringWriter();
            // "play.txt" is no file on disk, just the name that failure messages put before the
            // line number.
            var code = HeadlessScriptRun.Run(ScriptParser.Parse(script), game, new Vector2(450, 800), "play.txt", output);
            return (code, output.ToString());
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>A script opens the screen the app would: the saved game with --continue, again after a restart.</summary>
    [Fact]
    public void With_continue_and_no_start_screen_the_script_starts_in_the_room_as_the_app_does()
    {
        // The data folder starts empty, so the first line shows that continuing without a saved
        // game still opens Main. The second play, without continue, opens Title.
        var (code, output) = Play("""
            expect-screen Main
            restart
            expect-screen Main
            """, continueGame: true, startScreen: null);
        Assert.True(code == 0, output);
        (code, output) = Play("expect-screen Title", startScreen: null);
        Assert.True(code == 0, output);
    }

    [Fact]
    public void Arrows_move_between_views_and_the_back_key_asks_the_quit_question()
    {
        // From FacePC1 two steps left pass FaceDoor and end at FacePartitionDoor. ScriptTestRect
        // does not exist in the real scene, so expect-hidden also holds for a missing object. An
        // empty expect-dialog means that no dialog is shown.
        var (code, output) = Play("""
            expect-screen Main
            expect-view FaceDoor
            tap RightButton
            expect-view FacePC1
            tap LeftButton
            tap LeftButton
            expect-view FacePartitionDoor
            expect-visible RightButton
            expect-hidden ScriptTestRect
            expect-dialog
            back
            expect-dialog Do you want to quit?
            choose 2
            wait 0.5
            expect-dialog
            expect-held Cup
            """);
        Assert.Equal((1, "play.txt:16: expect-held Cup\n  found: never picked up\n"), (code, output));
    }

    [Fact]
    public void Keys_and_pad_buttons_turn_move_the_ring_and_tap_and_expect_focus_names_what_it_is_on()
    {
        // Turning the view by key or shoulder button leaves nothing focused. The third Tab reaches
        // the door lock, and two different paths are accepted for that one focus. Shift+Tab steps
        // back to LeftButton, Enter taps it, and the ring stays there after the view has turned.
        var (code, output) = Play("""
            key Left
            expect-view FacePartitionDoor
            pad RightShoulder
            expect-view FaceDoor
            expect-focus
            key Tab
            key Tab
            key Tab
            expect-focus FaceDoor/DoorLockRect
            expect-focus DoorLockRect/RoomRectTemplate
            key Shift+Tab
            expect-focus LeftButton
            key Enter
            expect-view FacePartitionDoor
            expect-focus LeftButton
            pad B
            expect-dialog Do you want to quit?
            pad Down
            expect-focus MobUI/Choice1
            pad Right
            expect-focus Stage
            """);
        // Another deliberate failure: pad Right has moved the ring from Choice1 to Choice2, which
        // the message names.
        Assert.Equal((1, "play.txt:21: expect-focus Stage\n  found: Choice2\n"), (code, output));
    }

    [Fact]
    public void A_flag_set_by_a_real_tap_survives_a_restart_on_the_same_data_folder()
    {
        // Turning right before the restart tells the two kinds of state apart: the view is back at
        // FaceDoor afterwards, while the flag is still set.
        var (code, output) = Play("""
            expect-flag DoorUnlocked false
            tap FaceDoor/ScriptTestRect
            expect-flag DoorUnlocked true
            tap RightButton
            restart
            expect-view FaceDoor
            expect-flag DoorUnlocked true
            """, WithFlagRegion.Value, continueGame: true);
        // The output is compared before the code, so a failing script shows its own message rather
        // than a bare 1.
        Assert.Equal("", output);
        Assert.Equal(0, code);

        // The same play starting a new game each time: the restart really reads the store, and finds it kept.
        var (fresh, said) = Play("""
            tap FaceDoor/ScriptTestRect
            restart
            expect-flag DoorUnlocked true
            """, WithFlagRegion.Value);
        Assert.Equal((1, "play.txt:3: expect-flag DoorUnlocked true\n  found: false\n"), (fresh, said));
    }

    /// <summary>The real main screen with a click region on the door wall that runs <paramref name="click"/>.</summary>
    private static IScreenSource WithRegion(Action<RoomRect> click) => new DelegateScreenSource()
        .Add("Main", () =>
        {
            // The region goes into the tree built by this call, and the click handler receives its
            // own RoomRect, through which a test reaches the game and its runtime.
            var root = RealSource.Value.Build("Main");
            var region = new SceneObject("Faulty");
            region.Rect.SizeDelta = new Vector2(60, 60);
            region.Rect.AnchoredPosition = new Vector2(0, 100);
            region.AddComponent(new InvisibleGraphic());
            var rect = region.AddComponent(new RoomRect());
            rect.click = () => click(rect);
            root.SelfAndDescendants().First(o => o.Name == "FaceDoor").AddChild(region);
            return root;
        });

    [Fact]
    public void A_fault_or_an_error_logged_inside_the_game_stops_the_script_with_exit_1()
    {
        // If the run went on after the fault, the second line would print a failure of its own and
        // the exact comparison would not hold.
        const string script = "tap FaceDoor/Faulty\nexpect-screen NeverReached\n";
        // Straight from the tap, and later from a delayed call of the game's own (most solve logic runs in one).
        Assert.Equal((1, "game error: InvalidOperationException: the lid is stuck (in ScriptRunTests.A_fault_or_an_error_logged_inside_the_game_stops_the_script_with_exit_1 (lambda))\n"),
            Play(script, WithRegion(_ => throw new InvalidOperationException("the lid is stuck"))));
        // The tap itself succeeds here. The delayed call is due after 0.5 seconds, inside the
        // one-second wait; without that wait, expect-screen would fail first.
        Assert.Equal((1, "game error: InvalidOperationException: late (in ScriptRunTests.A_fault_or_an_error_logged_inside_the_game_stops_the_script_with_exit_1 (lambda))\n"),
            Play("tap FaceDoor/Faulty\nwait 1\nexpect-screen NeverReached\n",
                WithRegion(r => r.Runtime.Tweens.DelayedCall(0.5, () => throw new InvalidOperationException("late")))));
        // An unknown flag is reported by its bare message, with no exception type or place. The
        // text is compared letter by letter with what the game reports.
        Assert.Equal((1, "game error: Unkown Key: Typo\n"), Play(script, WithRegion(r => r.Game.room.SetFlag("Typo"))));
    }

    /// <summary>
    /// Each row is a script and the complete output it must give. In the "wait 6" row the found
    /// text is empty because the opening message is gone by then; the row without a wait still
    /// finds "Escape from this room."
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "tap RightButton\nexpect-view FaceLocker", "play.txt:2: expect-view FaceLocker\n  found: FacePC1\n" },
        { "tap NoSuchThing 3 4", "play.txt:1: tap NoSuchThing 3 4\n  found: no shown object \"NoSuchThing\" on screen \"Main\"\n" },
        { "select Cup", "play.txt:1: select Cup\n  found: \"Cup\" is not in the bar\n" },
        { "choose 1", "play.txt:1: choose 1\n  found: no dialog shown\n" },
        { "wait 6\nexpect-message Hello", "play.txt:2: expect-message Hello\n  found: \n" },
        { "expect-visible Nothing/Here", "play.txt:1: expect-visible Nothing/Here\n  found: hidden or missing\n" },
        { "expect-hidden RightButton", "play.txt:1: expect-hidden RightButton\n  found: shown\n" },
        { "expect-screen End", "play.txt:1: expect-screen End\n  found: Main\n" },
        { "key Tab\nexpect-focus", "play.txt:2: expect-focus\n  found: SoundButton\n" },
        { "expect-focus SoundButton", "play.txt:1: expect-focus SoundButton\n  found: nothing focused\n" },
        { "key Tab\nexpect-focus Nowhere", "play.txt:2: expect-focus Nowhere\n  found: no shown object \"Nowhere\"\n" },
        // Self-voicing is off in a new data folder, so nothing is read; a line for the other language is passed over.
        { "expect-spoken\nexpect-spoken jpn ひだり\nexpect-spoken eng Self-voicing on.", "play.txt:3: expect-spoken eng Self-voicing on.\n  found: nothing spoken\n" },
        // So are the message and dialog lines: the words that follow the language are the text, "\n" a line break.
        { "expect-message jpn この部屋から脱出しよう。\nexpect-message eng Escape\\nfrom here.", "play.txt:2: expect-message eng Escape\\nfrom here.\n  found: Escape from this room.\n" },
        { "expect-dialog jpn 終了しますか？\nexpect-dialog eng Quit?", "play.txt:2: expect-dialog eng Quit?\n  found: no dialog shown\n" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_line_stops_the_run_with_exit_1_naming_the_line_and_what_was_found(string script, string printed)
    {
        // The appended line would fail as well, so matching the whole output proves that the run
        // stopped at the first failure.
        Assert.Equal((1, printed), Play(script + "\nexpect-screen NeverReached"));
    }

    [Fact]
    public void The_executable_exits_2_on_a_malformed_line_before_playing_and_1_on_a_failed_one()
    {
        var dir = Directory.CreateTempSubdirectory("quillmarsh-script-exe-");
        try
        {
            var bad = Path.Combine(dir.FullName, "bad.txt");
            File.WriteAllText(bad, "tap RightButton\nexpect-view FaceLocker\ntap A B 1\n");
            var failing = Path.Combine(dir.FullName, "failing.txt");
            File.WriteAllText(failing, "# arrows\ntap RightButton\nexpect-view FaceLocker\n");
            var passing = Path.Combine(dir.FullName, "passing.txt");
            File.WriteAllText(passing, "tap RightButton\nexpect-view FacePC1\n");

            Assert.Equal((2, "", $"{bad}:3: DX must be a number, not \"B\": tap A B 1\n"), RunExecutable(bad));
            Assert.Equal((1, "", $"{failing}:3: expect-view FaceLocker\n  found: FacePC1\n"), RunExecutable(failing));
            Assert.Equal((0, "", ""), RunExecutable(passing));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>What stands where the script should be; a FIFO once waited for good, /dev/zero filled memory.</summary>
    [Theory]
    [InlineData("fifo", "not a regular file (a pipe or a device stands in its place)")]
    [InlineData("/dev/zero", "not a regular file (a pipe or a device stands in its place)")]
    [InlineData("folder", "not a regular file (a folder stands in its place)")]
    [InlineData("huge", "larger than 64 MB, more than a file of this kind can hold")]
    public void A_script_that_is_not_a_readable_regular_file_is_one_line_and_exit_2(string what, string why)
    {
        // On other systems the test passes without checking anything, since mkfifo and /dev/zero
        // cannot be counted on there.
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("quillmarsh-script-odd-");
        try
        {
            // A name starting with a slash is used as it stands; the others are made inside the
            // temporary folder and deleted with it.
            var path = what.StartsWith('/') ? what : Path.Combine(dir.FullName, what);
            if (what == "fifo") Process.Start("mkfifo", path).WaitForExit();
            if (what == "folder") Directory.CreateDirectory(path);
            // SetLength gives the file its size, one byte over the limit, without writing any
            // content. The braces close it before the game opens it.
            if (what == "huge") { using var f = File.Create(path); f.SetLength(DataFile.MaxBytes + 1); }
            Assert.Equal((2, "", $"quillmarsh: cannot read the script {path}: {why}\n"), RunExecutable(path));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Runs the built game on a script file and returns exit code, standard output and standard
    /// error, in that order. Screen and language match the defaults of Play.
    /// </summary>
    private static (int, string, string) RunExecutable(string script)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Repo.GameDll, "--headless", "--script", script, "--start-screen", "Main", "--lang", "eng" })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY"); // headless means no window is needed
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading them one after the other could block both processes once the pipe not being read
        // is full.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(entireProcessTree: true); Assert.Fail("script run did not finish in 60 s"); }
        return (p.ExitCode, output, err.Result);
    }
}
