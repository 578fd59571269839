using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Puzzles;

/// <summary>A bar of the tablet's chart, coloured red, blue, green or yellow.</summary>
public class GraphInputUnit : StateInputUnit
{
    public Image image = null!;
    public Color[] colors =
    {
        new(1, 0, 0), new(0, 0, 1), new(0, 1, 0), new(1, 1, 0),
    };

    /// <summary>Band overlays, one per colour (1 to 4 white bands, as on the legend and the cables), so the colour
    /// can be told without its hue; exactly the one of the current colour is shown. May be empty.</summary>
    public SceneObject[] bands = Array.Empty<SceneObject>();

    // The white bands name the colour without its hue, as on the legend and the cables.
    private static readonly Description[] Colours =
    {
        new("red, 1 white band", "赤、白い帯1本", "あか、しろいおび いっぽん"),
        new("blue, 2 white bands", "青、白い帯2本", "あお、しろいおび にほん"),
        new("green, 3 white bands", "緑、白い帯3本", "みどり、しろいおび さんぼん"),
        new("yellow, 4 white bands", "黄色、白い帯4本", "きいろ、しろいおび よんほん"),
    };

    public override Description StateWords => Colours[state % Colours.Length];

    public override void Init(int id, StateInputChecker checker)
    {
        base.Init(id, checker);
        ShowBands();
        RegisterClick(CheckerContainer(), "GraphInputDisplay/");
    }

    public override void Next()
    {
        base.Next();
        Game.PlaySound("Input");
        image.color = colors[state];
        ShowBands();
    }

    private void ShowBands()
    {
        for (var i = 0; i < bands.Length; i++) bands[i].SetActive(i == state);
    }
}
