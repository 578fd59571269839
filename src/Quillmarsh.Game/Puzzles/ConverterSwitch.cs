using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Puzzles;

/// <summary>A switch of the hex converter, in words: up or down, its lamp, and what the display shows with it.</summary>
public class ConverterSwitch : GameComponent, IDescribesState, IAccessibleKind
{
    private FaceHexDisplay? panel;
    private int index;

    /// <summary>Called by the converter, which owns the switches' positions.</summary>
    public void Bind(FaceHexDisplay panel, int index)
    {
        this.panel = panel;
        this.index = index;
    }

    public AccessibleRole Role => AccessibleRole.ToggleButton;

    /// <summary>Up is on: its lamp is lit and its bit counts.</summary>
    public bool? Checked => panel?.states[index] ?? false;

    public Description StateWords
    {
        get
        {
            if (panel == null) return new Description("", "");
            var shows = panel.text.text;
            var read = LetterReadings.Of(shows);
            return panel.states[index]
                ? new Description($"up, its lamp lit; the display shows {shows}", $"上がっている、ランプ点灯。表示は{shows}", $"あがっている、らんぷ てんとう。ひょうじわ {read}")
                : new Description($"down, its lamp unlit; the display shows {shows}", $"下がっている、ランプ消灯。表示は{shows}", $"さがっている、らんぷ しょうとう。ひょうじわ {read}");
        }
    }
}
