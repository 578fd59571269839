namespace Quillmarsh.Engine.Accessibility;

/// <summary>
/// The screen reader's requests, taken on the bus's thread and handed to the main loop in one posted call. A client
/// may call as fast as it likes: at most <see cref="Limit"/> requests wait for the main loop (a player's screen
/// reader sends one per key press, so more than that before the next frame is a client gone wrong), a focus
/// following a focus replaces it (only where it ends matters), and what comes beyond the limit is dropped. So a
/// flood costs neither memory nor frames, and the bus's thread never waits on the main loop.
/// </summary>
internal sealed class AccessibleRequests : IAccessibleRequests
{
    internal enum Kind { Activate, Focus }

    internal const int Limit = 8;

    private readonly SynchronizationContext mainLoop;
    private readonly Action<Kind, int> run;
    private readonly SendOrPostCallback drain;
    private readonly object gate = new();
    private readonly (Kind Kind, int Id)[] waiting = new (Kind, int)[Limit];
    private readonly (Kind Kind, int Id)[] taken = new (Kind, int)[Limit];
    private int count;
    private bool posted;

    public AccessibleRequests(SynchronizationContext mainLoop, Action<Kind, int> run)
    {
        this.mainLoop = mainLoop;
        this.run = run;
        drain = _ => Drain();
    }

    public void Activate(int id) => Add(Kind.Activate, id);

    public void Focus(int id) => Add(Kind.Focus, id);

    /// <summary>Nothing to run: the post alone wakes the window for a frame, which looks at the bus again.</summary>
    public void StatusChanged() => Add(null, 0);

    private void Add(Kind? kind, int id)
    {
        bool post;
        lock (gate)
        {
            if (kind is { } k)
            {
                if (k == Kind.Focus && count > 0 && waiting[count - 1].Kind == Kind.Focus) waiting[count - 1] = (k, id);
                else if (count < Limit) waiting[count++] = (k, id);
            }
            post = !posted;
            posted = true;
        }
        // Outside the lock: posting wakes the window, which is no business of the bus's lock.
        if (post) mainLoop.Post(drain, null);
    }

    private void Drain()
    {
        int n;
        lock (gate)
        {
            n = count;
            Array.Copy(waiting, taken, n);
            count = 0;
            posted = false;
        }
        for (var i = 0; i < n; i++) run(taken[i].Kind, taken[i].Id);
    }
}
