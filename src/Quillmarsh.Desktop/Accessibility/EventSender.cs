using System.Collections.Concurrent;
using Quillmarsh.Engine.Accessibility;
using Tmds.DBus.Protocol;

namespace Quillmarsh.Desktop.Accessibility;

/// <summary>
/// Turns each published frame's events into AT-SPI signals, in order, on a thread of its own: the main loop only
/// queues the frame. Each event is read against the tree of its own frame (and the one before it, for what went
/// away). The queue is bounded: should this thread fall so far behind that more than <see cref="MaxPendingFrames"/>
/// frames wait (ten seconds of them; sending a frame takes microseconds, so only a thread starved of the processor
/// gets there), everything waiting is folded into the newest frame, keeping its announcements (the newest
/// <see cref="MaxFoldedAnnouncements"/>) and the last focus move, and sent as a first frame, so clients read the
/// window again.
/// </summary>
internal sealed class EventSender : IDisposable
{
    public const int MaxPendingFrames = 600;
    public const int MaxFoldedAnnouncements = 256;

    private readonly DBusConnection connection;
    private readonly string busName;
    private readonly Func<bool> announcementsHeard;
    private readonly ConcurrentQueue<AccessibleFrame> frames = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly Thread thread;
    private int pendingFrames;
    private volatile bool stopping;
    private volatile bool restart;
    private AccessibleTree? previous;

    /// <param name="announcementsHeard">Whether a client listens for announcement events now.</param>
    public EventSender(DBusConnection connection, string busName, Func<bool> announcementsHeard)
    {
        this.connection = connection;
        this.busName = busName;
        this.announcementsHeard = announcementsHeard;
        thread = new Thread(Run) { IsBackground = true, Name = "accessibility events" };
        thread.Start();
    }

    public void Queue(AccessibleFrame frame)
    {
        frames.Enqueue(frame);
        Interlocked.Increment(ref pendingFrames);
        wake.Release();
    }

    /// <summary>The next frame is sent as a first one: the window appears again, whatever was sent before.</summary>
    public void Restart() => restart = true;

    public void Dispose()
    {
        stopping = true;
        wake.Release();
        thread.Join(TimeSpan.FromSeconds(1));
    }

    private void Run()
    {
        while (!stopping)
        {
            wake.Wait();
            while (!stopping)
            {
                var frame = Volatile.Read(ref pendingFrames) > MaxPendingFrames ? Fold() : Next();
                if (frame == null) break;
                try
                {
                    Send(frame);
                }
                catch (Exception e) when (e is DBusExceptionBase or ObjectDisposedException or InvalidOperationException)
                {
                    // The bus went away; the bridge notices on its own and nothing more can be told.
                }
            }
        }
    }

    /// <summary>Everything waiting becomes one frame: the newest tree, the newest announcements, the last focus move.</summary>
    private AccessibleFrame? Fold()
    {
        var waiting = new List<AccessibleFrame>();
        while (Next() is { } f) waiting.Add(f);
        if (waiting.Count == 0) return null;
        var events = waiting.SelectMany(f => f.Events).OfType<AccessibleEvent.Announced>().Cast<AccessibleEvent>()
            .TakeLast(MaxFoldedAnnouncements).ToList();
        restart = true;
        if (waiting.SelectMany(f => f.Events).OfType<AccessibleEvent.FocusMoved>().LastOrDefault() is { } focus) events.Add(focus);
        return new AccessibleFrame(waiting[^1].Tree, events);
    }

    private AccessibleFrame? Next()
    {
        if (!frames.TryDequeue(out var frame)) return null;
        Interlocked.Decrement(ref pendingFrames);
        return frame;
    }

