using System.Diagnostics;
using System.Text.Json;
using Quillmarsh.Testing;

namespace Quillmarsh.Tests.Accessibility;

/// <summary>One object as pyatspi reads it: its role's name, words, states, place on the screen and actions.</summary>
internal sealed record AtSpiNode(int Depth, string Role, string Name, string Description, IReadOnlyList<string> States,
    int[]? Extents, IReadOnlyList<string> Actions)
{
    public static AtSpiNode From(JsonElement e) => new(
        e.TryGetProperty("depth", out var d) ? d.GetInt32() : 0,
        e.GetProperty("role").GetString()!,
        e.GetProperty("name").GetString() ?? "",
        e.GetProperty("description").GetString() ?? "",
        e.GetProperty("states").EnumerateArray().Select(s => s.GetString()!).ToList(),
        e.TryGetProperty("extents", out var x) ? x.EnumerateArray().Select(v => v.GetInt32()).ToArray() : null,
        e.TryGetProperty("actions", out var a) ? a.EnumerateArray().Select(v => v.GetString()!).ToList() : []);

    public bool Has(string state) => States.Contains(state);

    public override string ToString() =>
        $"{new string(' ', Depth * 2)}{Role} \"{Name}\" [{string.Join(' ', States)}]"
        + (Description.Length > 0 ? $" ({Description})" : "");
}

/// <summary>An event the application sent, as pyatspi hands it to a screen reader.</summary>
internal sealed record AtSpiEvent(string Type, int Detail1, string? Text, AtSpiNode? Source)
{
    public override string ToString() => $"{Type}({Detail1}) {(Text != null ? $"\"{Text}\" " : "")}from {Source?.ToString().Trim()}";
}

/// <summary>
/// atspi_client.py on a private desktop, reading one application: commands go in a line at a time, its answers and
/// every event the application sends come back and are kept, so a test can wait for what it expects and, when it
/// does not come, say everything that did.
/// </summary>
internal sealed class AtSpiClient : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly Process process;
    private readonly List<JsonElement> answers = [];
    private readonly List<AtSpiEvent> events = [];
    private readonly StringWriter errors = new();

    public AtSpiClient(PrivateDesktop desktop, string application)
    {
        process = desktop.Start(PrivateDesktop.SystemPython, Script("atspi_client.py"), application);
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (errors) errors.WriteLine(e.Data);
        };
        process.OutputDataReceived += (_, e) => Received(e.Data);
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        Answer("ready", "start");
    }

    /// <summary>A file of this folder, where the test runs from the working tree.</summary>
    public static string Script(string name) => Path.Combine(Repo.Root, "tests", "Quillmarsh.Tests", "Accessibility", name);

    /// <summary>Every event received so far, oldest first.</summary>
    public IReadOnlyList<AtSpiEvent> Events
    {
        get
        {
            lock (events) return [.. events];
        }
    }

    /// <summary>Waits until the application is on the bus, as a screen reader looking for it would.</summary>
    public void WaitForApplication()
    {
        var clock = Stopwatch.StartNew();
        while (!Ask("app", "app").GetProperty("found").GetBoolean())
        {
            if (clock.Elapsed > Patience) Assert.Fail($"the application never showed on the accessibility bus\n{Log()}");
            Thread.Sleep(200);
        }
    }

    /// <summary>The application's objects, depth first from the application itself.</summary>
    public IReadOnlyList<AtSpiNode> Tree() =>
        Ask("tree", "tree").GetProperty("nodes").EnumerateArray().Select(AtSpiNode.From).ToList();

    /// <summary>Polls the tree until <paramref name="condition"/> holds of it, and returns that tree.</summary>
    public IReadOnlyList<AtSpiNode> TreeWhere(Func<IReadOnlyList<AtSpiNode>, bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var tree = Tree();
            if (condition(tree)) return tree;
            if (clock.Elapsed > Patience)
                Assert.Fail($"waited {Patience.TotalSeconds} s for {what}; the tree:\n{string.Join('\n', tree)}\n{Log()}");
            Thread.Sleep(250);
        }
    }

    /// <summary>Does the first action of the first object called <paramref name="name"/>.</summary>
    public void Act(string name) => Assert.True(Ask($"act {name}", "acted").GetProperty("done").GetBoolean(), $"the action of \"{name}\" failed");

    /// <summary>Asks the first object called <paramref name="name"/> to take the focus, as a screen reader may.</summary>
    public void Focus(string name) => Assert.True(Ask($"focus {name}", "focused").GetProperty("done").GetBoolean(), $"\"{name}\" did not take the focus");

    /// <summary>The first event from <paramref name="from"/> on that matches, waited for.</summary>
    public AtSpiEvent WaitForEvent(Func<AtSpiEvent, bool> match, string what, int from = 0)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var seen = Events;
            if (seen.Skip(from).FirstOrDefault(match) is { } found) return found;
            if (clock.Elapsed > Patience)
                Assert.Fail($"waited {Patience.TotalSeconds} s for {what}; the events from then on:\n"
                    + string.Join('\n', seen.Skip(from)) + $"\n{Log()}");
            Thread.Sleep(50);
        }
    }

    private JsonElement Ask(string command, string kind)
    {
        int before;
        lock (answers) before = answers.Count;
        process.StandardInput.WriteLine(command);
        process.StandardInput.Flush();
        return Answer(kind, command, before);
    }

    private JsonElement Answer(string kind, string command, int from = 0)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience && !process.HasExited)
        {
            lock (answers)
            {
                foreach (var a in answers.Skip(from))
                {
                    var k = a.GetProperty("kind").GetString();
                    if (k == kind) return a;
                    if (k == "error") Assert.Fail($"pyatspi: {command}: {a.GetProperty("error").GetString()}");
                }
            }
            Thread.Sleep(20);
        }
        Assert.Fail($"pyatspi did not answer \"{command}\" in {Patience.TotalSeconds} s\n{Log()}");
        return default;
    }

    private void Received(string? line)
    {
        if (string.IsNullOrWhiteSpace(line)) return;
        JsonElement e;
        try
        {
            e = JsonDocument.Parse(line).RootElement;
        }
        catch (JsonException)
        {
            lock (errors) errors.WriteLine(line);
            return;
        }
        if (e.GetProperty("kind").GetString() != "event")
        {
            lock (answers) answers.Add(e);
            return;
        }
        var ev = new AtSpiEvent(e.GetProperty("type").GetString()!, e.GetProperty("detail1").GetInt32(),
            e.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null,
            e.TryGetProperty("source", out var s) ? AtSpiNode.From(s) : null);
        lock (events) events.Add(ev);
    }

    private string Log()
    {
        lock (errors) return errors.ToString().Length > 0 ? "pyatspi's errors:\n" + errors : "";
    }

    public void Dispose()
    {
        try
        {
            process.StandardInput.Close();
            if (!process.WaitForExit(2000)) process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        catch (IOException)
        {
            // Its input closed with it.
        }
        process.Dispose();
    }
}
