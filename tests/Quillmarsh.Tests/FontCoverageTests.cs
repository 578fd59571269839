/*
 * Compares the text the game can show with the code points that FontCmap finds in the regular and
 * bold font files. Two tests first check the tools themselves, the cmap reader and the C# literal
 * lexer, because the coverage results mean nothing if either is wrong. One coverage test then
 * scans asset files and string literals in the source, and the other loads screens and collects
 * the descriptions that exist only once objects are built. Both gather missing characters into a
 * sorted map and report them together, each with one place where it occurs.
 */
using System.Text;
using System.Text.RegularExpressions;
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game;
using Quillmarsh.Game.Inventory;
using Quillmarsh.Game.Puzzles;

namespace Quillmarsh.Tests;

/// <summary>
/// Every character the game can show must be in the committed font: a missing glyph draws as nothing at all,
/// which no other test would notice.
/// </summary>
public class FontCoverageTests
{
    /// <summary>
    /// Static and lazy, so each font is parsed once, on first use, and shared by the tests.
    /// </summary>
    private static readonly Lazy<HashSet<int>> Regular = new(() => FontCmap.Read(Path.Combine(Repo.Assets, "fonts", "NotoSansJP-Regular.subset.ttf")));
    private static readonly Lazy<HashSet<int>> Bold = new(() => FontCmap.Read(Path.Combine(Repo.Assets, "fonts", "NotoSansJP-Bold.subset.ttf")));

    [Fact]
    public void Cmap_reader_agrees_with_the_font_notes()
    {
        // The subset keeps every listed code point except the four the source font lacks.
        var listed = File.ReadAllLines(Path.Combine(Repo.Root, "tools", "fonts", "codepoints.txt"))
            .Where(l => l.StartsWith("U+", StringComparison.Ordinal))
            .Select(l => Convert.ToInt32(l[2..].Trim(), 16)).ToHashSet();
        // The exact list guards both ways: a reader that loses code points makes it longer, and
        // one that reports too many makes it shorter.
        var absent = listed.Where(c => !Regular.Value.Contains(c)).Order().ToArray();
        Assert.Equal(new[] { 0x2252, 0x3040, 0x3097, 0x3098 }, absent);
        Assert.Contains('脱', Regular.Value.Select(c => (char)c));
        Assert.Equal(Regular.Value.Count, Bold.Value.Count);
    }

    [Fact]
    public void Lexer_reads_literals_and_skips_comments()
    {
        // Both comments hold ≒, which is U+2252, one of the code points the font lacks. A lexer
        // that let comments through would therefore raise false alarms in the coverage test.
        const string code = "// \"≒ in a comment\"\nvar a = \"脱出 // not a comment\"; /* \"≒\" */ var b = @\"say \"\"hi\"\"\"; var c = '→'; var d = $\"{x}円\";\nvar e = \"\"\"\n  生\n  \"\"\";";
        // Doubled quotes in a verbatim string collapse to one, an interpolation hole stays as
        // written, and a raw string keeps its line breaks and indentation.
        Assert.Equal(new[] { "脱出 // not a comment", "say \"hi\"", "→", "{x}円", "\n  生\n  " }, CSharpLiterals.Of(code).ToArray());
    }

