using System.Numerics;
using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.UI;

/// <summary>
/// A line on a screen that has no message line of its own (the title, the ending), a third of the way down where it
/// covers no button, gone after the message line's 5 s. It takes no taps, and is read as the message line is.
/// </summary>
public static class Notice
{
    public const string ObjectName = "Notice";
    public const double Seconds = 5;

    public static SceneObject? Show(Game game, string jpn, string eng)
    {
        var screen = game.Runtime.Screen;
        if (screen == null || screen.IsDestroyed) return null;
        screen.Root.Find(ObjectName)?.Destroy();
        var parent = screen.Root.Find("Stage") ?? screen.Root;
        var o = new SceneObject(ObjectName);
        o.Rect.SetStretch(new Vector2(0, 1), new Vector2(1, 1), new Vector2(16, -232), new Vector2(-16, -172));
        o.AddComponent(new ShapeGraphic { shape = ShapeKind.RoundedRect, fill = Color.Parse("#10161DF2"), radius = 12, raycastTarget = false });
        var label = new SceneObject("NoticeText");
        label.Rect.SetStretch(Vector2.Zero, Vector2.One, new Vector2(12, 4), new Vector2(-12, -4));
        label.AddComponent(new Text { text = game.Language(jpn, eng), fontSize = 18, color = Color.Parse("#F2F2F2") });
        o.AddChild(label);
        o.AddComponent(new NoticeLine());
        parent.AddChild(o);
        game.voice.SayShown(SelfVoicing.Kind.Message, game.Language(jpn, eng));
        game.Runtime.Tweens.DelayedCall(Seconds, () =>
        {
            if (!o.IsDestroyed) o.Destroy();
        });
        return o;
    }

    /// <summary>A screen reader reads the line as a message shown to the player.</summary>
    private sealed class NoticeLine : Component, IAccessibleKind
    {
        public AccessibleRole Role => AccessibleRole.Alert;
    }
}
