/*
 * Exercises the three checkers on bare scene objects and judges them by which callbacks they fire.
 * The helpers StateChecker, Sequential and Passcode each build one checker and hand it lambdas
 * that raise the shared counters unlocks and fails, plus a sub-check that returns gate. A test
 * then steps units or feeds symbols and compares the counters. xUnit creates a new instance of the
 * class for each test case, so the counters start at 0 and gate at true every time.
 */
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Puzzles;

namespace Quillmarsh.Game.Tests.Puzzles;

/// <summary>The three checkers on plain objects: no screen is needed to judge an answer.</summary>
public class CheckerTests
{
    private int unlocks;
    private int fails;
    /// <summary>
    /// The sub-check lambdas read this field when they are called, so a test can close or open the
    /// gate after its checker has been built.
    /// </summary>
    private bool gate = true;

    /// <summary>A checker with plain units of <paramref name="counts"/> states at "Row/Unit0" ….</summary>
    private StateInputChecker StateChecker(int[] key, params int[] counts)
    {
        // The whole tree is built before Init runs, because Init looks the units up by their paths
        // under the owner and throws when one is missing.
        var owner = new SceneObject("Lock");
        var row = new SceneObject("Row");
        owner.AddChild(row);
        var names = new string[counts.Length];
        for (var i = 0; i < counts.Length; i++)
        {
            var o = new SceneObject("Unit" + i);
            o.AddComponent(new StateInputUnit { stateCount = counts[i] });
            row.AddChild(o);
            names[i] = "Row/Unit" + i;
        }
        var checker = owner.AddComponent(new StateInputChecker());
        checker.Init(names, key, () => unlocks++, () => gate);
        return checker;
    }

    [Fact]
    public void Units_are_taken_in_the_order_of_their_names_and_start_at_state_0()
    {
        // The ids follow the position in the names array: "Row/Unit0" gets id 0 and "Row/Unit1"
        // gets id 1.
        var checker = StateChecker(new[] { 1, 0 }, 3, 4);
        Assert.Equal(new[] { 0, 1 }, checker.units.Select(u => u.id));
        Assert.All(checker.units, u => Assert.Same(checker, u.checker));
        Assert.All(checker.units, u => Assert.Equal(0, u.GetState()));
        Assert.Equal("Unit1", checker.GetUnit(1).Owner.Name);
    }

