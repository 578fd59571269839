using System.Numerics;
using Quillmarsh.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Quillmarsh.Engine.Raylib;

/// <summary>The hotspot reveal's pass: an outline round every place a tap would be acted on, drawn over the frame.</summary>
public static class HotspotOutlines
{
    private static readonly Raylib_cs.Color Shadow = new(0, 0, 0, 170);
    private static readonly Raylib_cs.Color Line = new(255, 214, 10, 255);
    private static readonly Raylib_cs.Color FocusEdge = new(20, 20, 20, 255);
    private static readonly Raylib_cs.Color Black = new(0, 0, 0, 255);
    private static readonly Raylib_cs.Color White = new(255, 255, 255, 255);

    /// <param name="highContrast">
    /// Pure white between two solid black edges, twice as heavy: the most contrast there is, on any picture, for
    /// players who cannot pick out the yellow.
    /// </param>
    public static void Draw(IReadOnlyList<Hotspot> spots, bool highContrast = false)
    {
        if (highContrast)
        {
            foreach (var s in spots) Edges(s, 8f, Black, corners: true);
            foreach (var s in spots) Edges(s, 4f, White, corners: true);
            return;
        }
        // A dark edge under a bright one, so the outline reads on light walls and dark panels alike.
        foreach (var s in spots) Edges(s, 4f, Shadow);
        foreach (var s in spots) Edges(s, 2f, Line);
    }

    /// <summary>
    /// The keyboard's focus ring: heavier than the reveal's outlines, on a solid dark edge, so it reads at a glance on
    /// any picture. Drawn inside the frame's redraw, under its clip, so a partial redraw puts it back where it cut it.
    /// </summary>
    public static void DrawFocus(Hotspot spot, bool highContrast = false)
    {
        if (highContrast)
        {
            Edges(spot, 12f, Black, corners: true);
            Edges(spot, 6f, White, corners: true);
            return;
        }
        Edges(spot, 7f, FocusEdge, corners: true);
        Edges(spot, 3f, Line, corners: true);
    }

    /// <summary>Changes whenever an outline would move, appear or go.</summary>
    public static int Hash(IReadOnlyList<Hotspot> spots)
    {
        var h = new HashCode();
        foreach (var s in spots) h.Add(s);
        return h.ToHashCode();
    }

    private static void Edges(Hotspot s, float width, Raylib_cs.Color c, bool corners = false)
    {
        Vector2[] p = { s.TopLeft, s.TopRight, s.BottomRight, s.BottomLeft };
        for (var i = 0; i < 4; i++) RL.DrawLineEx(p[i], p[(i + 1) % 4], width, c);
        // Filled corners: thick lines alone leave a notch where two sides meet.
        if (corners)
            foreach (var corner in p) RL.DrawRectangleV(corner - new Vector2(width / 2), new Vector2(width), c);
    }
}
