/*
 * Checks two small touch components on a screen built in code: MobButton, which enlarges its
 * object while it is pressed, and InvisibleGraphic, which takes taps but is not drawn. Buttons
 * note their names in a list when tapped, so the list tells which object a tap reached.
 */
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Game.UI;
using static Quillmarsh.Game.Tests.UI.SmallScreen;

namespace Quillmarsh.Game.Tests.UI;

public class MobButtonTests
{
    [Theory]
    [InlineData(true, 1.1f)]
    [InlineData(false, 1f)]
    public void A_pressed_button_grows_only_when_interactive(bool interactive, float pressedScale)
    {
        var taps = new List<string>();
        var host = Start(stage =>
        {
            var o = Target(stage, "Button", taps);
            o.GetRequiredComponent<Button>().interactable = interactive;
            o.AddComponent(new MobButton());
        });
        host.Frame();
        var o = host.Screen.Root.FindRequired("Stage/Button");
        var p = Engine.Hosting.HeadlessHost.PointOf(o);
        // Press and release are sent apart so that the scale can be read in between.
        host.Runtime.Input.Down(p);
        Assert.Equal(new Vector2(pressedScale), o.Rect.Scale);
        host.Runtime.Input.Up(p);
        Assert.Equal(Vector2.One, o.Rect.Scale);
    }

    [Fact]
    public void An_invisible_graphic_catches_a_tap_and_draws_nothing()
    {
        var taps = new List<string>();
        var host = Start(stage =>
        {
            Target(stage, "Below", taps);
            // Added after "Below" and of the same size, so it lies over it.
            var o = Obj("Area", stage, new Vector2(200, 200), new InvisibleGraphic());
            o.AddComponent(new Button()).AddListener(() => taps.Add("Area"));
        });
        host.Tap("Area");
        Assert.Equal(new[] { "Area" }, taps);
        Assert.DoesNotContain(host.Draw(), d => d.Graphic.Owner.Name == "Area");
        // Proves that the draw list is not simply empty.
        Assert.Contains(host.Draw(), d => d.Graphic.Owner.Name == "Below");
    }
}