    [Fact]
    public void A_unit_wraps_to_0_on_its_nth_step()
    {
        // The key 9 lies outside the states 0 to 4 of this unit, so no step of the loop can solve
        // the lock.
        var unit = StateChecker(new[] { 9 }, 5).GetUnit(0);
        var seen = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            unit.Next();
            seen.Add(unit.GetState());
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 0 }, seen);
    }

    [Fact]
    public void It_unlocks_on_the_step_that_brings_the_last_unit_on_target_whichever_unit_that_is()
    {
        var checker = StateChecker(new[] { 2, 1, 0 }, 3, 3, 3);
        // From (0, 0, 0) the first two steps give (1, 1, 0), which is not the key. The second step
        // of unit 0 gives (2, 1, 0), and that step fires the unlock.
        checker.GetUnit(1).Next();
        checker.GetUnit(0).Next();
        Assert.Equal(0, unlocks);
        checker.GetUnit(0).Next();
        Assert.Equal(1, unlocks);

        // No solved state of its own: leaving the answer and coming back unlocks again.
        checker.GetUnit(2).Next();
        // Unit 2 has three states and goes 0, 1, 2, 0, so only the third step restores (2, 1, 0).
        checker.GetUnit(2).Next();
        checker.GetUnit(2).Next();
        Assert.Equal(2, unlocks);
    }

    [Fact]
    public void A_failing_sub_check_blocks_even_the_right_combination_until_a_unit_changes_after_it_holds()
    {
        gate = false;
        var checker = StateChecker(new[] { 1, 0 }, 2, 2);
        checker.GetUnit(0).Next();
        // The units stand at (1, 0), exactly the key, so the false result comes from the sub-check
        // alone.
        Assert.False(checker.Check());
        Assert.Equal(0, unlocks);

        gate = true;
        // Opening the gate runs no check; the lock is judged again only when a unit steps.
        Assert.Equal(0, unlocks);
        // With two states unit 1 goes 0, 1, 0, so the second step brings back (1, 0), now with the
        // gate open.
        checker.GetUnit(1).Next();
        checker.GetUnit(1).Next();
        Assert.Equal(1, unlocks);
    }

    [Fact]
    public void A_missing_unit_or_a_key_of_the_wrong_length_is_a_content_error()
    {
        var owner = new SceneObject("Lock");
        var checker = owner.AddComponent(new StateInputChecker());
        // No child of that name exists yet.
        Assert.Throws<SceneException>(() => checker.Init(new[] { "Unit0" }, new[] { 0 }, () => { }, null));
        owner.AddChild(new SceneObject("Unit0"));
        // The child is there now but carries no StateInputUnit, which Init rejects as well.
        Assert.Throws<SceneException>(() => checker.Init(new[] { "Unit0" }, new[] { 0 }, () => { }, null));
        Assert.Throws<SceneException>(() => checker.Init(new[] { "Unit0" }, new[] { 0, 1 }, () => { }, null));
    }

    private SequentialInputChecker Sequential(int[] key)
    {
        var checker = new SceneObject("Flower").AddComponent(new SequentialInputChecker());
        checker.Init(key, () => unlocks++, () => gate);
        return checker;
    }

    /// <summary>
    /// Worked example for the last row: the key read backwards is 1 1 2 1 2. The ten presses
    /// contain it as presses 1 to 5 and again as 6 to 10, with no match in between, hence 2
    /// unlocks.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 1 }, new[] { 1, 2 }, 1)]                   // newest first: entered 1 then 2
    [InlineData(new[] { 2, 1 }, new[] { 2, 1 }, 0)]
    [InlineData(new[] { 2, 1, 2, 1, 1 }, new[] { 2, 2, 1, 1, 2, 1, 2 }, 1)]  // earlier presses scroll out
    [InlineData(new[] { 2, 1, 2, 1, 1 }, new[] { 2, 1, 2, 1, 1 }, 0)]  // backwards
    [InlineData(new[] { 2, 1, 2, 1, 1 }, new[] { 1, 1, 2, 1, 2, 1, 1, 2, 1, 2 }, 2)]
    public void Sequential_recognises_the_key_read_from_its_last_element(int[] key, int[] presses, int expected)
    {
        var checker = Sequential(key);
        foreach (var p in presses) checker.Input(p);
        Assert.Equal(expected, unlocks);
    }

    [Fact]
    public void Sequential_presses_behind_a_failing_sub_check_still_fill_the_window()
    {
        var checker = Sequential(new[] { 2, 1 });
        gate = false;
        checker.Input(1);
        checker.Input(2);
        // Index 0 holds the newest press, so 1 then 2 is stored as (2, 1). That equals the key,
        // and only the closed gate holds the unlock back.
        Assert.Equal(new[] { 2, 1 }, checker.buffer);
        Assert.Equal(0, unlocks);

        gate = true;
        checker.Input(1);        // window now (1, 2): not the key
        Assert.Equal(0, unlocks);
        checker.Input(2);        // (2, 1)
        Assert.Equal(1, unlocks);
    }

    [Fact]
    public void Sequential_the_zero_filled_window_cannot_match_before_it_is_full()
    {
        var checker = Sequential(new[] { 1, 1, 1 });
        // The window goes from (0, 0, 0) to (1, 0, 0) and (1, 1, 0); only the third press makes it
        // (1, 1, 1).
        checker.Input(1);
        checker.Input(1);
        Assert.Equal(0, unlocks);
        checker.Input(1);
        Assert.Equal(1, unlocks);
        checker.Input(1);
        Assert.Equal(2, unlocks);    // the window is never cleared, not even by an unlock
    }

    private PasscodeInputChecker Passcode(int[] key)
    {
        var checker = new SceneObject("Mail").AddComponent(new PasscodeInputChecker());
        // The assertion inside the fail callback fixes an order: the checker must put its position
        // back to 0 before it reports the failure.
        checker.Init(key, () => { fails++; Assert.Equal(0, checker.GetPosition()); }, () => unlocks++, () => gate);
        return checker;
    }

    [Fact]
    public void Passcode_a_wrong_code_fails_once_on_its_last_symbol_and_typing_starts_over()
    {
        var checker = Passcode(new[] { 3, 9, 5 });
        Assert.Equal(0, checker.GetPosition());
        checker.Input(3);
        checker.Input(9);
        Assert.Equal(2, checker.GetPosition());
        Assert.Equal(0, fails);
        // Nothing is judged until as many symbols are in as the key has. This third one completes
        // 3 9 4, which differs from 3 9 5.
        checker.Input(4);
        Assert.Equal(1, fails);
        Assert.Equal(0, checker.GetPosition());

        checker.Input(3);
        // Symbols are stored from index 0 in typing order, unlike the newest-first window of the
        // sequential checker.
        Assert.Equal(3, checker.buffer[0]);
        checker.Input(9);
        checker.Input(5);
        Assert.Equal((1, 1), (fails, unlocks));
        // After a success the position stays at the key length instead of going back to 0.
        Assert.Equal(3, checker.GetPosition());
    }

    [Fact]
    public void Passcode_the_right_code_behind_a_failing_sub_check_counts_as_wrong()
    {
        gate = false;
        var checker = Passcode(new[] { 4, 3 });
        checker.Input(4);
        checker.Input(3);
        Assert.Equal((1, 0), (fails, unlocks));
        gate = true;
        // The blocked attempt was reset like a wrong code, so the code has to be typed again in
        // full.
        checker.Input(4);
        checker.Input(3);
        Assert.Equal((1, 1), (fails, unlocks));
    }

    [Fact]
    public void Passcode_ignores_symbols_after_it_is_solved()
    {
        var checker = Passcode(new[] { 1 });
        checker.Input(1);
        checker.Input(2);
        // The second symbol neither fails nor unlocks, and the position stays at 1.
        Assert.Equal((0, 1), (fails, unlocks));
        Assert.Equal(1, checker.GetPosition());
    }
}
