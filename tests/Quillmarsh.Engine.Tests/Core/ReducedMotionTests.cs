/*
 * Runs one scene through the reduced motion setting being turned on and off again. The order
 * matters: one tween is made before the switch and the others after it, and a changed setting is
 * saved before the tweener is asked about it.
 */
using System.Numerics;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Tweens;
using static Quillmarsh.Engine.Tests.Core.TestScenes;

namespace Quillmarsh.Engine.Tests.Core;

public class ReducedMotionTests
{
    [Fact]
    public void Motions_end_within_a_few_frames_while_delays_cues_and_tweens_made_before_keep_their_time()
    {
        PanelGroup group = null!;
        Scene.SceneObject box = null!;
        var host = Host(() =>
        {
            var r = Obj("Root");
            group = r.AddComponent(new PanelGroup { alpha = 0 });
            box = Obj("Box", r, new Vector2(10, 10));
            return r;
        });
        var tweens = host.Runtime.Tweens;
        var before = tweens.Move(box.Rect, new Vector2(100, 0), 1);

        host.Runtime.Access.Settings.ReducedMotion = true;
        host.Runtime.Access.Save(); // applied to the tweener with the rest
        Assert.True(tweens.ReducedMotion);
        var made = new[]
        {
            tweens.Fade(group, 1, 0.2), tweens.Scale(box.Rect, new Vector2(2), 0.3), tweens.Rotate(box.Rect, 90, 0.25),
            tweens.MoveX(box.Rect, 5, 0.25), tweens.MoveY(box.Rect, 5, 0.25),
        };
        Assert.All(made, t => Assert.Equal(Tweener.ReducedSeconds, t.Duration));
        // Marked as a cue, this move keeps its full second although it is made under reduced
        // motion.
        var cue = tweens.MoveY(box.Rect, -50, 1).AsCue();
        var fired = false;
        tweens.DelayedCall(0.5, () => fired = true);

        // One sixtieth of a second beyond the shortened length leaves room for the final step, yet
        // comes before the half-second delay is due.
        host.Advance(Tweener.ReducedSeconds + 1.0 / 60);
        Assert.Equal(1f, group.alpha);
        Assert.All(made, t => Assert.True(t.Completed));
        Assert.False(cue.Completed);
        Assert.False(before.Completed);
        Assert.False(fired);
        // Brings the total past one second, enough for the cue and the earlier move to finish.
        host.Advance(1);
        Assert.True(fired && cue.Completed && before.Completed);

        // Off again: full length from the next tween on.
        host.Runtime.Access.Settings.ReducedMotion = false;
        host.Runtime.Access.Save();
        Assert.Equal(0.2, tweens.Fade(group, 0, 0.2).Duration);
    }
}
