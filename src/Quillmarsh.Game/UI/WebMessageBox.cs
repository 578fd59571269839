using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.UI;

/// <summary>The browser layout's message line: a framed line that steps down below the up button and back.</summary>
public sealed class WebMessageBox : MessageBox
{
    public UIEffect? frame;

    /// <summary>The rectangle that moves; the line's own when the scene does not name another.</summary>
    public SceneObject? rect;

    public bool upPosition = true;

    private RectTransform Line => (rect ?? Owner).Rect;

    public override void Init() => frame?.Hide();

    public override void Show(string jpn, string eng)
    {
        base.Show(jpn, eng);
        frame?.FadeIn();
        UpdatePosition();
    }

    public override void Close()
    {
        base.Close();
        frame?.FadeOut();
    }

    public override void UpdatePosition()
    {
        var windowShown = Game.itemWindow != null && Game.itemWindow.Showing();
        var upShown = Game.room != null && Game.room.IsUpButtonVisible();
        if (upPosition)
        {
            if (windowShown || !upShown) return;
            Runtime.Tweens.MoveY(Line, -80, 0.25);
            upPosition = false;
        }
        else
        {
            if (!windowShown && upShown) return;
            Runtime.Tweens.MoveY(Line, -10, 0.25);
            upPosition = true;
        }
    }
}
