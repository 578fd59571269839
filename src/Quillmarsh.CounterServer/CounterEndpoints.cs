/*
 * Serves the counter over HTTP: two read paths return one total each, and one POST path adds a
 * play or a completion. Dispatch picks the handler by path; PostCount then checks method, content
 * type, size and form, in that order, before it calls CounterService. Replies go out through
 * Reply, except a successful read, which sends the snapshot's ready-made bytes. A storage failure
 * becomes a 503, and a POST gets its 200 only after the commit.
 */
using System.Text;
using Microsoft.Net.Http.Headers;

namespace Quillmarsh.CounterServer;

/// <summary>
/// The three resources the game uses, and a plain-text 4xx for everything
/// else. A rejected request never reaches the store.
/// </summary>
public sealed class CounterEndpoints
{
    public const string PlayPath = "/quillmarsh/play.txt";
    public const string CompletePath = "/quillmarsh/complete.txt";
    public const string CounterPath = "/quillmarsh/counter.php";
    /// <summary>
    /// The longest valid body without escapes or stray separators, command=complete, takes 16
    /// bytes, so the limit leaves ample room for %XX forms.
    /// </summary>
    public const int MaxBodyBytes = 1024;

    private const string TextPlain = "text/plain; charset=utf-8";
    private const string FormType = "application/x-www-form-urlencoded";
    /// <summary>
    /// Throws on malformed bytes where Encoding.UTF8 would put in U+FFFD; ParseForm relies on the
    /// exception to reject them.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly CounterService service;

    public CounterEndpoints(CounterService service)
    {
        this.service = service;
    }

    /// <summary>
    /// The paths are matched exactly, case and all, with no trailing slash: routing would also answer
    /// "/QUILLMARSH/COUNTER.PHP" and "/quillmarsh/counter.php/", and count them.
    /// </summary>
    public void MapTo(WebApplication app) => app.Run(Dispatch);

    /// <summary>
    /// Path excludes the query string, so play.txt?x=1 still matches PlayPath.
    /// </summary>
    private Task Dispatch(HttpContext context) => context.Request.Path.Value switch
    {
        PlayPath => GetTotal(context, CounterCommand.Play),
        CompletePath => GetTotal(context, CounterCommand.Complete),
        CounterPath => PostCount(context),
        _ => Reply(context, StatusCodes.Status404NotFound, "Not found"),
    };

    private async Task GetTotal(HttpContext context, CounterCommand which)
    {
        var request = context.Request;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            context.Response.Headers.Allow = "GET, HEAD";
            await Reply(context, StatusCodes.Status405MethodNotAllowed, "Method not allowed: use GET");
            return;
        }

        Snapshot snapshot;
        // The await sits inside the try, so a closed queue, which throws at once, and a failed
        // query, which faults the task later, both end as 503.
        try
        {
            snapshot = await service.ReadAsync();
        }
        catch (Exception)
        {
            await Reply(context, StatusCodes.Status503ServiceUnavailable, "Counts unavailable");
            return;
        }

