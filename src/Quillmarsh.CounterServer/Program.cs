using Microsoft.AspNetCore.Connections;
using Quillmarsh.CounterServer;

const string DefaultUrl = "http://127.0.0.1:5080";

// Settings come from beside the binary, wherever it is started from.
var builder = WebApplication.CreateBuilder(new WebApplicationOptions
{
    Args = args,
    ContentRootPath = AppContext.BaseDirectory,
});

// Loopback by default: exposing the counter is a deliberate act (--urls, ASPNETCORE_URLS, appsettings).
var config = builder.Configuration;
var endpointConfigured = !string.IsNullOrWhiteSpace(config["urls"])
    || !string.IsNullOrWhiteSpace(config["http_ports"])
    || !string.IsNullOrWhiteSpace(config["https_ports"])
    || config.GetSection("Kestrel:Endpoints").Exists();
if (!endpointConfigured)
{
    builder.WebHost.UseUrls(DefaultUrl);
}
// Every open connection costs a socket and memory whether or not it ever sends a request: bound them.
var maxText = config["Counter:MaxConnections"];
long maxConnections = 1000;
if (maxText != null && (!long.TryParse(maxText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out maxConnections) || maxConnections < 1))
{
    Console.Error.WriteLine($"quillmarsh counter: Counter:MaxConnections must be a whole number of at least 1, not \"{maxText}\"");
    return 2;
}
if (ListenAddresses.ExposureWarning(config, Environment.GetEnvironmentVariables()) is { } exposed)
{
    Console.Error.WriteLine(exposed);
}
// Our own limit instead of Kestrel's MaxConcurrentConnections, which would let idle connections lock others out.
builder.Services.AddSingleton(services => new ConnectionLimit(
    maxConnections, services.GetRequiredService<ILoggerFactory>().CreateLogger("Quillmarsh.CounterServer")));
builder.WebHost.ConfigureKestrel(kestrel =>
{
    kestrel.AddServerHeader = false;
    var limit = kestrel.ApplicationServices.GetRequiredService<ConnectionLimit>();
    kestrel.ConfigureEndpointDefaults(listen => listen.Use(limit.OnConnectionAsync));
});
// A client reopening idle connections as fast as they are closed keeps the listen queue full; a short queue then
// drops a newcomer's SYN, and its connect waits a second for the retry. The kernel caps this at somaxconn.
builder.WebHost.UseSockets(sockets => sockets.Backlog = 4096);
// A failure to listen is reported below in one line; the host would log it again with its stack.
builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);

var app = builder.Build();
var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Quillmarsh.CounterServer");

ICounterStore store;
// Said once the service is up, so that a refusal to start is its only line.
Action saySource;
var postgres = config.GetConnectionString("Postgres");
if (!string.IsNullOrWhiteSpace(postgres))
{
    store = new PostgresCounterStore(postgres);
    saySource = () => logger.LogInformation("Counting in PostgreSQL database {Database}", PostgresCounterStore.Describe(postgres));
}
else
{
    var path = config["Counter:SqlitePath"];
    if (string.IsNullOrWhiteSpace(path))
    {
        path = Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "quillmarsh", "counter.db");
    }
    store = new SqliteCounterStore(path);
    saySource = () => logger.LogInformation("Counting in SQLite file {Path}", Path.GetFullPath(path));
}

var service = new CounterService(store, logger);
try
{
    await service.StartAsync(app.Lifetime.ApplicationStopping);
}
catch (Exception ex)
{
    // One line for whoever starts it: the reason is the message, the stack says nothing to an operator.
    Console.Error.WriteLine($"quillmarsh counter: the counts could not be opened: {ex.Message}");
    await store.DisposeAsync();
    return 1;
}

app.Use(app.Services.GetRequiredService<ConnectionLimit>().OnRequestAsync);
new CounterEndpoints(service).MapTo(app);
try
{
    try
    {
        await app.StartAsync();
    }
    catch (Exception ex)
    {
        // A busy port, an address that is not one: the operator's to fix, like a bad setting.
        Console.Error.WriteLine(ex is FormatException
            ? $"quillmarsh counter: cannot listen: {ex.Message} (an address looks like {DefaultUrl})"
            : $"quillmarsh counter: cannot listen on {Where()}: {Innermost(ex).Message.ReplaceLineEndings(" ")}");
        return 2;
    }
    saySource();
    await app.WaitForShutdownAsync();
}
finally
{
    await app.DisposeAsync();
    await service.DisposeAsync();
}
return 0;

string Where() => string.Join(", ", ListenAddresses.InEffect(config)
    .Select(s => s.Key.EndsWith("_ports", StringComparison.Ordinal) ? "port " + s.Value : s.Value)
    .DefaultIfEmpty(DefaultUrl));

static Exception Innermost(Exception ex) => ex.InnerException is { } inner ? Innermost(inner) : ex;
