/*
 * Drives counter servers with many parallel posters and compares the stored totals with what the
 * clients saw. The first scenario needs servers that share one store and no other writers, since
 * it expects exact sums on each of them. The second kills its server under load, starts another
 * through the same delegate and accepts a range, because a request cut off by the kill may or may
 * not have been counted. Both measure from totals read beforehand, so the store needn't start at
 * zero.
 */
using System.Net;

namespace Quillmarsh.CounterServer.Tests;

/// <summary>Load scenarios shared by the SQLite and the PostgreSQL tests.</summary>
public static class LoadScenarios
{
    public const int Clients = 64;
    public const int PostsPerClient = 500;

    /// <summary>
    /// 64 clients, 500 POSTs each, half "play" and half "complete", spread over
    /// the given servers; every server must then report the exact totals.
    /// </summary>
    public static async Task ExactTotalsUnderConcurrencyAsync(IReadOnlyList<CounterServerProcess> servers)
    {
        var clients = servers.Select(s => CounterClient.Create(s.BaseAddress)).ToArray();
        try
        {
            // One reading serves as the baseline for all servers, as they are expected to share
            // the count.
            var before = await clients[0].TotalsAsync();
            var failures = 0;
            // Workers wait at this gate until all of them have been created, so the posts overlap
            // as much as possible.
            var start = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var workers = Enumerable.Range(0, Clients).Select(i => Task.Run(async () =>
            {
                var client = clients[i % clients.Length];
                await start.Task;
                for (var j = 0; j < PostsPerClient; j++)
                {
                    // Commands alternate within a worker, and neighbouring workers begin with
                    // opposite ones. Each worker sends 250 of each, which makes 64 * 250 = 16000
                    // per command, the value of half below.
                    if (await client.PostCommandAsync((i + j) % 2 == 0 ? "play" : "complete") != HttpStatusCode.OK)
                    {
                        Interlocked.Increment(ref failures);
                    }
                }
            })).ToArray();
            start.SetResult();
            await Task.WhenAll(workers);

            Assert.Equal(0, failures);
            const long half = Clients * PostsPerClient / 2;
            foreach (var client in clients)
            {
                Assert.Equal((before.Play + half, before.Complete + half), await client.TotalsAsync());
            }
        }
        finally
        {
            foreach (var client in clients)
            {
                client.Dispose();
            }
        }
    }

    /// <summary>
    /// SIGKILLs the server while clients are posting, starts it again and checks
    /// that, for each command, answered-200 ≤ counted ≤ sent.
    /// </summary>
    public static async Task KilledMidLoadKeepsAnsweredCountsAsync(
        Func<Task<CounterServerProcess>> startServer, int killAfterAnswered = 3000)
    {
        var server = await startServer();
        (long Play, long Complete) before;
        // Index 0 counts "play" and index 1 "complete", in both arrays.
        var sent = new long[2];
        var answered = new long[2];
        try
        {
            using var client = CounterClient.Create(server.BaseAddress, connections: 32);
            before = await client.TotalsAsync();
            var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // Ends the workers even if the threshold is never reached.
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            var workers = Enumerable.Range(0, 32).Select(i => Task.Run(async () =>
            {
                for (var j = 0; !stop.IsCancellationRequested; j++)
                {
                    var which = (i + j) % 2;
                    // Counted before the request goes out, and answered only after a 200. At any
                    // moment the true count therefore lies between the two.
                    Interlocked.Increment(ref sent[which]);
                    try
                    {
                        // The threshold applies to both commands together: 1500 "play" and 1500
                        // "complete" reach 3000. The load keeps running afterwards, so the kill
                        // lands among live requests.
                        if (await client.PostCommandAsync(which == 0 ? "play" : "complete", stop.Token) == HttpStatusCode.OK
                            && Interlocked.Increment(ref answered[which]) + Interlocked.Read(ref answered[1 - which]) >= killAfterAnswered)
                        {
                            enough.TrySetResult();
                        }
                    }
                    catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException)
                    {
                        return; // The server is gone.
                    }
                }
            })).ToArray();

            await enough.Task.WaitAsync(TimeSpan.FromSeconds(20));
            server.KillHard();
            // Once all workers have returned, the arrays no longer change and can be read without
            // Interlocked.
            await Task.WhenAll(workers);
        }
        finally
        {
            await server.DisposeAsync();
        }

        // A worker stops at its first failed request, leaving sent one ahead of answered. Equal
        // sums would mean the kill interrupted nothing and the test proved little.
        Assert.True(sent[0] + sent[1] > answered[0] + answered[1], "the kill should land while POSTs are in flight");

        // startServer must open the same store again, or the earlier counts would be missing.
        await using var restarted = await startServer();
        using var after = CounterClient.Create(restarted.BaseAddress);
        var (play, complete) = await after.TotalsAsync();
        // With 1500 answered and 1510 sent, a rise of 1500 to 1510 passes. Less means an answered
        // post was lost, more that one was counted twice.
        Assert.InRange(play - before.Play, answered[0], sent[0]);
        Assert.InRange(complete - before.Complete, answered[1], sent[1]);
    }
}
