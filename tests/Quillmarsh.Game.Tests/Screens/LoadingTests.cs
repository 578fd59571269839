/*
 * Runs the loading screen in a simulated game host, with the screen it hands over to either held
 * back or built normally. The first test blocks the build of the main screen, so the text can be
 * sampled by stepping game time alone. The second lets the build finish on its own thread, which
 * is why it mixes frames with real sleeping.
 */
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;

// Not "...Tests.Screens": that name would shadow Quillmarsh.Game.Screens in the other test folders.
namespace Quillmarsh.Game.Tests.GameScreens;

public class LoadingTests
{
    [Fact]
    public void The_loading_text_cycles_zero_to_three_dots_on_its_second_line()
    {
        // A main screen that never finishes building, so the loading screen stays.
        var never = new TaskCompletionSource();
        var source = new DelegateScreenSource()
            .Add("Loading", () => GameHost.Source.Build("Loading"))
            .Add("Main", () =>
            {
                // Blocks only the building thread, and for ten seconds at most.
                never.Task.Wait(TimeSpan.FromSeconds(10));
                return new SceneObject("Main");
            });
        var g = new GameHost(source: source);
        try
        {
            g.Host.Load("Loading");
            var seen = new List<string> { g.TextAt("Stage/LoadingText") };
            for (var i = 0; i < 8; i++)
            {
                // Each quarter second adds one dot; nine samples cover two cycles of four and the
                // return to none.
                g.Advance(0.25);
                seen.Add(g.TextAt("Stage/LoadingText"));
            }
            Assert.Equal(new[]
            {
                "Now Loading\n", "Now Loading\n.", "Now Loading\n..", "Now Loading\n...", "Now Loading\n",
                "Now Loading\n.", "Now Loading\n..", "Now Loading\n...", "Now Loading\n",
            }, seen);
        }
        finally
        {
            // Frees the builder even when an assertion fails.
            never.SetResult();
        }
    }

    [Fact]
    public void The_main_screen_is_built_in_the_background_and_replaces_the_loading_screen()
    {
        var g = new GameHost();
        g.Game.load = false;
        g.Host.Load("Loading");
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The real-time limit turns a stuck build into a failed assertion.
        while (g.Screen.Name == "Loading" && DateTime.UtcNow < deadline)
        {
            g.Frame();
            Thread.Sleep(5);
        }
        Assert.Equal("Main", g.Screen.Name);
        Assert.Equal("FaceDoor", g.Current);
        // The dots' pending step finds its text gone and stops.
        g.Advance(1.0);
        Assert.Empty(g.Host.Log.Errors);
    }
}
