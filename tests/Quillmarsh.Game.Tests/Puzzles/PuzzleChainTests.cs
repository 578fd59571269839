using System.Globalization;
using System.Reflection;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Puzzles;

namespace Quillmarsh.Game.Tests.Puzzles;

/// <summary>
/// The whole chain of answers, as the running game hands them to its checkers, against the solution book:
/// every key in range of its units, and the facts that tie keys to their clues.
/// </summary>
public class PuzzleChainTests
{
    public static TheoryData<string> Ids()
    {
        var data = new TheoryData<string>();
        foreach (var id in PuzzleKeyTests.KeyBlock().Keys) data.Add(id);
        return data;
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Every_checker_holds_the_key_of_the_book_within_its_units_states(string id)
    {
        var line = PuzzleKeyTests.KeyBlock()[id];
        Assert.Equal(line.length, line.key.Length);
        Assert.All(line.key, k => Assert.InRange(k, line.min, line.max));

        var g = GameHost.StartMain();
        var owners = Everything(g.Screen.Root).Where(c => c.GetType().Name == line.owner).ToList();
        var owner = Assert.Single(owners);
        var checkers = Everything(owner.Owner).Where(c => c.GetType().Name == line.checker).ToList();
        Assert.NotEmpty(checkers);
        var match = checkers.FirstOrDefault(c => KeyOf(c).SequenceEqual(line.key));
        Assert.True(match != null,
            $"{line.owner} hands its {line.checker} [{string.Join(' ', checkers.Select(c => "[" + string.Join(' ', KeyOf(c)) + "]"))}], the book says [{string.Join(' ', line.key)}]");

        if (match is StateInputChecker state)
        {
            Assert.Equal(line.length, state.units.Length);
            Assert.All(state.units, u =>
            {
                Assert.Equal(line.unit, u.GetType().Name);
                Assert.Equal(int.Parse(line.states, CultureInfo.InvariantCulture), u.stateCount);
            });
        }
    }

    [Fact]
    public void The_clue_facts_agree_with_the_keys()
    {
        var keys = PuzzleKeyTests.KeyBlock();
        var facts = PuzzleKeyTests.Block("puzzle-facts").ToDictionary(f => f[0], f => f[1..]);

        // The flower swings its lock's answer: read newest first, the key is the swing with L = 1, R = 2.
        var swing = facts["flower.pattern"].Select(s => s == "L").ToArray();
        Assert.Equal(swing, new FaceFlower().pattern);
        Assert.Equal(swing.Select(l => l ? 1 : 2).Reverse(), keys["flower"].key);

        // The hex grid lights exactly three cells, the ones the clue names.
        var lit = keys["hex"].key.Select((v, i) => (v, i)).Where(p => p.v == 1).Select(p => p.i).ToArray();
        Assert.Equal(3, lit.Length);
        Assert.Equal(facts["hex.cells"].Select(int.Parse), lit);

        // The mail passcode is the three shown numbers in the order of their marks on the passcode screen.
        var code = string.Concat(facts["mail.order"].Select(mark => facts["mail.number." + mark][0]));
        Assert.Equal(code, string.Concat(keys["mail"].key));
        Assert.Equal(new[] { "39", "43", "57" }, facts.Where(f => f.Key.StartsWith("mail.number.", StringComparison.Ordinal)).Select(f => f.Value[0]).Order());

        // A fan other than the first must turn, so the first fan alone never opens the drawer.
        Assert.Contains(keys["fans"].key.Skip(1), k => k != 0);
    }

    private static IEnumerable<Component> Everything(SceneObject root) =>
        root.SelfAndDescendants().SelectMany(o => o.Components);

    private static int[] KeyOf(Component checker) =>
        (int[])(checker.GetType().GetField("key", BindingFlags.Public | BindingFlags.Instance)?.GetValue(checker)
            ?? throw new InvalidOperationException($"{checker.GetType().Name} has no key"));
}
