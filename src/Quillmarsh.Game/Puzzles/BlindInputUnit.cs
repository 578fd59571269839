using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Puzzles;

/// <summary>A tile of the four-line lock showing exactly one of its lines.</summary>
public class BlindInputUnit : StateInputUnit
{
    public SceneObject[] lines = Array.Empty<SceneObject>();

    public override void Init(int id, StateInputChecker checker)
    {
        base.Init(id, checker);
        foreach (var line in lines) line.SetActive(false);
        lines[0].SetActive(true);
        RegisterClick(CheckerContainer(), "BlindInput/");
    }

    public override void Next()
    {
        lines[state].SetActive(false);
        Game.PlaySound("Input");
        base.Next();
        lines[state].SetActive(true);
    }
}
