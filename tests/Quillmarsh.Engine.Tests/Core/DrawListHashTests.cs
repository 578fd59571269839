/*
 * Builds small scenes on a headless host, hashes the draw list, changes one thing and expects
 * another hash. One test walks the public fields of the graphics by reflection, one edits a points
 * array in place, and one applies the scene changes tabled by draw item member. All of them go
 * through Hash, which builds a new list straight from the runtime, so no frame has to be advanced
 * between a change and the next reading.
 */
using System.Numerics;
using System.Reflection;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Tests.Core;

/// <summary>
/// The window skips a frame whose draw list hashes as the last one did, so anything that changes how a frame looks
/// must change the hash. The fields are found by reflection: a field added to a graphic later is checked too.
/// </summary>
public class DrawListHashTests
{
    /// <summary>Graphic fields that change what a tap hits, not what is drawn.</summary>
    private static readonly HashSet<string> NotDrawn = new() { nameof(Graphic.raycastTarget) };

    /// <summary>
    /// Creates one instance of each concrete subclass to ask whether it draws, so a graphic needs a
    /// parameterless constructor to be listed. Only the simple name is passed on; the theory looks
    /// the type up again with Single, which throws if two graphics share a name.
    /// </summary>
    public static TheoryData<string> DrawingGraphics()
    {
        var data = new TheoryData<string>();
        foreach (var type in typeof(Graphic).Assembly.GetTypes())
            if (type.IsSubclassOf(typeof(Graphic)) && !type.IsAbstract && ((Graphic)Activator.CreateInstance(type)!).Draws)
                data.Add(type.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(DrawingGraphics))]
    public void Changing_any_drawn_field_of_a_graphic_changes_the_hash(string typeName)
    {
        var type = typeof(Graphic).Assembly.GetTypes().Single(t => t.Name == typeName && t.IsSubclassOf(typeof(Graphic)));
        var graphic = (Graphic)Activator.CreateInstance(type)!;
        // The host holds this very instance, so a value set on it by reflection below is what the
        // next draw list sees.
        var host = TestScenes.Host(() =>
        {
            var root = TestScenes.Obj("Root");
            TestScenes.Obj("Thing", root).AddComponent(graphic);
            return root;
        });
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !NotDrawn.Contains(f.Name)).ToList();
        // Guards against an empty or partial field list, which would let the loop below pass with
        // nothing checked. GetFields also returns inherited public fields, so the colour is
        // expected for each graphic.
        Assert.Contains(fields, f => f.Name == nameof(Graphic.color));

