// The POST floor: one thread, one row, one durable UPDATE after another, with
// the same file settings as the counter server (WAL, synchronous=FULL,
// exclusive locking). Prints the updates per second it managed.
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

if (args.Length != 2 || !double.TryParse(args[1], CultureInfo.InvariantCulture, out var seconds))
{
    Console.Error.WriteLine("usage: SqliteFloor <database file> <seconds>");
    return 2;
}

var builder = new SqliteConnectionStringBuilder { DataSource = args[0], Pooling = false };
using var conn = new SqliteConnection(builder.ToString());
conn.Open();
foreach (var sql in new[]
{
    "PRAGMA locking_mode = EXCLUSIVE;",
    "PRAGMA journal_mode = WAL;",
    "PRAGMA synchronous = FULL;",
    "CREATE TABLE IF NOT EXISTS counter (id INTEGER PRIMARY KEY, value INTEGER NOT NULL);",
    "INSERT OR IGNORE INTO counter (id, value) VALUES (1, 0);",
})
{
    using var setup = conn.CreateCommand();
    setup.CommandText = sql;
    setup.ExecuteNonQuery();
}

using var update = conn.CreateCommand();
update.CommandText = "UPDATE counter SET value = value + 1 WHERE id = 1;";
update.Prepare();

var clock = Stopwatch.StartNew();
var limit = TimeSpan.FromSeconds(seconds);
long updates = 0;
while (clock.Elapsed < limit)
{
    update.ExecuteNonQuery(); // autocommit: each one is its own synced transaction
    updates++;
}
var elapsed = clock.Elapsed.TotalSeconds;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"updates={updates} seconds={elapsed:F2} per_second={updates / elapsed:F0}"));
return 0;
