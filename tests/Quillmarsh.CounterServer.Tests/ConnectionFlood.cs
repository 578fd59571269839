using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Quillmarsh.CounterServer.Tests;

/// <summary>
/// One hostile client: holds many connections that send no request, each opened again as soon as the server
/// closes it; every tenth trickles a request's headers one byte at a time instead of keeping quiet. Also used by
/// the flood benchmark.
/// </summary>
public sealed class ConnectionFlood : IAsyncDisposable
{
    private const int TrickleEvery = 10;
    private static readonly TimeSpan TrickleInterval = TimeSpan.FromSeconds(1);
    private static readonly byte[] TrickledHeaders = Encoding.ASCII.GetBytes(
        "GET /quillmarsh/play.txt HTTP/1.1\r\nHost: flood\r\nX-Pad: " + new string('x', 4096));

    private readonly string host;
    private readonly int port;
    private readonly CancellationTokenSource stop = new();
    private readonly Task[] holders;
    private readonly TaskCompletionSource allOpen = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int everOpened;
    private int open;
    private long reopened;
    private long failedConnects;

    private ConnectionFlood(Uri server, int connections)
    {
        host = server.Host;
        port = server.Port;
        holders = new Task[connections];
        if (connections == 0)
        {
            allOpen.SetResult();
        }
        for (var i = 0; i < connections; i++)
        {
            var trickle = i % TrickleEvery == TrickleEvery - 1;
            holders[i] = Task.Run(() => HoldAsync(trickle));
        }
    }

    /// <summary>Connections open at this moment, as this client sees them.</summary>
    public int Open => Volatile.Read(ref open);

    /// <summary>Times the server closed one of them and it was opened again.</summary>
    public long Reopened => Interlocked.Read(ref reopened);

    /// <summary>Connection attempts refused or timed out (the server's listen queue was full).</summary>
    public long FailedConnects => Interlocked.Read(ref failedConnects);

    /// <summary>Returns once every connection has been opened at least once.</summary>
    public static async Task<ConnectionFlood> StartAsync(Uri server, int connections, TimeSpan timeout)
    {
        var flood = new ConnectionFlood(server, connections);
        try
        {
            await flood.allOpen.Task.WaitAsync(timeout);
        }
        catch
        {
            await flood.DisposeAsync();
            throw;
        }
        return flood;
    }

    private async Task HoldAsync(bool trickle)
    {
        var first = true;
        var buffer = new byte[256];
        while (!stop.IsCancellationRequested)
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                await socket.ConnectAsync(host, port, stop.Token);
            }
            catch (SocketException)
            {
                Interlocked.Increment(ref failedConnects);
                try
                {
                    await Task.Delay(10, stop.Token); // Not a spin when the server is gone.
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                continue;
            }
            catch (OperationCanceledException)
            {
                return;
            }
            Interlocked.Increment(ref open);
            if (first)
            {
                first = false;
                if (Interlocked.Increment(ref everOpened) == holders.Length)
                {
                    allOpen.TrySetResult();
                }
            }
            else
            {
                Interlocked.Increment(ref reopened);
            }
            try
            {
                // A read that ends when the server closes the connection (or answers a finished request).
                var closed = socket.ReceiveAsync(buffer, SocketFlags.None, stop.Token).AsTask();
                if (trickle)
                {
                    for (var i = 0; i < TrickledHeaders.Length && !closed.IsCompleted; i++)
                    {
                        await socket.SendAsync(TrickledHeaders.AsMemory(i, 1), SocketFlags.None, stop.Token);
                        await Task.WhenAny(closed, Task.Delay(TrickleInterval, stop.Token));
                    }
                }
                await closed;
            }
            catch (Exception ex) when (ex is SocketException or OperationCanceledException)
            {
            }
            finally
            {
                Interlocked.Decrement(ref open);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        await Task.WhenAll(holders);
        stop.Dispose();
    }
}

/// <summary>A well-behaved client: one GET of a total at a steady rate, each timed, none waiting for the last.</summary>
public static class SteadyClient
{
    public sealed record Outcome(int Sent, int Answered, TimeSpan Worst, TimeSpan Median, IReadOnlyList<string> Failures);

    public static async Task<Outcome> RunAsync(HttpClient client, double perSecond, TimeSpan duration)
    {
        var interval = TimeSpan.FromSeconds(1 / perSecond);
        var count = (int)Math.Round(duration / interval);
        var requests = new List<Task<(TimeSpan Took, string? Failure)>>(count);
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < count; i++)
        {
            var due = interval * i - Stopwatch.GetElapsedTime(start);
            if (due > TimeSpan.Zero)
            {
                await Task.Delay(due);
            }
            requests.Add(OneAsync(client));
        }
        var results = await Task.WhenAll(requests);
        var answered = results.Where(r => r.Failure is null).Select(r => r.Took).Order().ToList();
        return new Outcome(
            count,
            answered.Count,
            answered.Count > 0 ? answered[^1] : TimeSpan.Zero,
            answered.Count > 0 ? answered[answered.Count / 2] : TimeSpan.Zero,
            [.. results.Where(r => r.Failure is not null).Select(r => r.Failure!)]);
    }

    private static async Task<(TimeSpan, string?)> OneAsync(HttpClient client)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            using var response = await client.GetAsync("/quillmarsh/play.txt");
            await response.Content.ReadAsStringAsync();
            var took = Stopwatch.GetElapsedTime(start);
            return response.IsSuccessStatusCode ? (took, null) : (took, $"{(int)response.StatusCode} after {took.TotalMilliseconds:F0} ms");
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            var took = Stopwatch.GetElapsedTime(start);
            var reason = ex.InnerException is { } inner ? $"{ex.Message} ({inner.Message})" : ex.Message;
            return (took, $"{ex.GetType().Name} after {took.TotalMilliseconds:F0} ms: {reason}");
        }
    }
}
