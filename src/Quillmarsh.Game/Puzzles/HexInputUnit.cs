using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Puzzles;

/// <summary>A cell of the 4 × 4 hex grid: unlit (blue label on dark grey) or lit (dark label on bright blue).</summary>
public class HexInputUnit : StateInputUnit
{
    public static readonly Color Blue = Rgb(0, 174, 255);
    public static readonly Color Dark = Rgb(50, 50, 50);
    public static readonly Color Red = Rgb(174, 0, 0);

    [SetInCode] public Text text = null!;
    [SetInCode] public Image image = null!;
    public string[] c = { "a", "b", "c", "d", "e", "f" };

    public override void Init(int id, StateInputChecker checker)
    {
        base.Init(id, checker);
        text = Owner.GetComponentsInChildren<Text>().FirstOrDefault()
            ?? throw new SceneException($"hex cell \"{Owner.Path}\" ({Owner.Origin}) has no label");
        image = Owner.GetRequiredComponent<Image>();
        text.text = id < 10 ? id.ToString(System.Globalization.CultureInfo.InvariantCulture) : c[id - 10];
        RegisterClick(CheckerContainer(), "Display/");
    }

    public override Description StateWords
    {
        get
        {
            var label = text?.text ?? "";
            var read = LetterReadings.Of(label);
            return state == 0
                ? new Description($"{label}, unlit", $"{label}、消灯", $"{read}、しょうとう")
                : new Description($"{label}, lit", $"{label}、点灯", $"{read}、てんとう");
        }
    }

    public override void Next()
    {
        if (state == 1)
        {
            text.color = Blue;
            image.color = Dark;
        }
        else
        {
            image.color = Blue;
            text.color = Dark;
        }
        base.Next();
        Game.PlaySound("Input");
    }

    /// <summary>Marks the cell as part of a wrong pattern; the state stays.</summary>
    public void TurnRed()
    {
        if (state != 0) image.color = Red;
        else text.color = Red;
    }

    /// <summary>Back to unlit without asking the checker, so no unlock or failure can follow.</summary>
    public void Recover()
    {
        text.color = Blue;
        image.color = Dark;
        state = 0;
    }

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);
}
