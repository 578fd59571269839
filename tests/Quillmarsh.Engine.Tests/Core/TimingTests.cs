/*
 * Checks tweens, delayed calls and resumed async work against a virtual clock that moves only when
 * a test advances it. Each test builds a tiny tree, starts timed work through the host's runtime,
 * then advances and compares exact values. Moving the clock and stepping the runtime can be done
 * separately, which lets a test land on a chosen instant.
 */
using System.Numerics;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Tweens;
using static Quillmarsh.Engine.Tests.Core.TestScenes;

namespace Quillmarsh.Engine.Tests.Core;

public class TimingTests
{
    [Fact]
    public void Tweens_are_exact_under_the_virtual_clock_and_complete_only_from_the_step()
    {
        PanelGroup group = null!;
        var host = Host(() => { var r = Obj("Root"); group = r.AddComponent(new PanelGroup { alpha = 0 }); return r; });
        var done = 0;
        host.Runtime.Tweens.Fade(group, 1, 0.2).SetEase(Ease.Linear).OnComplete(() => done++);
        Assert.Equal(0, done);

        // Moves time without running frames, so the single step below sees exactly 0.1 of 0.2
        // seconds: half way, alpha 0.5 under linear easing.
        host.Clock.Advance(0.1);
        host.Runtime.Step();
        Assert.Equal(0.5f, group.alpha, 4);
        host.Advance(0.1);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(1, done);
        // A second more of frames would expose a finished tween that is still running and
        // completes twice.
        host.Advance(1);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Killing_the_tweens_of_a_target_stops_them_where_they_are_without_completing()
    {
        SceneObject box = null!;
        var host = Host(() => { var r = Obj("Root"); box = Obj("Box", r); return r; });
        var completed = false;
        host.Runtime.Tweens.Scale(box.Rect, Vector2.Zero, 0.2).OnComplete(() => completed = true);
        host.Advance(0.1);
        var mid = box.Rect.Scale;
        Assert.Equal(1, host.Runtime.Tweens.Kill(box.Rect));
        host.Advance(1);
        Assert.False(completed);
        Assert.Equal(mid, box.Rect.Scale);
        // Proves the kill came mid-flight; a scale still at 1 or already at 0 would make the
        // equality above pass for nothing.
        Assert.InRange(mid.X, 0.01f, 0.99f);
    }

    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-90f, 90f, 180f)]
    public void Rotation_takes_the_shorter_way(float from, float to, float expectedTurn)
    {
        SceneObject box = null!;
        var host = Host(() => { var r = Obj("Root"); box = Obj("Box", r); return r; });
        box.Rect.Rotation = from;
        host.Runtime.Tweens.Rotate(box.Rect, to, 1).SetEase(Ease.Linear);
        host.Clock.Advance(0.5);
        host.Runtime.Step();
        // Half of the turn is done at 0.5 of 1 second. From 350 to 10 the turn is +20, so the
        // angle reads 360, not wrapped to 0; an exact half turn, 0 to 180, goes the positive way.
        Assert.Equal(from + expectedTurn / 2, box.Rect.Rotation, 3);
    }

    [Fact]
    public void Delayed_calls_fire_on_time_can_be_cancelled_and_async_work_resumes_on_the_main_loop()
    {
        var host = Host(() => Obj("Root"));
        var fired = new List<string>();
        var start = host.Clock.Now;
        host.Runtime.Tweens.DelayedCall(0.5, () => fired.Add($"tween {host.Clock.Now - start:0.00}"));
        host.Runtime.Scheduler.Delay(0.25, () => fired.Add($"delay {host.Clock.Now - start:0.00}"));
        var cancelled = host.Runtime.Scheduler.Delay(0.3, () => fired.Add("cancelled"));
        cancelled.Cancel();

        var mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = -1;
        var gate = new TaskCompletionSource();
        host.Runtime.Scheduler.Run(async () =>
        {
            await gate.Task;
            resumedOn = Environment.CurrentManagedThreadId;
            fired.Add("async");
        });
        // The earliest pending call sets the wake time: 0.25, ahead of the tween call at 0.5.
        Assert.Equal(0.25, host.Runtime.NextWake!.Value - start, 3);
        // Released from another thread while the test stays on this one, the thread the frames run on.
        var other = new Thread(() => gate.SetResult());
        other.Start();
        other.Join();
        host.Advance(1);

        // Async work comes first because its gate opened before any time was advanced. The replace
        // evens out cultures that write decimals with a comma.
        Assert.Equal(new[] { "async", "delay 0.25", "tween 0.50" }, fired.Select(f => f.Replace(",", ".")));
        Assert.Equal(mainThread, resumedOn);
    }
}
