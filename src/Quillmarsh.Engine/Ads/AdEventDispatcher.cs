using System.Collections.Concurrent;
using Quillmarsh.Engine.Hosting;

namespace Quillmarsh.Engine.Ads;

/// <summary>
/// Raises a network's events in the order they happen. Live: on one background thread, as a phone SDK does.
/// Deterministic: at once, on the main loop or on a thread the main loop waits for.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001",
    Justification = "Lives as long as the game; its queue's reader is a background thread that ends with the process.")]
internal sealed class AdEventDispatcher
{
    private readonly Runtime runtime;
    private readonly LocalAdNetworkOptions options;
    private BlockingCollection<Action>? queue;

    public AdEventDispatcher(Runtime runtime, LocalAdNetworkOptions options)
    {
        this.runtime = runtime;
        this.options = options;
    }

    public void Raise(Action raise)
    {
        if (options.Deterministic)
        {
            if (!options.EventsFromOtherThread)
            {
                Guarded(raise);
                return;
            }
            var t = new Thread(() => Guarded(raise)) { IsBackground = true, Name = "ad events" };
            t.Start();
            t.Join();
            return;
        }
        Queue().Add(raise);
    }

    private BlockingCollection<Action> Queue()
    {
        if (queue != null) return queue;
        queue = new BlockingCollection<Action>();
        var q = queue;
        new Thread(() =>
        {
            foreach (var raise in q.GetConsumingEnumerable()) Guarded(raise);
        })
        { IsBackground = true, Name = "ad events" }.Start();
        return q;
    }

    // A handler's failure is the game's fault: report it on the main loop like any other, and keep raising.
    private void Guarded(Action raise)
    {
        try { raise(); }
        catch (Exception e) { runtime.Scheduler.Context.Post(_ => runtime.ReportError(e, "ad event"), null); }
    }
}
