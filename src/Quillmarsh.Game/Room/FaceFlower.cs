using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Tweens;
using Quillmarsh.Game.Speech;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game;

/// <summary>
/// The solar flower on the window sill. Its warning light flickers while it is in view; lit by the phone's flash
/// it swings five times, the clue of the flower lock.
/// </summary>
public class FaceFlower : Face
{
    public Tween? blink;

    /// <summary>The swing, step by step: true = the head tilts to the left. Left, left, right, left, right.</summary>
    public readonly bool[] pattern = { true, true, false, true, false };

    public override void Init()
    {
        Add("PowerRect", PowerClick, NoMargin);
        Add("LED_Red", null, NoMargin);
        Add("Light", null, NoMargin);
        Add("Right", null, NoMargin);
        Add("Left", null, NoMargin);
    }

    public override void Arrive(string state)
    {
        Blink();
        SetVisible("Light", false);
        SetVisible("Left", false);
        SetVisible("Right", false);
    }

    public override void Leave() => StopBlink();

    /// <summary>Schedules the next toggle of the warning light, at a random moment 0.1 to 0.5 s from now.</summary>
    public void Blink()
    {
        StopBlink();
        var delay = 0.1 + 0.4 * Runtime.Services.Platform.RandomValue();
        blink = Runtime.Tweens.DelayedCall(delay, () =>
        {
            SetVisible("LED_Red", !Get("LED_Red").ActiveSelf);
            Blink();
        });
    }

    /// <summary>Runs step <paramref name="index"/> of the swing, then the next; step 5 ends it.</summary>
    public void Swing(int index)
    {
        SetVisible("Left", false);
        SetVisible("Right", false);
        if (index >= pattern.Length)
        {
            Game.Resume();
            Game.messageBox.Show("花が左右に動いた。", "The flower moved.");
            Game.voice.Say(SelfVoicing.Kind.Message, Swayed().Spoken(Game.language));
            Arrive("");
            return;
        }
        Runtime.Tweens.DelayedCall(0.5, () =>
        {
            SetVisible("Left", pattern[index]);
            SetVisible("Right", !pattern[index]);
            Game.PlaySound("Connect");
            Runtime.Tweens.DelayedCall(0.3, () => Swing(index + 1));
        });
    }

    private void PowerClick()
    {
        if (!Game.itemBox.ItemSelected("Smartphone") || !GetFlag("CameraInputUnlocked"))
        {
            Game.messageBox.Show("ソーラーパネルだ。\n明るさが足りないみたいだ。", "A solar panel.\nThe brightness may be not enough.");
            return;
        }
        Game.messageBox.Show("フラッシュで明るくした。", "You lit up with the smartphone.");
        SetFlag("FlowerMoved");
        Game.Freeze();
        StopBlink();
        SetVisible("LED_Red", true);
        SetVisible("Light", true);
        Runtime.Tweens.DelayedCall(0.5, () =>
        {
            SetVisible("LED_Red", false);
            Game.PlaySound("USBDetect");
            Swing(0);
        });
    }

    /// <summary>A tilt in words: the swing's and the flower lock's.</summary>
    public static Description Side(bool left) => left ? Left : Right;

    private static readonly Description Left = new("left", "左", "ひだり"), Right = new("right", "右", "みぎ");

    /// <summary>The swing in words, for a listener, once it has been seen.</summary>
    private Description Swayed()
    {
        var sides = pattern.Select(Side).ToArray();
        var times = JapaneseNumber.Counted(pattern.Length, "かい");
        return new Description($"It swayed {pattern.Length} times: {string.Join(", ", sides.Select(s => s.Eng))}.",
            $"{pattern.Length}回揺れた。{string.Join("、", sides.Select(s => s.Jpn))}。",
            $"{times} ゆれた。{string.Join("、", sides.Select(s => s.Kana))}。");
    }

    private void StopBlink()
    {
        blink?.Kill();
        blink = null;
    }
}