        var unchanged = new List<string>();
        foreach (var field in fields)
        {
            var before = Hash(host);
            var old = field.GetValue(graphic);
            field.SetValue(graphic, Changed(field.FieldType, old));
            // Failures are gathered rather than asserted here, so one run names all the fields the
            // hash misses.
            if (Hash(host) == before) unchanged.Add(field.Name);
            // Putting the old value back keeps each field's check apart from the others. The
            // equality after it also shows that the hash follows from the state alone, as two
            // separately built lists must agree.
            field.SetValue(graphic, old);
            Assert.Equal(before, Hash(host));
        }
        Assert.True(unchanged.Count == 0, $"{typeName}: changing {string.Join(", ", unchanged)} leaves the hash as it was");
    }

    [Fact]
    public void A_points_array_changed_in_place_changes_the_hash()
    {
        // The field keeps the same array reference throughout, so only a hash that reads the
        // elements can notice the third point going from (0, 1) to (1, 1).
        var shape = new ShapeGraphic { shape = ShapeKind.Polygon, points = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1) } };
        var host = TestScenes.Host(() =>
        {
            var root = TestScenes.Obj("Root");
            TestScenes.Obj("Thing", root).AddComponent(shape);
            return root;
        });
        var before = Hash(host);
        shape.points[2] = new Vector2(1, 1);
        Assert.NotEqual(before, Hash(host));
    }

    /// <summary>
    /// What places, sizes and fades a graphic: each member of a draw item besides the graphic, and a change of the
    /// scene that moves it. A member added to the draw item without an entry here fails the test.
    /// </summary>
    private static readonly Dictionary<string, (string, Action<SceneObject>)[]> SceneChanges = new()
    {
        [nameof(DrawItem.Transform)] = new (string, Action<SceneObject>)[]
        {
            ("position", o => o.Rect.AnchoredPosition += new Vector2(3, 0)),
            ("rotation", o => o.Rect.Rotation += 10),
            ("scale", o => o.Rect.Scale = new Vector2(2, 1)),
            ("parent position", o => o.Parent!.Rect.AnchoredPosition += new Vector2(0, 3)),
        },
        [nameof(DrawItem.Rect)] = new (string, Action<SceneObject>)[]
        {
            ("size", o => o.Rect.SizeDelta += new Vector2(5, 0)),
            ("pivot", o => o.Rect.Pivot = new Vector2(0, 0)),
        },
        [nameof(DrawItem.Alpha)] = new (string, Action<SceneObject>)[]
        {
            ("panel alpha", o => o.Parent!.GetComponent<PanelGroup>()!.alpha = 0.5f),
        },
        [nameof(DrawItem.TextScale)] = new (string, Action<SceneObject>)[]
        {
            ("player's text size", o => o.Screen!.Runtime.Access.Settings.TextSize = Quillmarsh.Engine.Access.TextSize.Largest),
            ("focus ring's contrast", o => o.Screen!.Runtime.Access.Settings.HighContrastFocus = true),
        },
    };

    [Fact]
    public void Moving_sizing_or_fading_a_graphic_changes_the_hash()
    {
        var members = typeof(DrawItem).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Select(p => p.Name).Where(n => n != nameof(DrawItem.Graphic)).ToList();
        // Each public property of a draw item other than its graphic must be a key of the table.
        // The graphic is left out because the reflection theory covers its fields.
        Assert.Empty(members.Except(SceneChanges.Keys));

        foreach (var (member, changes) in SceneChanges)
            foreach (var (what, change) in changes)
            {
                // Set when the scene builder runs, then handed to the change. A new host for each
                // change stops earlier changes from adding up, and the root carries a PanelGroup
                // because the alpha entry looks for one on the parent.
                SceneObject thing = null!;
                var host = TestScenes.Host(() =>
                {
                    var root = TestScenes.Obj("Root");
                    root.AddComponent(new PanelGroup());
                    thing = TestScenes.Obj("Thing", root);
                    thing.AddComponent(new Image());
                    return root;
                });
                var before = Hash(host);
                change(thing);
                Assert.True(before != Hash(host), $"{member}: changing the {what} leaves the hash as it was");
            }
    }

    private static int Hash(Quillmarsh.Engine.Hosting.HeadlessHost host)
    {
        var list = new DrawList();
        list.Build(host.Runtime);
        // Without this, two empty lists could be compared and the result would say nothing about
        // drawing.
        Assert.NotEmpty(list.Items);
        return list.Hash;
    }

    /// <summary>A value of <paramref name="type"/> that draws differently from <paramref name="value"/>.</summary>
    private static object? Changed(Type type, object? value)
    {
        // Zero halved is still zero, so it becomes 0.5 instead; 1 becomes 0.5 and 3 becomes 1.5.
        if (type == typeof(float)) return (float)value! == 0 ? 0.5f : (float)value! * 0.5f;
        if (type == typeof(bool)) return !(bool)value!;
        if (type == typeof(string)) return (string?)value + "x";
        if (type == typeof(Color)) return (Color)value! == Color.Black ? Color.White : Color.Black;
        if (type == typeof(Color?)) return value == null ? Color.Black : null;
        if (type == typeof(Sprite)) return new Sprite("Other", 10, 10, Array.Empty<Shape>());
        // Makes a longer copy and leaves the old array untouched, so the caller can restore it.
        // The field must not be null by default, since Append throws on a null source.
        if (type == typeof(Vector2[])) return ((Vector2[])value!).Append(new Vector2(0.5f, 0.5f)).ToArray();
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type);
            // Takes the next declared value and wraps at the end: with three values, index 2 gives
            // (2 + 1) % 3 = 0.
            return values.GetValue((Array.IndexOf(values, value) + 1) % values.Length);
        }
        throw new InvalidOperationException($"no changed value for a {type.Name} field yet: add one here");
    }
}
