/*
 * Runs the counter server over a SQLite file in a temporary directory, using the load scenarios
 * that the PostgreSQL tests use too. It also covers starts that must fail: a second server on a
 * file in use, and a connection limit that is not a positive whole number. A failed start surfaces
 * as an InvalidOperationException from StartSqliteAsync, whose message holds the line the tests
 * look for.
 */
namespace Quillmarsh.CounterServer.Tests;

public sealed class SqliteLoadTests
{
    [Fact]
    public async Task Concurrent_posts_give_exact_totals()
    {
        using var directory = new TempDirectory();
        await using var server = await CounterServerProcess.StartSqliteAsync(directory.Database);

        await LoadScenarios.ExactTotalsUnderConcurrencyAsync([server]);
    }

    [Fact]
    public async Task Server_killed_mid_load_has_counted_every_answered_post()
    {
        using var directory = new TempDirectory();

        // The function closes over one database path, so each server it starts opens the same
        // file.
        await LoadScenarios.KilledMidLoadKeepsAnsweredCountsAsync(
            () => CounterServerProcess.StartSqliteAsync(directory.Database));
    }

    [Fact]
    public async Task Second_server_on_the_same_file_refuses_to_start()
    {
        using var directory = new TempDirectory();
        await using var first = await CounterServerProcess.StartSqliteAsync(directory.Database);

        var ex = await Assert.ThrowsAsync<InvalidOperationException>(
            () => CounterServerProcess.StartSqliteAsync(directory.Database));
        // One line naming the file, not a stack trace, and no wait for SQLite's busy timeout first.
        Assert.Contains($"quillmarsh counter: the counts could not be opened: another counter server is using {directory.Database}", ex.Message);
        // Lines of a .NET stack trace begin this way.
        Assert.DoesNotContain("   at ", ex.Message);
        // The refused start must leave the first server able to write.
        using var client = CounterClient.Create(first.BaseAddress);
        Assert.Equal(System.Net.HttpStatusCode.OK, await client.PostCommandAsync("play"));
    }

    /// <summary>
    /// "0" is a number but below the minimum and "lots" is no number; both get the same message,
    /// with the value quoted back.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("lots")]
    public async Task A_bad_connection_limit_is_one_line(string value)
    {
        using var directory = new TempDirectory();
        var ex = await Assert.ThrowsAsync<InvalidOperationException>(
            () => CounterServerProcess.StartSqliteAsync(directory.Database, $"--Counter:MaxConnections={value}"));
        Assert.Contains($"quillmarsh counter: Counter:MaxConnections must be a whole number of at least 1, not \"{value}\"", ex.Message);
    }
}
