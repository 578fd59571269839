namespace Quillmarsh.Engine.Input;

/// <summary>
/// The keyboard's hold on the <see cref="FocusRing"/>. The ring shows once a focus key is used and hides at a click,
/// so a mouse player never sees it. Enter or Space presses the focused thing as it goes down and releases it as it
/// comes up, a frame later at the soonest, so even a key tapped between two frames reaches the game as a click.
/// </summary>
public sealed class FocusKeys
{
    private bool pressed;
    private bool pressedThisFrame;

    public FocusKeys(FocusRing ring) => Ring = ring;

    public FocusRing Ring { get; }

    /// <summary>Enter or Space has pressed the focused thing and is not yet up.</summary>
    public bool Pressing => pressed;

    /// <summary>True from the first focus key until a click.</summary>
    public bool Shown { get; private set; }

    /// <summary>The place to draw the ring round, when it shows and its object can be tapped now.</summary>
    public Hotspot? Drawn
    {
        get
        {
            if (!Shown) return null;
            Ring.Refresh();
            return Ring.Focused;
        }
    }

    /// <summary>Call once a frame before its keys.</summary>
    public void BeginFrame() => pressedThisFrame = false;

    /// <summary>Acts on one key press. True when the focus or the game may have changed.</summary>
    public bool Handle(FocusKey key)
    {
        if (key == FocusKey.Activate)
        {
            // A thing the player cannot see is never tapped: with the ring hidden, the key only shows it.
            if (!Shown || pressed) return Show();
            pressed = Ring.Press();
            pressedThisFrame = pressed;
            return pressed;
        }
        var shown = Show();
        var moved = key switch
        {
            FocusKey.Next => Ring.Next(),
            FocusKey.Previous => Ring.Previous(),
            FocusKey.Up => Ring.Move(FocusDirection.Up),
            FocusKey.Down => Ring.Move(FocusDirection.Down),
            FocusKey.Left => Ring.Move(FocusDirection.Left),
            _ => Ring.Move(FocusDirection.Right),
        };
        return shown || moved;
    }

    /// <summary>
    /// Call once a frame after its keys, with whether Enter or Space is still down: a press made in an earlier frame
    /// is released once the key is up. True when it was.
    /// </summary>
    public bool EndFrame(bool activateHeld)
    {
        if (!pressed || pressedThisFrame || activateHeld) return false;
        pressed = false;
        Ring.Release();
        return true;
    }

    /// <summary>A click: the ring hides, keeping its place for the next focus key.</summary>
    public void Hide() => Shown = false;

    private bool Show()
    {
        var was = Shown;
        Shown = true;
        return !was;
    }
}