    private void Send(AccessibleFrame frame)
    {
        var tree = frame.Tree;
        if (restart)
        {
            restart = false;
            previous = null;
        }
        var before = previous;
        previous = tree;
        if (before == null)
        {
            // The first frame: the window appears under the application and becomes the active one.
            Object(AtSpi.RootPath, "ChildrenChanged", "add", 0, 0, (ref MessageWriter w) => Reference(ref w, AtSpi.PathOf(AccessibleTree.RootId)));
            Window(AccessibleTree.RootId, "Create", tree);
            Window(AccessibleTree.RootId, "Activate", tree);
        }
        var focusMoved = frame.Events.OfType<AccessibleEvent.FocusMoved>().Select(f => f.Id).ToHashSet();
        var shownAgain = new HashSet<int>();
        foreach (var e in frame.Events)
        {
            switch (e)
            {
                case AccessibleEvent.FocusMoved f when tree.Find(f.Id) != null:
                    State(f.Id, "focused", true);
                    Signal(AtSpi.PathOf(f.Id), AtSpi.FocusEvents, "Focus", "", 0, 0, (ref MessageWriter w) => w.WriteVariantInt32(0));
                    break;
                case AccessibleEvent.StatesChanged s when tree.Find(s.Id) is { } node:
                    foreach (var (name, state) in AtSpi.StateNames)
                    {
                        if (!s.Changed.HasFlag(state)) continue;
                        var on = node.States.HasFlag(state);
                        // Focus coming onto it is said by its focus event, just sent or to come.
                        if (state == AccessibleStates.Focused && on && focusMoved.Contains(s.Id)) continue;
                        State(s.Id, name, on);
                    }
                    break;
                case AccessibleEvent.NameChanged n when tree.Find(n.Id) is { } node:
                    var old = before?.Find(n.Id);
                    Object(AtSpi.PathOf(n.Id), "PropertyChange", "accessible-name", 0, 0, (ref MessageWriter w) => w.WriteVariantString(node.Name));
                    if (old != null && old.Description != node.Description)
                        Object(AtSpi.PathOf(n.Id), "PropertyChange", "accessible-description", 0, 0, (ref MessageWriter w) => w.WriteVariantString(node.Description));
                    // Clients read the new value from the object: the event carries none, as toolkits send it.
                    if (node.Value is { } value && old?.Value != value)
                        Object(AtSpi.PathOf(n.Id), "PropertyChange", "accessible-value", 0, 0, (ref MessageWriter w) => w.WriteVariantInt32(0));
                    break;
                case AccessibleEvent.ChildrenChanged c when tree.Find(c.Id) is { } parent:
                    Children(before?.Find(c.Id)?.Children ?? [], parent.Children, c.Id, tree);
                    break;
                case AccessibleEvent.Opened o when tree.Find(o.Id) is { } opened:
                    State(o.Id, "showing", true);
                    Window(o.Id, "Create", tree);
                    if (opened.Role == AccessibleRole.Dialog) Window(o.Id, "Activate", tree);
                    break;
                case AccessibleEvent.Closed c:
                    var gone = before?.Find(c.Id);
                    if (gone?.Role == AccessibleRole.Dialog) Window(c.Id, "Deactivate", before!);
                    Window(c.Id, "Destroy", before ?? tree);
                    if (gone?.Role == AccessibleRole.Dialog) Window(AccessibleTree.RootId, "Activate", tree);
                    break;
                case AccessibleEvent.Announced a:
                    // A client that listens for announcements gets one; else the message line showing these words is
                    // shown afresh, which screen readers that take no announcements (Orca 43) speak of a notification.
                    // Never both: the message would be read twice.
                    var line = AlertSaying(tree, a.Text);
                    if (line == null || announcementsHeard())
                        Object(AtSpi.PathOf(AccessibleTree.RootId), "Announcement", "", AtSpi.LivePolite, 0, (ref MessageWriter w) => w.WriteVariantString(a.Text));
                    else if (shownAgain.Add(line.Value)) State(line.Value, "showing", true);
                    break;
            }
        }
    }

    /// <summary>The alert whose words hold <paramref name="text"/>, line breaks and runs of spaces aside; null when none shows them.</summary>
    private static int? AlertSaying(AccessibleTree tree, string text)
    {
        var words = AccessibleTree.OneLine(text);
        foreach (var n in tree.Nodes.Values)
            if (n.Role == AccessibleRole.Alert && AccessibleTree.OneLine(n.Name).Contains(words, StringComparison.Ordinal)) return n.Id;
        return null;
    }

    private void Children(IReadOnlyList<int> was, IReadOnlyList<int> now, int parent, AccessibleTree tree)
    {
        var path = AtSpi.PathOf(parent);
        var kept = now.ToHashSet();
        for (var i = was.Count - 1; i >= 0; i--)
        {
            if (kept.Contains(was[i])) continue;
            var child = AtSpi.PathOf(was[i]);
            Object(path, "ChildrenChanged", "remove", i, 0, (ref MessageWriter w) => Reference(ref w, child));
        }
        var had = was.ToHashSet();
        for (var i = 0; i < now.Count; i++)
        {
            if (had.Contains(now[i]) || tree.Find(now[i]) == null) continue;
            var child = AtSpi.PathOf(now[i]);
            Object(path, "ChildrenChanged", "add", i, 0, (ref MessageWriter w) => Reference(ref w, child));
        }
    }

    private void State(int id, string state, bool on) =>
        Object(AtSpi.PathOf(id), "StateChanged", state, on ? 1 : 0, 0, (ref MessageWriter w) => w.WriteVariantInt32(0));

    private void Window(int id, string what, AccessibleTree tree)
    {
        var name = tree.Find(id)?.Name ?? "";
        Signal(AtSpi.PathOf(id), AtSpi.WindowEvents, what, "", 0, 0, (ref MessageWriter w) => w.WriteVariantString(name));
    }

    private void Object(string path, string member, string detail, int detail1, int detail2, AtSpiServer.Body data) =>
        Signal(path, AtSpi.ObjectEvents, member, detail, detail1, detail2, data);

    private void Reference(ref MessageWriter w, string path)
    {
        w.WriteSignature("(so)");
        AtSpiServer.WriteReference(ref w, busName, path);
    }

    /// <summary>An AT-SPI event: the detail, two numbers, one value, and no extra properties.</summary>
    private void Signal(string path, string iface, string member, string detail, int detail1, int detail2, AtSpiServer.Body data)
    {
        var w = connection.GetMessageWriter();
        try
        {
            w.WriteSignalHeader(null, path, iface, member, "siiva{sv}");
            w.WriteString(detail);
            w.WriteInt32(detail1);
            w.WriteInt32(detail2);
            data(ref w);
            w.WriteDictionaryEnd(w.WriteDictionaryStart());
            connection.TrySendMessage(w.CreateMessage());
        }
        finally
        {
            w.Dispose();
        }
    }
}
