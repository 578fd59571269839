using Quillmarsh.Engine.Raylib;

namespace Quillmarsh.Tests;

public class FramePacerTests
{
    [Fact]
    public void Runs_at_sixty_while_moving_and_keeps_that_pace_without_drift()
    {
        var pacer = new FramePacer();
        var t = 10.0;
        for (var i = 0; i < 5; i++)
        {
            var next = pacer.Next(t, animating: true, nextWake: null);
            Assert.InRange(next - t, 0, FramePacer.FrameSeconds + 1e-9);
            t = next + 0.002; // the frame itself took a little time
        }
        // Far behind (a long frame): carry on from now instead of rushing through missed frames.
        Assert.Equal(t + 1, pacer.Next(t + 1, animating: true, nextWake: null));
    }

    [Theory]
    [InlineData(null, 100 + FramePacer.IdlePollSeconds)] // nothing pending: only look at input now and then
    [InlineData(100.01, 100.01)]                          // a delayed call due sooner than that: wake for it
    [InlineData(99.0, 100.0)]                             // overdue: go at once
    [InlineData(105.0, 100 + FramePacer.IdlePollSeconds)]
    public void Sleeps_while_still_until_input_could_come_or_a_timer_is_due(double? wake, double expected)
    {
        var pacer = new FramePacer();
        Assert.Equal(expected, pacer.Next(100, animating: false, nextWake: wake), 9);
    }

    [Fact]
    public void Pointer_activity_keeps_full_rate_for_a_moment()
    {
        var pacer = new FramePacer();
        pacer.Activity(50);
        Assert.True(pacer.IsActive(50 + FramePacer.ActiveLinger / 2, animating: false));
        Assert.False(pacer.IsActive(50 + FramePacer.ActiveLinger + 0.01, animating: false));
        Assert.InRange(pacer.Next(50.1, false, null) - 50.1, 0, FramePacer.FrameSeconds + 1e-9);
    }
}
