using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Puzzles;

/// <summary>A frame with a diamond whose lower or upper half a cover hides: ◆, ▲, ▼ or nothing.</summary>
public class DiamondInputUnit : StateInputUnit
{
    public SceneObject diamond = null!;
    public SceneObject bottomCover = null!;
    public SceneObject topCover = null!;

    public override void Init(int id, StateInputChecker checker)
    {
        base.Init(id, checker);
        RegisterClick(CheckerContainer(), "");
    }

    public override void Next()
    {
        base.Next();
        Game.PlaySound("Input");
        switch (state)
        {
            case 0: Show(true, false, false); break;
            case 1: Show(true, true, false); break;
            case 2: Show(true, false, true); break;
            case 3: Show(false, false, false); break;
        }
    }

    private void Show(bool whole, bool bottom, bool top)
    {
        diamond.SetActive(whole);
        bottomCover.SetActive(bottom);
        topCover.SetActive(top);
    }
}
