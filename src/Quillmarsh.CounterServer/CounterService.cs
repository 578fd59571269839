using System.Globalization;
using System.Text;
using System.Threading.Channels;

namespace Quillmarsh.CounterServer;

/// <summary>The totals as sent on the wire, formatted once per change.</summary>
public sealed class Snapshot
{
    public Snapshot(Totals totals)
    {
        Totals = totals;
        PlayBody = Encoding.ASCII.GetBytes(totals.Play.ToString(CultureInfo.InvariantCulture));
        CompleteBody = Encoding.ASCII.GetBytes(totals.Complete.ToString(CultureInfo.InvariantCulture));
    }

    public Totals Totals { get; }
    public byte[] PlayBody { get; }
    public byte[] CompleteBody { get; }
}

/// <summary>
/// Sits between the requests and the store. Additions that arrive while a
/// commit is in progress are summed and committed together in the next
/// transaction (group commit): one sync of the disk answers many POSTs. Reads
/// come from memory when this process is the only writer; otherwise
/// concurrent reads share one query that started after each of them arrived,
/// so a reply is never older than its request.
/// </summary>
public sealed class CounterService : IAsyncDisposable
{
    private const int MaxBatch = 16384;

    private readonly ICounterStore store;
    private readonly ILogger logger;
    private readonly Channel<PendingAdd> adds =
        Channel.CreateUnbounded<PendingAdd>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Channel<TaskCompletionSource<Snapshot>> reads =
        Channel.CreateUnbounded<TaskCompletionSource<Snapshot>>(new UnboundedChannelOptions { SingleReader = true });
    private Snapshot? current;
    private Task? addLoop;
    private Task? readLoop;

    public CounterService(ICounterStore store, ILogger logger)
    {
        this.store = store;
        this.logger = logger;
    }

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        await store.InitializeAsync(cancellationToken);
        if (store.IsSoleWriter)
        {
            Volatile.Write(ref current, new Snapshot(await store.ReadAsync(cancellationToken)));
        }
        else
        {
            readLoop = Task.Run(ReadLoop, CancellationToken.None);
        }
        addLoop = Task.Run(AddLoop, CancellationToken.None);
    }

    public ValueTask<Snapshot> ReadAsync()
    {
        if (store.IsSoleWriter)
        {
            return ValueTask.FromResult(Volatile.Read(ref current)!);
        }
        var pending = new TaskCompletionSource<Snapshot>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!reads.Writer.TryWrite(pending))
        {
            throw new ObjectDisposedException(nameof(CounterService));
        }
        return new ValueTask<Snapshot>(pending.Task);
    }

    /// <summary>Completes once the count is durably committed; faults when it was not.</summary>
    public Task AddAsync(CounterCommand command)
    {
        var pending = new PendingAdd(command, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!adds.Writer.TryWrite(pending))
        {
            throw new ObjectDisposedException(nameof(CounterService));
        }
        return pending.Done.Task;
    }

    private async Task AddLoop()
    {
        var reader = adds.Reader;
        var batch = new List<PendingAdd>(256);
        while (await reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && reader.TryRead(out var next))
            {
                batch.Add(next);
            }
            long play = 0;
            long complete = 0;
            foreach (var item in batch)
            {
                if (item.Command == CounterCommand.Play)
                {
                    play++;
                }
                else
                {
                    complete++;
                }
            }
            try
            {
                var totals = await store.AddAsync(play, complete, CancellationToken.None);
                if (store.IsSoleWriter)
                {
                    // Before the replies go out, so a client that saw 200 reads its own count.
                    Volatile.Write(ref current, new Snapshot(totals));
                }
                foreach (var item in batch)
                {
                    item.Done.TrySetResult();
                }
            }
            catch (Exception ex)
            {
                logger.LogError(ex, "Commit of {Play} play and {Complete} complete counts failed", play, complete);
                foreach (var item in batch)
                {
                    item.Done.TrySetException(ex);
                }
            }
            batch.Clear();
        }
    }

    private async Task ReadLoop()
    {
        var reader = reads.Reader;
        var batch = new List<TaskCompletionSource<Snapshot>>(256);
        while (await reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && reader.TryRead(out var next))
            {
                batch.Add(next);
            }
            try
            {
                var snapshot = new Snapshot(await store.ReadAsync(CancellationToken.None));
                foreach (var item in batch)
                {
                    item.TrySetResult(snapshot);
                }
            }
            catch (Exception ex)
            {
                logger.LogError(ex, "Reading the counts failed");
                foreach (var item in batch)
                {
                    item.TrySetException(ex);
                }
            }
            batch.Clear();
        }
    }

    /// <summary>Commits what is still queued, then closes the store.</summary>
    public async ValueTask DisposeAsync()
    {
        adds.Writer.TryComplete();
        reads.Writer.TryComplete();
        if (addLoop is not null)
        {
            await addLoop;
        }
        if (readLoop is not null)
        {
            await readLoop;
        }
        await store.DisposeAsync();
    }

    private readonly record struct PendingAdd(CounterCommand Command, TaskCompletionSource Done);
}
