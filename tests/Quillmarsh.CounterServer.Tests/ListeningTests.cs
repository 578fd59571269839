using System.Net;
using System.Net.Sockets;
using System.Text;
using Xunit.Abstractions;

namespace Quillmarsh.CounterServer.Tests;

/// <summary>How many connections the server holds, who gives way when it is full, and where it listens.</summary>
public sealed class ListeningTests(ITestOutputHelper output)
{
    private const int DefaultLimit = 1000;

    [Fact]
    public async Task At_the_limit_a_newcomer_waits_for_a_connection_to_go_idle_and_takes_its_place()
    {
        using var directory = new TempDirectory();
        await using var server = await CounterServerProcess.StartSqliteAsync(directory.Database, "--Counter:MaxConnections=1");

        // The one slot is busy: a POST whose body the server is waiting for.
        using var busy = new TcpClient();
        await busy.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port);
        var stream = busy.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            "POST /quillmarsh/counter.php HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\n"
            + "Content-Length: 12\r\nExpect: 100-continue\r\n\r\n"));
        Assert.StartsWith("HTTP/1.1 100 ", await ReadSomeAsync(stream)); // sent once the request is being served

        using var other = CounterClient.Create(server.BaseAddress, connections: 1);
        var waiting = other.TotalsAsync();
        await Task.Delay(1000);
        Assert.False(waiting.IsCompleted, "a newcomer was served, or turned away, while the only slot was busy");

        await stream.WriteAsync("command=play"u8.ToArray());
        Assert.StartsWith("HTTP/1.1 200 ", await ReadSomeAsync(stream)); // the busy request was not cut off
        Assert.Equal((1, 0), await waiting.WaitAsync(TimeSpan.FromSeconds(10))); // once that connection sat idle
        Assert.Equal("", await ReadSomeAsync(stream)); // closed to make room
    }

    [Fact]
    public async Task Silent_connections_give_way_before_a_kept_alive_one()
    {
        const int limit = 8;
        using var directory = new TempDirectory();
        await using var server = await CounterServerProcess.StartSqliteAsync(directory.Database, $"--Counter:MaxConnections={limit}");
        var get = Encoding.ASCII.GetBytes("GET /quillmarsh/play.txt HTTP/1.1\r\nHost: x\r\n\r\n");
        using var keptAlive = new TcpClient();
        await keptAlive.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port);
        await keptAlive.GetStream().WriteAsync(get);
        Assert.StartsWith("HTTP/1.1 200 ", await ReadSomeAsync(keptAlive.GetStream()));

        // Three times the limit of connections that never send a thing, each a little after the last.
        var silent = new List<TcpClient>();
        try
        {
            for (var i = 0; i < 3 * limit; i++)
            {
                var socket = new TcpClient();
                silent.Add(socket);
                await socket.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port);
                await Task.Delay(20);
            }

            await keptAlive.GetStream().WriteAsync(get); // idle longest of all, and still open
            Assert.StartsWith("HTTP/1.1 200 ", await ReadSomeAsync(keptAlive.GetStream()));
            Assert.Equal("", await ReadSomeAsync(silent[0].GetStream())); // the oldest silent one went first
        }
        finally
        {
            silent.ForEach(s => s.Dispose());
        }
    }

    [Fact]
    public async Task A_client_flooding_idle_connections_locks_no_one_out()
    {
        var (limit, flooding) = FloodSize(output);
        using var directory = new TempDirectory();
        await using var server = await CounterServerProcess.StartSqliteAsync(
            directory.Database, limit == DefaultLimit ? [] : [$"--Counter:MaxConnections={limit}"]);
        await using var flood = await ConnectionFlood.StartAsync(server.BaseAddress, flooding, TimeSpan.FromSeconds(60));
        using var client = CounterClient.Create(server.BaseAddress);
        client.Timeout = TimeSpan.FromSeconds(5);

        var outcome = await SteadyClient.RunAsync(client, perSecond: 4, TimeSpan.FromSeconds(5));

        output.WriteLine($"{flooding} flooding connections against a limit of {limit}: {outcome.Answered} of {outcome.Sent} "
            + $"answered, worst {outcome.Worst.TotalMilliseconds:F0} ms, median {outcome.Median.TotalMilliseconds:F0} ms; "
            + $"flood reopened {flood.Reopened}, {flood.FailedConnects} connects failed, {flood.Open} open at the end");
        Assert.True(flood.Reopened > 0, "the flood never filled the server, so it tested nothing");
        Assert.True(outcome.Failures.Count == 0, "not answered:\n" + string.Join("\n", outcome.Failures));
    }

    public static TheoryData<string, string?, string, string[]> RefusedStarts => new()
    {
        // case, environment variable ("NAME=value", or none), arguments, the lines of output that begin so
        { "busy port", null, "--urls http://127.0.0.1:{busy}",
            ["quillmarsh counter: cannot listen on http://127.0.0.1:{busy}: Address already in use"] },
        { "not an address", null, "--urls notaurl",
            ["quillmarsh counter: cannot listen: Invalid url: 'notaurl' (an address looks like http://127.0.0.1:5080)"] },
        { "every interface from the command line is meant", null, "--urls http://192.0.2.1:0",
            ["quillmarsh counter: cannot listen on http://192.0.2.1:0: "] },
        { "loopback from the environment", "URLS=http://127.0.0.1:{busy}", "",
            ["quillmarsh counter: cannot listen on http://127.0.0.1:{busy}: Address already in use"] },
        { "the command line over the environment", "URLS=http://192.0.2.1:0", "--urls http://127.0.0.1:{busy}",
            ["quillmarsh counter: cannot listen on http://127.0.0.1:{busy}: Address already in use"] },
        { "other machines from URLS", "URLS=http://192.0.2.1:0", "",
            ["quillmarsh counter: warning: URLS=http://192.0.2.1:0 opens the counter to other machines",
             "quillmarsh counter: cannot listen on http://192.0.2.1:0: "] },
        { "other machines from DOTNET_URLS", "DOTNET_URLS=http://192.0.2.1:0", "",
            ["quillmarsh counter: warning: DOTNET_URLS=http://192.0.2.1:0 opens the counter to other machines",
             "quillmarsh counter: cannot listen on http://192.0.2.1:0: "] },
        { "every interface from DOTNET_HTTP_PORTS", "DOTNET_HTTP_PORTS={busy}", "",
            ["quillmarsh counter: warning: DOTNET_HTTP_PORTS={busy} opens the counter to other machines",
             "quillmarsh counter: cannot listen on port {busy}: Address already in use"] },
        { "other machines from an endpoint", "Kestrel__Endpoints__Web__Url=http://192.0.2.1:0", "",
            ["quillmarsh counter: warning: Kestrel__Endpoints__Web__Url=http://192.0.2.1:0 opens the counter to other machines",
             "quillmarsh counter: cannot listen on http://192.0.2.1:0: "] },
    };

    /// <remarks>192.0.2.1 is a documentation address no machine has, so nothing ever listens beyond loopback.</remarks>
    [Theory]
    [MemberData(nameof(RefusedStarts))]
    public async Task A_start_that_cannot_listen_is_one_line_and_exit_code_2(
        string name, string? variable, string arguments, string[] expected)
    {
        using var directory = new TempDirectory();
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var busy = ((IPEndPoint)holder.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string Fill(string text) => text.Replace("{busy}", busy, StringComparison.Ordinal);
        var environment = new Dictionary<string, string>();
        if (variable is not null)
        {
            var eq = variable.IndexOf('=', StringComparison.Ordinal);
            environment[variable[..eq]] = Fill(variable[(eq + 1)..]);
        }

        var (exitCode, text) = await CounterServerProcess.RunToExitAsync(environment,
            [.. Fill(arguments).Split(' ', StringSplitOptions.RemoveEmptyEntries), $"--Counter:SqlitePath={directory.Database}"]);

        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(exitCode == 2, $"{name}: exit code {exitCode}\n{text}");
        Assert.True(lines.Length == expected.Length, $"{name}: expected {expected.Length} lines, got\n{text}");
        for (var i = 0; i < lines.Length; i++)
        {
            Assert.StartsWith(Fill(expected[i]), lines[i]);
        }
    }

    private static async Task<string> ReadSomeAsync(NetworkStream stream)
    {
        var buffer = new byte[1024];
        try
        {
            var read = await stream.ReadAsync(buffer).AsTask().WaitAsync(TimeSpan.FromSeconds(10));
            return Encoding.ASCII.GetString(buffer, 0, read);
        }
        catch (IOException)
        {
            return ""; // reset: closed as surely as by an end of stream
        }
    }

    /// <summary>
    /// Twice the default limit, unless this process may not open that many sockets; then both are scaled down
    /// together (the runtime has already raised the soft limit to the hard one).
    /// </summary>
    private static (int Limit, int Flooding) FloodSize(ITestOutputHelper output)
    {
        const int spare = 200;
        var files = OpenFileLimit();
        if (files >= 2 * DefaultLimit + spare)
        {
            return (DefaultLimit, 2 * DefaultLimit);
        }
        var flooding = (int)Math.Max(20, files - spare);
        output.WriteLine($"open file limit {files}: the flood is scaled down to {flooding} connections");
        return (flooding / 2, flooding);
    }

    private static long OpenFileLimit()
    {
        const string prefix = "Max open files";
        if (!File.Exists("/proc/self/limits"))
        {
            return long.MaxValue;
        }
        var line = File.ReadLines("/proc/self/limits").FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        var soft = line?[prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        return long.TryParse(soft, out var limit) ? limit : long.MaxValue;
    }
}
