namespace Quillmarsh.Engine.Timing;

/// <summary>
/// Per-frame callbacks, cancellable delayed calls and background routines, all run on the main loop.
/// </summary>
public sealed class Scheduler
{
    private readonly IClock clock;
    private readonly List<DelayHandle> delayed = new();
    private readonly List<(Func<bool> step, object owner)> everyFrame = new();
    private readonly Action<Exception, string> onError;

    /// <param name="onError">Gets each failure with the kind of work that failed and the method it ran.</param>
    public Scheduler(IClock clock, MainLoopContext context, Action<Exception, string> onError)
    {
        this.clock = clock;
        Context = context;
        this.onError = onError;
    }

    public MainLoopContext Context { get; }

    /// <summary>Runs <paramref name="action"/> once, <paramref name="seconds"/> from now, on the main loop.</summary>
    public DelayHandle Delay(double seconds, Action action)
    {
        var h = new DelayHandle(clock.Now + Math.Max(0, seconds), action);
        delayed.Add(h);
        return h;
    }

    /// <summary>Calls <paramref name="step"/> every frame until it returns false or its owner is removed.</summary>
    public void EveryFrame(object owner, Func<bool> step) => everyFrame.Add((step, owner));

    public void RemoveEveryFrame(object owner) => everyFrame.RemoveAll(e => ReferenceEquals(e.owner, owner));

    /// <summary>
    /// Starts a background routine on the main loop: it runs until its first await, and every continuation
    /// comes back to the main loop. Its failure is reported on the main loop, never thrown into the caller.
    /// </summary>
    public Task Run(Func<Task> routine)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        var where = "background routine " + Name(routine);
        try
        {
            var task = routine();
            task.ContinueWith(t => Context.Post(_ => onError(t.Exception!.GetBaseException(), where), null),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
            return task;
        }
        catch (Exception e)
        {
            onError(e, where);
            return Task.FromException(e);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>The time of the next delayed call, or null when none is pending.</summary>
    public double? NextDue
    {
        get
        {
            double? next = null;
            foreach (var h in delayed)
                if (h.Pending && (next == null || h.Due < next)) next = h.Due;
            return next;
        }
    }

    public bool HasFrameWork => everyFrame.Count > 0 || Context.HasWork;

    internal void Tick()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            Context.Drain(e => onError(e, "posted work"));
            var now = clock.Now + 1e-7; // the same slack as tweens: frame times are sums of fractions
            if (delayed.Count > 0)
            {
                var due = delayed.Where(h => h.Pending && h.Due <= now).OrderBy(h => h.Due).ToList();
                delayed.RemoveAll(h => !h.Pending || h.Due <= now);
                foreach (var h in due)
                {
                    if (h.Cancelled) continue;
                    h.Done = true;
                    try { h.Action(); }
                    catch (Exception e) { onError(e, "delayed call " + Name(h.Action)); }
                }
            }
            foreach (var e in everyFrame.ToArray())
            {
                bool keep;
                try { keep = e.step(); }
                catch (Exception ex) { onError(ex, "per-frame callback " + Name(e.step)); keep = false; }
                if (!keep) everyFrame.Remove(e);
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>The method a callback runs, as the log shows it: enough to find it in the code.</summary>
    /// A lambda is named after the method it was written in.
    internal static string Name(Delegate d) => Name(d.Method);

    internal static string Name(System.Reflection.MethodBase m)
    {
        var type = m.DeclaringType;
        while (type is { DeclaringType: not null } && type.Name.StartsWith('<')) type = type.DeclaringType;
        var method = m.Name;
        if (method.StartsWith('<') && method.IndexOf('>') is > 1 and var end) method = method[1..end] + " (lambda)";
        return $"{type?.Name}.{method}";
    }
}
