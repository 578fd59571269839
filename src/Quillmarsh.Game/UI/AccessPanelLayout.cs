/*
 * Builds the tree of scene objects that AccessPanel then drives, and hands back its root,
 * inactive. Child and Place fix an object at one point of its parent, while Stretch ties it to the
 * parent's edges. Listeners and visible texts are not set here: AccessPanel finds the objects by
 * path, adds the listeners in Awake and writes the texts in Refresh. Names here and paths there
 * must therefore change together.
 */
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.UI;

/// <summary>
/// The access panel's objects, made in code so that the panel can come up over any screen: a dark backdrop that
/// catches every tap, a card in the dialog's look, a button for each setting and one to close it. Every name starts
/// with "Access", so the screens' own look-ups by name never land on it.
/// </summary>
public static class AccessPanelLayout
{
    public const float Width = 400;
    public const float RowHeight = 56;
    /// <summary>
    /// From the top of one row to the top of the next, which leaves 8 between rows of height 56.
    /// </summary>
    public const float RowStep = 64;
    private const float Top = 78;

    private static readonly Color Ink = Color.Parse("#303640");
    private static readonly Color Card = Color.Parse("#FAFAF7");
    private static readonly Color CardEdge = Color.Parse("#C9CDD2");
    private static readonly Color RowFace = Color.Parse("#EEF1F5");
    private static readonly Color RowEdge = Color.Parse("#D5DAE0");
    public static readonly Color Blue = Color.Parse("#3D7BD9");
    public static readonly Color Grey = Color.Parse("#8A919B");

    /// <summary>
    /// The 96 under the rows holds a gap of 14, the close button's 56 and a margin of 26; six rows
    /// give 78 + 384 + 96 = 558.
    /// </summary>
    public static float Height(int rows) => Top + rows * RowStep + 96;

    /// <summary>The panel's root, hidden, with the rows' buttons at "AccessFrame/&lt;row name&gt;".</summary>
    public static SceneObject Build(string name, IReadOnlyList<AccessPanelRow> rows)
    {
        var root = new SceneObject(name) { Description = new Description("Accessibility settings", "アクセシビリティの設定", "アクセシビリティのせってい") };
        Stretch(root);
        root.AddComponent(new Image { color = Color.Parse("#000000A0") });
        // AccessPanel.Awake requires this group; Show and Close fade it and switch its raycasts.
        root.AddComponent(new PanelGroup());

        var frame = Child(root, "AccessFrame", 0, 0, Width, Height(rows.Count), centre: true);
        frame.AddComponent(new ShapeGraphic { shape = ShapeKind.RoundedRect, fill = Card, stroke = CardEdge, strokeWidth = 2, radius = 18 });

        var title = Child(frame, "AccessTitle", 0, -18, Width - 40, 48);
        title.AddComponent(new Text { fontSize = 24, bold = true, color = Ink });

        for (var i = 0; i < rows.Count; i++)
        {
            // Offsets go down from the card's top, so they are negative: row 0 sits at -78, row 1
            // at -142.
            var row = Child(frame, rows[i].Name, 0, -(Top + i * RowStep), Width - 40, RowHeight);
            row.AddComponent(new ShapeGraphic { shape = ShapeKind.RoundedRect, fill = RowFace, stroke = RowEdge, strokeWidth = 1.5f, radius = 12 });
            row.AddComponent(new Button());
            row.AddComponent(new MobButton());
            var label = new SceneObject("AccessLabel");
            row.AddChild(label);
            // The 146 on the right keeps the label off the value: 10 to the edge, 124 of width and
            // a gap of 12.
            label.Rect.SetStretch(Vector2.Zero, Vector2.One, new Vector2(16, 2), new Vector2(-146, -2));
            label.AddComponent(new Text { fontSize = 18, color = Ink, alignment = TextAlign.MiddleLeft });

            var pill = new SceneObject("AccessValue");
            row.AddChild(pill);
            Place(pill, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(124, 40));
            // No raycast target, so a tap on the value is left to the row's button. Refresh turns
            // the fill grey for a setting that is off.
            pill.AddComponent(new ShapeGraphic { shape = ShapeKind.RoundedRect, fill = Blue, radius = 20, raycastTarget = false });
            var value = new SceneObject("AccessValueText");
            pill.AddChild(value);
            Stretch(value, 6);
            value.AddComponent(new Text { fontSize = 18, bold = true, color = Color.White });
        }

        var close = Child(frame, "AccessClose", 0, -(Top + rows.Count * RowStep + 14), 180, RowHeight);
        close.AddComponent(new ShapeGraphic { shape = ShapeKind.RoundedRect, fill = Blue, radius = 12 });
        close.Description = new Description("Close", "とじる");
        close.AddComponent(new Button());
        close.AddComponent(new MobButton());
        var closeLabel = new SceneObject("AccessLabel");
        close.AddChild(closeLabel);
        Stretch(closeLabel, 4);
        closeLabel.AddComponent(new Text { fontSize = 20, bold = true, color = Color.White });

        // AccessPanel.Show returns early on an active root whose group takes raycasts, so only a
        // hidden one gets the fade-in and the focus.
        root.SetActive(false);
        return root;
    }

    /// <summary>A child placed from the top centre of its parent (or at its centre).</summary>
    private static SceneObject Child(SceneObject parent, string name, float x, float y, float w, float h, bool centre = false)
    {
        var o = new SceneObject(name);
        parent.AddChild(o);
        // The same point serves as pivot, so y = -18 puts a child's top edge 18 below its
        // parent's.
        var anchor = centre ? new Vector2(0.5f) : new Vector2(0.5f, 1);
        Place(o, anchor, anchor, new Vector2(x, y), new Vector2(w, h));
        return o;
    }

    /// <summary>
    /// With both anchors on one point, SizeDelta is the object's own size, whatever the parent's.
    /// </summary>
    private static void Place(SceneObject o, Vector2 anchor, Vector2 pivot, Vector2 at, Vector2 size)
    {
        o.Rect.AnchorMin = anchor;
        o.Rect.AnchorMax = anchor;
        o.Rect.Pivot = pivot;
        o.Rect.AnchoredPosition = at;
        o.Rect.SizeDelta = size;
    }

    private static void Stretch(SceneObject o, float inset = 0) =>
        o.Rect.SetStretch(Vector2.Zero, Vector2.One, new Vector2(inset), new Vector2(-inset));
}
