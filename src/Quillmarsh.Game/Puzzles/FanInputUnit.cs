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

    public void StartFlash() => cursor.SetActive(true);

    public void EndFlash() => cursor.SetActive(false);
}
