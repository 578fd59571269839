using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Loading;

namespace Quillmarsh.Game.Puzzles;

/// <summary>A wedge of the coffee dial: clean white or stained brown. The owner advances it from the tap's angle.</summary>
public class CoffeeInputUnit : StateInputUnit
{
    public static readonly Color Clean = new(1, 1, 1);
    public static readonly Color Stained = new(166 / 255f, 93 / 255f, 62 / 255f);

    [SetInCode] public Image image = null!;

    public override void Init(int id, StateInputChecker checker)
    {
        base.Init(id, checker);
        image = Owner.GetRequiredComponent<Image>();
    }

    public override void Next()
    {
        base.Next();
        Game.PlaySound("Input");
        image.color = state == 0 ? Clean : Stained;
    }
}
