using System.Numerics;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh;

/// <summary>Keeps a fixed-size stage fitted inside the window: the UI scale follows the window on every resize.</summary>
public sealed class StageLayout(Vector2 reference) : Component, IScreenSetup
{
    public void OnScreenCreated()
    {
        Runtime.Resized += Layout;
        Layout();
    }

    public override void OnDestroy() => Runtime.Resized -= Layout;

    private void Layout()
    {
        var screen = Owner.Screen;
        if (screen == null) return;
        var px = screen.PixelSize;
        screen.ScaleFactor = Math.Max(0.01f, Math.Min(px.X / reference.X, px.Y / reference.Y));
    }
}
