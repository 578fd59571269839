using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Puzzles;
using Quillmarsh.Game.Speech;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game;

/// <summary>
/// The flower lock: the same toy flower in a frame, tilted left or right by two buttons. The swing of the lit
/// flower is the answer. Solved, its compartment holds the key of the partition room's locker.
/// </summary>
public class FaceFlowerInput : KeyCompartmentFace
{
    /// <summary>Newest first: entered as left, left, right, left, right (1 = left, 2 = right).</summary>
    public static readonly int[] Key = { 2, 1, 2, 1, 1 };

    [SetInCode] public RectTransform rect = null!;
    [SetInCode] public SequentialInputChecker checker = null!;

    public override void Init()
    {
        rect = Owner.FindRequired("Display/Flower").Rect;
        checker = Owner.GetRequiredComponent<SequentialInputChecker>();
        checker.Init(Key, Unlock, () => GetFlag("FlowerMoved"));
        Add("Display", null, NoMargin);
        Add("Display/Left", () => Tilt(15f, 1), ControlMargin);
        Add("Display/Right", () => Tilt(-15f, 2), ControlMargin);
        AddCompartment();
    }

    /// <summary>Tilts the flower and swings it back; taps are not held back while it moves.</summary>
    private void Tilt(float degrees, int symbol)
    {
        var tweens = Runtime.Tweens;
        var flower = rect;
        // A new tap takes over from a tilt still under way, so two tweens never fight over the flower.
        tweens.Kill(flower);
        tweens.Rotate(flower, degrees, 0.2).OnComplete(() => tweens.Rotate(flower, 0f, 0.2));
        Game.PlaySound("Input");
        checker.Input(symbol);
        if (!GetFlag(UnlockedFlag)) Game.voice.Say(SelfVoicing.Kind.State, Attempt(symbol).Spoken(Game.language));
    }

    /// <summary>
    /// A listener's feedback on a press, which the screen gives only by the tilt: the side and how far along; once
    /// the window is full and the lock still shut, the last five presses. Before the flower has swung, the right five
    /// are refused like wrong ones, so this never tells a right answer from a wrong one.
    /// </summary>
    private Description Attempt(int symbol)
    {
        var side = FaceFlower.Side(symbol == 1);
        var title = char.ToUpperInvariant(side.Eng[0]) + side.Eng[1..];
        var n = checker.Entered;
        var of = checker.key.Length;
        // Short: a player presses again before a long line would end.
        if (n < of)
        {
            var times = JapaneseNumber.Counted(n, "かい");
            return new Description($"{title}, {n} of {of}.", $"{side.Jpn}、{n}回目。", $"{side.Kana}、{times}め。");
        }
        var all = JapaneseNumber.Counted(of, "かい");
        var sides = checker.InEntryOrder.Select(s => FaceFlower.Side(s == 1)).ToArray();
        return new Description($"{title}. The last five: {string.Join(", ", sides.Select(s => s.Eng))}; still shut.",
            $"{side.Jpn}。最後の5回は、{string.Join("、", sides.Select(s => s.Jpn))}。開かない。",
            $"{side.Kana}。さいごの {all}わ、{string.Join("、", sides.Select(s => s.Kana))}。あかない。");
    }

    protected override string UnlockedFlag => "FlowerInputUnlocked";
    protected override string KeyItem => "LockerKey";

    protected override Description OpenedWords { get; } = new("The flower lock opened. A key lies in its compartment.",
        "花のロックが開いた。中に鍵がある。", "はなの ロックが あいた。なかに かぎが ある。");
}
