using System.Diagnostics;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;

namespace Quillmarsh.CounterServer;

/// <summary>
/// Bounds the connections being served without letting idle ones lock anyone out. Under the limit every
/// connection is admitted. At the limit a newcomer closes an idle one — kept alive between requests, or connected
/// but not yet through its headers — and takes its place (<see cref="ClaimVictim"/> says which). A connection is
/// only closed once it has been idle for <see cref="MinIdle"/>: a client that has just connected has had no time
/// to send its request, and a busy server may take tens of milliseconds to read it. Until one is that idle, the
/// newcomers wait their turn in order; a newcomer that waits longer than <see cref="MaxWait"/>, or finds the
/// waiting room full, is closed unanswered. Kestrel's own limit instead refuses newcomers while idle connections
/// sit on the slots until its keep-alive timeout, so one client holding them (or reconnecting) shuts everyone out.
/// </summary>
public sealed class ConnectionLimit : IDisposable
{
    /// <summary>Long enough for a busy server to read a request that came with its connection; short enough to
    /// keep a newcomer's wait under a second while a flood holds twice the limit.</summary>
    public static readonly TimeSpan MinIdle = TimeSpan.FromMilliseconds(250);

    public static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(10);

    private static readonly object ItemKey = new();
    private static readonly TimeSpan WarningInterval = TimeSpan.FromMinutes(1);
    private static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(25);

    private readonly long max;
    private readonly long maxWaiting;
    private readonly long silentShare;
    private readonly long minIdleTicks = (long)(MinIdle.TotalSeconds * Stopwatch.Frequency);
    private readonly ILogger logger;
    private readonly Lock gate = new();
    private readonly HashSet<Tracked> open = [];
    // The open connections that have never begun a request, oldest first: a silent flood's victims are found at once.
    private readonly LinkedList<Tracked> silent = new();
    private readonly Queue<Waiter> waiting = new();
    private readonly Timer timer;
    private bool timerRunning;
    private long lastWarning = long.MinValue;
    private long evictedSinceWarning;
    private long refusedSinceWarning;

    public ConnectionLimit(long max, ILogger logger)
    {
        this.max = max;
        maxWaiting = 2 * max;
        silentShare = Math.Max(1, max / 8);
        this.logger = logger;
        timer = new Timer(_ => Pump());
    }

    /// <summary>Kestrel connection middleware: runs once per accepted connection, before any HTTP is read.</summary>
    public async Task OnConnectionAsync(ConnectionContext connection, Func<Task> next)
    {
        var tracked = new Tracked(connection);
        Tracked? victim = null;
        Waiter? waiter = null;
        lock (gate)
        {
            if (waiting.Count > 0 || !TryAdmit(tracked, out victim))
            {
                if (waiting.Count >= maxWaiting)
                {
                    refusedSinceWarning++;
                    WarnNowAndThen();
                    return; // Closed unanswered.
                }
                waiter = new Waiter(tracked, Stopwatch.GetTimestamp());
                waiting.Enqueue(waiter);
                if (!timerRunning)
                {
                    timerRunning = true;
                    timer.Change(Tick, Tick);
                }
                WarnNowAndThen();
            }
        }
        Close(victim);
        try
        {
            if (waiter is not null)
            {
                // A client that gives up waiting (or a server shutting down) ends the wait; its turn is then skipped.
                using var gaveUp = connection.ConnectionClosed.Register(() => waiter.Admitted.TrySetResult(false));
                if (!await waiter.Admitted.Task)
                {
                    return;
                }
            }
            connection.Items[ItemKey] = tracked;
            await next();
        }
        finally
        {
            lock (gate)
            {
                Forget(tracked); // Also when it gave up just as its turn came.
            }
            Pump(); // A slot is free.
        }
    }

    /// <summary>HTTP middleware: marks the request's connection busy while the request is being served.</summary>
    public async Task OnRequestAsync(HttpContext context, RequestDelegate next)
    {
        var tracked = context.Features.Get<IConnectionItemsFeature>()?.Items.TryGetValue(ItemKey, out var item) == true
            ? item as Tracked
            : null;
        var busy = tracked?.TryBegin() == true;
        if (busy && tracked!.SilentNode is not null)
        {
            lock (gate)
            {
                if (tracked.SilentNode is { List: not null } node)
                {
                    silent.Remove(node);
                }
                tracked.SilentNode = null;
            }
        }
        try
        {
            await next(context);
        }
        finally
        {
            if (busy)
            {
                tracked!.End();
            }
        }
    }

    public void Dispose() => timer.Dispose();

