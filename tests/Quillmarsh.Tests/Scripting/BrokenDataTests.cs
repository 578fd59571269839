/*
 * Runs the game headless on damaged copies of the assets and checks that it exits with code 1 and
 * one error line that starts as expected. A row of Cases holds the break's name, the file it
 * touches and the start of the message. The name is the key by which Break damages the text and
 * Where finds the number for "{line}". The theory asks Where while the copy is still whole,
 * applies the break, then starts the built game through Run. A new case needs a row and an arm in
 * Break, plus one in Where if its message holds "{line}".
 */
using System.Diagnostics;
using System.Text;

namespace Quillmarsh.Tests.Scripting;

/// <summary>
/// A copy of the assets with one file broken, played the way a player goes: the title, New, the main screen built
/// in the background. Each must end in one line naming the file (and line), exit 1, long before a script's wait
/// for the loading screen would give up; none may hang on the loading screen or print a stack trace.
/// </summary>
public class BrokenDataTests
{
    /// <summary>
    /// The path is relative to the assets folder and keeps forward slashes, because Door is both
    /// joined to the copy's folder and quoted after "assets/" in the expected messages.
    /// </summary>
    private const string Door = "scenes/Main/FaceDoor.yaml";
    private const string Hints = "hints.xml";
    private const string Readings = "speech/readings-jpn.txt";
    private const string Main = "scenes/Main.yaml";
    private const string Lockers = "scenes/Main/FaceLockerWall.yaml";

    /// <summary>
    /// Passes line n, counted from 1, through change and joins the text again. The other lines keep
    /// their numbers as long as change returns no line break; a change that returns "" leaves a
    /// blank line rather than removing one. Where relies on this, since it counts in the unbroken
    /// text.
    /// </summary>
    private static string Line(string text, int n, Func<string, string> change)
    {
        var lines = text.Split('\n');
        lines[n - 1] = change(lines[n - 1]);
        return string.Join('\n', lines);
    }

    /// <summary>children 1 000 deep (each list at its key's indentation), hung under the door wall's last child list.</summary>
    private static string DeepChildren(string door)
    {
        // Trailing blank lines go first, so that Deep0 lands on line LineCount + 1, the base from
        // which Where counts. The file must end inside a child list whose entries are indented by
        // two spaces.
        var deep = new StringBuilder(door.TrimEnd()).Append('\n');
        // Level i takes two lines, at LineCount + 2i + 1 and LineCount + 2i + 2. The line Where
        // expects, LineCount + 99, is therefore the name line of Deep49. Deep1 sits at 4 spaces,
        // the same column as the "children:" key of Deep0, and Deep999 at 2000.
        for (var i = 0; i < 1000; i++)
            deep.Append(' ', 2 + 2 * i).Append("- name: Deep").Append(i).Append('\n')
                .Append(' ', 4 + 2 * i).Append("children:\n");
        return deep.ToString();
    }

