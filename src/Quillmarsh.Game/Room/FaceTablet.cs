using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Puzzles;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game;

/// <summary>The tablet on the shelf: four coloured bars; the right colours send an e-mail, with three pulsing dots.</summary>
public class FaceTablet : Face
{
    /// <summary>Bars of heights 3, 1, 4, 2 take the cables of sockets 3, 1, 4, 2: blue, green, red, yellow.</summary>
    public static readonly int[] Key = { 1, 2, 0, 3 };

    public SceneObject[] circles = Array.Empty<SceneObject>();
    public Text message = null!;

    public override void Init()
    {
        Owner.GetRequiredComponent<StateInputChecker>().Init(
            new[] { "GraphInputDisplay/Unit0", "GraphInputDisplay/Unit1", "GraphInputDisplay/Unit2", "GraphInputDisplay/Unit3" },
            Key, Unlock, () => GetFlag("PartitionLockerUnlocked"));
        Add("GraphInputDisplay", null, NoMargin);
        Add("MailDisplay", null, NoMargin);
        Add("MailDisplay/Message", null, NoMargin);
        if (circles.Length < 3)
            throw new SceneException($"tablet \"{Owner.Path}\" ({Owner.Origin}) needs three sending dots, has {circles.Length}");
        message.text = Game.Language("メールを送信しました。", "An e-mail has been sent.");
    }

    public override void Arrive(string state)
    {
        var sent = GetFlag("GraphInputUnlocked");
        SetVisible("GraphInputDisplay", !sent);
        SetVisible("MailDisplay", sent);
        SetVisible("MailDisplay/Message", true);
        for (var i = 0; i < 3; i++) circles[i].SetActive(false);
    }

    /// <summary>One pass of the sending dots; the last pass shows the notice and gives input back.</summary>
    public void SendWait(int count)
    {
        SetVisible("MailDisplay/Message", false);
        for (var i = 0; i < 3; i++)
        {
            var rect = circles[i].Rect;
            circles[i].SetActive(true);
            Runtime.Tweens.DelayedCall(i * 0.15, () =>
                Runtime.Tweens.Scale(rect, new Vector2(1.3f), 0.1)
                    .OnComplete(() => Runtime.Tweens.Scale(rect, Vector2.One, 0.1)));
        }
        count--;
        if (count <= 0)
        {
            Arrive("");
            Game.Resume();
            // The notice is drawn on the tablet, not on the message line: read it, or the send goes unheard.
            Game.voice.SayShown(SelfVoicing.Kind.Message, message.text);
            return;
        }
        Runtime.Tweens.DelayedCall(0.45, () => SendWait(count));
    }

    private void Unlock()
    {
        Game.PlaySound("USBDetect");
        SetFlag("GraphInputUnlocked");
        // Still frozen through the sending animation, which resumes the stage when it ends.
        Game.Freeze();
        Runtime.Tweens.DelayedCall(Game.PauseSeconds, () =>
        {
            Arrive("");
            SendWait(3);
        });
    }
}
