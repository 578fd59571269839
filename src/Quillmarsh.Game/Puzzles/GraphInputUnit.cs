using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Hosting;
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

    // With the second colour cue on, every block of the bar carries its colour's bands, not the top one alone, so
    // no block is told by its hue only. Copies of each overlay, one per lower block, made once.
    private SceneObject[][] lowerBands = Array.Empty<SceneObject[]>();
    private Runtime? listening;

    public override void Init(int id, StateInputChecker checker)
    {
        base.Init(id, checker);
        if (lowerBands.Length == 0) MakeLowerBands();
        if (listening == null)
        {
            listening = Runtime;
            listening.Access.Changed += ShowBands;
        }
        ShowBands();
        RegisterClick(CheckerContainer(), "GraphInputDisplay/");
    }

    public override void OnDestroy()
    {
        if (listening != null) listening.Access.Changed -= ShowBands;
        listening = null;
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
        var everyBlock = Runtime.Access.Settings.SecondColourCue;
        for (var i = 0; i < bands.Length; i++)
        {
            bands[i].SetActive(i == state);
            foreach (var copy in lowerBands[i]) copy.SetActive(everyBlock && i == state);
        }
    }

    private void MakeLowerBands()
    {
        lowerBands = new SceneObject[bands.Length][];
        for (var i = 0; i < bands.Length; i++)
        {
            var top = bands[i];
            var block = top.Rect.Size.Y;
            var blocks = block > 0 ? (int)MathF.Round(Rect.Size.Y / block) : 1;
            lowerBands[i] = new SceneObject[Math.Max(0, blocks - 1)];
            for (var k = 1; k < blocks; k++)
            {
                var copy = Templates.Instantiate(top, Owner);
                copy.Name = $"{top.Name}_{k}";
                copy.Rect.AnchoredPosition = top.Rect.AnchoredPosition - new System.Numerics.Vector2(0, block * k);
                // Under the block lines, which are drawn over the bands.
                copy.SetAsFirstSibling();
                copy.SetActive(false);
                lowerBands[i][k - 1] = copy;
            }
        }
    }
}
