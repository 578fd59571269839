using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Tweens;

namespace Quillmarsh.Game.UI;

/// <summary>The message line: one text at a time, in the current language, cleared after 5 s.</summary>
public class MessageBox : GameComponent, IAccessibleKind
{
    public AccessibleRole Role => AccessibleRole.Alert;

    public Text? text;

    protected Tween? wait;

    private Description? saidInstead;

    /// <summary>
    /// A line whose words a listener needs more of than the screen gives (a bare number, whose symbol is beside it
    /// on screen): shown as it is, read as <paramref name="said"/>.
    /// </summary>
    public void Show(string jpn, string eng, Description said)
    {
        saidInstead = said;
        try { Show(jpn, eng); }
        finally { saidInstead = null; }
    }

    public virtual void Show(string jpn, string eng)
    {
        text ??= Owner.GetRequiredComponent<Text>();
        var m = Game.Language(jpn, eng);
        // Read again even when the line already shows it: the player tapped to hear it.
        if (saidInstead is { } said) Game.voice.Say(SelfVoicing.Kind.Message, said.Spoken(Game.language));
        else Game.voice.SayShown(SelfVoicing.Kind.Message, m);
        // The same message again keeps the old timer: it still goes 5 s after it first appeared.
        if (text.text == m) return;
        text.text = m;
        wait?.Kill();
        var shown = text;
        wait = Runtime.Tweens.DelayedCall(5.0, () =>
        {
            if (shown.IsDestroyed) return;
            shown.text = "";
            Close();
        });
    }

    public virtual void Init() { }

    public virtual void Close()
    {
        wait?.Kill();
        wait = null;
    }

    public virtual void UpdatePosition() { }
}
