/*
 * Gives a test one object that owns a private desktop, a bridge on its session bus and the
 * bridge's log. Start wires them together and returns only once the bridge is registered. The
 * client is a separate Python process that sees the game through the accessibility bus alone:
 * Python runs a script to its end, while Events keeps a listener open as the test acts. To change
 * what the client sees, publish another TitleScreen through Bridge; what the bridge asks of the
 * game is recorded in Asked.
 */
using System.Collections.Concurrent;
using Quillmarsh.Desktop.Accessibility;
using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Testing;

namespace Quillmarsh.Tests.Accessibility;

/// <summary>
/// The bridge serving a small hand-made title screen on a private desktop with the accessibility bus on, and a
/// pyatspi client to ask it things.
/// </summary>
internal sealed class BridgeOnDesktop : IDisposable
{
    /// <summary>
    /// These ids are the tree's dictionary keys and also fill the parent and child fields, so each
    /// must be unique: ToDictionary throws on a duplicate.
    /// </summary>
    public const int Window = AccessibleTree.RootId, Title = 1, NewGame = 2, Sound = 3, Dial = 4, Message = 5, Question = 6, Yes = 7;

    /// <summary>
    /// The nodes' rectangles count from the window's corner, so New game at (100, 200) is at (150,
    /// 240) on the screen.
    /// </summary>
    public static readonly RectF WindowOnScreen = new(50, 40, 1280, 720);

    /// <summary>
    /// Focused is in neither set, because TitleScreen adds it to the one node that has the focus.
    /// </summary>
    private const AccessibleStates Shown = AccessibleStates.Showing | AccessibleStates.Visible | AccessibleStates.Enabled;
    private const AccessibleStates Button = Shown | AccessibleStates.Focusable;

    private BridgeOnDesktop(PrivateDesktop desktop, AtSpiAccessibility bridge, RecordingLog log)
    {
        Desktop = desktop;
        Bridge = bridge;
        Log = log;
    }

    public PrivateDesktop Desktop { get; }
    public AtSpiAccessibility Bridge { get; }
    public RecordingLog Log { get; }
    public Requests Asked { get; } = new();

    /// <summary>Starts the desktop and the bridge, waits until it is registered, and publishes <see cref="TitleScreen"/>.</summary>
    public static BridgeOnDesktop Start(bool screenReader = false)
    {
        var desktop = PrivateDesktop.Start(screenReader: screenReader);
        var log = new RecordingLog();
        var bridge = new AtSpiAccessibility(log, desktop.SessionBus, "1.0.0");
        // Made before the wait, so that the catch below can dispose the desktop and the bridge
        // together.
        var on = new BridgeOnDesktop(desktop, bridge, log);
        bridge.Start(on.Asked);
        bridge.Publish(new AccessibleFrame(TitleScreen(), []));
        try
        {
            // Also ends when discovery is over without a registration, so that the assert below
            // can report the log at once instead of the wait running out.
            desktop.WaitUntil(() => bridge.Active || bridge.Discovery.IsCompleted && !bridge.Active, "the bridge to register");
            Assert.True(bridge.Active, $"not registered ({bridge.Discovery.Exception?.InnerException}); it said: {string.Join("\n", log.Lines)}");
        }
        catch
        {
            // The caller gets no object to dispose when Start throws, so the desktop would be left
            // running.
            on.Dispose();
            throw;
        }
        return on;
    }

    /// <summary>
    /// The dial runs from 0 to 25 and is read as a letter: 2 gives 'A' + 2, "Dial, C". The message
    /// node is there even when its text is empty, but the question and its Yes exist only with
    /// question set, so focusing Yes needs that too.
    /// </summary>
    public static AccessibleTree TitleScreen(string newGame = "New game", bool question = false, int focused = NewGame, int dial = 2,
        string message = "")
    {
        var nodes = new List<AccessibleNode>
        {
            new(Window, -1, AccessibleRole.Frame, "Quillmarsh", "", Shown | AccessibleStates.Active, new RectF(0, 0, 1280, 720),
                question ? [Title, Message, Question] : [Title, Message]),
            new(Title, Window, AccessibleRole.Panel, "Title", "The title screen", Shown, new RectF(0, 0, 1280, 720), [NewGame, Sound, Dial]),
            new(NewGame, Title, AccessibleRole.PushButton, newGame, "Starts from the beginning", Button, new RectF(100, 200, 300, 60), []),
            new(Sound, Title, AccessibleRole.ToggleButton, "Sound", "", Button | AccessibleStates.Checkable | AccessibleStates.Checked,
                new RectF(100, 300, 300, 60), []),
            new(Dial, Title, AccessibleRole.SpinButton, $"Dial, {(char)('A' + dial)}", "", Button, new RectF(500, 300, 80, 80), [],
                new AccessibleValue(dial, 0, 25, 1, ((char)('A' + dial)).ToString())),
            new(Message, Window, AccessibleRole.Alert, message, "", Shown, new RectF(0, 660, 1280, 60), []),
        };
        // The window's child list above names Question under the same condition; the two must stay
        // in step, or the tree would point to a missing node.
        if (question)
        {
            nodes.Add(new(Question, Window, AccessibleRole.Dialog, "Start again?", "", Shown | AccessibleStates.Modal, new RectF(340, 200, 600, 300), [Yes]));
            nodes.Add(new(Yes, Question, AccessibleRole.PushButton, "Yes", "", Button, new RectF(400, 400, 200, 60), []));
        }
        // The Focused state and the tree's own focus both come from the same argument, so they
        // agree as long as that id is among the nodes.
        return new AccessibleTree("en", WindowOnScreen,
            nodes.Select(n => n.Id == focused ? n with { States = n.States | AccessibleStates.Focused } : n).ToDictionary(n => n.Id),
            focused);
    }

