/*
 * Keeps one SQLite connection and two reusable commands open from InitializeAsync until
 * DisposeAsync. ReadAsync and AddAsync share them, so a semaphore lets one call in at a time. Only
 * the wait for that semaphore is asynchronous; the database work runs on the calling thread.
 * InitializeAsync does not take the semaphore and must finish before other calls, which otherwise
 * throw NotOpen.
 */
using Microsoft.Data.Sqlite;

namespace Quillmarsh.CounterServer;

/// <summary>
/// The counts in one SQLite file. The file is opened in exclusive locking mode:
/// the in-memory totals are only right while this process is the file's sole
/// writer, so a second server on the same file fails at start instead of
/// drifting apart from the first. A lock file beside it (held, never read)
/// makes that refusal immediate; SQLite's own lock would first wait out its
/// busy timeout.
/// </summary>
public sealed class SqliteCounterStore : ICounterStore
{
    private readonly string path;
    /// <summary>
    /// Guards the connection and the commands, whose parameters and transaction are overwritten by
    /// each addition.
    /// </summary>
    private readonly SemaphoreSlim gate = new(1, 1);
    /// <summary>
    /// Must stay open as long as the connection: closing it gives up the claim on the database
    /// file.
    /// </summary>
    private FileStream? lockFile;
    private SqliteConnection? connection;
    private SqliteCommand? addCommand;
    private SqliteCommand? readCommand;

    public SqliteCounterStore(string path)
    {
        this.path = path;
    }

    /// <summary>
    /// Hides System.IO.Path inside this class, which is why the code below spells that name out.
    /// </summary>
    public string Path => path;

    public bool IsSoleWriter => true;

    public Task InitializeAsync(CancellationToken cancellationToken)
    {
        // SQLite creates the file but not its folder. Taking the full path first gives even a bare
        // "counter.db" a directory.
        var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }
        try
        {
            // FileShare.None is an exclusive lock the system drops when the process ends, however it ends.
            lockFile = new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            throw new InvalidOperationException($"another counter server is using {System.IO.Path.GetFullPath(path)}");
        }

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // Busy only happens when another process holds the file; give up soon.
            DefaultTimeout = 3,
        };
        var conn = new SqliteConnection(builder.ToString());
        conn.Open();
        try
        {
            // Set before WAL is entered, so SQLite can keep the WAL index in its own memory
            // instead of a shared-memory file.
            Execute(conn, "PRAGMA locking_mode = EXCLUSIVE;");
            var mode = Scalar(conn, "PRAGMA journal_mode = WAL;");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidOperationException($"SQLite refused WAL mode for {path} (journal mode is {mode}).");
            }
            // FULL makes every commit sync the log, so an answered POST survives a crash.
            Execute(conn, "PRAGMA synchronous = FULL;");
            // One transaction for both statements, so a crash can't leave the table without its
            // row.
            using (var tx = conn.BeginTransaction())
            {
                Execute(conn, """
                    CREATE TABLE IF NOT EXISTS counter (
                        id INTEGER PRIMARY KEY CHECK (id = 1),
                        play INTEGER NOT NULL,
                        complete INTEGER NOT NULL
                    );
                    INSERT OR IGNORE INTO counter (id, play, complete) VALUES (1, 0, 0);
                    """, tx);
                tx.Commit();
            }

            addCommand = conn.CreateCommand();
            addCommand.CommandText =
                "UPDATE counter SET play = play + $play, complete = complete + $complete WHERE id = 1 RETURNING play, complete;";
            addCommand.Parameters.Add("$play", SqliteType.Integer);
            addCommand.Parameters.Add("$complete", SqliteType.Integer);

            readCommand = conn.CreateCommand();
            readCommand.CommandText = "SELECT play, complete FROM counter WHERE id = 1;";
            // Assigned last: a non-null connection tells AddAsync that addCommand is ready too.
            connection = conn;
        }
        catch
        {
            // The lock file stays held here, so the caller must run DisposeAsync even after a
            // failed start, as Program does.
            conn.Dispose();
            throw;
        }
        return Task.CompletedTask;
    }

    public async Task<Totals> ReadAsync(CancellationToken cancellationToken)
    {
        await gate.WaitAsync(cancellationToken);
        try
        {
            var command = readCommand ?? throw NotOpen();
            command.Transaction = null;
            using var reader = command.ExecuteReader();
            if (!reader.Read())
            {
                throw new InvalidOperationException("The counter row is missing.");
            }
            return new Totals(reader.GetInt64(0), reader.GetInt64(1));
        }
        finally
        {
            gate.Release();
        }
    }

    public async Task<Totals> AddAsync(long play, long complete, CancellationToken cancellationToken)
    {
        await gate.WaitAsync(cancellationToken);
        try
        {
            var conn = connection ?? throw NotOpen();
            var command = addCommand!;
            // Disposed before the gate is released; without a commit that rolls the update back,
            // so a failed addition leaves the totals as they were.
            using var tx = conn.BeginTransaction();
            // The provider refuses to run a command that isn't bound to the connection's open
            // transaction.
            command.Transaction = tx;
            command.Parameters["$play"].Value = play;
            command.Parameters["$complete"].Value = complete;
            Totals totals;
            // The block closes the reader before the commit, which SQLite would refuse while the
            // UPDATE is still unfinished.
            using (var reader = command.ExecuteReader())
            {
                if (!reader.Read())
                {
                    throw new InvalidOperationException("The counter row is missing.");
                }
                totals = new Totals(reader.GetInt64(0), reader.GetInt64(1));
            }
            tx.Commit();
            command.Transaction = null;
            return totals;
        }
        finally
        {
            gate.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Waits for a running read or addition, so the connection isn't closed under it.
        await gate.WaitAsync();
        try
        {
            addCommand?.Dispose();
            readCommand?.Dispose();
            connection?.Dispose();
            // Released after the connection, so the next server gets in only once this one has let
            // go of the database.
            lockFile?.Dispose();
            lockFile = null;
            addCommand = null;
            readCommand = null;
            // With the fields cleared, later calls throw NotOpen and a second DisposeAsync finds
            // nothing to do. The gate itself is left undisposed so those calls can still wait on
            // it.
            connection = null;
        }
        finally
        {
            gate.Release();
        }
    }

    private static InvalidOperationException NotOpen() => new("The SQLite counter store is not open.");

    private static void Execute(SqliteConnection conn, string sql, SqliteTransaction? tx = null)
    {
        using var command = conn.CreateCommand();
        command.CommandText = sql;
        // Inside a transaction the caller has to pass it along, or the provider rejects the
        // command.
        command.Transaction = tx;
        command.ExecuteNonQuery();
    }

    private static string? Scalar(SqliteConnection conn, string sql)
    {
        using var command = conn.CreateCommand();
        command.CommandText = sql;
        // No row gives null, which the WAL check treats as a refusal.
        return command.ExecuteScalar()?.ToString();
    }
}
