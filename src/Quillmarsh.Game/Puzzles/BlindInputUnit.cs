/*
 * Shows the unit's state by keeping the line object at that index active, while the base class
 * advances the state and asks the checker to judge.
 */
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

    private static readonly Description[] Lines =
    {
        new("a horizontal line", "横の線", "よこのせん"),
        new("a line rising to the right, from lower left to upper right", "右上がりの斜めの線", "みぎあがりのななめのせん"),
        new("a vertical line", "縦の線", "たてのせん"),
        new("a line falling to the right, from upper left to lower right", "右下がりの斜めの線", "みぎさがりのななめのせん"),
    };

    public override Description StateWords => Lines[state % Lines.Length];

    public override void Next()
    {
        // The old line must go out before base.Next moves state: with four states, 3 hides
        // lines[3], wraps to 0 and shows lines[0]. An unlock runs before the new line appears.
        lines[state].SetActive(false);
        Game.PlaySound("Input");
        base.Next();
        lines[state].SetActive(true);
    }
}
