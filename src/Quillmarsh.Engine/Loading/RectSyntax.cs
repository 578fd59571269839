/*
 * Applies an object's layout keys to its RectTransform. Apply first refuses unknown keys and the
 * pair of stretch with anchor, then tests the keys in one fixed sequence, taking named anchors
 * from two tables and parsing other values through FieldBinder. Stretch is the common last step of
 * both ways to ask for a spanning anchor. A key that is absent leaves the rectangle's present
 * value alone, which matters when an object refines its template.
 */
using System.Numerics;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Loading;

/// <summary>
/// The "rect:" mapping of an object. Whatever the order written, it is applied as: anchors (stretch, anchor,
/// anchorMin, anchorMax), pivot, size, pos, offsetMin, offsetMax, rotation, scale, so that a shorthand
/// can be refined by the exact keys after it.
/// </summary>
internal static class RectSyntax
{
    /// <summary>
    /// Serves the key check and the error texts; the sequence itself comes from the if statements
    /// in Apply, so a new key has to go into both.
    /// </summary>
    private static readonly string[] order =
        { "stretch", "anchor", "anchorMin", "anchorMax", "pivot", "size", "pos", "offsetMin", "offsetMax", "rotation", "scale" };

    /// <summary>
    /// Fractions from 0 to 1 with y growing upward, so topLeft is (0, 1). Both anchor and pivot
    /// accept these names.
    /// </summary>
    private static readonly Dictionary<string, Vector2> points = new(StringComparer.Ordinal)
    {
        ["center"] = new(0.5f, 0.5f),
        ["top"] = new(0.5f, 1f),
        ["bottom"] = new(0.5f, 0f),
        ["left"] = new(0f, 0.5f),
        ["right"] = new(1f, 0.5f),
        ["topLeft"] = new(0f, 1f),
        ["topRight"] = new(1f, 1f),
        ["bottomLeft"] = new(0f, 0f),
        ["bottomRight"] = new(1f, 0f),
    };

    /// <summary>
    /// An axis is stretched where min and max differ: stretchTop, (0, 1) to (1, 1), spans the width
    /// and stays on the top edge.
    /// </summary>
    private static readonly Dictionary<string, (Vector2 min, Vector2 max)> stretches = new(StringComparer.Ordinal)
    {
        ["stretch"] = (new(0, 0), new(1, 1)),
        ["stretchX"] = (new(0, 0.5f), new(1, 0.5f)),
        ["stretchY"] = (new(0.5f, 0), new(0.5f, 1)),
        ["stretchTop"] = (new(0, 1), new(1, 1)),
        ["stretchBottom"] = (new(0, 0), new(1, 0)),
        ["stretchLeft"] = (new(0, 0), new(0, 1)),
        ["stretchRight"] = (new(1, 0), new(1, 1)),
    };

    public static void Apply(RectTransform rect, DataNode node, BindScope scope)
    {
        if (node is not DataMap map)
            throw LoadError.At(node, scope.Where, $"rect: expected a mapping ({string.Join(", ", order)}), got {node.Describe}");
        foreach (var (key, _) in map.Entries)
            if (Array.IndexOf(order, key.Value) < 0)
                throw LoadError.At(key, scope.Where, $"unknown key \"{key.Value}\" in rect (expected {string.Join(", ", order)})");
        // The test is on the keys, not their values, so "stretch: false" beside an anchor is
        // refused too.
        if (map.Has("stretch") && map.Has("anchor"))
            throw LoadError.At(map.KeyNode("anchor")!, scope.Where, "rect: write either stretch or anchor, not both");

        if (map["stretch"] is { } s && FieldBinder.Bool(s, scope, "rect stretch"))
            Stretch(rect, stretches["stretch"]);
        if (map["anchor"] is { } a)
        {
            // A list or mapping gives the empty name, which is in neither table and so ends in the
            // error below.
            var name = (a as DataScalar)?.Value ?? "";
            if (points.TryGetValue(name, out var p))
            {
                rect.AnchorMin = p;
                rect.AnchorMax = p;
            }
            else if (stretches.TryGetValue(name, out var st))
            {
                Stretch(rect, st);
            }
            else
            {
                throw LoadError.At(a, scope.Where,
                    $"rect anchor: expected one of {string.Join(", ", points.Keys.Concat(stretches.Keys))}, got {a.Describe}");
            }
        }
        // After a shorthand these move a single corner: stretch followed by an anchorMin of (0,
        // 0.5) leaves the upper half.
        if (map["anchorMin"] is { } amin) rect.AnchorMin = FieldBinder.Vector(amin, scope, "rect anchorMin");
        if (map["anchorMax"] is { } amax) rect.AnchorMax = FieldBinder.Vector(amax, scope, "rect anchorMax");
        if (map["pivot"] is { } pv)
            rect.Pivot = pv is DataScalar ps && points.TryGetValue(ps.Value, out var pp) ? pp : FieldBinder.Vector(pv, scope, "rect pivot");
        if (map["size"] is { } size) rect.SizeDelta = FieldBinder.Vector(size, scope, "rect size");
        if (map["pos"] is { } pos) rect.AnchoredPosition = FieldBinder.Vector(pos, scope, "rect pos");
        if (map["offsetMin"] is { } omin) rect.OffsetMin = FieldBinder.Vector(omin, scope, "rect offsetMin");
        if (map["offsetMax"] is { } omax) rect.OffsetMax = FieldBinder.Vector(omax, scope, "rect offsetMax");
        if (map["rotation"] is { } rot) rect.Rotation = (float)FieldBinder.Number(rot, scope, "rect rotation");
        // A single number scales both axes alike: 2 becomes (2, 2).
        if (map["scale"] is { } sc)
            rect.Scale = sc is DataScalar
                ? new Vector2((float)FieldBinder.Number(sc, scope, "rect scale"))
                : FieldBinder.Vector(sc, scope, "rect scale");
    }

    /// <summary>Stretching anchors with no size delta on the stretched axes: the rectangle fills that span exactly.</summary>
    private static void Stretch(RectTransform rect, (Vector2 min, Vector2 max) anchors)
    {
        var size = rect.SizeDelta;
        var pos = rect.AnchoredPosition;
        // Only the stretched axes are cleared: a size of (300, 40) under stretchTop becomes (0,
        // 40), so the height survives.
        if (anchors.min.X != anchors.max.X) { size.X = 0; pos.X = 0; }
        if (anchors.min.Y != anchors.max.Y) { size.Y = 0; pos.Y = 0; }
        rect.AnchorMin = anchors.min;
        rect.AnchorMax = anchors.max;
        rect.SizeDelta = size;
        rect.AnchoredPosition = pos;
    }
}
