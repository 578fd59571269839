/*
 * Keeps both totals in a single table row, which InitializeAsync creates, ReadAsync selects and
 * AddAsync raises in place. Each call takes its own connection from the shared data source, and no
 * totals are remembered here. IsSoleWriter is false, so CounterService sends reads to the database
 * instead of answering from memory.
 */
using Npgsql;

namespace Quillmarsh.CounterServer;

/// <summary>
/// The counts in a PostgreSQL table, shared by every server instance that uses
/// the same database (and search path). Each addition is one atomic UPDATE, so
/// instances never lose each other's counts.
/// </summary>
public sealed class PostgresCounterStore : ICounterStore
{
    // Serialises table creation when several instances start against a fresh database.
    private const long SchemaLockKey = 0x5175_696C_6C6D;

    private readonly NpgsqlDataSource dataSource;

    public PostgresCounterStore(string connectionString)
    {
        // Parses the string without connecting; an unreachable server first shows up in
        // InitializeAsync.
        dataSource = NpgsqlDataSource.Create(connectionString);
    }

    public bool IsSoleWriter => false;

    /// <summary>Host and database, for the log; never the password.</summary>
    public static string Describe(string connectionString)
    {
        // Only the three named parts are copied out. A string without a port shows 5432, the
        // Npgsql default.
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        return $"{builder.Host}:{builder.Port}/{builder.Database}";
    }

    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        await using var conn = await dataSource.OpenConnectionAsync(cancellationToken);
        // The advisory lock lasts until this transaction ends. A second instance waits at the
        // first command, then finds the table and row already there and changes nothing.
        await using var tx = await conn.BeginTransactionAsync(cancellationToken);
        await using var batch = new NpgsqlBatch(conn, tx)
        {
            BatchCommands =
            {
                new NpgsqlBatchCommand("SELECT pg_advisory_xact_lock(@key)")
                {
                    Parameters = { new NpgsqlParameter("key", SchemaLockKey) },
                },
                new NpgsqlBatchCommand("""
                    CREATE TABLE IF NOT EXISTS quillmarsh_counter (
                        id integer PRIMARY KEY CHECK (id = 1),
                        play bigint NOT NULL,
                        complete bigint NOT NULL
                    )
                    """),
                new NpgsqlBatchCommand(
                    "INSERT INTO quillmarsh_counter (id, play, complete) VALUES (1, 0, 0) ON CONFLICT (id) DO NOTHING"),
            },
        };
        await batch.ExecuteNonQueryAsync(cancellationToken);
        await tx.CommitAsync(cancellationToken);
    }

    public async Task<Totals> ReadAsync(CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand("SELECT play, complete FROM quillmarsh_counter WHERE id = 1");
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
        {
            throw new InvalidOperationException("The counter row is missing.");
        }
        return new Totals(reader.GetInt64(0), reader.GetInt64(1));
    }

    public async Task<Totals> AddAsync(long play, long complete, CancellationToken cancellationToken)
    {
        await using var conn = await dataSource.OpenConnectionAsync(cancellationToken);
        // SET LOCAL works only inside a transaction and ends with it, so the connection goes back
        // to the data source with its own setting intact.
        await using var tx = await conn.BeginTransactionAsync(cancellationToken);
        Totals totals;
        await using (var batch = new NpgsqlBatch(conn, tx)
        {
            BatchCommands =
            {
                // The server may run with asynchronous commit; this transaction must not.
                new NpgsqlBatchCommand("SET LOCAL synchronous_commit TO on"),
                new NpgsqlBatchCommand(
                    "UPDATE quillmarsh_counter SET play = play + @play, complete = complete + @complete WHERE id = 1 RETURNING play, complete")
                {
                    Parameters =
                    {
                        new NpgsqlParameter("play", play),
                        new NpgsqlParameter("complete", complete),
                    },
                },
            },
        })
        await using (var reader = await batch.ExecuteReaderAsync(cancellationToken))
        {
            // SET yields no result set, so the reader starts on the row from UPDATE: with play at
            // 10, adding 3 returns 13. No row means the counter row is gone; the throw then
            // disposes the transaction uncommitted, which rolls it back.
            if (!await reader.ReadAsync(cancellationToken))
            {
                throw new InvalidOperationException("The counter row is missing.");
            }
            totals = new Totals(reader.GetInt64(0), reader.GetInt64(1));
        }
        // The reader has to be closed first, as a connection runs one command at a time; hence the
        // block above. The totals are returned only after this succeeds.
        await tx.CommitAsync(cancellationToken);
        return totals;
    }

    public ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