    /// <summary>
    /// Runs a python script with pyatspi imported, the game's application as <c>app</c> (found by name on the
    /// desktop) and <c>out(...)</c> to print a line; returns what it printed, or fails with what it said on error.
    /// </summary>
    public string[] Python(string script, TimeSpan? timeout = null)
    {
        // The "-" makes Python read its program from standard input. If the prelude cannot find
        // the game it exits with a message, which gives a non-zero code and fails the assert
        // below.
        var (code, output, error) = Desktop.Run(PrivateDesktop.SystemPython, ["-"], timeout ?? TimeSpan.FromSeconds(30), Prelude + script);
        Assert.True(code == 0, $"python ended with {code}:\n{error}\n{output}");
        // Empty lines are dropped, so an out("") leaves no entry.
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// Listens for <paramref name="events"/> (pyatspi's names), runs <paramref name="act"/> once the listener is
    /// ready, and returns each event received as "type|source's name|detail1|any_data (an object: its name; a value event: the value the source has now)", until
    /// <paramref name="count"/> have come or a few seconds have passed.
    /// </summary>
    public List<string> Events(string[] events, int count, Action act)
    {
        // With two dollar signs only double braces are filled in by C#. The "ready" timer fires
        // from inside the main loop, after the listener is registered, and returning False makes
        // it fire once. The 8 s timer stops the loop when fewer than count events come.
        var script = $$"""
            from gi.repository import GLib
            got = []
            def on(e):
                got.append(e)
                data = e.any_data if isinstance(e.any_data, (str, int, float)) else getattr(e.any_data, "name", None)
                if e.type.endswith("accessible-value"): data = e.source.queryValue().currentValue
                out("event " + "|".join(str(v) for v in (e.type, e.source.name if e.source else None, e.detail1, data)))
                if len(got) >= {{count}}: pyatspi.Registry.stop()
            pyatspi.Registry.registerEventListener(on, *{{"[" + string.Join(", ", events.Select(e => $"\"{e}\"")) + "]"}})
            def ready():
                out("ready")
                return False
            GLib.timeout_add(300, ready)
            GLib.timeout_add(8000, lambda: pyatspi.Registry.stop())
            pyatspi.Registry.start()
            """;
        // Started rather than run to its end, because act has to happen while the client is
        // listening.
        var client = Desktop.Start(Desktop.Command(PrivateDesktop.SystemPython, "-"));
        client.StandardInput.Write(Prelude + script);
        client.StandardInput.Close();
        // Read alongside standard output, so that a client with much to say on error does not
        // block on a full pipe.
        var error = client.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        // Ends when the client closes its output. act runs on this thread between two reads, and
        // events arriving meanwhile wait in the pipe. The number received is not checked here, so
        // the caller must compare it.
        while (client.StandardOutput.ReadLine() is { } line)
        {
            if (line == "ready") act();
            else if (line.StartsWith("event ", StringComparison.Ordinal)) lines.Add(line["event ".Length..]);
        }
        client.WaitForExit();
        Assert.True(client.ExitCode == 0, $"python ended with {client.ExitCode}:\n{error.Result}");
        return lines;
    }

    /// <summary>
    /// out flushes each line because Python buffers output to a pipe, and Events must see "ready"
    /// at once. The blank last line ends the prelude with a line break, so the script starts on its
    /// own line.
    /// </summary>
    private const string Prelude = """
            import sys, pyatspi
            def out(*values): print(*values, flush=True)
            def find():
                desktop = pyatspi.Registry.getDesktop(0)
                for a in desktop:
                    if a is not None and a.name == "Quillmarsh": return a
                return None
            app = find()
            if app is None: sys.exit("no application called Quillmarsh: " + ", ".join(str(a and a.name) for a in pyatspi.Registry.getDesktop(0)))

            """;

    public void Dispose()
    {
        // The bridge goes first, while the desktop's bus is still running; the other way round it
        // would see its bus close.
        Bridge.Dispose();
        Desktop.Dispose();
    }

    public sealed class Requests : IAccessibleRequests
    {
        /// <summary>
        /// A concurrent queue, so that requests may come in on another thread than the test's. They
        /// are only noted, as "activate 2" for New game, and the tree stays as it was published.
        /// </summary>
        public ConcurrentQueue<string> Made { get; } = new();
        public void Activate(int id) => Made.Enqueue($"activate {id}");
        public void Focus(int id) => Made.Enqueue($"focus {id}");
    }
}
