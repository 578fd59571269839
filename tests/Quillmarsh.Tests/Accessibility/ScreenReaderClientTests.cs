using Quillmarsh.Testing;

namespace Quillmarsh.Tests.Accessibility;

/// <summary>
/// The real game on a desktop with a screen reader on, as pyatspi (the library Orca is made of) reads and drives it:
/// the title's objects, the room after New, the focus moving with Tab, a close-up, a question and a message line, in
/// each language.
/// </summary>
[Collection(RealWindow.Name)]
[Trait(SlowTests.Trait, SlowTests.Slow)]
public class ScreenReaderClientTests
{
    [ScreenReaderFact]
    public void The_title_is_one_window_of_buttons_named_in_the_games_language_with_the_line_that_a_screen_reader_is_in_use()
    {
        foreach (var words in Heard.Both)
        {
            using var title = new Title(words);
            var (client, tree) = (title.Client, title.Tree);
            var shown = $"{words.Language}:\n{string.Join('\n', tree)}";

            Assert.True(tree[0] is { Role: "application", Name: "Quillmarsh" }, shown);
            var window = Assert.Single(tree, n => n.Depth == 1);
            Assert.True(window.Role == "frame" && window.Has("showing") && window.Has("visible"), shown);
            var buttons = tree.Where(n => n.Role == "push button").ToList();
            Assert.True(buttons.Count >= 4, $"only {buttons.Count} buttons on the title\n{shown}");
            foreach (var b in buttons)
            {
                Assert.True(b.Name.Length > 0, $"a nameless button\n{shown}");
                foreach (var state in new[] { "focusable", "enabled", "sensitive", "showing", "visible" })
                    Assert.True(b.Has(state), $"\"{b.Name}\" is not {state}\n{shown}");
                Assert.True(b.Actions.Count == 1, $"\"{b.Name}\" has actions [{string.Join(", ", b.Actions)}], not one\n{shown}");
                Assert.True(Inside(b.Extents, window.Extents), $"\"{b.Name}\" at [{Join(b.Extents)}] is not inside the window at [{Join(window.Extents)}]");
                // The other language's letters in a name would be read in the wrong voice.
                Assert.True(words == Heard.Japanese ? !b.Name.Any(char.IsAsciiLetter) : b.Name.All(c => c < 0x3000),
                    $"\"{b.Name}\" is not in the game's language ({words.Language})");
            }
            Assert.True(buttons.Count(b => b.Has("focused")) <= 1, $"more than one button focused\n{shown}");

            // On a line of its own: the game's voice keeps quiet because a screen reader is in use.
            client.TreeWhere(t => t.Any(n => n.Role == "notification" && Heard.Holds(n.Name, words.InUse)),
                $"{words.Language}: a line \"{words.InUse}\"");
        }
    }

    [ScreenReaderFact]
    public void The_line_that_a_screen_reader_is_in_use_is_announced_once()
    {
        foreach (var words in Heard.Both)
        {
            using var title = new Title(words);
            title.Client.WaitForEvent(e => e.Type == "object:announcement" && Heard.Holds(e.Text, words.InUse),
                $"{words.Language}: the announcement \"{words.InUse}\"");
            Thread.Sleep(1000);
            Assert.Single(title.Client.Events, e => e.Type == "object:announcement" && Heard.Holds(e.Text, words.InUse));
        }
    }

