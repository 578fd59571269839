/*
 * Shows and hides the owner either by fading its PanelGroup or by scaling its rectangle. The
 * animated methods kill the running tween on their own target first, so the latest call wins.
 * Leaving animations deactivate the owner only on completion, which keeps it visible until they
 * end.
 */
using System.Numerics;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.UI;

/// <summary>The standard ways a panel appears and goes: instant hide, fades of its panel group, pops by scaling.</summary>
public sealed class UIEffect : GameComponent
{
    private const double Duration = 0.2;

    private PanelGroup Group => Owner.GetComponent<PanelGroup>()
        ?? throw new SceneException($"UIEffect on \"{Owner.Path}\" ({Owner.Origin}) needs a PanelGroup on the same object");

    /// <summary>
    /// Leaves alpha at 0, so a later FadeIn starts from transparent.
    /// </summary>
    public void Hide()
    {
        Group.alpha = 0;
        Owner.SetActive(false);
    }

    public void FadeIn()
    {
        var group = Group;
        Owner.SetActive(true);
        // Drops a FadeOut under way, whose completion would otherwise deactivate the panel just
        // shown.
        Runtime.Tweens.Kill(group);
        Runtime.Tweens.Fade(group, 1, Duration);
        group.blocksRaycasts = true;
    }

    /// <summary>Taps pass through the panel while it fades; an interrupting <see cref="FadeIn"/> drops <paramref name="finish"/>.</summary>
    public void FadeOut(Action? finish = null)
    {
        var group = Group;
        Runtime.Tweens.Kill(group);
        Runtime.Tweens.Fade(group, 0, Duration).OnComplete(() =>
        {
            Owner.SetActive(false);
            // Restored while hidden, so a panel activated again without FadeIn still takes taps.
            group.blocksRaycasts = true;
            finish?.Invoke();
        });
        group.blocksRaycasts = false;
    }

    public void PopIn()
    {
        if (Owner.GetComponent<Button>() is { } button) button.interactable = true;
        Owner.SetActive(true);
        Runtime.Tweens.Kill(Rect);
        Runtime.Tweens.Scale(Rect, Vector2.One, Duration);
    }

    public void PopOut()
    {
        if (Owner.GetComponent<Button>() is { } button) button.interactable = false;
        Runtime.Tweens.Kill(Rect);
        Runtime.Tweens.Scale(Rect, Vector2.Zero, Duration).OnComplete(() => Owner.SetActive(false));
    }

    /// <summary>
    /// PopOut's end state at once: a later PopIn grows from zero.
    /// </summary>
    public void Shrink()
    {
        Rect.Scale = Vector2.Zero;
        Owner.SetActive(false);
    }
}
