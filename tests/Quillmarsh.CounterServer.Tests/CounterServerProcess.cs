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

    /// <summary>
    /// Runs the server with exactly these arguments (no loopback address of its own) and these environment
    /// variables, for a start that is meant to fail.
    /// </summary>
    public static async Task<(int ExitCode, string Output)> RunToExitAsync(
        IReadOnlyDictionary<string, string> environment, params string[] arguments)
    {
        var info = Info(arguments, environment);
        using var process = new Process { StartInfo = info };
        process.Start();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        try
        {
            await process.WaitForExitAsync().WaitAsync(StartTimeout);
        }
        catch (TimeoutException)
        {
            process.Kill();
            throw new TimeoutException("The counter server did not exit:\n" + await stdout + await stderr);
        }
        return (process.ExitCode, await stdout + await stderr);
    }

    private static async Task<CounterServerProcess> StartAsync(string? storeArgument, string? postgres, string[] settings)
    {
        string[] arguments = ["--urls", "http://127.0.0.1:0", .. storeArgument is null ? [] : new[] { storeArgument }, .. settings];
        var info = Info(arguments, postgres is null ? [] : new Dictionary<string, string>
        {
            // Through the environment so the password stays out of the process list.
            ["ConnectionStrings__Postgres"] = postgres,
        });

        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var server = new CounterServerProcess(process);
        process.OutputDataReceived += (_, e) => server.OnLine(e.Data);
        process.ErrorDataReceived += (_, e) => server.OnLine(e.Data);
        process.Exited += (_, _) => server.listening.TrySetException(
            new InvalidOperationException("The counter server exited before it listened:\n" + server.Output));
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        try
        {
            server.BaseAddress = await server.listening.Task.WaitAsync(StartTimeout);
        }
        catch (TimeoutException)
        {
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

    private static ProcessStartInfo Info(IEnumerable<string> arguments, IReadOnlyDictionary<string, string> environment)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ServerDll);
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }
        // Nothing of the caller's own server settings may leak in.
        foreach (var name in info.Environment.Keys.Where(IsServerSetting).ToList())
        {
            info.Environment.Remove(name);
        }
        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }
        info.Environment["DOTNET_ENVIRONMENT"] = "Production";
        info.Environment["ASPNETCORE_ENVIRONMENT"] = "Production";
        return info;
    }

    private static bool IsServerSetting(string name)
    {
        var bare = name.StartsWith("DOTNET_", StringComparison.OrdinalIgnoreCase) ? name[7..]
            : name.StartsWith("ASPNETCORE_", StringComparison.OrdinalIgnoreCase) ? name[11..]
            : name;
        return bare.ToUpperInvariant() is "URLS" or "HTTP_PORTS" or "HTTPS_PORTS"
            || bare.StartsWith("Kestrel__", StringComparison.OrdinalIgnoreCase)
            || bare.StartsWith("Counter__", StringComparison.OrdinalIgnoreCase)
            || bare.StartsWith("ConnectionStrings__", StringComparison.OrdinalIgnoreCase);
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