        var body = which == CounterCommand.Play ? snapshot.PlayBody : snapshot.CompleteBody;
        var response = context.Response;
        response.ContentType = TextPlain;
        response.ContentLength = body.Length;
        response.Headers.CacheControl = "no-store";
        // HEAD does the same read and sends the same headers, Content-Length included, but no
        // body.
        if (!HttpMethods.IsHead(request.Method))
        {
            await response.Body.WriteAsync(body, context.RequestAborted);
        }
    }

    private async Task PostCount(HttpContext context)
    {
        var request = context.Request;
        if (!HttpMethods.IsPost(request.Method))
        {
            context.Response.Headers.Allow = "POST";
            await Reply(context, StatusCodes.Status405MethodNotAllowed, "Method not allowed: use POST");
            return;
        }
        if (!IsForm(request.ContentType))
        {
            await Reply(context, StatusCodes.Status415UnsupportedMediaType,
                "Unsupported content type: send " + FormType);
            return;
        }
        // ContentLength is null for a chunked body, and a comparison with null is false, so such a
        // body passes here and is measured by the read loop.
        if (request.ContentLength > MaxBodyBytes)
        {
            await Reply(context, StatusCodes.Status413PayloadTooLarge, $"Body too large: at most {MaxBodyBytes} bytes");
            return;
        }

        // Read one byte past the limit so a body without a length is caught too.
        var buffer = new byte[MaxBodyBytes + 1];
        var length = 0;
        try
        {
            // One read may return only part of the body, so this loops until the end (0 bytes) or
            // a full buffer. At most 1025 bytes are held, whatever the client sends.
            while (length < buffer.Length)
            {
                var read = await request.Body.ReadAsync(buffer.AsMemory(length), context.RequestAborted);
                if (read == 0)
                {
                    break;
                }
                length += read;
            }
        }
        catch (BadHttpRequestException e)
        {
            // Kestrel says which: a body that came too slowly is 408, a broken one 400.
            await Reply(context, e.StatusCode, e.StatusCode == StatusCodes.Status408RequestTimeout
                ? "Request body too slow"
                : "Malformed request body");
            return;
        }
        // A body of 1024 bytes passes; a count of 1025 means the buffer filled up, so the body is
        // over the limit.
        if (length > MaxBodyBytes)
        {
            await Reply(context, StatusCodes.Status413PayloadTooLarge, $"Body too large: at most {MaxBodyBytes} bytes");
            return;
        }

        var (command, error) = ParseForm(buffer.AsSpan(0, length));
        // ParseForm sets an error whenever the command is null, which is what error! below depends
        // on. Keep that pairing when adding cases there.
        if (command is not { } accepted)
        {
            await Reply(context, StatusCodes.Status400BadRequest, error!);
            return;
        }

        try
        {
            // Not tied to RequestAborted: once queued the count is committed even if the client leaves.
            await service.AddAsync(accepted);
        }
        catch (Exception)
        {
            await Reply(context, StatusCodes.Status503ServiceUnavailable, "Count not recorded: storage unavailable");
            return;
        }
        await Reply(context, StatusCodes.Status200OK, "OK");
    }

    /// <summary>
    /// A missing or unparsable header gives false. Parameters are not part of MediaType, so a
    /// trailing "; charset=UTF-8" is accepted.
    /// </summary>
    private static bool IsForm(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var parsed)
        && parsed.MediaType.Equals(FormType, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The body must be exactly one field, "command", with the value "play" or
    /// "complete" (URL-encoded form rules: '+' is a space, %XX escapes).
    /// </summary>
    public static (CounterCommand? Command, string? Error) ParseForm(ReadOnlySpan<byte> body)
    {
        string text;
        try
        {
            text = StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            return (null, "Body is not valid UTF-8");
        }

        string? command = null;
        foreach (var pair in text.Split('&'))
        {
            // Splitting an empty body yields one empty string, skipped here, so it ends as a
            // missing field. "&command=play&" is valid for the same reason.
            if (pair.Length == 0)
            {
                continue;
            }
            // Only the first '=' separates: "command=a=b" has the value "a=b". A bare "command"
            // has an empty value and is reported as unknown, not as missing.
            var eq = pair.IndexOf('=');
            var name = Decode(eq < 0 ? pair : pair[..eq]);
            var value = eq < 0 ? "" : Decode(pair[(eq + 1)..]);
            if (name != "command")
            {
                return (null, "Unexpected form field: only \"command\" is accepted");
            }
            // An empty value is not null, so "command=&command=play" counts as a repeat.
            if (command is not null)
            {
                return (null, "Field \"command\" given more than once");
            }
            command = value;
        }

        return command switch
        {
            null => (null, "Missing form field \"command\""),
            "play" => (CounterCommand.Play, null),
            "complete" => (CounterCommand.Complete, null),
            _ => (null, "Unknown command: expected \"play\" or \"complete\""),
        };
    }

    /// <summary>
    /// The order matters: '+' becomes a space before unescaping, so "%2B" still comes out as a real
    /// plus sign.
    /// </summary>
    private static string Decode(string part) => Uri.UnescapeDataString(part.Replace('+', ' '));

    /// <summary>
    /// Writing the body starts the response, so a caller sets extra headers such as Allow before
    /// calling this. The length is counted in encoded bytes, not characters.
    /// </summary>
    private static Task Reply(HttpContext context, int status, string reason)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = TextPlain;
        response.Headers.CacheControl = "no-store";
        var body = Encoding.UTF8.GetBytes(reason + "\n");
        response.ContentLength = body.Length;
        return response.Body.WriteAsync(body).AsTask();
    }
}
