using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Quillmarsh.Desktop;
using Quillmarsh.Desktop.Accessibility;
using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Testing;
using Tmds.DBus.Protocol;

// The accessibility bridge while clients flood it with questions, on a private desktop: a stand-in for the main
// loop publishes a 40-object tree 60 times a second (the focus moving every frame, a dial's name every tenth), first
// with no client, then with CLIENTS processes each keeping 32 calls in flight for SECONDS, then with none again. Printed per phase: the
// main thread's CPU, the time Publish took, how late the frames came, the calls answered, the taps let through.
// Usage: dotnet run -c Release --project bench/accessibility/Flood -- [SECONDS] [CLIENTS]

if (args is ["--client", var address, var name, var secondsText]) return await Client.Run(address, name, double.Parse(secondsText, CultureInfo.InvariantCulture));

var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10;
var clients = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 4;
if (PrivateDesktop.Missing() is { } missing)
{
    Console.Error.WriteLine(missing);
    return 2;
}
using var desktop = PrivateDesktop.Start();
using var bridge = new AtSpiAccessibility(new ConsoleLog(), desktop.SessionBus, "bench");
var requests = new Counted();
bridge.Start(requests);
bridge.Publish(new AccessibleFrame(Scene.Tree(0), []));
desktop.WaitUntil(() => bridge.Active, "the bridge to register");

// Everything the main loop runs is compiled before the first phase is timed.
MainLoop.Run(bridge, TimeSpan.FromSeconds(2));
Console.WriteLine($"{"phase",-8} {"main CPU ms/s",14} {"Publish us total/max",21} {"late ms max",12} {"calls/s",9} {"taps",6}");
foreach (var flood in new[] { false, true, false })
{
    var children = new List<Process>();
    if (flood)
    {
        for (var i = 0; i < clients; i++)
        {
            var self = Environment.ProcessPath!;
            var psi = desktop.Command(self, [.. SelfArguments(), "--client", desktop.AccessibilityBus!, bridge.BusName!,
                (seconds + 1).ToString(CultureInfo.InvariantCulture)]);
            psi.RedirectStandardInput = false;
            children.Add(desktop.Start(psi));
        }
        Thread.Sleep(1000); // the clients connect and get going
    }
    var answered = bridge.Answered;
    var taps = requests.Count;
    var result = MainLoop.Run(bridge, TimeSpan.FromSeconds(seconds));
    var calls = (bridge.Answered - answered) / seconds;
    Console.WriteLine($"{(flood ? $"flood x{clients}" : "quiet"),-8} {result.CpuMsPerSecond,14:0.00} {$"{result.PublishTotalUs:0}/{result.PublishMaxUs:0}",21} " +
        $"{result.LateMaxMs,12:0.0} {calls,9:0} {requests.Count - taps,6}");
    foreach (var c in children)
    {
        c.WaitForExit(10_000);
        Console.Error.WriteLine($"client {c.Id}: {c.StandardOutput.ReadToEnd().Trim()}");
    }
}
return 0;

static string[] SelfArguments() =>
    Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? [typeof(Scene).Assembly.Location] : [];

internal sealed class Counted : IAccessibleRequests
{
    private int count;
    public int Count => Volatile.Read(ref count);
    public void Activate(int id) => Interlocked.Increment(ref count);
    public void Focus(int id) => Interlocked.Increment(ref count);
}

internal static class Scene
{
    public const int Buttons = 38;

    /// <summary>The window, one view, and its buttons; the focus on <paramref name="frame"/>'s button, the dial renamed every tenth.</summary>
    public static AccessibleTree Tree(int frame)
    {
        const AccessibleStates shown = AccessibleStates.Showing | AccessibleStates.Visible | AccessibleStates.Enabled;
        var focused = 2 + frame % Buttons;
        var nodes = new Dictionary<int, AccessibleNode>
        {
            [0] = new(0, -1, AccessibleRole.Frame, "Quillmarsh", "", shown | AccessibleStates.Active, new RectF(0, 0, 450, 800), [1]),
            [1] = new(1, 0, AccessibleRole.Panel, "Office", "", shown, new RectF(0, 0, 450, 800), [.. Enumerable.Range(2, Buttons)]),
        };
        for (var i = 0; i < Buttons; i++)
        {
            var id = 2 + i;
            var states = shown | AccessibleStates.Focusable | (id == focused ? AccessibleStates.Focused : 0);
            var name = i == 0 ? $"Dial, {(char)('A' + frame / 10 % 26)}" : $"Thing {i}";
            nodes[id] = new(id, 1, AccessibleRole.PushButton, name, "Something in the office", states, new RectF(10 * i, 20 * i, 60, 40), []);
        }
        return new AccessibleTree("en", new RectF(0, 0, 450, 800), nodes, focused);
    }

