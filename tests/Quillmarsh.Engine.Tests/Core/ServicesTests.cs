/*
 * Checks the services around the engine one at a time: web requests, the rule for opening links,
 * XML parsing and the choice of language. The web tests run SystemHttp against real sockets on the
 * loopback address, with a listener in the test playing the server, so no outside network is
 * needed. The others call the platform or parser directly and read what a test double recorded or
 * what was returned. No state is shared between the tests, so they can run in any order.
 */
using System.Net;
using System.Net.Sockets;
using System.Xml;
using Quillmarsh.Desktop;
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Services;

namespace Quillmarsh.Engine.Tests.Core;

public class ServicesTests
{
    [Fact]
    public async Task Web_failures_and_timeouts_come_back_as_results_never_as_exceptions()
    {
        // A port nobody listens on.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port. Stopping the listener after reading the
        // number leaves a port that refuses connections.
        closed.Start();
        var closedPort = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        // A server that accepts and never answers.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var silentPort = ((IPEndPoint)silent.LocalEndpoint).Port;
        // Left pending while the requests run, so the connection is taken but gets no reply. It is
        // awaited only afterwards, to dispose the client.
        var accepted = silent.AcceptTcpClientAsync();

        // The short limit is what ends the request to the silent server, and it keeps the test
        // quick.
        using var http = new SystemHttp(TimeSpan.FromMilliseconds(300));
        var refused = await http.GetText($"http://127.0.0.1:{closedPort}/x.txt");
        var timedOut = await http.PostForm($"http://127.0.0.1:{silentPort}/counter", new Dictionary<string, string> { ["command"] = "play" });
        var nonsense = await http.GetText("not a url");
        (await accepted).Dispose();

        Assert.False(refused.Ok);
        Assert.False(timedOut.Ok);
        Assert.Equal("timed out", timedOut.Error);
        Assert.False(nonsense.Ok);
    }

    [Fact]
    public async Task A_post_sends_a_url_encoded_form_and_returns_the_body()
    {
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        var port = ((IPEndPoint)server.LocalEndpoint).Port;
        // The server side must run on its own task, because PostForm below does not complete until
        // a reply has come.
        var received = Task.Run(async () =>
        {
            using var client = await server.AcceptTcpClientAsync();
            using var stream = client.GetStream();
            var buffer = new byte[4096];
            // Headers and body may arrive in separate reads, so the text is gathered until the
            // form's pair shows up. Replying sooner could leave the body out of the checks below.
            var text = "";
            while (!text.Contains("command=play")) text += System.Text.Encoding.ASCII.GetString(buffer, 0, await stream.ReadAsync(buffer));
            // Content-Length counts the two bytes of "42"; the two numbers must change together.
            var reply = "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 2\r\nConnection: close\r\n\r\n42"u8.ToArray();
            await stream.WriteAsync(reply);
            return text;
        });

        using var http = new SystemHttp();
        var result = await http.PostForm($"http://127.0.0.1:{port}/quillmarsh/counter.php", new Dictionary<string, string> { ["command"] = "play" });

        Assert.True(result.Ok);
        Assert.Equal("42", result.Body);
        var request = await received;
        Assert.StartsWith("POST /quillmarsh/counter.php", request);
        Assert.Contains("application/x-www-form-urlencoded", request);
    }

    [Theory]
    [InlineData("https://example.invalid/policy.html", true)]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/policy.html", false)]
    [InlineData("; rm -rf ~", false)]
    public void Only_web_addresses_are_handed_to_the_browser(string url, bool opened)
    {
        // The double and UrlPolicy are held to the same rows, so a test that relies on the double
        // sees the same links refused as the policy refuses.
        var platform = new TestPlatform();
        platform.OpenUrl(url);
        Assert.Equal(opened, platform.OpenedUrls.Contains(url));
        Assert.Equal(opened, UrlPolicy.IsOpenable(url));
    }

    [Fact]
    public void A_missing_browser_opener_is_a_note_in_the_log_not_an_error()
    {
        var log = new RecordingLog();
        // The folder in this path does not exist, so starting the opener fails on any machine,
        // whether or not it has a real xdg-open.
        var platform = new DesktopPlatform(log, opener: Path.Combine(Path.GetTempPath(), "quillmarsh-no-such-opener", "xdg-open"));
        platform.OpenUrl("https://example.invalid/policy.html");
        platform.OpenUrl("https://example.invalid/policy.html");
        Assert.Empty(log.Errors);
        // Two calls must leave two lines: a failed opening is noted each time, not just the first.
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("no browser opened for https://example.invalid/policy.html: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Xml_with_a_document_type_is_refused()
    {
        // The entity is small and harmless if expanded; it is the document type itself that must
        // be refused, before any expansion matters.
        const string bomb = "<?xml version=\"1.0\"?><!DOCTYPE x [<!ENTITY a \"aaaa\">]><hints><hint name=\"&a;\"/></hints>";
        var e = Assert.Throws<XmlException>(() => SafeXml.Parse(bomb));
        Assert.Equal("a document type (<!DOCTYPE ...>) is not allowed here", SafeXml.Problem(e));
        var ok = SafeXml.Parse("<hints><hint name=\"First\"><j>ドア</j><e>door</e></hint></hints>");
        Assert.Equal("First", ok.GetElementsByTagName("hint")[0]!.Attributes!["name"]!.Value);
    }

    [Theory]
    [InlineData(null, null, "ja_JP.UTF-8", "ja")]
    [InlineData(null, "en_GB.UTF-8", "ja_JP.UTF-8", "en")] // LC_MESSAGES before LANG
    [InlineData("ja_JP.eucJP", "en_US", "en_US", "ja")]    // LC_ALL before both
    [InlineData(null, null, "C.UTF-8", "en")]
    [InlineData(null, null, "POSIX", "en")]
    [InlineData(null, "", "fr_FR@euro", "fr")]            // an empty variable counts as unset
    [InlineData(null, null, null, "en")]
    public void Without_culture_data_the_locale_variables_give_the_desktop_language(string? all, string? messages, string? lang, string expected)
    {
        // The invariant culture below stands for a system without culture data. "ja_JP.UTF-8" then
        // gives "ja", while "C.UTF-8" and "POSIX" name no language and give "en".
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, DesktopPlatform.SystemLanguage(v => env.GetValueOrDefault(v), System.Globalization.CultureInfo.InvariantCulture));
        // With culture data (the test run), the UI culture decides.
        Assert.Equal("ja", DesktopPlatform.SystemLanguage(v => env.GetValueOrDefault(v), new System.Globalization.CultureInfo("ja-JP")));
    }
}
