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
        Assert.Contains("locked", ex.Message);
    }
}
