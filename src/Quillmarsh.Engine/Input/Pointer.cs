using System.Numerics;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Input;

/// <summary>
/// Turns pointer presses into events on the top-most hit graphic (reverse drawing order). A click is delivered
/// when the press and the release land on the same click handler. The back key is held for one frame.
/// </summary>
public sealed class Pointer
{
    private IPointerDownHandler? downHandler;
    private IPointerClickHandler? pressedClick;
    private IPointerUpHandler? upHandler;

    /// <summary>The back key (Escape on the desktop) was pressed during the current frame.</summary>
    public bool BackPressedThisFrame { get; private set; }

    public Vector2 Position { get; private set; }

    public bool IsDown { get; private set; }

    /// <summary>Raised for every pointer event, after it has been handled (for recorders and tools).</summary>
    public event Action<PointerEvent, Vector2>? Handled;

    /// <summary>Where a failing tap handler is reported; the pointer itself never lets it stop the main loop.</summary>
    internal Action<Exception> OnError { get; set; } = e => throw e;

    private void Guard(Action handler)
    {
        try { handler(); }
        catch (Exception e) { OnError(e); }
    }

    /// <summary>The screens that take taps, top-most first.</summary>
    internal Func<Screen[]> CurrentScreens { get; set; } = () => Array.Empty<Screen>();

    public void Move(Vector2 p) => Position = p;

    /// <summary>How far (pixels) a press may travel and still be a tap of what it pressed.</summary>
    public const float TapSlop = 6f;

    private Vector2 pressedAt;

    public void Down(Vector2 p)
    {
        Position = p;
        pressedAt = p;
        IsDown = true;
        var hit = HitTest(p);
        downHandler = TapRule.Delivered<IPointerDownHandler>(hit);
        pressedClick = TapRule.Delivered<IPointerClickHandler>(hit);
        upHandler = TapRule.Delivered<IPointerUpHandler>(hit);
        Guard(() => downHandler?.OnPointerDown(p));
        Handled?.Invoke(PointerEvent.Down, p);
    }

    public void Up(Vector2 p)
    {
        Position = p;
        IsDown = false;
        var up = upHandler;
        var pressed = pressedClick;
        downHandler = null;
        upHandler = null;
        pressedClick = null;
        Guard(() => up?.OnPointerUp(p));
        if (pressed != null && IsLive(pressed) && (ReleasedOver(pressed, p) || StayedPut(pressed, p)))
            Guard(() => pressed.OnPointerClick(p));
        Handled?.Invoke(PointerEvent.Up, p);
    }

    /// <summary>
    /// The back key: taken by the top-most shown layer of a screen that handles it itself (<see cref="IBackHandler"/>),
    /// else seen by the screen's components for this frame.
    /// </summary>
    public void PressBack()
    {
        foreach (var screen in CurrentScreens())
            for (var i = screen.Root.Children.Count - 1; i >= 0; i--)
            {
                var layer = screen.Root.Children[i];
                if (!layer.ActiveSelf || layer.IsDestroyed || layer.GetComponent<IBackHandler>() is not { } handler) continue;
                var taken = false;
                Guard(() => taken = handler.OnBack());
                if (taken) return;
            }
        BackPressedThisFrame = true;
    }

    internal void EndFrame() => BackPressedThisFrame = false;

    /// <summary>A press that began on the old screen never completes on the new one.</summary>
    internal void CurrentScreenChanged()
    {
        downHandler = null;
        upHandler = null;
        pressedClick = null;
    }

    /// <summary>True when a tap at this point would reach something that reacts (for the pointing-hand cursor).</summary>
    public bool ReactsAt(Vector2 p) => TapRule.Reacting(HitTest(p)) != null;

    /// <summary>The object whose graphic is top-most under the point, or null.</summary>
    public SceneObject? HitTest(Vector2 p)
    {
        foreach (var screen in CurrentScreens())
            if (HitTest(screen.Root, p, screen.RootToScreen()) is { } hit) return hit;
        return null;
    }

    private static SceneObject? HitTest(SceneObject o, Vector2 p, System.Numerics.Matrix3x2 parentToScreen)
    {
        if (TapRule.Skipped(o)) return null;
        var m = o.Rect.LocalToParent() * parentToScreen;
        for (var i = o.Children.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(o.Children[i], p, m);
            if (hit != null) return hit;
        }
        return TapRule.Catches(o) && Contains(o, m, p) ? o : null;
    }

    private static bool Contains(SceneObject o, System.Numerics.Matrix3x2 localToScreen, Vector2 p) =>
        System.Numerics.Matrix3x2.Invert(localToScreen, out var inverse) && o.Rect.LocalRect.Contains(Vector2.Transform(p, inverse));

    private bool ReleasedOver(IPointerClickHandler pressed, Vector2 p) =>
        ReferenceEquals(TapRule.Delivered<IPointerClickHandler>(HitTest(p)), pressed);

    /// <summary>
    /// A finger that did not move still taps what it pressed when the screen was laid out again under it meanwhile
    /// (the ad banners arriving) and nothing else would now take the tap there; a press that wandered off is a
    /// cancel, as usual.
    /// </summary>
    private bool StayedPut(IPointerClickHandler pressed, Vector2 p) =>
        Vector2.Distance(p, pressedAt) <= TapSlop && pressed is Component c && TapRule.Interactable(c.Owner)
        && TapRule.Delivered<IPointerClickHandler>(HitTest(p)) == null;

    private static bool IsLive(object handler) => handler is not Component c || (!c.IsDestroyed && c.Owner.ActiveInHierarchy);
}
