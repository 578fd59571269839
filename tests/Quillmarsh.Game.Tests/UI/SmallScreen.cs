/*
 * Builds small screens in code, so that a UI test can run components without the game's main
 * screen. Start registers the builder, loads the screen and gives its stage to the game, while the
 * test's callback fills the stage through Obj and Target.
 */
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;

namespace Quillmarsh.Game.Tests.UI;

/// <summary>A 400 x 400 screen built in code: a "Stage" panel (taken as the game's stage) with whatever the test adds.</summary>
internal static class SmallScreen
{
    public static SceneObject Obj(string name, SceneObject parent, Vector2 size, params Component[] components)
    {
        var o = new SceneObject(name);
        o.Rect.SizeDelta = size;
        foreach (var c in components) o.AddComponent(c);
        parent.AddChild(o);
        return o;
    }

    public static HeadlessHost Start(Action<SceneObject> fill)
    {
        var host = new HeadlessHost(new DelegateScreenSource().Add("Small", () =>
        {
            var root = new SceneObject("Small");
            var stage = Obj("Stage", root, new Vector2(400, 400), new PanelGroup());
            // Runs before Start returns, so the callback can't use the host that its test is about
            // to receive.
            fill(stage);
            return root;
        }), new Vector2(400, 400));
        host.Load("Small");
        // Only possible after Load, when the tree exists. Tests that check whether the stage is
        // frozen read it from here.
        host.Game.stage = host.Screen.Root.FindRequired("Stage").GetRequiredComponent<PanelGroup>();
        return host;
    }

    /// <summary>A tappable square that counts its taps.</summary>
    public static SceneObject Target(SceneObject parent, string name, List<string> taps)
    {
        var o = Obj(name, parent, new Vector2(200, 200), new Image());
        o.AddComponent(new Button()).AddListener(() => taps.Add(name));
        return o;
    }
}
