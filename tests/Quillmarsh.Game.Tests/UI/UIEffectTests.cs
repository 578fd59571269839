/*
 * Checks the fades and pops of UIEffect, above all what happens when one starts before another has
 * ended. Build lays a tappable panel over a second square, so the list of taps shows whether the
 * panel caught a tap or let it through. The tests stop the clock partway through an effect and
 * then look at alpha, scale, the active flag and the finish callback.
 */
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.UI;
using static Quillmarsh.Game.Tests.UI.SmallScreen;

namespace Quillmarsh.Game.Tests.UI;

public class UIEffectTests
{
    private readonly List<string> taps = new();
    private HeadlessHost host = null!;
    private SceneObject panel = null!;
    private UIEffect effect = null!;
    private PanelGroup group = null!;

    /// <summary>A tappable panel with an effect, lying over another tappable square.</summary>
    private void Build()
    {
        host = Start(stage =>
        {
            Target(stage, "Below", taps);
            panel = Target(stage, "Panel", taps);
            panel.AddComponent(new PanelGroup());
            panel.AddComponent(new UIEffect());
        });
        effect = panel.GetRequiredComponent<UIEffect>();
        group = panel.GetRequiredComponent<PanelGroup>();
    }

    [Fact]
    public void FadeOut_of_a_hidden_panel_still_completes()
    {
        Build();
        effect.Hide();
        var finished = 0;
        effect.FadeOut(() => finished++);
        host.Frame();
        // Even for a hidden panel the callback comes later, neither inside FadeOut nor in the
        // first frame.
        Assert.Equal(0, finished);
        host.Advance(0.2);
        Assert.Equal(1, finished);
        Assert.False(panel.ActiveSelf);
        // On again once the fade has ended, so the panel can catch taps when it is next shown.
        Assert.True(group.blocksRaycasts);
    }

    [Fact]
    public void FadeIn_during_a_FadeOut_keeps_the_panel_and_drops_the_finish()
    {
        Build();
        var finished = 0;
        effect.FadeOut(() => finished++);
        host.Advance(0.1);
        var reached = group.alpha;
        // Makes sure that the fade was really interrupted partway.
        Assert.InRange(reached, 0.01f, 0.99f);
        effect.FadeIn();
        host.Frame();
        // The fade in goes on from the alpha already reached and does not drop to zero first.
        Assert.True(group.alpha >= reached);
        host.Advance(0.5);
        Assert.Equal(0, finished);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void Taps_pass_through_a_panel_while_it_fades_out()
    {
        Build();
        host.Tap("Panel");
        effect.FadeOut();
        // The clock has not been advanced since FadeOut, so the panel lets taps through from the
        // start of the fade.
        host.Tap("Panel");
        host.Advance(0.3);
        effect.FadeIn();
        host.Tap("Panel");
        Assert.Equal(new[] { "Panel", "Below", "Panel" }, taps);
    }

    [Fact]
    public void PopOut_then_PopIn_ends_shown_at_full_size()
    {
        Build();
        effect.PopOut();
        host.Advance(0.1);
        Assert.True(panel.Rect.Scale.X is > 0 and < 1);
        effect.PopIn();
        host.Advance(0.5);
        // The PopOut that was cut short must not hide the panel later.
        Assert.True(panel.ActiveSelf);
        Assert.Equal(Vector2.One, panel.Rect.Scale);
    }

    [Fact]
    public void Shrink_then_PopIn_grows_from_nothing()
    {
        Build();
        effect.Shrink();
        Assert.False(panel.ActiveSelf);
        effect.PopIn();
        Assert.True(panel.ActiveSelf);
        Assert.Equal(Vector2.Zero, panel.Rect.Scale);
        host.Advance(0.1);
        Assert.True(panel.Rect.Scale.X is > 0 and < 1);
        // 0.25 s in all, by which time the panel has its full size.
        host.Advance(0.15);
        Assert.Equal(Vector2.One, panel.Rect.Scale);
    }

    [Fact]
    public void Pops_switch_the_panel_button_and_fades_and_pops_do_not_stop_each_other()
    {
        Build();
        var button = panel.GetRequiredComponent<Button>();
        effect.PopOut();
        Assert.False(button.interactable);
        effect.FadeOut();
        host.Advance(0.3);
        Assert.False(panel.ActiveSelf);
        // Both values reach zero in the same 0.3 s; if either effect had stopped the other, one
        // value would have stayed above it.
        Assert.Equal((0f, Vector2.Zero), (group.alpha, panel.Rect.Scale));

        effect.PopIn();
        // Checked before the clock moves: the button works again as soon as PopIn is called.
        Assert.True(button.interactable);
    }

    [Fact]
    public void An_effect_needs_a_panel_group()
    {
        // The screen loads without the group; the exception comes only with the first fade and
        // names what is missing.
        var host = Start(stage => Obj("Bare", stage, new Vector2(10, 10), new UIEffect()));
        var bare = host.Screen.Root.FindRequired("Stage/Bare").GetRequiredComponent<UIEffect>();
        Assert.Contains("PanelGroup", Assert.Throws<SceneException>(bare.FadeIn).Message);
    }
}
