using System.Numerics;
using Quillmarsh.Engine.Raylib;

namespace Quillmarsh.Tests;

/// <summary>Which part of the window a frame draws again when only some of its quads changed.</summary>
public class ChangedRegionTests
{
    private static readonly PixelRect Window = new(0, 0, 450, 800);

    private static Placement Box(float x, float y, float w, float h, object? key = null, byte alpha = 255) =>
        Placement.Of(key, new(x, y), new(x, y + h), new(x + w, y + h), new(x + w, y), (alpha, alpha, alpha, alpha));

    private static readonly Placement Background = Box(0, 0, 450, 800, "wall");
    private static readonly Placement Label = Box(100, 100, 50, 20, "label");
    private static readonly Placement Dots = Box(200, 300, 30, 10, "dots .");
    private static readonly Placement Button = Box(50, 600, 100, 40, "button");

    public static TheoryData<string, Placement[], Placement[], PixelRect?> Cases => new()
    {
        { "nothing changed", [Background, Label, Dots, Button], [Background, Label, Dots, Button], null },
        // One more dot: the old and new places of that text only, a pixel round for the smoothed edges.
        { "one text changed", [Background, Label, Dots, Button], [Background, Label, Box(200, 300, 40, 10, "dots .."), Button], new PixelRect(199, 299, 241, 311) },
        { "same picture, new opacity", [Background, Label], [Background, Box(100, 100, 50, 20, "label", 128)], new PixelRect(99, 99, 151, 121) },
        { "moved", [Background, Label], [Background, Box(300, 500, 50, 20, "label")], new PixelRect(99, 99, 351, 521) },
        // The emptied text is left out of the list; the items after it still pair up with their old selves.
        { "an item went", [Background, Label, Dots, Button], [Background, Label, Button], new PixelRect(199, 299, 231, 311) },
        { "an item came", [Background, Label, Button], [Background, Label, Dots, Button], new PixelRect(199, 299, 231, 311) },
        { "last item went", [Background, Label, Dots], [Background, Label], new PixelRect(199, 299, 231, 311) },
        { "all new", [Label], [Dots, Button], new PixelRect(49, 99, 231, 641) },
        { "changed outside the window only", [Background, Box(500, 900, 10, 10, "a")], [Background, Box(600, 900, 10, 10, "a")], null },
        { "clipped to the window", [Background, Box(440, 10, 30, 10, "a")], [Background, Box(440, 10, 30, 10, "b")], new PixelRect(439, 9, 450, 21) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Draws_again_only_where_something_changed(string what, Placement[] before, Placement[] now, PixelRect? expected)
    {
        _ = what; // names the case in the test list
        Assert.Equal(expected, Placement.Changed(before, now, Window));
    }
}
