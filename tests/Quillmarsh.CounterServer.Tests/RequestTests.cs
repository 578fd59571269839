/*
 * Sends acceptable and unacceptable HTTP requests to a counter server kept on a SQLite file, and
 * checks the status, the reply text and the two running totals. SqliteServerFixture owns the
 * temporary folder, the server and a client for it, and RequestTests reaches the server through
 * them. Most tests follow one path: read the totals, send a single request, check the reply, read
 * the totals again. The slow-body test goes round the shared client and writes to a raw socket,
 * because it has to control when each byte leaves.
 */
using System.Net;
using System.Text;

namespace Quillmarsh.CounterServer.Tests;

#pragma warning disable CA1001 // xUnit disposes a fixture through IAsyncLifetime.DisposeAsync
/// <summary>
/// xUnit makes one instance for the whole test class and awaits InitializeAsync before its first
/// test and DisposeAsync after its last, so tests don't see the two properties in their initial
/// null state.
/// </summary>
public sealed class SqliteServerFixture : IAsyncLifetime
#pragma warning restore CA1001
{
    private readonly TempDirectory directory = new();

    public CounterServerProcess Server { get; private set; } = null!;
    public HttpClient Client { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        // The server has to be up first, because the client is built from the address the started
        // server reports.
        Server = await CounterServerProcess.StartSqliteAsync(directory.Database);
        Client = CounterClient.Create(Server.BaseAddress);
    }

    public async Task DisposeAsync()
    {
        // Torn down in reverse order of use: the folder goes last, since the server has its
        // database file in there.
        Client.Dispose();
        await Server.DisposeAsync();
        directory.Dispose();
    }
}

/// <summary>
/// What the server accepts and what it turns away. The tests in this class
/// share one server and run one after another, so each compares the totals
/// just before and just after its own request.
/// </summary>
public sealed class RequestTests(SqliteServerFixture fixture) : IClassFixture<SqliteServerFixture>
{
    private const string Form = "application/x-www-form-urlencoded";
    /// <summary>
    /// 17 characters of fields plus 1024 of padding make 1041 bytes, just past the 1 KiB limit. The
    /// pad field alone would earn a 400, so the 413 these rows expect also shows that size is
    /// judged before the fields are.
    /// </summary>
    private static readonly string Oversized = "command=play&pad=" + new string('x', 1024);

