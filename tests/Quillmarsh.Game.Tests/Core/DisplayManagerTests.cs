/*
 * Checks how DisplayManager picks the phone or browser controls and scales the stage to the
 * window. Build loads a small screen in a 400 x 900 window, and loading it already applies the
 * phone layout. The tests then call a layout again or resize the window. The scale is the smaller
 * of the width and height ratios.
 */
using System.Numerics;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;

namespace Quillmarsh.Game.Tests.Core;

public class DisplayManagerTests
{
    /// <summary>A screen (not "Main") with a display manager over a stage holding both layouts' controls, one deep and hidden.</summary>
    private static (HeadlessHost host, DisplayManager dm, SceneObject stage) Build()
    {
        var host = new HeadlessHost(new DelegateScreenSource().Add("Layout", () =>
        {
            var root = new SceneObject("Layout");
            var stage = new SceneObject("Stage");
            root.AddChild(stage);
            root.AddComponent(new DisplayManager { mobWidth = 200, mobHeight = 400, webWidth = 800, webHeight = 600, stage = stage });
            // The controls are placed both directly under the stage and one level down, so that a
            // search of only the direct children would fail. The phone ones start hidden and have
            // to be switched on.
            foreach (var parent in new[] { stage, Child(stage, "Panel") })
            {
                Child(parent, "MobUI").SetActive(false);
                Child(parent, "WebUI");
            }
            return root;
        }), new Vector2(400, 900));
        host.Load("Layout");
        var s = host.Screen.Root.FindRequired("Stage");
        return (host, host.Screen.Root.GetRequiredComponent<DisplayManager>(), s);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        parent.AddChild(o);
        return o;
    }

    private static int Count(SceneObject stage, string name) => stage.SelfAndDescendants().Count(o => o.Name == name);

    [Fact]
    public void The_phone_layout_removes_the_browser_controls_and_shows_the_phone_ones_again_on_every_call()
    {
        var (host, dm, stage) = Build();
        Assert.Equal(0, Count(stage, "WebUI"));
        Assert.All(stage.SelfAndDescendants().Where(o => o.Name == "MobUI"), o => Assert.True(o.ActiveSelf));
        Assert.Equal(new Vector2(200, 400), stage.Rect.Size);
        // The width decides: 400 / 200 = 2 is less than 900 / 400 = 2.25.
        Assert.Equal(2f, host.Screen.ScaleFactor);

        stage.FindRequired("Panel/MobUI").SetActive(false);
        // With 90 pixels kept at both ends, the height decides: (900 - 2 * 90) / 400 = 1.8, below
        // the 2 of the width.
        host.Game.adh = 90;
        dm.AdjustMob();
        Assert.True(stage.FindRequired("Panel/MobUI").ActiveSelf);
        Assert.Equal(1.8f, host.Screen.ScaleFactor, 5);
    }

    [Fact]
    public void The_browser_layout_removes_the_phone_controls_and_fits_its_reference_size()
    {
        var (host, dm, stage) = Build();
        dm.AdjustWebGL();
        Assert.Equal(0, Count(stage, "MobUI"));
        Assert.Equal("web", host.Game.platform);
        Assert.Equal(new Vector2(800, 600), stage.Rect.Size);
        // 400 / 800 = 0.5 is less than 900 / 600 = 1.5.
        Assert.Equal(0.5f, host.Screen.ScaleFactor);
        Assert.Null(host.Game.room);
    }

    [Fact]
    public void A_window_resize_fits_the_stage_again()
    {
        var (host, _, _) = Build();
        // Setting the size is enough, with no call to the manager. The width now allows 800 / 200
        // = 4, so the height decides with 900 / 400 = 2.25.
        host.Runtime.WindowSize = new Vector2(800, 900);
        Assert.Equal(2.25f, host.Screen.ScaleFactor);
    }
}
