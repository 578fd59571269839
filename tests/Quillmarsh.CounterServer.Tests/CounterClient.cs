/*
 * Gives the server tests their HTTP calls and a throwaway place for a database. Tests create a
 * client for one server's address, read both totals before and after a load, and post commands in
 * between. TempDirectory lives as long as its test and deletes its folder on Dispose.
 */
using System.Globalization;
using System.Net;

namespace Quillmarsh.CounterServer.Tests;

/// <summary>What the game does: GET the two totals, POST a command.</summary>
public static class CounterClient
{
    public static HttpClient Create(Uri baseAddress, int connections = 64) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseProxy = false })
        {
            BaseAddress = baseAddress,
            Timeout = TimeSpan.FromSeconds(30),
        };

    public static async Task<(long Play, long Complete)> TotalsAsync(this HttpClient client)
    {
        // Two separate requests, so the pair is a consistent snapshot only while nobody is
        // posting. GetStringAsync throws on an error status.
        var play = await client.GetStringAsync("/quillmarsh/play.txt");
        var complete = await client.GetStringAsync("/quillmarsh/complete.txt");
        return (long.Parse(play.Trim(), CultureInfo.InvariantCulture),
                long.Parse(complete.Trim(), CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Returns the status instead of throwing on an error one, so callers can count or assert
    /// failures.
    /// </summary>
    public static async Task<HttpStatusCode> PostCommandAsync(this HttpClient client, string command, CancellationToken cancellationToken = default)
    {
        using var content = new FormUrlEncodedContent([new("command", command)]);
        using var response = await client.PostAsync("/quillmarsh/counter.php", content, cancellationToken);
        return response.StatusCode;
    }
}

/// <summary>A scratch folder for one server's database file.</summary>
public sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = Directory.CreateTempSubdirectory("quillmarsh-counter-").FullName;
    }

    public string Path { get; }

    public string Database => System.IO.Path.Combine(Path, "counter.db");

    public void Dispose()
    {
        // A file still held open must not fail a test that has otherwise passed; the folder is
        // then left behind.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
