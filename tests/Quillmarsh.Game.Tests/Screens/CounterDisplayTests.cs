/*
 * Loads the title screen against a fake HTTP server and checks what the counter shows. The display
 * asks for the number of games started and, once that has arrived, for the number completed; the
 * second divided by the first gives the percentage and the fill of the circle. While either is
 * missing, a row of dots cycles in their place. Title prepares the address and the replies before
 * loading, because loading already sends the first request.
 */
using Quillmarsh.Engine.Drawing;

// Not "...Tests.Screens": that name would shadow Quillmarsh.Game.Screens in the other test folders.
namespace Quillmarsh.Game.Tests.GameScreens;

/// <summary>The escape rate on the title screen, read from the counter server.</summary>
public class CounterDisplayTests
{
    private static GameHost Title(Action<Engine.Hosting.Doubles.FakeHttp>? server = null, string? counterUrl = null)
    {
        var g = new GameHost();
        if (counterUrl != null) g.Game.settings.counterUrl = counterUrl;
        server?.Invoke(g.Host.Http);
        g.Host.Load("Title");
        return g;
    }

    private static float Fill(GameHost g) => g.Find("Stage/Counter/Circle").GetRequiredComponent<Image>().fillAmount;

    /// <summary>
    /// White space around a total is ignored, as in "300\n" and " 7 ". For 19 of 57 the rate is
    /// 0.3333, written as 33.3 with one decimal, while the circle gets the unrounded share.
    /// </summary>
    [Theory]
    [InlineData("57", "19", "33.3<size=20>%</size>", "<color=\"#327F32\">19</color><size=13>/57</size>", 19f / 57f)]
    [InlineData("300\n", "100\n", "33.3<size=20>%</size>", "<color=\"#327F32\">100</color><size=13>/300</size>", 1f / 3f)]
    [InlineData("8", "8", "100.0<size=20>%</size>", "<color=\"#327F32\">8</color><size=13>/8</size>", 1f)]
    [InlineData(" 7 ", "0", "0.0<size=20>%</size>", "<color=\"#327F32\">0</color><size=13>/7</size>", 0f)]
    // No game was ever started: no rate at all, an empty circle, rather than a division by zero.
    [InlineData("0", "0", "-", "<color=\"#327F32\">0</color><size=13>/0</size>", 0f)]
    public void Both_totals_show_the_rate_in_percent_as_figures_and_as_a_circle(string play, string complete, string per, string rate, float fill)
    {
        var g = Title(http =>
        {
            http.Reply(ScreenTexts.Base + "play.txt", play);
            http.Reply(ScreenTexts.Base + "complete.txt", complete);
        });
        g.Frame();
        Assert.Equal(per, g.TextAt("Stage/Counter/Circle/Per"));
        Assert.Equal(rate, g.TextAt("Stage/Counter/Rate"));
        // The 5 is the number of decimal places compared, since the fill is a rounded float.
        Assert.Equal(fill, Fill(g), 5);
        Assert.True(g.IsShown("Counter/Circle"));
        Assert.True(g.IsShown("Counter/Rate"));
        Assert.False(g.IsShown("Counter/Wait"));
        // The order matters as well as the names: the total of started games is asked for first.
        Assert.Equal(new[] { "GET play.txt", "GET complete.txt" },
            g.Host.Http.Requests.Select(r => r.Method + " " + r.Url[ScreenTexts.Base.Length..]));
    }

    [Fact]
    public void With_no_server_the_dots_cycle_every_quarter_second_and_no_rate_ever_shows()
    {
        var g = Title();
        var seen = new List<string>();
        for (var i = 0; i < 9; i++)
        {
            g.Advance(0.25);
            seen.Add(g.TextAt("Stage/Counter/Wait"));
        }
        // The cycle has four steps, the last one empty, so the ninth reading is the first step
        // again (9 = 2 × 4 + 1).
        Assert.Equal(new[] { ".", "..", "...", "", ".", "..", "...", "", "." }, seen);
        Assert.False(g.IsShown("Counter/Circle"));
        Assert.False(g.IsShown("Counter/Rate"));
        // The first total failed, so the second is never asked for.
        Assert.Equal(new[] { ScreenTexts.Base + "play.txt" }, g.Host.Http.Requests.Select(r => r.Url));
    }

    [Fact]
    public void A_bad_second_total_also_leaves_the_dots_and_a_late_reply_stops_them()
    {
        var g = Title(http =>
        {
            http.Reply(ScreenTexts.Base + "play.txt", "12");
            http.Reply(ScreenTexts.Base + "complete.txt", "<html>busy</html>", 503);
        });
        g.Advance(1.0);
        Assert.False(g.IsShown("Counter/Circle"));
        // Both requests went out, so it is the failed second reply alone that keeps the rate
        // hidden.
        Assert.Equal(2, g.Host.Http.Requests.Count);

        var late = Title(http =>
        {
            // Holding keeps the prepared replies back until ReleaseAll, which stands for a slow
            // server.
            http.Hold = true;
            http.Reply(ScreenTexts.Base + "play.txt", "4");
            http.Reply(ScreenTexts.Base + "complete.txt", "1");
        });
        late.Advance(0.5);
        Assert.Equal("..", late.TextAt("Stage/Counter/Wait"));
        // Two releases are needed, with a frame between them: the second request does not exist
        // until the first reply has been handled, so the first release cannot reach it. Then 1 of
        // 4 gives 25.0.
        late.Host.Http.ReleaseAll();
        late.Frame();
        late.Host.Http.ReleaseAll();
        late.Frame();
        Assert.Equal("25.0<size=20>%</size>", late.TextAt("Stage/Counter/Circle/Per"));
        late.Advance(1.0);
        Assert.Equal("..", late.TextAt("Stage/Counter/Wait"));
    }

    [Fact]
    public void The_counter_address_is_a_setting()
    {
        var g = Title(counterUrl: "https://counter.example.test:8443/");
        // The slash at the end of the setting is not doubled in the address. Single also proves
        // that one request has gone out by the time loading returns.
        Assert.Equal("https://counter.example.test:8443/quillmarsh/play.txt", g.Host.Http.Requests.Single().Url);
    }
}
