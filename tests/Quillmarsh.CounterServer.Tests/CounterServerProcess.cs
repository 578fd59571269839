/*
 * Starts the built counter server with dotnet, learns its address from its console output and
 * stops it again. StartAsync launches the process and waits on the listening task, which OnLine
 * completes when the address line appears and the Exited handler fails if the process ends first.
 * Both output streams also collect in one buffer, quoted in start-up errors. Callers get an
 * instance only once BaseAddress is set, and must dispose it to end the process; KillHard may come
 * before that.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;

namespace Quillmarsh.CounterServer.Tests;

/// <summary>
/// The real server as a child process on a loopback port that Kestrel picks
/// (port 0), so parallel tests never race for a port. Ready once Kestrel logs
/// the address it listens on.
/// </summary>
public sealed partial class CounterServerProcess : IAsyncDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    private readonly Process process;
    private readonly StringBuilder output = new();
    /// <summary>
    /// Completed from the output callback. Without the asynchronous option, the code awaiting the
    /// start could run inside that callback and hold up further output.
    /// </summary>
    private readonly TaskCompletionSource<Uri> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private CounterServerProcess(Process process)
    {
        this.process = process;
    }

    public Uri BaseAddress { get; private set; } = null!;

    public string Output
    {
        get
        {
            // Standard output and standard error arrive on different threads, and StringBuilder
            // isn't thread-safe.
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    /// <param name="settings">More settings, as command-line arguments ("--Counter:MaxConnections=1").</param>
    public static Task<CounterServerProcess> StartSqliteAsync(string databasePath, params string[] settings) =>
        StartAsync($"--Counter:SqlitePath={databasePath}", postgres: null, settings);

    public static Task<CounterServerProcess> StartPostgresAsync(string connectionString) =>
        StartAsync(null, connectionString, []);

    private static async Task<CounterServerProcess> StartAsync(string? storeArgument, string? postgres, string[] settings)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ServerDll);
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add("http://127.0.0.1:0");
        if (storeArgument is not null)
        {
            info.ArgumentList.Add(storeArgument);
        }
        foreach (var setting in settings)
        {
            info.ArgumentList.Add(setting);
        }
        // Through the environment so the password stays out of the process list.
        info.Environment.Remove("ConnectionStrings__Postgres");
        // The child inherits the test run's environment. With the variable removed above, a SQLite
        // start can't pick up a PostgreSQL connection string from outside.
        if (postgres is not null)
        {
            info.Environment["ConnectionStrings__Postgres"] = postgres;
        }
        // Set explicitly so that a developer's own environment setting doesn't change how the
        // server under test is configured.
        info.Environment["DOTNET_ENVIRONMENT"] = "Production";
        info.Environment["ASPNETCORE_ENVIRONMENT"] = "Production";

        // Exited is raised only with EnableRaisingEvents on. The handlers are attached before
        // Start so that neither an early line nor an early exit is missed.
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var server = new CounterServerProcess(process);
        process.OutputDataReceived += (_, e) => server.OnLine(e.Data);
        process.ErrorDataReceived += (_, e) => server.OnLine(e.Data);
        // Does nothing once the address is known, so a later kill or normal end doesn't disturb
        // the finished task.
        process.Exited += (_, _) => server.listening.TrySetException(
            new InvalidOperationException("The counter server exited before it listened:\n" + server.Output));
        process.Start();
        // Both pipes must be drained for as long as the server runs; a full pipe would block its
        // logging.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        try
        {
            server.BaseAddress = await server.listening.Task.WaitAsync(StartTimeout);
        }
        catch (TimeoutException)
        {
            // The process is ended before the error is thrown, as the caller never gets an
            // instance to dispose. Output stays readable because the text is held here, not in the
            // process.
            await server.DisposeAsync();
            throw new TimeoutException("The counter server did not start listening:\n" + server.Output);
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
        return server;
    }

    private void OnLine(string? line)
    {
        // The end of a redirected stream is reported as a null line.
        if (line is null)
        {
            return;
        }
        lock (output)
        {
            output.AppendLine(line);
        }
        var match = ListeningLine().Match(line);
        if (match.Success)
        {
            // The first address wins; the Try form ignores a further match and a task that has
            // already failed.
            listening.TrySetResult(new Uri(match.Groups[1].Value));
        }
    }

    /// <summary>SIGKILL: no shutdown hooks, no flushing; only what was committed survives.</summary>
    public void KillHard()
    {
        if (!process.HasExited)
        {
            process.Kill();
        }
        // Kill only asks for the end. Waiting ensures the process is gone before a caller starts
        // another server on the same store.
        process.WaitForExit();
    }

    /// <summary>
    /// Works after KillHard too: the process has already exited, so only the wait and the release
    /// remain.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
            await process.WaitForExitAsync();
        }
        catch (InvalidOperationException)
        {
            // Never started.
        }
        process.Dispose();
    }

    private static string ServerDll
    {
        get
        {
            // The path is read from metadata stored in the test assembly under the key
            // CounterServerDll; First throws if the entry is missing.
            var path = typeof(CounterServerProcess).Assembly
                .GetCustomAttributes<AssemblyMetadataAttribute>()
                .First(a => a.Key == "CounterServerDll").Value!;
            if (!File.Exists(path))
            {
                throw new FileNotFoundException("The counter server is not built", path);
            }
            return path;
        }
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex ListeningLine();
}
