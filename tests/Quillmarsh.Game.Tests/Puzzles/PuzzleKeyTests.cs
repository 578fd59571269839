/*
 * Reads the fenced blocks of docs/PUZZLES.md and compares the keys of the input window with them.
 * Block yields the words of each line, and KeyBlock turns the "puzzle-keys" block into records by
 * id, which PuzzleChainTests uses too. The test here holds each record against the key in code,
 * and then against the checker and units of a started game.
 */
using System.Globalization;
using Quillmarsh.Game.Puzzles;

namespace Quillmarsh.Game.Tests.Puzzles;

/// <summary>The keys owned by the input window agree with the solution book and with the units in the scene.</summary>
public class PuzzleKeyTests
{
    /// <summary>
    /// The field states stays text and is parsed only where it is compared; the other numbers are
    /// parsed on loading.
    /// </summary>
    internal sealed record KeyLine(string owner, string checker, string unit, int length, string states, int min, int max, int[] key);

    /// <summary>The body of one fenced block of docs/PUZZLES.md, without comments and blank lines.</summary>
    internal static IEnumerable<string[]> Block(string name)
    {
        // This is an iterator, so the file is read and a missing block reported only once a caller
        // enumerates it.
        var md = File.ReadAllText(Path.Combine(Path.GetDirectoryName(GameHost.AssetsFolder)!, "docs", "PUZZLES.md"));
        var start = md.IndexOf("```" + name, StringComparison.Ordinal);
        Assert.True(start >= 0, $"docs/PUZZLES.md has no {name} block");
        // The body starts after the line of the opening fence. The search for the closing fence
        // begins at start + 3, past the opening backticks, which it would otherwise find again.
        var body = md[(md.IndexOf('\n', start) + 1)..md.IndexOf("```", start + 3, StringComparison.Ordinal)];
        foreach (var raw in body.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            yield return line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        }
    }

    private static int Number(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// The words after the first eight form the key, so "... 2 3 0 2 1 2" means length 2, states
    /// "3", range 0 to 2 and key (1, 2). A repeated id makes ToDictionary throw.
    /// </summary>
    internal static Dictionary<string, KeyLine> KeyBlock() => Block("puzzle-keys").ToDictionary(f => f[0], f =>
        new KeyLine(f[1], f[2], f[3], Number(f[4]), f[5], Number(f[6]), Number(f[7]), f[8..].Select(Number).ToArray()));

    public static TheoryData<string, string> Owned => new() { { "book", "BookInput" }, { "diamond", "DiamondInput" } };

    [Theory]
    [MemberData(nameof(Owned))]
    public void The_key_and_the_scene_units_match_the_solution_book(string id, string content)
    {
        var line = KeyBlock()[id];
        var key = content == "BookInput" ? BookInput.Key : DiamondInput.Key;
        Assert.Equal(content, line.owner);
        Assert.Equal("StateInputChecker", line.checker);
        Assert.Equal(line.key, key);
        Assert.Equal(line.length, key.Length);
        Assert.All(key, k => Assert.InRange(k, line.min, line.max));

        var g = GameHost.StartMain();
        var checker = g.Find("Stage/WindowLayer/InputWindow/" + content).GetRequiredComponent<StateInputChecker>();
        Assert.Equal(line.key, checker.key);
        Assert.Equal(line.length, checker.units.Length);
        Assert.All(checker.units, u =>
        {
            Assert.Equal(line.unit, u.GetType().Name);
            Assert.Equal(Number(line.states), u.stateCount);
        });
    }
}
