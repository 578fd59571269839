using SkiaSharp;

namespace Quillmarsh.Tests;

/// <summary>What the window tests ask of a screenshot.</summary>
internal static class Pictures
{
    /// <summary>
    /// The distinct colours on a grid of every <paramref name="step"/>th pixel: a drawn screen with smoothed edges
    /// has hundreds, a blank or flat one a handful.
    /// </summary>
    public static int DistinctColours(SKBitmap picture, int step = 3)
    {
        var colours = new HashSet<uint>();
        for (var y = 0; y < picture.Height; y += step)
            for (var x = 0; x < picture.Width; x += step)
                colours.Add((uint)picture.GetPixel(x, y));
        return colours.Count;
    }
}
