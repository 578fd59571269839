/*
 * Checks how launch settings are read, from the command line and from two environment variables,
 * without starting the game. Command lines go through CommandLine.Parse, whose result holds either
 * Options or an Error: the accepting cases expect a null Error and the rejecting ones null
 * Options. The audio and asset checks work the other way round from a parse, returning null when
 * the value is fine and a problem otherwise.
 */
namespace Quillmarsh.Tests;

public class CommandLineTests
{
    [Fact]
    public void Defaults_without_arguments()
    {
        var o = CommandLine.Parse(Array.Empty<string>()).Options!;
        Assert.Equal((450, 800), (o.Width, o.Height));
        Assert.Null(o.Language);
        Assert.Null(o.Screenshot);
        Assert.False(o.Fullscreen || o.Offline || o.Help);
        // Null here means that both are null, since ?? falls through to Tour when Script is unset.
        Assert.Null(o.Script ?? o.Tour);
    }

    /// <summary>
    /// Each line is paired with a check on the options it should give. Some rows also pin down
    /// normalising and limits: the counter address loses its trailing slash, the X in a size may be
    /// a capital, and 270x480, the smallest size, is itself accepted.
    /// </summary>
    public static TheoryData<string, Func<LaunchOptions, bool>> Good => new()
    {
        { "--lang jpn", o => o.Language == "jpn" },
        { "--lang=eng", o => o.Language == "eng" },
        { "--window 600x900", o => o.Width == 600 && o.Height == 900 },
        { "--window 270X480", o => o.Width == 270 && o.Height == 480 },
        { "--data-dir /tmp/q --offline --fullscreen", o => o.DataDir == "/tmp/q" && o.Offline && o.Fullscreen },
        { "--counter-url http://127.0.0.1:8080/", o => o.CounterUrl == "http://127.0.0.1:8080" },
        { "--screenshot shot.png --after 2.5", o => o.Screenshot == "shot.png" && o.ScreenshotAfter == 2.5 },
        { "--screenshot shot.png", o => o.ScreenshotAfter == 1.0 },
        { "--start-screen Main", o => o.StartScreen == "Main" },
        { "--help", o => o.Help },
        { "--headless --script play.txt --continue", o => o.Headless && o.Continue && o.Script == "play.txt" },
        { "--tour shots", o => o.Tour == "shots" && !o.Headless },
        { "--reset --data-dir /tmp/q", o => o.Reset && !o.Yes && o.DataDir == "/tmp/q" },
        { "--reset --yes", o => o.Reset && o.Yes },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Accepts(string line, Func<LaunchOptions, bool> check)
    {
        // Splitting at single spaces stands in for the shell, so a row cannot hold an argument
        // with a space in it, and a doubled space would pass an empty argument.
        var r = CommandLine.Parse(line.Split(' '));
        Assert.Null(r.Error);
        Assert.True(check(r.Options!), line);
    }

    /// <summary>
    /// The messages are compared whole, so rewording one means changing its row. A following option
    /// is not taken as a value ("--lang --offline" lacks one), yet a single dash is: "-450x800" and
    /// "-1" reach the check of their own option and are quoted in its message.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("stray", "unexpected argument \"stray\"")]
    [InlineData("--lang", "--lang needs a value")]
    [InlineData("--lang fra", "--lang must be jpn or eng, not \"fra\"")]
    [InlineData("--lang --offline", "--lang needs a value")]
    [InlineData("--window 450", "--window must look like 450x800, not \"450\"")]
    [InlineData("--window -450x800", "--window must look like 450x800, not \"-450x800\"")]
    [InlineData("--window 100x100", "--window must be at least 270x480, not \"100x100\"")]
    [InlineData("--window 99999x800", "--window must be at most 16384x16384, not \"99999x800\"")]
    [InlineData("--after 2", "--after needs --screenshot")]
    [InlineData("--screenshot a.png --after soon", "--after must be a number of seconds, not \"soon\"")]
    [InlineData("--screenshot a.png --after -1", "--after must be a number of seconds, not \"-1\"")]
    [InlineData("--counter-url file:///etc/passwd", "--counter-url must be an http or https address, not \"file:///etc/passwd\"")]
    [InlineData("--fullscreen=yes", "--fullscreen takes no value")]
    [InlineData("--headless", "--headless needs --script")]
    [InlineData("--tour", "--tour needs a value")]
    [InlineData("--script a.txt --tour shots", "--script and --tour cannot be used together")]
    [InlineData("--yes", "--yes goes with --reset")]
    [InlineData("--reset --continue", "--reset goes with --data-dir and --yes only, not --continue")]
    public void Rejects_with_one_line(string line, string error)
    {
        var r = CommandLine.Parse(line.Split(' '));
        Assert.Null(r.Options);
        Assert.Equal(error, r.Error);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("on", true)]
    [InlineData("OFF", true)]
    [InlineData("maybe", false)]
    [InlineData("0", false)]
    public void The_audio_variable_takes_on_or_off_in_any_case(string? value, bool accepted) =>
        Assert.Equal(accepted, Launch.AudioProblem(value) == null);

    [Fact]
    public void The_assets_variable_must_name_a_folder_holding_the_game()
    {
        // Null, as when the variable is unset, is no problem. The repository root is a folder that
        // exists but has no scenes/Title.yaml directly under it, so existing is not enough.
        Assert.Null(AssetFolder.Problem(null));
        Assert.Null(AssetFolder.Problem(Repo.Assets));
        Assert.Equal($"QUILLMARSH_ASSETS names {Repo.Root}, which holds no game assets (no {Path.Combine("scenes", "Title.yaml")})",
            AssetFolder.Problem(Repo.Root));
    }
}
