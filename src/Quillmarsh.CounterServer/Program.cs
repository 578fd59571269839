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
builder.WebHost.ConfigureKestrel(kestrel =>
{
    kestrel.AddServerHeader = false;
    kestrel.Limits.MaxConcurrentConnections = maxConnections;
});

var app = builder.Build();
var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Quillmarsh.CounterServer");

ICounterStore store;
var postgres = config.GetConnectionString("Postgres");
if (!string.IsNullOrWhiteSpace(postgres))
{
    store = new PostgresCounterStore(postgres);
    logger.LogInformation("Counting in PostgreSQL database {Database}", PostgresCounterStore.Describe(postgres));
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
    logger.LogInformation("Counting in SQLite file {Path}", Path.GetFullPath(path));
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

new CounterEndpoints(service).MapTo(app);
try
{
    await app.RunAsync();
}
finally
{
    await service.DisposeAsync();
}
return 0;