    public static AccessibleFrame Frame(int frame)
    {
        var previous = 2 + (frame - 1 + Buttons) % Buttons;
        var now = 2 + frame % Buttons;
        List<AccessibleEvent> events =
        [
            new AccessibleEvent.StatesChanged(previous, AccessibleStates.Focused),
            new AccessibleEvent.FocusMoved(now),
            new AccessibleEvent.StatesChanged(now, AccessibleStates.Focused),
        ];
        if (frame % 10 == 0) events.Add(new AccessibleEvent.NameChanged(2));
        return new AccessibleFrame(Tree(frame), events);
    }
}

internal static class MainLoop
{
    public readonly record struct Result(double CpuMsPerSecond, double PublishTotalUs, double PublishMaxUs, double LateMaxMs);

    public static Result Run(AtSpiAccessibility bridge, TimeSpan length)
    {
        var frameTime = TimeSpan.FromSeconds(1.0 / 60);
        var clock = Stopwatch.StartNew();
        var cpuBefore = ThreadCpu();
        double publishTotal = 0, publishMax = 0, lateMax = 0;
        var frame = 1;
        while (clock.Elapsed < length)
        {
            var due = frameTime * frame;
            var late = (clock.Elapsed - due).TotalMilliseconds;
            lateMax = Math.Max(lateMax, late);
            var made = Scene.Frame(frame);
            var start = Stopwatch.GetTimestamp();
            bridge.Publish(made);
            var took = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            publishTotal += took;
            publishMax = Math.Max(publishMax, took);
            frame++;
            var wait = frameTime * frame - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        var cpu = (ThreadCpu() - cpuBefore).TotalMilliseconds / clock.Elapsed.TotalSeconds;
        return new Result(cpu, publishTotal, publishMax, lateMax);
    }

    private static TimeSpan ThreadCpu()
    {
        _ = clock_gettime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var t);
        return TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out Timespec time);
}

internal static class Client
{
    /// <summary>Asks the bridge everything a screen reader might, 32 calls in flight, as fast as it answers.</summary>
    public static async Task<int> Run(string address, string bridge, double seconds)
    {
        using var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var until = Stopwatch.StartNew();
        long answered = 0, errors = 0;
        async Task Worker(int seed)
        {
            var random = new Random(seed);
            while (until.Elapsed.TotalSeconds < seconds)
            {
                try
                {
                    await connection.CallMethodAsync(Call(connection, bridge, random));
                    Interlocked.Increment(ref answered);
                }
                catch (DBusErrorReplyException)
                {
                    Interlocked.Increment(ref errors);
                }
            }
        }
        await Task.WhenAll(Enumerable.Range(0, 32).Select(Worker));
        Console.WriteLine($"{answered} answered, {errors} errors in {seconds:0} s");
        return 0;
    }

    private static MessageBuffer Call(DBusConnection connection, string bridge, Random random)
    {
        var id = random.Next(0, Scene.Buttons + 2);
        var path = "/org/a11y/atspi/accessible/" + id.ToString(CultureInfo.InvariantCulture);
        var w = connection.GetMessageWriter();
        try
        {
            switch (random.Next(6))
            {
                case 0:
                    w.WriteMethodCallHeader(bridge, path, "org.freedesktop.DBus.Properties", "Get", "ss");
                    w.WriteString("org.a11y.atspi.Accessible");
                    w.WriteString("Name");
                    break;
                case 1:
                    w.WriteMethodCallHeader(bridge, path, "org.a11y.atspi.Accessible", "GetChildren");
                    break;
                case 2:
                    w.WriteMethodCallHeader(bridge, path, "org.a11y.atspi.Accessible", "GetState");
                    break;
                case 3:
                    w.WriteMethodCallHeader(bridge, path, "org.a11y.atspi.Component", "GetExtents", "u");
                    w.WriteUInt32(0);
                    break;
                case 4:
                    w.WriteMethodCallHeader(bridge, "/org/a11y/atspi/accessible/2", "org.a11y.atspi.Action", "DoAction", "i");
                    w.WriteInt32(0);
                    break;
                default:
                    w.WriteMethodCallHeader(bridge, "/org/a11y/atspi/cache", "org.a11y.atspi.Cache", "GetItems");
                    break;
            }
            return w.CreateMessage();
        }
        finally
        {
            w.Dispose();
        }
    }
}
