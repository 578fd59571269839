using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Puzzles;

/// <summary>A folding fan on the second PC, turned a quarter clockwise per step; the owner turns it and plays the sound.</summary>
public class FanInputUnit : StateInputUnit
{
    public SceneObject cursor = null!;
    [SetInCode] public RectTransform rect = null!;

    public override void Init(int id, StateInputChecker checker)
    {
        base.Init(id, checker);
        cursor.SetActive(false);
        rect = Rect;
    }

    public override void Next()
    {
        base.Next();
        var target = -90f * state;
        // A quick second tap restarts the turn from where the fan stands; the end angle is set exactly so the
        // wrap from -270° comes to rest at 0°, not at -360°.
        Runtime.Tweens.Kill(rect);
        var turned = rect;
        Runtime.Tweens.Rotate(rect, target, 0.25).OnComplete(() => turned.Rotation = target);
    }

    private static readonly Description[] Directions =
    {
        new("opening up", "上向き", "うえむき"),
        new("opening right", "右向き", "みぎむき"),
        new("opening down", "下向き", "したむき"),
        new("opening left", "左向き", "ひだりむき"),
    };

    /// <summary>Which way the fan opens now.</summary>
    public Description Direction => Directions[state % Directions.Length];

    public override Description StateWords
    {
        get
        {
            var d = Direction;
            return cursor.ActiveSelf ? new Description(d.Eng + ", marked", d.Jpn + "、選択中", d.Kana + "、せんたくちゅう") : d;
        }
    }

    public void StartFlash() => cursor.SetActive(true);

    public void EndFlash() => cursor.SetActive(false);
}
