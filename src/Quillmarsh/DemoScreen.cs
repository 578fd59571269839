/*
 * Builds one fixed 450x800 scene in code and hands it to a screen source by name. AddTo registers
 * a delegate, and Build then makes a root, a stage under it, and the pictures, texts and button
 * under the stage, using Child to attach and place each object. Positions count from the parent's
 * centre with y up, so moving the stage moves everything on it. The only behaviour is the button's
 * listener, which keeps hold of the button's shape and label and changes them in place.
 */
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;
using Quillmarsh.Engine.Services;

namespace Quillmarsh;

/// <summary>
/// A screen built in code that shows what the window can draw: plain colours, a vector picture upright,
/// mirrored and turned, a radial fill, rich text in both languages, and a button that reacts to a tap.
/// The window test reads its colours at fixed pixels, so keep those where they are.
/// </summary>
public static class DemoScreen
{
    /// <summary>
    /// Serves both as the key the screen is registered under and as the name of its root object.
    /// </summary>
    public const string Name = "Demo";
    public const string TapLogLine = "demo: button tapped";

    public static readonly Color Backdrop = Color.Parse("#20303A");
    public static readonly Color Paper = Color.Parse("#F4E9D0");
    public static readonly Color ButtonIdle = Color.Parse("#2F6FD0");
    public static readonly Color ButtonDone = Color.Parse("#2FA05A");

    /// <summary>The button's centre in layout units from the stage centre (y up); 450x800 stage.</summary>
    public static readonly Vector2 ButtonCenter = new(0, -250);
    /// <summary>
    /// With the centre at (0, -250) the button covers x -130 to 130 and y -286 to -214; its centre
    /// lies 650 units below the stage's top edge (400 + 250).
    /// </summary>
    public static readonly Vector2 ButtonSize = new(260, 72);

    /// <summary>
    /// The language is asked for inside the delegate, so a build uses the language current at that
    /// moment, not the one at registration.
    /// </summary>
    public static DelegateScreenSource AddTo(DelegateScreenSource source, Func<string> language, ILog log) =>
        source.Add(Name, () => Build(language(), log));