    /// <summary>
    /// What is broken (file under the assets folder) and how the one line must start; "{line}" stands for the line
    /// the break lands on, found from the file's own text so that editing the scene files does not break the table.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "one space too many", Door, $"assets/{Door}:{{line}}: Stage/Room/FaceDoor/BookRect: not valid YAML: the indentation of this line" },
        { "a tab", Door, $"assets/{Door}:{{line}}: Stage/Room/FaceDoor: a tab in the indentation" },
        { "unknown field", Door, $"assets/{Door}:{{line}}: Stage/Room/FaceDoor: unknown field \"lefft\" on FaceDoor" },
        { "wrong type", Door, $"assets/{Door}:{{line}}: Stage/Room/FaceDoor: rect stretch: expected true or false, got \"sometimes\"" },
        { "missing sprite", Door, $"assets/{Door}:{{line}}: Stage/Room/FaceDoor: image sprite: unknown sprite \"Room1_NoSuchPicture\"" },
        { "include cycle", Door, $"assets/{Door}:{{line}}: Stage/Room/FaceDoor: include cycle: assets/{Door} -> assets/{Door}" },
        { "missing view", "scenes/Main/FaceCeiling.yaml", "assets/scenes/Main.yaml:{line}: Stage/Room: included file \"Main/FaceCeiling.yaml\" not found" },
        { "100 000 brackets", Door, $"assets/{Door}:{{line}}: Stage/Room/FaceDoor: lists and mappings nested deeper than 100 levels" },
        { "children 1 000 deep", Door, $"assets/{Door}:{{line}}: Stage/Room/FaceDoor/Deep0/Deep1/" },
        { "broken sprite file", "sprites/ui.yaml", "assets/sprites/ui.yaml:{line}: a tab in the indentation" },
        { "missing sound", "sounds/Coffee.wav", "assets/scenes/Main.yaml:{line}: Stage/SoundPlayer: unknown sound \"Coffee\"" },
        { "a folder for a sound", "sounds/Coffee.wav", "assets/sounds/Coffee.wav: the sound file cannot be read: not a regular file (a folder stands in its place)" },
        { "a folder for a sprite file", "sprites/ui.yaml", "assets/sprites/ui.yaml: cannot be read: not a regular file (a folder stands in its place)" },
        { "garbage sound", "sounds/Coffee.wav", "assets/sounds/Coffee.wav: not a sound the game can play: not a RIFF/WAVE file" },
        { "hints missing", Hints, "assets/hints.xml: the hint file is missing" },
        { "hints empty", Hints, "assets/hints.xml:1: not valid XML: Root element is missing." },
        { "hints cut off", Hints, "assets/hints.xml:10: not valid XML: Unexpected end of file" },
        { "hint without a name", Hints, "assets/hints.xml:{line}: hint 1 has no \"name\"" },
        { "hints with a DTD", Hints, "assets/hints.xml:2: not valid XML: a document type (<!DOCTYPE ...>) is not allowed here" },
        { "hint on an undeclared flag", Hints, "assets/hints.xml:{line}: hint 1 names the flag \"Frist\", which the game does not declare" },
        { "describe without its reading", Door, $"assets/{Door}:{{line}}: Stage/Room/FaceDoor/BookRect: describe: jpn holds the kanji \"横\", so it needs kana" },
        { "a button without words", Main, $"assets/{Main}:{{line}}: Stage/Arrows/LeftButton: a tap here reaches Stage/Arrows/LeftButton, but nothing from here up to it has describe" },
        { "the bookshelf without words", Door, $"assets/{Door}:{{line}}: Stage/Room/FaceDoor/BookRect: a hit area here takes taps the game lays on it, but it has no describe of its own" },
        { "an item picture without words", Lockers, $"assets/{Lockers}:{{line}}: Stage/Room/FaceLockerWall/Cup: a tap here is laid in play, but it has no describe of its own" },
        { "a FIFO for a view", Door, $"assets/{Door}: cannot be read: not a regular file" },
        { "a FIFO for the hints", Hints, "assets/hints.xml: the hint file cannot be read: not a regular file" },
        { "readings missing", Readings, $"assets/{Readings}: the readings table is missing" },
        { "a reading in kanji", Readings, $"assets/{Readings}:{{line}}: the reading of \"本棚\" holds the kanji \"本\"" },
    };

    /// <summary>The first line (from 1) of <paramref name="text"/> that contains <paramref name="part"/>.</summary>
    private static int LineWith(string text, string part)
    {
        var n = Array.FindIndex(text.Split('\n'), l => l.Contains(part, StringComparison.Ordinal));
        return n >= 0 ? n + 1 : throw new ArgumentException($"no line holds \"{part}\"");
    }

    private static int LineCount(string text) => text.TrimEnd().Split('\n').Length;

    /// <summary>
    /// Break and Where both search for this text, so the line that is damaged and the line that is
    /// expected in the message stay the same one. The dash and "name:" tie the match to a list
    /// entry rather than to some other mention of BookRect.
    /// </summary>
    private const string FirstChild = "  - name: BookRect";
    /// <summary>
    /// The search is by substring and takes the first hit, so an earlier entry whose name merely
    /// begins with Cup would be picked instead.
    /// </summary>
    private const string Cup = "  - name: Cup";

    /// <summary>The object named on line <paramref name="name"/> without its describe: the four lines after it.</summary>
    private static string WithoutWords(string text, int name) =>
        string.Join('\n', text.Split('\n').Where((_, i) => i + 1 <= name || i + 1 > name + 4));
    /// <summary>
    /// The closing quote is left out because this is only the start of the value; the rest of the
    /// line may change freely. The error is expected two lines above this one, so the layout of the
    /// describe block matters to Where.
    /// </summary>
    private const string BookKana = "kana: \"ドアのよこのほんだな";

    private static string? Break(string what, string text) => what switch
    {
        "one space too many" => Line(text, LineWith(text, FirstChild), l => " " + l),
        "a tab" => Line(text, LineWith(text, FirstChild), l => "\t" + l.TrimStart()),
        "unknown field" => Line(text, LineWith(text, "left:"), l => l.Replace("left:", "lefft:")),
        "wrong type" => Line(text, LineWith(text, "stretch: true"), l => l.Replace("stretch: true", "stretch: sometimes")),
        "missing sprite" => Line(text, LineWith(text, "Room1_FaceDoor"), l => l.Replace("Room1_FaceDoor", "Room1_NoSuchPicture")),
        "include cycle" => text.TrimEnd() + "\n  - include: FaceDoor.yaml\n",
        "missing view" or "missing sound" or "hints missing" or "a FIFO for a view" or "a FIFO for the hints" or "readings missing"
            or "a folder for a sound" or "a folder for a sprite file" => null,
        "a reading in kanji" => Line(text, LineWith(text, "本棚 = "), _ => "本棚 = 本だな"),
        "100 000 brackets" => Line(text, LineWith(text, "rect:"), _ => "rect: " + new string('[', 100_000)),
        "children 1 000 deep" => DeepChildren(text),
        "broken sprite file" => text + "\n\tbroken: [\n",
        "garbage sound" => "this is no sound",
        "describe without its reading" => Line(text, LineWith(text, BookKana), _ => ""),
        "the bookshelf without words" => WithoutWords(text, LineWith(text, FirstChild)),
        "an item picture without words" => WithoutWords(text, LineWith(text, Cup)),
        "a button without words" => string.Join('\n', text.Split('\n').Where((_, i) => i + 1 < LineWith(text, "Turn left.") - 1 || i + 1 > LineWith(text, "Turn left.") + 2)),
        "hints empty" => "",
        "hints cut off" => string.Join('\n', text.Split('\n')[..10]),
        "hint without a name" => text.Replace("<hint name=\"First\" ", "<hint "),
        "hints with a DTD" => text.Replace("?>\n", "?>\n<!DOCTYPE hints [<!ENTITY x \"y\">]>\n"),
        "hint on an undeclared flag" => text.Replace("<hint name=\"First\" ", "<hint name=\"Frist\" "),
        _ => throw new ArgumentException(what),
    };

    /// <summary>The line each break is reported on, from the unbroken text of the broken file (and of Main.yaml).</summary>
    private static int? Where(string what, string text, string main) => what switch
    {
        // The extra space makes the next line's indentation match nothing above it.
        "one space too many" => LineWith(text, FirstChild) + 1,
        "a tab" => LineWith(text, FirstChild),
        "unknown field" => LineWith(text, "left:"),
        "wrong type" => LineWith(text, "stretch: true"),
        "missing sprite" => LineWith(text, "Room1_FaceDoor"),
        "include cycle" => LineCount(text) + 1,
        "missing view" => LineWith(main, "include: Main/FaceCeiling.yaml"),
        "100 000 brackets" => LineWith(text, "rect:"),
        // Two lines per level after the file's own; the hundredth level is the one refused.
        "children 1 000 deep" => LineCount(text) + 99,
        "broken sprite file" => text.Split('\n').Length + 1,
        "missing sound" => LineWith(main, "soundsList:"),
        "hint without a name" or "hint on an undeclared flag" => LineWith(text, "<hint name=\"First\" "),
        "a reading in kanji" => LineWith(text, "本棚 = "),
        "describe without its reading" => LineWith(text, BookKana) - 2,
        "a button without words" => LineWith(text, "name: LeftButton"),
        "the bookshelf without words" => LineWith(text, FirstChild),
        "an item picture without words" => LineWith(text, Cup),
        _ => null,
    };

    /// <summary>
    /// Each row works on its own temporary copy, so rows cannot disturb one another or the assets
    /// in the working tree.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Broken_data_met_after_New_ends_the_game_with_one_line_naming_the_file(string what, string file, string start)
    {
        var dir = Directory.CreateTempSubdirectory("quillmarsh-broken-");
        try
        {
            var assets = Path.Combine(dir.FullName, "assets");
            Copy(Repo.Assets, assets);
            var path = Path.Combine(assets, file);
            // Sound files are read as text too, but their cases never look at the result. If the
            // file is absent the text is empty, and a case that searches it then throws in
            // LineWith.
            var text = File.Exists(path) ? File.ReadAllText(path) : "";
            // This has to come before the break is written, because Where counts in whole files
            // and Main.yaml may be the very file that is broken. When Where gives null, start is
            // used as it stands in the table.
            if (Where(what, text, File.ReadAllText(Path.Combine(assets, "scenes/Main.yaml"))) is { } line)
                start = start.Replace("{line}", line.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // An empty string still matches the pattern and is written as an empty file; only null
            // leads to the delete.
            if (Break(what, text) is { } broken) File.WriteAllText(path, broken);
            else File.Delete(path);
            // A pipe with no writer: an ordinary read of it waits for good.
            if (what.StartsWith("a FIFO", StringComparison.Ordinal)) Process.Start("mkfifo", path).WaitForExit();
            // The file was deleted just above, as its arm in Break is null; CreateDirectory would
            // throw if a file still stood at this path.
            if (what.StartsWith("a folder", StringComparison.Ordinal)) Directory.CreateDirectory(path);
            var script = Path.Combine(dir.FullName, "play.txt");
            // The script goes on to ask for the main screen, but a failed expectation alone would
            // not satisfy the test: the message must also begin with the expected text from the
            // table.
            File.WriteAllText(script, "expect-screen Title\ntap NewGame\nwait 3\nexpect-screen Main\n");

            var (code, err) = Run(assets, script);

            Assert.True(code == 1, $"exit {code}: {err}");
            // Without the trim, the newline that ends a single message would count as a second,
            // empty line. Empty output also yields one element, so silence passes the count and is
            // caught by the prefix check.
            var lines = err.TrimEnd('\n').Split('\n');
            // The output is cut to 2000 characters to keep the failure readable when a break makes
            // the game print a great deal.
            Assert.True(lines.Length == 1, "more than one line:\n" + err[..Math.Min(err.Length, 2000)]);
            // Only the start is compared, which lets rows stop early: the one with children 1 000
            // deep ends at "Deep0/Deep1/" and leaves the rest of the path open.
            Assert.True(lines[0].StartsWith("quillmarsh: " + start, StringComparison.Ordinal), lines[0]);
        }
        finally
        {
            // In the finally block, so the copy is removed when an assertion fails as well.
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Starts the game from the build output that Repo.GameDll points to, so the game must already
    /// be built in the configuration of the test run. Only standard error is returned, as the
    /// message is expected there.
    /// </summary>
    private static (int code, string err) Run(string assets, string script)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Repo.GameDll, "--headless", "--script", script, "--lang", "eng" }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment["QUILLMARSH_ASSETS"] = assets;
        psi.Environment["QUILLMARSH_AUDIO"] = "off";
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is drained. Reading one
        // stream to its end before touching the other could block both processes once the unread
        // pipe filled up.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        // Far more than a run needs (well under a second here), far less than the 60 s the loading screen may take.
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game hung: no exit within 30 s");
        }
        return (p.ExitCode, err.Result);
    }

    /// <summary>
    /// Copies the whole tree, with the folders made before any file, because File.Copy does not
    /// create them. The target should be new, since File.Copy throws when a file of that name
    /// exists.
    /// </summary>
    internal static void Copy(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        // Needed when the source has no subfolders, as the loop above then creates nothing;
        // otherwise the folder exists already and the call changes nothing.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
