/*
 * Builds the object tree that FrameBench loads, the same on each call because names, places,
 * colours and component choices come only from the loop indices.
 */
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Bench;

/// <summary>A screen of 2,000 objects: 40 panels of 49 children, images, texts and buttons mixed.</summary>
public static class BigScreen
{
    public static SceneObject Build()
    {
        var root = new SceneObject("Root");
        for (var p = 0; p < 40; p++)
        {
            var panel = new SceneObject("Panel" + p);
            panel.Rect.SizeDelta = new Vector2(400, 700);
            panel.AddComponent(new PanelGroup());
            panel.AddComponent(new Image { color = new Color(0.9f, 0.9f, 0.9f) });
            root.AddChild(panel);
            for (var i = 0; i < 49; i++)
            {
                var o = new SceneObject("Item" + i);
                o.Rect.SizeDelta = new Vector2(40, 30);
                // Column i % 7 and row i / 7 lay the items out around (0, 0): i = 0 lands at
                // (-150, -180), i = 24 at (0, 0) and i = 48 at (150, 180).
                o.Rect.AnchoredPosition = new Vector2((i % 7) * 50 - 150, (i / 7) * 60 - 180);
                o.Rect.Rotation = i % 5 == 0 ? 15 : 0;
                if (i % 3 == 0) o.AddComponent(new Text { text = "ドア " + i, fontSize = 14 });
                else o.AddComponent(new Image { color = new Color(i / 49f, 0.5f, 0.2f) });
                // Independent of the choice above: i = 12 is a text with a button, i = 4 an image
                // with one.
                if (i % 4 == 0) o.AddComponent(new Button());
                panel.AddChild(o);
            }
        }
        return root;
    }
}
