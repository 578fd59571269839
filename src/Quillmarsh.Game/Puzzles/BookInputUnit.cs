using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Puzzles;

/// <summary>
/// A shelf cell of the book lock: one to three upright books (segments 0-2) or one to three lying books
/// (segments 3-5), so count and orientation tell the six states apart.
/// </summary>
public class BookInputUnit : StateInputUnit
{
    public static readonly bool[][] patterns =
    {
        new[] { true, false, false, false, false, false },
        new[] { true, true, false, false, false, false },
        new[] { true, true, true, false, false, false },
        new[] { false, false, false, true, false, false },
        new[] { false, false, false, true, true, false },
        new[] { false, false, false, true, true, true },
    };

    public SceneObject[] segs = Array.Empty<SceneObject>();

    public override void Init(int id, StateInputChecker checker)
    {
        base.Init(id, checker);
        if (segs.Length != 6)
            throw new SceneException($"book unit \"{Owner.Path}\" ({Owner.Origin}) needs 6 segments, has {segs.Length}");
        foreach (var seg in segs) seg.SetActive(false);
        segs[0].SetActive(true);
        RegisterClick(CheckerContainer(), "");
    }

    public override void Next()
    {
        base.Next();
        Game.PlaySound("Input");
        for (var i = 0; i < segs.Length; i++) segs[i].SetActive(patterns[state][i]);
    }
}
