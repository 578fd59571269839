/*
 * Measures one frame of the BigScreen tree on a headless host. Setup loads the screen once and
 * starts long rotations on 200 items; each Frame call then moves the same clock on and refills the
 * same draw list, so state carries over between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;

namespace Quillmarsh.Bench;

/// <summary>One frame of a busy screen: component update, 200 running tweens, one hit test, the draw list.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private HeadlessHost host = null!;
    private readonly DrawList drawList = new();
    private List<SceneObject> targets = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new DelegateScreenSource().Add("Big", BigScreen.Build), new Vector2(450, 800));
        host.Load("Big");
        targets = host.Screen.Root.SelfAndDescendants().Where(o => o.Name.StartsWith("Item", StringComparison.Ordinal)).Take(200).ToList();
        Restart();
    }

    private void Restart()
    {
        foreach (var t in targets)
        {
            host.Runtime.Tweens.Kill(t.Rect);
            // The huge duration, against clock steps of 1/60, keeps the tweens running throughout.
            host.Runtime.Tweens.Rotate(t.Rect, t.Rect.Rotation + 170, 1e6);
        }
    }

    [Benchmark]
    public int Frame()
    {
        host.Clock.Advance(1.0 / 60);
        host.Runtime.Step();
        var hit = host.Runtime.Input.HitTest(new Vector2(225, 400));
        drawList.Build(host.Screen);
        // Uses both results, so the JIT can't drop the work as dead.
        return drawList.Items.Count + (hit == null ? 0 : 1);
    }
}
