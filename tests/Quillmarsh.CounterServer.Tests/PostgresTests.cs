/*
 * Runs the counter server against a real PostgreSQL database: two servers sharing one count,
 * storage lost while running, and a kill under load. PostgresFact lets a test run only when the
 * environment variable is set, and PostgresSchema then reads that same variable without checking
 * it again. Each test creates its own schema first and starts its servers with the schema's
 * connection string. Servers must be disposed before the schema is dropped, which the order of the
 * declarations and the finally block see to.
 */
using System.Runtime.CompilerServices;
using Npgsql;
using Quillmarsh.Testing;

namespace Quillmarsh.CounterServer.Tests;

/// <summary>Runs only when QUILLMARSH_TEST_PG names a PostgreSQL database.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public const string Variable = "QUILLMARSH_TEST_PG";

    /// <summary>
    /// The compiler fills in test with the name of the method the attribute sits on, so a test
    /// writes just [PostgresFact]. A blank variable counts as unset, and a null reason means there
    /// is nothing to skip for.
    /// </summary>
    public PostgresFactAttribute([CallerMemberName] string test = "") =>
        this.SkipUnless(test, string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(Variable))
            ? $"{Variable} is not set (an Npgsql connection string); .ci/counter-setup.sh sets it up"
            : null);
}

/// <summary>
/// A fresh schema per test, so tests running side by side each start from
/// zero and leave nothing behind.
/// </summary>
public sealed class PostgresSchema : IAsyncDisposable
{
    private readonly string adminConnection;
    /// <summary>
    /// Eight characters of prefix and twelve hex digits make 20, well within PostgreSQL's 63-byte
    /// limit on names. All are lower case, so the unquoted name in the SQL is not changed by case
    /// folding.
    /// </summary>
    private readonly string schema = "qm_test_" + Guid.NewGuid().ToString("N")[..12];

    private PostgresSchema(string adminConnection)
    {
        this.adminConnection = adminConnection;
        // With the search path set, a server's unqualified table names land in this schema, though
        // it knows nothing of it.
        ConnectionString = new NpgsqlConnectionStringBuilder(adminConnection) { SearchPath = schema }.ToString();
    }

    public string ConnectionString { get; }

    public static async Task<PostgresSchema> CreateAsync()
    {
        var created = new PostgresSchema(Environment.GetEnvironmentVariable(PostgresFactAttribute.Variable)!);
        await created.ExecuteAsync($"CREATE SCHEMA {created.schema}");
        return created;
    }

    public async ValueTask DisposeAsync() => await ExecuteAsync($"DROP SCHEMA IF EXISTS {schema} CASCADE");

    /// <summary>
    /// Qualified by hand, because the admin connection does not have the search path set.
    /// </summary>
    public Task DropCounterTableAsync() => ExecuteAsync($"DROP TABLE {schema}.quillmarsh_counter");

    private async Task ExecuteAsync(string sql)
    {
        // The schema name is ours (hex digits), never outside input.
        await using var conn = new NpgsqlConnection(adminConnection);
        await conn.OpenAsync();
        await using var command = new NpgsqlCommand(sql, conn);
        await command.ExecuteNonQueryAsync();
    }
}

public sealed class PostgresTests
{
    [PostgresFact]
    public async Task Two_instances_share_one_exact_count()
    {
        await using var schema = await PostgresSchema.CreateAsync();
        // Started together against an empty schema: both create the table at once.
        var starting = new[]
        {
            CounterServerProcess.StartPostgresAsync(schema.ConnectionString),
            CounterServerProcess.StartPostgresAsync(schema.ConnectionString),
        };
        var servers = await Task.WhenAll(starting);
        try
        {
            await LoadScenarios.ExactTotalsUnderConcurrencyAsync(servers);
        }
        finally
        {
            // Runs before the schema is disposed, so no server is still using the tables when they
            // are dropped.
            foreach (var server in servers)
            {
                await server.DisposeAsync();
            }
        }
    }

    [PostgresFact]
    public async Task Storage_failure_answers_503_not_ok()
    {
        await using var schema = await PostgresSchema.CreateAsync();
        await using var server = await CounterServerProcess.StartPostgresAsync(schema.ConnectionString);
        using var client = CounterClient.Create(server.BaseAddress);
        // The first post has to succeed, so that the 503 below can only come from the lost table.
        Assert.Equal(System.Net.HttpStatusCode.OK, await client.PostCommandAsync("play"));

        await schema.DropCounterTableAsync();

        Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, await client.PostCommandAsync("play"));
        using var get = await client.GetAsync("/quillmarsh/play.txt");
        Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, get.StatusCode);
    }

    [PostgresFact]
    public async Task Server_killed_mid_load_has_counted_every_answered_post()
    {
        await using var schema = await PostgresSchema.CreateAsync();

        // Each call of the function starts a server on the same schema, so one started after the
        // kill finds the counts the killed one stored.
        await LoadScenarios.KilledMidLoadKeepsAnsweredCountsAsync(
            () => CounterServerProcess.StartPostgresAsync(schema.ConnectionString), killAfterAnswered: 1000);
    }
}
