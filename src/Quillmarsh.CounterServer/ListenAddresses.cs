using System.Collections;
using System.Net;

namespace Quillmarsh.CounterServer;

/// <summary>
/// Where the service listens, by Kestrel's own precedence (endpoints, then URLs, then ports), and where each
/// address came from. An address that opens the service beyond this machine and came from an environment variable
/// rather than the service's own settings (command line, appsettings.json) is said out loud: such variables are
/// often set for something else — a container image's ASPNETCORE_HTTP_PORTS, a bare URLS meant for another
/// program. The service still listens there, since deployments rely on these variables.
/// </summary>
public static class ListenAddresses
{
    private static readonly string[] EnvironmentPrefixes = ["", "DOTNET_", "ASPNETCORE_"];

    /// <summary>The settings in effect, each as its key and value; empty when none is given.</summary>
    public static IReadOnlyList<(string Key, string Value)> InEffect(IConfiguration config)
    {
        var endpoints = config.GetSection("Kestrel:Endpoints");
        if (endpoints.Exists())
        {
            return [.. endpoints.GetChildren()
                .Select(e => (Key: e.Path + ":Url", Value: config[e.Path + ":Url"]))
                .Where(e => !string.IsNullOrWhiteSpace(e.Value))
                .Select(e => (e.Key, e.Value!))];
        }
        if (!string.IsNullOrWhiteSpace(config["urls"]))
        {
            return [("urls", config["urls"]!)];
        }
        return [.. new[] { "http_ports", "https_ports" }
            .Where(key => !string.IsNullOrWhiteSpace(config[key]))
            .Select(key => (key, config[key]!))];
    }

    /// <returns>One line for the operator, or null when nothing is opened to other machines by the environment.</returns>
    public static string? ExposureWarning(IConfigurationRoot config, IDictionary environment)
    {
        foreach (var (key, value) in InEffect(config))
        {
            // Ports are always bound on every interface.
            var wide = key.EndsWith("_ports", StringComparison.Ordinal)
                || value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Any(OpensBeyondLoopback);
            if (wide && FromEnvironment(config, key, environment) is { } name)
            {
                return $"quillmarsh counter: warning: {name}={value} opens the counter to other machines, and anyone who can reach it can add to the counts; give the address with --urls or in appsettings.json to say it is meant, or --urls http://127.0.0.1:5080 to keep it on this machine";
            }
        }
        return null;
    }

    public static bool OpensBeyondLoopback(string url)
    {
        BindingAddress address;
        try
        {
            address = BindingAddress.Parse(url);
        }
        catch (FormatException)
        {
            return false; // Kestrel refuses it at start.
        }
        if (address.IsNamedPipe || address.IsUnixPipe)
        {
            return false;
        }
        var host = address.Host.Trim('[', ']');
        // Any other name, "*", "+" and the wildcard addresses all make Kestrel bind every interface.
        return !string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
            && !(IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
    }

    /// <summary>The variable that gave the key its value, when the winning source is the environment.</summary>
    private static string? FromEnvironment(IConfigurationRoot config, string key, IDictionary environment)
    {
        var source = config.Providers.LastOrDefault(p => p.TryGet(key, out _));
        if (source is not Microsoft.Extensions.Configuration.EnvironmentVariables.EnvironmentVariablesConfigurationProvider)
        {
            return null;
        }
        var value = config[key];
        foreach (DictionaryEntry entry in environment)
        {
            var name = (string)entry.Key;
            var asKey = name.Replace("__", ":", StringComparison.Ordinal);
            if (Equals(entry.Value, value)
                && EnvironmentPrefixes.Any(prefix => string.Equals(asKey, prefix + key, StringComparison.OrdinalIgnoreCase)))
            {
                return name;
            }
        }
        return "the environment's " + key;
    }
}
