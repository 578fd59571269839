using System.Globalization;
using Quillmarsh.CounterServer.Tests;

// Usage: Flood URL CONNECTIONS SECONDS PER_SECOND
// Holds CONNECTIONS hostile connections to the server at URL while two well-behaved clients each ask for a total
// PER_SECOND times a second for SECONDS: one keeps its connection alive (as the game does), one opens a new
// connection for every request. Prints one line per client.
if (args.Length != 4)
{
    Console.Error.WriteLine("usage: Flood URL CONNECTIONS SECONDS PER_SECOND");
    return 2;
}
var server = new Uri(args[0]);
var connections = int.Parse(args[1], CultureInfo.InvariantCulture);
var duration = TimeSpan.FromSeconds(double.Parse(args[2], CultureInfo.InvariantCulture));
var perSecond = double.Parse(args[3], CultureInfo.InvariantCulture);
var timeout = TimeSpan.FromSeconds(5);

await using var flood = await ConnectionFlood.StartAsync(server, connections, TimeSpan.FromSeconds(60));
Console.Error.WriteLine($"{connections} flood connections open; measuring {duration.TotalSeconds:F0} s...");

using var keptAlive = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = server, Timeout = timeout };
using var reconnecting = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = server, Timeout = timeout };
reconnecting.DefaultRequestHeaders.ConnectionClose = true;

var results = await Task.WhenAll(
    SteadyClient.RunAsync(keptAlive, perSecond, duration),
    SteadyClient.RunAsync(reconnecting, perSecond, duration));

string[] names = ["kept-alive", "new-connection"];
for (var i = 0; i < results.Length; i++)
{
    var r = results[i];
    var withinOne = r.Answered == r.Sent && r.Worst <= TimeSpan.FromSeconds(1);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"client={names[i]} sent={r.Sent} answered={r.Answered} worst_ms={r.Worst.TotalMilliseconds:F0} median_ms={r.Median.TotalMilliseconds:F0} all_within_1s={(withinOne ? "yes" : "no")}"));
    foreach (var failure in r.Failures.Take(3))
    {
        Console.Error.WriteLine($"  {names[i]}: {failure}");
    }
}
Console.WriteLine($"flood reopened={flood.Reopened} failed_connects={flood.FailedConnects} open_at_end={flood.Open}");
return 0;
