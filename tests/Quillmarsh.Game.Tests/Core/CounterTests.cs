/*
 * Checks the play and completion counter against a fake HTTP client that records each request and
 * gives prepared replies. Reports go out as form posts, totals are read from text files, and the
 * base address comes from GameSettings.
 */
using Quillmarsh.Engine.Hosting.Doubles;
using Quillmarsh.Game.Screens;

namespace Quillmarsh.Game.Tests.Core;

public class CounterTests
{
    /// <summary>
    /// Only white space around the number is ignored, so "4 2" gives null. So does "99999999999",
    /// which is beyond the int limit of 2,147,483,647.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData("42\n", 42)]
    [InlineData("  7 \r\n", 7)]
    [InlineData("0", 0)]
    [InlineData("", null)]
    [InlineData("4 2", null)]
    [InlineData("forty", null)]
    [InlineData("99999999999", null)]
    public void A_total_is_a_decimal_integer_with_white_space_ignored(string body, int? expected)
    {
        Assert.Equal(expected, Counter.ParseTotal(body));
    }

    [Fact]
    public async Task Reports_post_one_command_each_and_totals_are_read_from_the_two_files()
    {
        var http = new FakeHttp();
        http.Reply("http://127.0.0.1:5080/quillmarsh/play.txt", "57\n");
        http.Reply("http://127.0.0.1:5080/quillmarsh/complete.txt", "19");
        var settings = new GameSettings();
        await Counter.SendPlay(http, settings);
        await Counter.SendComplete(http, settings);
        Assert.Equal(57, await Counter.GetPlay(http, settings));
        Assert.Equal(19, await Counter.GetComplete(http, settings));
        Assert.Equal(new[] { "POST play", "POST complete", "GET play.txt", "GET complete.txt" },
            http.Requests.Select(r => r.Method + " " + (r.Form?["command"] ?? r.Url[(r.Url.LastIndexOf('/') + 1)..])));
        Assert.All(http.Requests.Where(r => r.Method == "POST"), r => Assert.Equal("http://127.0.0.1:5080/quillmarsh/counter.php", r.Url));
    }

    [Fact]
    public async Task An_unreachable_server_gives_no_total_and_the_base_address_is_a_setting()
    {
        var http = new FakeHttp();
        // The base address ends in a slash here, and the request must still have just one before
        // the folder.
        var settings = new GameSettings { counterUrl = "https://counter.example.test/" };
        http.Fail(Counter.PlayUrl(settings));
        Assert.Null(await Counter.GetPlay(http, settings));
        Assert.Equal("https://counter.example.test/quillmarsh/play.txt", http.Requests.Single().Url);
    }
}
