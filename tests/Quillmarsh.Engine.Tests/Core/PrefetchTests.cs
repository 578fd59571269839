/*
 * Checks a screen source that starts building one named screen as soon as it is constructed and
 * hands that tree to the first Build call for it. Later calls, and other names, go to the inner
 * source.
 */
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;

namespace Quillmarsh.Engine.Tests.Core;

public class PrefetchTests
{
    [Fact]
    public void The_first_screen_is_built_once_ahead_and_handed_over_then_built_afresh()
    {
        var builds = 0;
        var built = new ManualResetEventSlim();
        var inner = new DelegateScreenSource()
            .Add("Title", () => { Interlocked.Increment(ref builds); built.Set(); return new SceneObject("Title"); })
            .Add("Main", () => new SceneObject("Main"));

        var source = new PrefetchingScreenSource(inner, "Title");
        // No Build call has been made yet, so this signal can only come from the build started by
        // the constructor.
        Assert.True(built.Wait(TimeSpan.FromSeconds(10)), "the build ahead never started");

        var first = source.Build("Title");
        Assert.Equal(1, builds); // the tree built ahead, not a second build
        Assert.Equal("Main", source.Build("Main").Name);
        var again = source.Build("Title");
        Assert.Equal(2, builds);
        Assert.NotSame(first, again); // a screen shown twice never shares a tree
    }

    [Fact]
    public void A_faulty_first_screen_fails_where_it_is_asked_for_with_its_own_message()
    {
        var inner = new DelegateScreenSource().Add("Title", () => throw new SceneException("Title.yaml:3: broken"));
        var source = new PrefetchingScreenSource(inner, "Title");
        // The builder's failure must not surface from the constructor. Assert.Throws wants the
        // exact type, so an AggregateException around it would fail.
        var e = Assert.Throws<SceneException>(() => source.Build("Title"));
        Assert.Equal("Title.yaml:3: broken", e.Message);
        Assert.Throws<SceneException>(() => source.Build("Nowhere"));
    }
}