    /// <summary>
    /// Any language other than "jpn", null included, gives the English texts.
    /// </summary>
    public static SceneObject Build(string language, ILog log)
    {
        var jpn = language == "jpn";
        var root = new SceneObject(Name);
        root.AddComponent(new StageLayout(new Vector2(450, 800)));
        root.AddComponent(new Image { color = Backdrop });

        var stage = Child(root, "Stage", Vector2.Zero, new Vector2(450, 800));
        stage.AddComponent(new Image { color = Paper });

        var title = Child(stage, "Title", new Vector2(0, 330), new Vector2(420, 60));
        title.AddComponent(new Text
        {
            text = jpn ? "オフィスからの脱出" : "Escape the Office",
            fontSize = 36, bold = true, color = Color.Parse("#2E2A24"),
        });
        var subtitle = Child(stage, "Subtitle", new Vector2(0, 285), new Vector2(420, 30));
        // The subtitle leads with the language the title does not use, so both scripts are drawn
        // whichever one is chosen.
        subtitle.AddComponent(new Text
        {
            text = jpn ? "Escape the Office — window check" : "オフィスからの脱出 — 表示の確認",
            fontSize = 18, color = Color.Parse("#5A5248"),
        });

        // One picture three ways: as drawn, mirrored, and turned a quarter of the way round.
        var lamp = DeskLamp();
        // All three images share one sprite object. At 110 wide and 140 apart they cover -195 to
        // -85, -55 to 55 and 85 to 195, which leaves gaps of 30.
        var upright = Child(stage, "Lamp", new Vector2(-140, 160), new Vector2(110, 140));
        upright.AddComponent(new Image { sprite = lamp });
        var mirrored = Child(stage, "LampMirrored", new Vector2(0, 160), new Vector2(110, 140));
        // A negative x scale flips left and right around the object's centre; y stays 1, so the
        // lamp keeps its height and place.
        mirrored.Rect.Scale = new Vector2(-1, 1);
        mirrored.AddComponent(new Image { sprite = lamp });
        var turned = Child(stage, "LampTurned", new Vector2(140, 160), new Vector2(110, 140));
        turned.Rect.Rotation = -20; // clockwise on screen
        turned.AddComponent(new Image { sprite = lamp });

        var timer = Child(stage, "Timer", new Vector2(-150, 10), new Vector2(90, 90));
        // The fill covers 0.7 of the circle, 252 of 360 degrees.
        timer.AddComponent(new Image { sprite = Disc(), color = Color.Parse("#E0A030"), fillRadial = true, fillAmount = 0.7f });
        // Same centre and size as the timer, with no fill, so the whole circle is outlined while
        // the unfilled part of the disc stays visible. Move the two together.
        var ring = Child(stage, "Ring", new Vector2(-150, 10), new Vector2(90, 90));
        ring.AddComponent(new ShapeGraphic { shape = ShapeKind.Ellipse, fill = null, stroke = Color.Parse("#2E2A24"), strokeWidth = 3 });

        // Spans x -95 to 205, 10 units clear of the timer's right edge at -105.
        var body = Child(stage, "Body", new Vector2(55, 10), new Vector2(300, 170));
        body.AddComponent(new Text
        {
            text = jpn
                ? "<b>太字</b>と<color=\"#C03030\">赤い字</color>、<size=30>大きな字</size>。机の引き出しに小さな鍵が入っている。"
                : "<b>Bold</b>, <color=\"#C03030\">red</color> and <size=30>large</size> words. A small key lies in the desk drawer, next to an old notebook.",
            fontSize = 20, alignment = TextAlign.UpperLeft, color = Color.Parse("#2E2A24"),
        });

        var note = Child(stage, "Note", new Vector2(0, -120), new Vector2(400, 80));
        note.AddComponent(new ShapeGraphic { shape = ShapeKind.RoundedRect, fill = Color.Parse("#FFFFFF"), stroke = Color.Parse("#B8AE9C"), strokeWidth = 2, radius = 10 });
        // A child of the note, so it moves with it; 380x70 inside 400x80 leaves 10 units at the
        // sides and 5 above and below.
        var noteText = Child(note, "Text", Vector2.Zero, new Vector2(380, 70));
        noteText.AddComponent(new Text
        {
            text = "コーヒーが注がれた。\nThe cup is filled with coffee.",
            fontSize = 20, color = Color.Parse("#2E2A24"),
        });

        var button = Child(stage, "Button", ButtonCenter, ButtonSize);
        var face = button.AddComponent(new ShapeGraphic { shape = ShapeKind.RoundedRect, fill = ButtonIdle, radius = 16 });
        // Centred on the button and equally large; as its child it follows when ButtonCenter
        // changes.
        var label = Child(button, "Label", Vector2.Zero, ButtonSize);
        var labelText = label.AddComponent(new Text { text = jpn ? "押してください" : "Press me", fontSize = 24, bold = true, color = Color.White });
        var tap = button.AddComponent(new Button());
        // Nothing here turns the button back, so a further tap logs again and sets the same colour
        // and text; a fresh Build starts from ButtonIdle.
        tap.AddListener(() =>
        {
            log.Info(TapLogLine);
            face.fill = ButtonDone;
            labelText.text = jpn ? "押しました" : "Pressed";
        });
        return root;
    }

    /// <summary>
    /// Returns the new object already attached to its parent, so the caller only adds components.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        parent.AddChild(o);
        o.Rect.AnchoredPosition = position;
        o.Rect.SizeDelta = size;
        return o;
    }

    /// <summary>
    /// Fills its 10x10 box edge to edge in white; the colour seen is set on the Image that shows
    /// it.
    /// </summary>
    private static Sprite Disc() => new("Disc", 10, 10, new[] { new Shape { kind = ShapeKind.Ellipse, fill = Color.White, x = 0, y = 0, w = 10, h = 10 } });

    /// <summary>A lamp leaning to the right, so a mirrored or turned copy shows at a glance.</summary>
    private static Sprite DeskLamp() => new("DeskLamp", 110, 140, new[]
    {
        new Shape { kind = ShapeKind.RoundedRect, x = 10, y = 120, w = 60, h = 14, r = 6, fill = Color.Parse("#4A4036") },
        new Shape { kind = ShapeKind.Line, points = new[] { new Vector2(40, 122), new Vector2(30, 70), new Vector2(70, 40) }, stroke = Color.Parse("#6B5E50"), strokeWidth = 6 },
        new Shape { kind = ShapeKind.Path, d = "M 60 22 L 100 42 Q 92 64 72 66 Z", fill = Color.Parse("#C03030"), fill2 = Color.Parse("#7A1818"), gradientAngle = 90 },
        new Shape { kind = ShapeKind.Ellipse, x = 76, y = 56, w = 14, h = 14, fill = Color.Parse("#FFE28A") },
        new Shape { kind = ShapeKind.Arc, x = 22, y = 96, w = 36, h = 36, start = 180, sweep = 180, stroke = Color.Parse("#8C7E6E"), strokeWidth = 3 },
        new Shape { kind = ShapeKind.Label, text = "QM", x = 40, y = 127, size = 9, bold = true, fill = Color.Parse("#F4E9D0") },
    });
}