    [ScreenReaderFact]
    public void New_opens_the_room_with_its_message_Tab_names_what_the_ring_is_on_and_a_close_up_and_a_question_come_with_their_words()
    {
        foreach (var words in Heard.Both)
        {
            using var title = new Title(words);
            var (client, game) = (title.Client, title.Game);
            var newGame = title.Tree.First(n => Heard.Holds(n.Name, words.NewGame));

            // The screen reader's action on New is a tap: the room comes, and says which view it is.
            var mark = client.Events.Count;
            client.Act(newGame.Name);
            client.WaitForEvent(e => Heard.Holds(e.Source?.Name, words.Room) || Heard.Holds(e.Text, words.Room),
                $"{words.Language}: an event from the room \"{words.Room}\"", mark);
            client.TreeWhere(t => t.Any(n => Heard.Holds(n.Name, words.Room)) && !t.Any(n => Heard.Holds(n.Name, words.NewGame)),
                $"{words.Language}: the room in place of the title");
            // Its first message comes as an announcement, and stays on the message line, a notification to the bus.
            client.WaitForEvent(e => e.Type == "object:announcement" && Heard.Holds(e.Text, words.FirstMessage),
                $"{words.Language}: the announcement \"{words.FirstMessage}\"", mark);
            client.TreeWhere(t => t.Any(n => n.Role == "notification" && Heard.Holds(n.Name, words.FirstMessage)),
                $"{words.Language}: the message line saying \"{words.FirstMessage}\"");
            // The room fades in and its first message comes up before keys reach it, as the walkthrough waits too.
            Thread.Sleep(2000);

            // Each Tab moves the ring, and its focus event names what the ring is on: Tab until it is the bookshelf.
            var focus = TabTo(client, game, words.ShelfInRoom, $"{words.Language}: the focus on \"{words.ShelfInRoom}\"");
            Assert.True(focus.Source!.Has("focused"), $"the focus event's object is not focused: {focus}");

            // The screen reader may move the focus itself: the ring follows, and says so as a focus event.
            foreach (var name in new[] { client.Tree().First(n => Heard.Holds(n.Name, words.TurnRight)).Name, focus.Source.Name })
            {
                mark = client.Events.Count;
                client.Focus(name);
                client.WaitForEvent(e => IsFocus(e) && e.Source?.Name == name, $"{words.Language}: the focus asked for on \"{name}\"", mark);
            }

            // Enter opens the close-up: it comes, named, and the ring starts on its clue, read in full.
            mark = client.Events.Count;
            game.Keys("Return");
            client.WaitForEvent(e => Heard.Holds(e.Source?.Name, words.Bookshelf) || Heard.Holds(e.Text, words.Bookshelf),
                $"{words.Language}: the close-up \"{words.Bookshelf}\"", mark);
            client.WaitForEvent(e => IsFocus(e) && Heard.Holds(e.Source?.Name + e.Source?.Description, words.BooksClue),
                $"{words.Language}: the focus on the clue \"{words.BooksClue}\"", mark);

            // Out of the close-up, Escape asks whether to quit: a dialog with the question and its two answers.
            game.Keys("BackSpace");
            mark = client.Events.Count;
            game.Keys("Escape");
            client.WaitForEvent(e => Heard.Holds(e.Source?.Name, words.Question) || Heard.Holds(e.Text, words.Question),
                $"{words.Language}: the question \"{words.Question}\"", mark);
            // Its two answers, named (waited for: their words may come a frame after the dialog).
            var tree = client.TreeWhere(t => Answers(t, words.Question) is var a && a.Any(n => n.StartsWith(words.Yes, StringComparison.Ordinal))
                    && a.Any(n => n.StartsWith(words.No, StringComparison.Ordinal)),
                $"{words.Language}: a dialog asking \"{words.Question}\", answered \"{words.Yes}\" or \"{words.No}\"");
            Assert.Equal(2, Answers(tree, words.Question).Count);
        }
    }

    /// <summary>The game on a desktop of its own with a screen reader on, read by pyatspi from the moment its title has New.</summary>
    private sealed class Title : IDisposable
    {
        private readonly PrivateDesktop desktop = PrivateDesktop.Start(screenReader: true, display: true);

        public Title(Heard words)
        {
            try
            {
                // The client first, so it hears the game's first events.
                Client = new AtSpiClient(desktop, "Quillmarsh");
                Game = new DesktopGame(desktop, words.Language);
                Client.WaitForApplication();
                Tree = Client.TreeWhere(t => t.Any(n => n.Role == "push button" && Heard.Holds(n.Name, words.NewGame)),
                    $"{words.Language}: a push button \"{words.NewGame}\"");
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        public AtSpiClient Client { get; } = null!;
        public DesktopGame Game { get; } = null!;
        public IReadOnlyList<AtSpiNode> Tree { get; } = [];

        public void Dispose()
        {
            Game?.Dispose();
            Client?.Dispose();
            desktop.Dispose();
        }
    }

    /// <summary>Tab, each time waiting for the focus event, until one names <paramref name="part"/>.</summary>
    private static AtSpiEvent TabTo(AtSpiClient client, DesktopGame game, string part, string what)
    {
        var passed = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            var mark = client.Events.Count;
            game.Keys("Tab");
            var focus = client.WaitForEvent(IsFocus, $"{what}: a focus event after Tab {i + 1}", mark);
            if (Heard.Holds(focus.Source?.Name, part)) return focus;
            passed.Add(focus.Source?.Name ?? "");
        }
        Assert.Fail($"{what}: eight Tabs went through [{string.Join(" | ", passed)}]");
        return null;
    }

    /// <summary>The names of the buttons in the dialog that asks <paramref name="question"/>; none without the dialog.</summary>
    private static List<string> Answers(IReadOnlyList<AtSpiNode> tree, string question)
    {
        var dialog = tree.FirstOrDefault(n => n.Role == "dialog" && Heard.Holds(n.Name, question));
        return dialog == null ? []
            : tree.SkipWhile(n => n != dialog).Skip(1).TakeWhile(n => n.Depth > dialog.Depth)
                .Where(n => n.Role == "push button").Select(n => n.Name).ToList();
    }

    private static bool IsFocus(AtSpiEvent e) => e is { Type: "object:state-changed:focused", Detail1: 1 };

    private static bool Inside(int[]? inner, int[]? outer) =>
        inner is [var x, var y, var w, var h] && outer is [var ox, var oy, var ow, var oh]
        && w > 0 && h > 0 && x >= ox && y >= oy && x + w <= ox + ow && y + h <= oy + oh;

    private static string Join(int[]? e) => e == null ? "none" : string.Join(", ", e);
}