    /// <summary>
    /// A null body sends no content at all, while an empty string sends a body of zero length that
    /// still has its content type. A null content type beside a body sends that body without the
    /// header. In the padding row "+" is the form encoding of a space, so the server sees "play "
    /// and must not trim it into a valid command.
    /// </summary>
    public static TheoryData<string, string, string, string?, string?, bool, int> Rejected => new()
    {
        // case, method, path, content type, body, chunked, status
        { "no body", "POST", "/quillmarsh/counter.php", Form, "", false, 400 },
        { "no command field", "POST", "/quillmarsh/counter.php", Form, "cmd=play", false, 400 },
        { "empty command", "POST", "/quillmarsh/counter.php", Form, "command=", false, 400 },
        { "unknown command", "POST", "/quillmarsh/counter.php", Form, "command=escape", false, 400 },
        { "command in other case", "POST", "/quillmarsh/counter.php", Form, "command=PLAY", false, 400 },
        { "command with padding", "POST", "/quillmarsh/counter.php", Form, "command=play+", false, 400 },
        { "extra field", "POST", "/quillmarsh/counter.php", Form, "command=play&x=1", false, 400 },
        { "extra field first", "POST", "/quillmarsh/counter.php", Form, "x=1&command=complete", false, 400 },
        { "command twice", "POST", "/quillmarsh/counter.php", Form, "command=play&command=play", false, 400 },
        { "invalid UTF-8", "POST", "/quillmarsh/counter.php", Form, "command=pl\u00ffay", false, 400 },
        { "body over 1 KiB", "POST", "/quillmarsh/counter.php", Form, Oversized, false, 413 },
        { "body over 1 KiB, chunked", "POST", "/quillmarsh/counter.php", Form, Oversized, true, 413 },
        { "no content type", "POST", "/quillmarsh/counter.php", null, "command=play", false, 415 },
        { "text/plain", "POST", "/quillmarsh/counter.php", "text/plain", "command=play", false, 415 },
        { "JSON", "POST", "/quillmarsh/counter.php", "application/json", "{\"command\":\"play\"}", false, 415 },
        { "multipart", "POST", "/quillmarsh/counter.php", "multipart/form-data; boundary=x", "command=play", false, 415 },
        { "GET the counter", "GET", "/quillmarsh/counter.php", null, null, false, 405 },
        { "PUT the counter", "PUT", "/quillmarsh/counter.php", Form, "command=play", false, 405 },
        { "POST a total", "POST", "/quillmarsh/play.txt", Form, "command=play", false, 405 },
        { "DELETE a total", "DELETE", "/quillmarsh/complete.txt", null, null, false, 405 },
        { "root", "GET", "/", null, null, false, 404 },
        { "folder", "GET", "/quillmarsh/", null, null, false, 404 },
        { "other file", "GET", "/quillmarsh/rate.txt", null, null, false, 404 },
        { "counter elsewhere", "POST", "/counter.php", Form, "command=play", false, 404 },
        { "counter in capitals", "POST", "/QUILLMARSH/COUNTER.PHP", Form, "command=play", false, 404 },
        { "counter with a trailing slash", "POST", "/quillmarsh/counter.php/", Form, "command=play", false, 404 },
        { "total in other case", "GET", "/Quillmarsh/play.txt", null, null, false, 404 },
        { "total with a trailing slash", "GET", "/quillmarsh/complete.txt/", null, null, false, 404 },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public async Task Rejected_request_gets_its_status_and_counts_nothing(
        string name, string method, string path, string? contentType, string? body, bool chunked, int status)
    {
        var before = await fixture.Client.TotalsAsync();

        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (body is not null)
        {
            // Latin-1 keeps "\u00ff" a single raw byte 0xFF, which is not UTF-8.
            request.Content = new ByteArrayContent(Encoding.Latin1.GetBytes(body));
            // ByteArrayContent sets no content type of its own, so skipping this step really does
            // send the body without one.
            if (contentType is not null)
            {
                request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            }
        }
        // A chunked request carries no Content-Length, so the server can find out that the body is
        // too long only while reading it. The other rows with a body announce their length up
        // front.
        request.Headers.TransferEncodingChunked = chunked;
        using var response = await fixture.Client.SendAsync(request);
        var reason = await response.Content.ReadAsStringAsync();

        // Assert.True is used instead of Assert.Equal so that a failure names the row and shows
        // the reason the server gave.
        Assert.True((int)response.StatusCode == status, $"{name}: expected {status}, got {(int)response.StatusCode} {reason}");
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        Assert.False(string.IsNullOrWhiteSpace(reason), $"{name}: no reason given");
        // HTTP requires a 405 to list the methods the path does take, and .NET files the Allow
        // header under the content headers.
        if (status == 405)
        {
            Assert.NotEmpty(response.Content.Headers.Allow);
        }
        Assert.Equal(before, await fixture.Client.TotalsAsync());
    }

    /// <summary>
    /// The later rows vary the form but not the meaning: a charset parameter, a media type in mixed
    /// case, %6F for the letter "o" so that the body decodes to "complete", and a trailing "&amp;"
    /// whose empty remainder does not count as an extra field.
    /// </summary>
    [Theory]
    [InlineData("command=play", Form, 1, 0)]
    [InlineData("command=complete", Form, 0, 1)]
    [InlineData("command=play", Form + "; charset=utf-8", 1, 0)]
    [InlineData("command=c%6Fmplete", "Application/X-WWW-Form-URLEncoded", 0, 1)]
    [InlineData("command=play&", Form, 1, 0)]
    public async Task Valid_post_adds_one_to_its_total(string body, string contentType, long play, long complete)
    {
        var before = await fixture.Client.TotalsAsync();

        using var content = new StringContent(body);
        // StringContent brings a text/plain header, which must go before the row's own value can
        // take its place.
        content.Headers.Remove("Content-Type");
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using var response = await fixture.Client.PostAsync("/quillmarsh/counter.php", content);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Both totals are compared, so a post counted under the wrong command fails too: from (5,
        // 2), "play" must give (6, 2).
        Assert.Equal((before.Play + play, before.Complete + complete), await fixture.Client.TotalsAsync());
    }

    [Fact]
    public async Task A_body_trickled_too_slowly_is_408_and_counts_nothing()
    {
        var before = await fixture.Client.TotalsAsync();
        using var socket = new System.Net.Sockets.TcpClient();
        await socket.ConnectAsync(fixture.Server.BaseAddress.Host, fixture.Server.BaseAddress.Port);
        var stream = socket.GetStream();
        const string body = "command=play";
        // The headers promise 12 bytes. The body is plain ASCII, so its length in characters is
        // also its length in bytes.
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"POST /quillmarsh/counter.php HTTP/1.1\r\nHost: x\r\nContent-Type: {Form}\r\nContent-Length: {body.Length}\r\n\r\n"));
        // One byte a second, well under the server's minimum rate, until it answers (after its grace of a few seconds).
        var reply = new byte[512];
        // The read is started before any of the body is sent, so the loop can notice an answer
        // that arrives halfway through.
        var read = stream.ReadAsync(reply).AsTask();
        // The last character is held back: at most 11 of the 12 promised bytes are sent, so the
        // request cannot complete and be counted however long the server waits.
        foreach (var b in Encoding.ASCII.GetBytes(body[..^1]))
        {
            // Once the server has answered it may close the connection, and a further write could
            // then throw.
            if (read.IsCompleted) break;
            await stream.WriteAsync(new[] { b });
            await Task.WhenAny(read, Task.Delay(1000));
        }
        // The limit turns a server that doesn't answer into a failed test instead of a hung one.
        var length = await read.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.StartsWith("HTTP/1.1 408 ", Encoding.ASCII.GetString(reply, 0, length));
        Assert.Equal(before, await fixture.Client.TotalsAsync());
    }

    [Fact]
    public async Task Totals_are_bare_decimal_text()
    {
        using var response = await fixture.Client.GetAsync("/quillmarsh/play.txt");
        var text = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        // [0-9] is stricter than \d, which in .NET also matches the digits of other scripts. A
        // sign, a separator or a decimal point fails as well.
        Assert.Matches("^[0-9]+$", text);
    }
}
