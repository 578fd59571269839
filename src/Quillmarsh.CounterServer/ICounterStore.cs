namespace Quillmarsh.CounterServer;

/// <summary>
/// Where the counts live. Every method may be slow (disk, network); the
/// service above calls <see cref="AddAsync"/> from one loop only, so a store
/// never sees two additions at once.
/// </summary>
public interface ICounterStore : IAsyncDisposable
{
    /// <summary>
    /// True when this process is the only writer of the counts, so the totals
    /// returned by the last <see cref="AddAsync"/> stay current and reads can be
    /// answered from memory. False when other server instances share the counts.
    /// </summary>
    bool IsSoleWriter { get; }

    /// <summary>Opens the storage and creates the counter row when it is missing.</summary>
    Task InitializeAsync(CancellationToken cancellationToken);

    Task<Totals> ReadAsync(CancellationToken cancellationToken);

    /// <summary>
    /// Adds both amounts in one transaction and returns the new totals. Returns
    /// only once the transaction is durably committed; throws when it is not.
    /// </summary>
    Task<Totals> AddAsync(long play, long complete, CancellationToken cancellationToken);
}