    /// <summary>Admits the waiting newcomers that now have room, in order; closes those that waited too long.</summary>
    private void Pump()
    {
        List<Tracked>? victims = null;
        List<Waiter>? admitted = null;
        List<Waiter>? refused = null;
        lock (gate)
        {
            var now = Stopwatch.GetTimestamp();
            while (waiting.TryPeek(out var next))
            {
                if (next.Admitted.Task.IsCompleted)
                {
                    waiting.Dequeue();
                    continue;
                }
                if (Stopwatch.GetElapsedTime(next.Since, now) > MaxWait)
                {
                    waiting.Dequeue();
                    (refused ??= []).Add(next);
                    refusedSinceWarning++;
                    continue;
                }
                if (!TryAdmit(next.Tracked, out var victim))
                {
                    break;
                }
                waiting.Dequeue();
                (admitted ??= []).Add(next);
                if (victim is not null)
                {
                    (victims ??= []).Add(victim);
                }
            }
            if (waiting.Count == 0 && timerRunning)
            {
                timerRunning = false;
                timer.Change(Timeout.Infinite, Timeout.Infinite);
            }
        }
        // Outside the lock: closing wakes those connections' own loops, and the waiters run on.
        victims?.ForEach(Close);
        admitted?.ForEach(w => w.Admitted.TrySetResult(true));
        refused?.ForEach(w => w.Admitted.TrySetResult(false));
    }

    /// <summary>Under the lock: takes a slot for the connection, closing an idle one for it when all are taken.</summary>
    private bool TryAdmit(Tracked tracked, out Tracked? victim)
    {
        victim = null;
        if (open.Count >= max)
        {
            victim = ClaimVictim();
            if (victim is null)
            {
                return false;
            }
            evictedSinceWarning++;
        }
        open.Add(tracked);
        tracked.SilentNode = silent.AddLast(tracked);
        tracked.Admitted(); // Its time waiting does not count as idle: its request may be unread yet.
        return true;
    }

    /// <summary>
    /// Under the lock: the connection to close, taken out of the set so that no request can start on it; null when
    /// none has been idle for <see cref="MinIdle"/>. While an eighth of the slots or more hold connections that have
    /// never begun a request, the oldest of those goes, so a flood of silent or trickling connections churns among
    /// itself and leaves kept-alive clients be; otherwise the one idle longest goes.
    /// </summary>
    private Tracked? ClaimVictim()
    {
        var idleBefore = Stopwatch.GetTimestamp() - minIdleTicks;
        if (silent.Count >= silentShare)
        {
            // Oldest first: once one is too young, so are the rest.
            for (var node = silent.First; node is not null && node.Value.IdleSince <= idleBefore; node = node.Next)
            {
                if (node.Value.TryClaim())
                {
                    var victim = node.Value;
                    Forget(victim);
                    return victim;
                }
            }
            return null;
        }
        while (true)
        {
            Tracked? idlest = null;
            foreach (var candidate in open)
            {
                if (candidate.IsIdle && (idlest is null || candidate.IdleSince < idlest.IdleSince))
                {
                    idlest = candidate;
                }
            }
            if (idlest is null || idlest.IdleSince > idleBefore)
            {
                return null;
            }
            if (idlest.TryClaim())
            {
                Forget(idlest);
                return idlest;
            }
            // A request started on it between the look and the claim: look again.
        }
    }

    /// <summary>Under the lock.</summary>
    private void Forget(Tracked tracked)
    {
        open.Remove(tracked);
        if (tracked.SilentNode is { List: not null } node)
        {
            silent.Remove(node);
        }
        tracked.SilentNode = null;
    }

    private static void Close(Tracked? victim) =>
        victim?.Connection.Abort(new ConnectionAbortedException("Closed to make room for a new connection"));

    /// <summary>Under the lock.</summary>
    private void WarnNowAndThen()
    {
        var now = Stopwatch.GetTimestamp();
        if (lastWarning != long.MinValue && Stopwatch.GetElapsedTime(lastWarning, now) < WarningInterval)
        {
            return;
        }
        logger.LogWarning(
            "All {Max} connections allowed are open: new ones wait for an idle one to close ({Evicted} closed, {Refused} new ones turned away since this was last said)",
            max, evictedSinceWarning, refusedSinceWarning);
        lastWarning = now;
        evictedSinceWarning = 0;
        refusedSinceWarning = 0;
    }

    private sealed record Waiter(Tracked Tracked, long Since)
    {
        public TaskCompletionSource<bool> Admitted { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private sealed class Tracked(ConnectionContext connection)
    {
        private const int Claimed = -1;

        // Requests in flight (HTTP/2 may have several), or Claimed once chosen for closing.
        private int requests;
        private long idleSince;

        public ConnectionContext Connection { get; } = connection;

        public bool IsIdle => Volatile.Read(ref requests) == 0;

        /// <summary>Since it was admitted, or since its last request ended.</summary>
        public long IdleSince => Volatile.Read(ref idleSince);

        /// <summary>Its place among the connections that have never begun a request; null once one has. Under the lock.</summary>
        public LinkedListNode<Tracked>? SilentNode { get; set; }

        public bool TryBegin()
        {
            while (true)
            {
                var seen = Volatile.Read(ref requests);
                if (seen == Claimed)
                {
                    return false; // Already being closed: the request goes down with it.
                }
                if (Interlocked.CompareExchange(ref requests, seen + 1, seen) == seen)
                {
                    return true;
                }
            }
        }

        public void Admitted() => Volatile.Write(ref idleSince, Stopwatch.GetTimestamp());

        public void End()
        {
            // The time first, so a connection that looks idle never has a stale one.
            Volatile.Write(ref idleSince, Stopwatch.GetTimestamp());
            Interlocked.Decrement(ref requests);
        }

        public bool TryClaim() => Interlocked.CompareExchange(ref requests, Claimed, 0) == 0;
    }
}
