using Quillmarsh.Testing;
using Xunit.Abstractions;

namespace Quillmarsh.Tests.Accessibility;

/// <summary>
/// Orca itself, with the game played by keys alone as the keyboard walkthrough plays it, through the first puzzle to
/// its item and a question: what Orca said, in each language.
/// </summary>
[Collection(RealWindow.Name)]
[Trait(SlowTests.Trait, SlowTests.Slow)]
public class OrcaTests(ITestOutputHelper output)
{
    /// <summary>What Orca was to say at each step and whether it did, for one language; and all it said.</summary>
    private sealed record Run(IReadOnlyList<(string Expected, bool Said)> Checks, IReadOnlyList<string> Said);

    [ScreenReaderFact(orca: true)]
    public void Orca_reads_the_title_the_room_a_close_up_the_book_code_an_item_a_question_and_every_message_in_each_language()
    {
        var missing = new List<string>();
        foreach (var words in Heard.Both)
        {
            var (language, run) = (words.Language, Play(words));
            output.WriteLine($"Orca, the game in {language}:");
            foreach (var line in run.Said) output.WriteLine("  " + line);
            missing.AddRange(run.Checks.Where(c => !c.Said).Select(c => $"{language}: \"{c.Expected}\""));
        }
        Assert.True(missing.Count == 0, "Orca did not say:\n" + string.Join('\n', missing) + "\n(all it said is in the test's output)");
    }

    /// <summary>
    /// The first puzzle by keys, each step waiting until Orca has said what it should. What it never said is noted
    /// and the play goes on, so one run shows every gap.
    /// </summary>
    private static Run Play(Heard words)
    {
        using var desktop = PrivateDesktop.Start(screenReader: true, display: true);
        using var orca = new HeadlessOrca(desktop);
        using var game = new DesktopGame(desktop, words.Language);
        var checks = new List<(string, bool)>();
        var at = 0;
        // What one step makes Orca say may come in either order (a message and the focus it moved).
        void Step(string[] keys, params string[] expected)
        {
            game.Keys(keys);
            var from = at;
            foreach (var part in expected)
            {
                var next = orca.WaitFor(part, from);
                checks.Add((part, next >= 0));
                at = Math.Max(at, next);
            }
        }

        // Once the title is up: the line that a screen reader is in use.
        Step([], words.InUse);
        // The title: Tab three times is New (after the access settings and the language).
        Step(["Tab", "Tab", "Tab"], words.NewGame);
        // The room: its first message and the screen's name with the first thing the ring lands on; the view's name as the ring goes into it,
        // four Tabs on to the bookshelf, and its close-up, whose ring starts on the clue.
        Step(["Return"], words.FirstMessage, words.Office);
        Step(["Tab", "Tab", "Tab", "Tab"], words.Room, words.ShelfInRoom);
        Step(["Return"], words.Bookshelf, words.BooksClue);
        // The lock's pop-up: each cell tapped to its number (2 3 1 5: as many taps from a fresh start), the lock opens
        // with its message, the ring goes to the button it held, and Enter takes it, with its message; one Tab on from
        // where the ring goes then, the item in the bar.
        Step(["Tab", "Return"]);
        Step(["Return", "Return", "Tab", "Return", "Return", "Return", "Tab", "Return", "Tab", "Return", "Return", "Return", "Return", "Return"],
            words.BookLockOpened);
        Step(["Return"], words.GotButton);
        Step(["Tab"], words.ItemInBar);
        // Out of the close-up, Escape asks whether to quit: the question and the answer the ring is on; Escape again
        // keeps playing.
        Step(["BackSpace", "Escape"], words.Question, words.Yes);
        game.Keys("Escape");
        return new Run(checks, orca.Said);
    }
}
