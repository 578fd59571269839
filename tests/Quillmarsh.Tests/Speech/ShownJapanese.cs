using Quillmarsh.Engine.Loading;
using System.Text;
using System.Text.RegularExpressions;
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game;
using Quillmarsh.Game.Screens;
using Quillmarsh.Game.Speech;

namespace Quillmarsh.Tests.Speech;

/// <summary>
/// Every Japanese text the game can show, found where a test can be sure of it: the string literals of the game's
/// code, the hint file, and every text drawn on the screens built from the scene files. A literal is taken whole; the few
/// that are only parts of a text built at run time are listed with a text built as the game builds it. A description
/// written in code (a Japanese text followed by its kana in a new Description or a target-typed new) carries its own
/// reading: its Japanese is not looked up in the table, and its kana is what the voice reads; so does the describe of
/// an object in the scene data.
/// </summary>
internal static class ShownJapanese
{
    /// <summary>Literals that are pieces of a text made at run time, and such a text.</summary>
    public static readonly Dictionary<string, string> Composed = new()
    {
        // End: the result line gets the count of escapers appended when the counter answers.
        ["</size>人目の脱出者です。"] = "脱出成功！\n<size=40>1234</size>人目の脱出者です。",
        // The rewarded video's countdown, formatted with the seconds left.
        ["あと{0}秒"] = "あと15秒",
    };

    /// <summary>Literals that hold Japanese but are never shown: the share text goes to the share service's address.</summary>
    public static readonly HashSet<string> NeverShown = new()
    {
        "%23脱出ゲーム%20%23Quillmarsh%0a",
        "人目の脱出者になりました。%0a",
    };

    /// <summary>Latin-letter texts the Japanese screens show as they are: a language's own name in the language question.</summary>
    public static readonly HashSet<string> LatinOnJapaneseScreens = new() { "English" };

    /// <param name="Reading">True when <paramref name="Text"/> is the kana a description in code gives for its Japanese.</param>
    public sealed record Source(string Where, string Text, bool Reading = false);

    public static IReadOnlyList<Source> All => all.Value;

    /// <summary>The literals of the game's code that hold Japanese, as written (before <see cref="Composed"/>), and the
    /// kana of the descriptions written in code.</summary>
    public static IReadOnlyList<Source> CodeLiterals => literals.Value;

    private static readonly Lazy<IReadOnlyList<Source>> literals = new(ReadLiterals);
    private static readonly Lazy<IReadOnlyList<Source>> all = new(Collect);

    private static bool Shown(string s) => HoldsJapanese(s) || LatinOnJapaneseScreens.Contains(s);

    public static bool HoldsJapanese(string s) => s.Any(c => c is >= '\u3040' and <= '\u30FF') || JapaneseText.HasKanji(s);

    private static readonly Regex NewCall = new(@"\bnew\s*(?:Description\s*)?\(", RegexOptions.CultureInvariant);

    private static IReadOnlyList<Source> ReadLiterals()
    {
        var found = new List<Source>();
        var game = Path.Combine(Repo.Root, "src", "Quillmarsh.Game");
        foreach (var f in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(Repo.Root, f);
            if (rel.Split(Path.DirectorySeparatorChar).Any(p => p is "obj" or "bin")) continue;
            found.AddRange(InCode(File.ReadAllText(f, Encoding.UTF8), rel));
        }
        return found;
    }

    /// <summary>The Japanese of one source file: its shown texts, and the kana of its descriptions.</summary>
    public static IEnumerable<Source> InCode(string source, string where)
    {
        var literals = CSharpLiterals.Spans(source).Where(l => Shown(l.Text)).ToList();
        var (described, readings) = Described(source, literals);
        foreach (var literal in literals)
        {
            if (readings.Contains(literal.Start)) yield return new Source(where, CSharpLiterals.WithoutHoles(literal), Reading: true);
            else if (!described.Contains(literal.Start)) yield return new Source(where, literal.Text);
        }
    }

    /// <summary>Japanese with no kanji: a reading, not a text that needs one.</summary>
    private static bool IsKana(string s) => HoldsJapanese(s) && !JapaneseText.HasKanji(s);

    /// <summary>
    /// In the argument list of every "new(" and "new Description(", a Japanese literal followed by a kana one is a
    /// described text and its reading: where each of them starts.
    /// </summary>
    private static (HashSet<int> described, HashSet<int> readings) Described(string source, List<CSharpLiterals.Literal> japanese)
    {
        var described = new HashSet<int>();
        var readings = new HashSet<int>();
        var all = CSharpLiterals.Spans(source).ToList();
        foreach (Match call in NewCall.Matches(source))
        {
            var open = call.Index + call.Length - 1;
            if (all.Any(l => l.Start < open && open < l.End)) continue; // "new(" written inside a string
            var close = Closing(source, open, all);
            var inside = japanese.Where(l => l.Start > open && l.End <= close).ToList();
            for (var i = 0; i + 1 < inside.Count; i++)
            {
                if (!IsKana(CSharpLiterals.WithoutHoles(inside[i + 1]))) continue;
                described.Add(inside[i].Start);
                readings.Add(inside[i + 1].Start);
                i++;
            }
        }
        return (described, readings);
    }

    /// <summary>The index of the ")" that closes the "(" at <paramref name="open"/>, skipping over literals.</summary>
    private static int Closing(string source, int open, List<CSharpLiterals.Literal> literals)
    {
        var depth = 0;
        for (var i = open; i < source.Length; i++)
        {
            if (literals.FirstOrDefault(l => l.Start == i) is { End: > 0 } literal)
            {
                i = literal.End - 1;
                continue;
            }
            if (source[i] == '(') depth++;
            else if (source[i] == ')' && --depth == 0) return i;
        }
        return source.Length;
    }

    private static IReadOnlyList<Source> Collect()
    {
        var found = new List<Source>();
        foreach (var l in CodeLiterals)
        {
            if (NeverShown.Contains(l.Text)) continue;
            found.Add(Composed.TryGetValue(l.Text, out var built) ? l with { Text = built } : l);
        }

        var hintsPath = Path.Combine(Repo.Assets, "hints.xml");
        var hints = HintFile.Read(DataFile.Managed, hintsPath, "assets/hints.xml", out var lines);
        for (var i = 0; i < hints.Count; i++)
        {
            var at = $"assets/hints.xml:{lines[i]}";
            found.Add(new Source(at, hints[i].GetAttribute("loc_jpn")));
            found.Add(new Source(at, HintFile.Japanese(hints[i])));
        }

        // The screens as built, templates and includes applied: every text drawn on them, hidden ones too.
        var screens = GameSetup.CreateScreenSource(Repo.Assets);
        foreach (var name in CompositionRoot.ScreenNames(Repo.Assets).Where(n => n != DemoScreen.Name))
        {
            var root = screens.Build(name);
            foreach (var text in root.GetComponentsInChildren<Text>())
                found.Add(new Source($"{text.Owner.Origin} ({text.Owner.Path})", text.text));
            // What the scene data says of its objects comes with its own kana; the state words are filled in at run time.
            foreach (var o in root.SelfAndDescendants())
                if (o.Description is { } d)
                    found.Add(new Source($"{o.Origin} ({o.Path})", (d.Kana ?? d.Jpn).Replace(Description.StatePlaceholder, "", StringComparison.Ordinal), Reading: true));
        }
        return found.Where(s => Shown(s.Text)).ToList();
    }
}
