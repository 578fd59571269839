using System.Diagnostics;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;

namespace Quillmarsh.CounterServer;

/// <summary>
/// Bounds the open connections without letting idle ones lock anyone out. Under the limit every connection is
/// admitted. At the limit a new connection closes an idle one — between requests, or connected but not yet through
/// its headers — and takes its place (<see cref="ClaimVictim"/> says which); only when every open connection has a
/// request in flight is the newcomer closed instead. Kestrel's own limit refuses newcomers while idle connections sit on
/// the slots until its keep-alive timeout, so one client holding them (or reconnecting) would shut everyone out.
/// </summary>
public sealed class ConnectionLimit
{
    private static readonly object ItemKey = new();
    private static readonly TimeSpan WarningInterval = TimeSpan.FromMinutes(1);

    private readonly long max;
    private readonly long silentShare;
    private readonly ILogger logger;
    private readonly Lock gate = new();
    private readonly HashSet<Tracked> open = [];
    private long lastWarning = long.MinValue;
    private long evictedSinceWarning;
    private long refusedSinceWarning;

    public ConnectionLimit(long max, ILogger logger)
    {
        this.max = max;
        silentShare = Math.Max(1, max / 8);
        this.logger = logger;
    }

    /// <summary>Kestrel connection middleware: runs once per accepted connection, before any HTTP is read.</summary>
    public async Task OnConnectionAsync(ConnectionContext connection, Func<Task> next)
    {
        var tracked = new Tracked(connection);
        Tracked? victim = null;
        var admitted = true;
        lock (gate)
        {
            if (open.Count >= max)
            {
                victim = ClaimVictim();
                admitted = victim is not null;
                if (admitted)
                {
                    evictedSinceWarning++;
                }
                else
                {
                    refusedSinceWarning++;
                }
                WarnNowAndThen();
            }
            if (admitted)
            {
                open.Add(tracked);
            }
        }
        // Aborted outside the lock: it wakes that connection's own loop, which ends it and leaves the set.
        victim?.Connection.Abort(new ConnectionAbortedException("Closed to make room for a new connection"));
        if (!admitted)
        {
            return; // Every slot is serving a request: this one is closed unanswered.
        }

        connection.Items[ItemKey] = tracked;
        try
        {
            await next();
        }
        finally
        {
            lock (gate)
            {
                open.Remove(tracked);
            }
        }
    }

    /// <summary>HTTP middleware: marks the request's connection busy while the request is being served.</summary>
    public async Task OnRequestAsync(HttpContext context, RequestDelegate next)
    {
        var tracked = context.Features.Get<IConnectionItemsFeature>()?.Items.TryGetValue(ItemKey, out var item) == true
            ? item as Tracked
            : null;
        var busy = tracked?.TryBegin() == true;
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

    /// <summary>
    /// Under the lock: the connection to close, taken out of the set so that no request can start on it; null when
    /// every one has a request in flight. While an eighth of the slots or more hold connections that have never
    /// begun a request, the oldest of those goes, so a flood of silent or trickling connections churns among itself
    /// and leaves kept-alive clients be; otherwise the one idle longest goes. A newcomer is the youngest either way.
    /// </summary>
    private Tracked? ClaimVictim()
    {
        while (true)
        {
            Tracked? idlest = null;
            Tracked? oldestSilent = null;
            var silent = 0;
            foreach (var candidate in open)
            {
                if (!candidate.IsIdle)
                {
                    continue;
                }
                if (idlest is null || candidate.IdleSince < idlest.IdleSince)
                {
                    idlest = candidate;
                }
                if (!candidate.Served)
                {
                    silent++;
                    if (oldestSilent is null || candidate.IdleSince < oldestSilent.IdleSince)
                    {
                        oldestSilent = candidate;
                    }
                }
            }
            var victim = silent >= silentShare ? oldestSilent : idlest;
            if (victim is null)
            {
                return null;
            }
            if (victim.TryClaim())
            {
                open.Remove(victim);
                return victim;
            }
            // A request started on it between the look and the claim: look again.
        }
    }

    private void WarnNowAndThen()
    {
        var now = Stopwatch.GetTimestamp();
        if (lastWarning != long.MinValue && Stopwatch.GetElapsedTime(lastWarning, now) < WarningInterval)
        {
            return;
        }
        logger.LogWarning(
            "All {Max} connections allowed are open: each new one closes the one idle longest, or is refused while every one has a request in flight ({Evicted} closed, {Refused} refused since this was last said)",
            max, evictedSinceWarning, refusedSinceWarning);
        lastWarning = now;
        evictedSinceWarning = 0;
        refusedSinceWarning = 0;
    }

    private sealed class Tracked(ConnectionContext connection)
    {
        private const int Claimed = -1;

        // Requests in flight (HTTP/2 may have several), or Claimed once chosen for closing.
        private int requests;
        private long idleSince = Stopwatch.GetTimestamp();
        private bool served;

        public ConnectionContext Connection { get; } = connection;

        public bool IsIdle => Volatile.Read(ref requests) == 0;

        /// <summary>Since it was accepted, or since its last request ended.</summary>
        public long IdleSince => Volatile.Read(ref idleSince);

        /// <summary>Whether a request has ever begun on it.</summary>
        public bool Served => Volatile.Read(ref served);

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
                    Volatile.Write(ref served, true);
                    return true;
                }
            }
        }

        public void End()
        {
            // The time first, so a connection that looks idle never has a stale one.
            Volatile.Write(ref idleSince, Stopwatch.GetTimestamp());
            Interlocked.Decrement(ref requests);
        }

        public bool TryClaim() => Interlocked.CompareExchange(ref requests, Claimed, 0) == 0;
    }
}
