using System.Collections.Concurrent;

namespace Quillmarsh.Engine.Timing;

/// <summary>
/// The synchronisation context of the main thread: work posted from anywhere (an await continuation,
/// another thread's callback) runs on the main loop during the next frame.
/// </summary>
public sealed class MainLoopContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback, object?)> queue = new();

    public override void Post(SendOrPostCallback d, object? state)
    {
        queue.Enqueue((d, state));
        Posted?.Invoke();
    }

    /// <summary>Called on the posting thread after each post, so a host that sleeps while nothing moves can wake.</summary>
    public Action? Posted { get; set; }

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("the main loop does not block for other threads");

    public override SynchronizationContext CreateCopy() => this;

    public bool HasWork => !queue.IsEmpty;

    /// <summary>Runs what has been posted so far; work posted while draining waits for the next frame.</summary>
    internal void Drain(Action<Exception> onError)
    {
        var n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var item))
        {
            try { item.Item1(item.Item2); }
            catch (Exception e) { onError(e); }
        }
    }
}
