using System.Text;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Game;
using Quillmarsh.Game.Screens;
using Quillmarsh.Game.Speech;

namespace Quillmarsh.Tests.Speech;

/// <summary>
/// Every Japanese text the game can show, found where a test can be sure of it: the string literals of the game's
/// code, the hint file, and every text drawn on the screens built from the scene files. A literal is taken whole; the few
/// that are only parts of a text built at run time are listed with a text built as the game builds it.
/// </summary>
internal static class ShownJapanese
{
    /// <summary>Literals that are pieces of a text made at run time, and such a text.</summary>
    public static readonly Dictionary<string, string> Composed = new()
    {
        // End: the result line gets the count of escapers appended when the counter answers.
        ["</size>人目の脱出者です。"] = "脱出成功！\n<size=40>1234</size>人目の脱出者です。",
        // The rewarded video's countdown, formatted with the seconds left.
        ["あと {0} 秒"] = "あと 15 秒",
    };

    /// <summary>Literals that hold Japanese but are never shown: the share text goes to the share service's address.</summary>
    public static readonly HashSet<string> NeverShown = new()
    {
        "%23脱出ゲーム%20%23Quillmarsh%0a",
        "人目の脱出者になりました。%0a",
    };

    public sealed record Source(string Where, string Text);

    public static IReadOnlyList<Source> All => all.Value;

    /// <summary>The literals of the game's code that hold Japanese, as written (before <see cref="Composed"/>).</summary>
    public static IReadOnlyList<Source> CodeLiterals => literals.Value;

    private static readonly Lazy<IReadOnlyList<Source>> literals = new(ReadLiterals);
    private static readonly Lazy<IReadOnlyList<Source>> all = new(Collect);

    public static bool HoldsJapanese(string s) => s.Any(c => c is >= '\u3040' and <= '\u30FF' || ReadingFile.IsKanji(c));

    private static IReadOnlyList<Source> ReadLiterals()
    {
        var found = new List<Source>();
        var game = Path.Combine(Repo.Root, "src", "Quillmarsh.Game");
        foreach (var f in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(Repo.Root, f);
            if (rel.Split(Path.DirectorySeparatorChar).Any(p => p is "obj" or "bin")) continue;
            foreach (var literal in CSharpLiterals.Of(File.ReadAllText(f, Encoding.UTF8)))
                if (HoldsJapanese(literal)) found.Add(new Source(rel, literal));
        }
        return found;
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
        var hints = HintFile.Read(hintsPath, "assets/hints.xml", out var lines);
        for (var i = 0; i < hints.Count; i++)
        {
            var at = $"assets/hints.xml:{lines[i]}";
            found.Add(new Source(at, hints[i].GetAttribute("loc_jpn")));
            found.Add(new Source(at, HintFile.Japanese(hints[i])));
        }

        // The screens as built, templates and includes applied: every text drawn on them, hidden ones too.
        var screens = GameSetup.CreateScreenSource(Repo.Assets);
        foreach (var name in CompositionRoot.ScreenNames(Repo.Assets).Where(n => n != DemoScreen.Name))
            foreach (var text in screens.Build(name).GetComponentsInChildren<Text>())
                found.Add(new Source($"{text.Owner.Origin} ({text.Owner.Path})", text.text));
        return found.Where(s => HoldsJapanese(s.Text)).ToList();
    }
}
