using System.Globalization;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Services;

namespace Quillmarsh.Game.Screens;

/// <summary>
/// The client of the play/completion counter: reports started and finished games, and reads the two totals.
/// Reports are fire-and-forget; a failure is simply not counted.
/// </summary>
public class Counter : Component
{
    public const string DefaultBaseUrl = "http://127.0.0.1:5080";

    /// <summary>The counter server's address (scheme, host, port; no trailing slash needed). Set by the executable.</summary>
    public static string baseUrl = DefaultBaseUrl;

    public static string CounterUrl => Url("/quillmarsh/counter.php");
    public static string PlayUrl => Url("/quillmarsh/play.txt");
    public static string CompleteUrl => Url("/quillmarsh/complete.txt");

    public static Task SendPlay(IHttp http) => Send(http, "play");

    public static Task SendComplete(IHttp http) => Send(http, "complete");

    /// <summary>The number of games started, or null when the server gave no whole number.</summary>
    public static Task<int?> GetPlay(IHttp http) => GetTotal(http, PlayUrl);

    /// <summary>The number of games finished, or null when the server gave no whole number.</summary>
    public static Task<int?> GetComplete(IHttp http) => GetTotal(http, CompleteUrl);

    /// <summary>A reply body as a total: a decimal integer, white space around it ignored.</summary>
    public static int? ParseTotal(string body) =>
        int.TryParse(body.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;

    private static async Task Send(IHttp http, string command) =>
        await http.PostForm(CounterUrl, new Dictionary<string, string> { ["command"] = command });

    private static async Task<int?> GetTotal(IHttp http, string url)
    {
        var reply = await http.GetText(url);
        return ParseTotal(reply.Body);
    }

    private static string Url(string path) => baseUrl.TrimEnd('/') + path;
}