    [Fact]
    public void Every_character_the_game_can_show_is_in_both_faces()
    {
        var sources = new List<(string file, string text)>();
        foreach (var folder in new[] { "scenes", "sprites" })
        {
            var dir = Path.Combine(Repo.Assets, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.EnumerateFiles(dir, "*.yaml", SearchOption.AllDirectories))
                sources.Add((f, File.ReadAllText(f, Encoding.UTF8)));
        }
        var hints = Path.Combine(Repo.Assets, "hints.xml");
        if (File.Exists(hints)) sources.Add((hints, File.ReadAllText(hints, Encoding.UTF8)));
        foreach (var f in Directory.EnumerateFiles(Path.Combine(Repo.Root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Build output can hold generated C# that is not the game's own text.
            if (f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") ||
                f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            // Only the literals are kept, so identifiers and comments do not count as shown text.
            sources.Add((f, string.Join("\n", CSharpLiterals.Of(File.ReadAllText(f, Encoding.UTF8)))));
        }
        // Without this, a wrong root path would leave nothing to check and the test would pass.
        Assert.NotEmpty(sources);

        var missing = new SortedDictionary<int, string>();
        foreach (var (file, text) in sources)
        {
            // YAML comments are never shown; XML comments neither.
            var shown = file.EndsWith(".yaml", StringComparison.Ordinal) ? Regex.Replace(text, @"(^|\s)#[^\n]*", "$1")
                : file.EndsWith(".xml", StringComparison.Ordinal) ? Regex.Replace(text, "<!--.*?-->", "", RegexOptions.Singleline)
                : text;
            for (var i = 0; i < shown.Length; i++)
            {
                var cp = char.ConvertToUtf32(shown, i);
                // A character above U+FFFF takes two chars; the second is skipped because
                // ConvertToUtf32 throws when it starts on a low surrogate.
                if (char.IsSurrogatePair(shown, i)) i++;
                if (cp < 0x20 || cp == 0xFEFF) continue; // line breaks, tabs and a byte-order mark are not drawn
                if (Regular.Value.Contains(cp) && Bold.Value.Contains(cp)) continue;
                // TryAdd keeps the first file found for a character, so the message has one entry
                // per character however often it occurs.
                missing.TryAdd(cp, Path.GetRelativePath(Repo.Root, file));
            }
        }
        Assert.True(missing.Count == 0,
            "characters not in the committed font: " + string.Join(", ", missing.Select(m => $"U+{m.Key:X4} '{char.ConvertFromUtf32(m.Key)}' in {m.Value}")));
    }

    /// <summary>
    /// The words for a player who cannot see the screen may be shown as well as spoken: every description of every
    /// screen, every state of every unit, every item's words and every kana reading, as the game puts them together.
    /// </summary>
    [Fact]
    public void Every_description_state_word_and_reading_is_in_both_faces()
    {
        var texts = new List<(string where, string text)>();
        // Objects without a description pass null and are skipped; the kana reading is optional
        // too.
        void Add(string where, Description? d)
        {
            if (d == null) return;
            texts.Add((where, d.Eng));
            texts.Add((where, d.Jpn));
            if (d.Kana != null) texts.Add((where, d.Kana));
        }

        var source = GameSetup.CreateScreenSource(Repo.Assets);
        foreach (var screen in new[] { "Title", "Loading", "Main", "End" })
        {
            // A fresh host for each screen, with settings in memory, so nothing is read from or
            // written to a player's save.
            var host = new HeadlessHost(source, settings: new MemorySettingsStore(),
                sound: new RecordingSoundDevice(Quillmarsh.Engine.Loading.AssetPaths.SoundClipNames(Repo.Assets)));
            host.Load(screen);
            host.Advance(0.5);
            var root = host.Screen.Root;
            foreach (var o in root.SelfAndDescendants()) Add(o.Path, o.Description);
            // Math.Max makes a unit with a state count of 0 still be read once, in state 0.
            foreach (var unit in root.GetComponentsInChildren<StateInputUnit>())
                for (var s = 0; s < Math.Max(1, unit.stateCount); s++)
                {
                    // StateWords is read after each change of state, so the words for states the
                    // screen does not start in are collected as well.
                    unit.state = s;
                    Add(unit.Owner.Path, unit.StateWords);
                }
            // The interface gives no access to the scene object, so the cast to Component is what
            // supplies the path for the report.
            foreach (var stated in root.GetComponentsInChildren<IDescribesState>()) Add(((Component)stated).Owner.Path, stated.StateWords);
        }
        foreach (var name in ItemWords.Names) Add("item " + name, ItemWords.Of(name));
        // Proves that the collection reached real game words; an empty or shallow list would
        // otherwise pass.
        Assert.Contains(texts, t => t.text.Contains("ひし形", StringComparison.Ordinal));

        var missing = new SortedDictionary<int, string>();
        foreach (var (where, text) in texts)
            for (var i = 0; i < text.Length; i++)
            {
                var cp = char.ConvertToUtf32(text, i);
                if (char.IsSurrogatePair(text, i)) i++;
                if (cp < 0x20) continue;
                // One face lacking the character is enough, since either may be used to draw it.
                if (!Regular.Value.Contains(cp) || !Bold.Value.Contains(cp)) missing.TryAdd(cp, where);
            }
        Assert.True(missing.Count == 0,
            "characters not in the committed font: " + string.Join(", ", missing.Select(m => $"U+{m.Key:X4} '{char.ConvertFromUtf32(m.Key)}' in {m.Value}")));
    }
}
