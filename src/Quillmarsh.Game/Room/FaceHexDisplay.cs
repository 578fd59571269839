/*
 * Keeps the four switch positions in states and derives both the lamps and the digit from them. A
 * tap runs Input, which flips one entry, updates its lamp and calls UpdateText; Arrive redraws
 * everything from the same array without resetting it.
 */
using System.Globalization;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Loading;

namespace Quillmarsh.Game;

/// <summary>The converter panel: four switches set a 4-bit number (switch 0 the lowest bit), shown as one hex digit.</summary>
public class FaceHexDisplay : Face
{
    public readonly bool[] states = new bool[4];
    [SetInCode] public Text text = null!;
    public readonly string[] c = { "a", "b", "c", "d", "e", "f" };

    public override void Init()
    {
        text = Owner.FindRequired("Text").GetRequiredComponent<Text>();
        for (var i = 0; i < 4; i++)
        {
            // The lambda needs its own copy: all closures share the loop variable, which is 4 by
            // the time a tap comes.
            var id = i;
            Add("Rect_" + i, () => Input(id), NoMargin).GetComponent<Puzzles.ConverterSwitch>()?.Bind(this, i);
            Add("Lamp_" + i, null, NoMargin);
        }
    }

    // The switches keep their positions between visits.
    public override void Arrive(string state)
    {
        for (var i = 0; i < 4; i++) SetVisible("Lamp_" + i, states[i]);
        UpdateText();
    }

    public void Input(int id)
    {
        Game.PlaySound("Input");
        states[id] = !states[id];
        SetVisible("Lamp_" + id, states[id]);
        UpdateText();
    }

    public void UpdateText()
    {
        var value = 0;
        // Switches 0, 1 and 3 on give 1 + 2 + 8 = 11, so c[1] shows "b"; all four give 15, the
        // last entry "f".
        for (var i = 0; i < 4; i++)
            if (states[i]) value += 1 << i;
        text.text = value <= 9 ? value.ToString(CultureInfo.InvariantCulture) : c[value - 10];
    }
}
