/*
 * Checks that an HTTP wrapper holds its requests until a task completes, and that it makes its
 * client late and once. The factory given to it counts how often it is called, and the fake client
 * it returns records the requests that got through.
 */
using Quillmarsh.Engine.Hosting.Doubles;

namespace Quillmarsh.Tests;

public class HeldHttpTests
{
    [Fact]
    public async Task Requests_wait_for_the_gate_then_go_out_as_asked_through_one_client_made_at_the_first()
    {
        var gate = new TaskCompletionSource();
        var fake = new FakeHttp();
        fake.Reply("http://c/total", "7");
        var made = 0;
        using var http = new HeldHttp(() => { made++; return fake; }, gate.Task);

        var get = http.GetText("http://c/total");
        var post = http.PostForm("http://c/report", new Dictionary<string, string> { ["command"] = "play" });
        // Gives a request that ignored the gate time to show itself; without the wait the checks
        // below could pass just by running first.
        await Task.Delay(50);
        Assert.False(get.IsCompleted);
        Assert.Empty(fake.Requests);
        Assert.Equal(0, made);

        gate.SetResult();
        Assert.Equal("7", (await get).Body);
        Assert.False((await post).Ok); // no reply set for it: a failure, as the real client gives
        Assert.Equal(1, made);
        // Sorted by method, then address, since the two held requests may go out in either order.
        Assert.Equal([("GET", "http://c/total"), ("POST", "http://c/report")], fake.Requests.Select(r => (r.Method, r.Url)).Order());
        Assert.Equal("play", fake.Requests.Single(r => r.Method == "POST").Form!["command"]);
    }

    [Fact]
    public void A_client_never_asked_is_never_made()
    {
        var made = 0;
        new HeldHttp(() => { made++; return new FakeHttp(); }, Task.CompletedTask).Dispose();
        Assert.Equal(0, made);
    }
}
