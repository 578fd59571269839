using Quillmarsh.Engine.Drawing;

namespace Quillmarsh.Game.Puzzles;

/// <summary>A bar of the tablet's chart, coloured red, blue, green or yellow.</summary>
public class GraphInputUnit : StateInputUnit
{
    public Image image = null!;
    public Color[] colors =
    {
        new(1, 0, 0), new(0, 0, 1), new(0, 1, 0), new(1, 1, 0),
    };

    public override void Init(int id, StateInputChecker checker)
    {
        base.Init(id, checker);
        RegisterClick(CheckerContainer(), "GraphInputDisplay/");
    }

    public override void Next()
    {
        base.Next();
        Game.PlaySound("Input");
        image.color = colors[state];
    }
}
