/*
 * Builds small object trees in code and shows them in a HeadlessHost, so that engine tests need no
 * screen files. A test's build function makes its tree with Obj, adds Clickable where a tap should
 * be noticed, and is passed to Host, which registers and loads it under one name.
 */
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Engine.Screens;
using Quillmarsh.Engine.Services;

namespace Quillmarsh.Engine.Tests.Core;

/// <summary>Small code-built screens for engine tests.</summary>
internal static class TestScenes
{
    /// <summary>
    /// Without a parent the object is left unattached, as a root must be.
    /// </summary>
    public static SceneObject Obj(string name, SceneObject? parent = null, Vector2? size = null, Vector2? pos = null)
    {
        var o = new SceneObject(name);
        o.Rect.SizeDelta = size ?? new Vector2(100, 100);
        o.Rect.AnchoredPosition = pos ?? Vector2.Zero;
        parent?.AddChild(o);
        return o;
    }

    /// <summary>A host whose window is 200 x 400 pixels at scale 1, showing the tree built by <paramref name="build"/>.</summary>
    public static HeadlessHost Host(Func<SceneObject> build, string name = "Test", IAccessibility? accessibility = null)
    {
        var host = new HeadlessHost(new DelegateScreenSource().Add(name, build), new Vector2(200, 400), accessibility: accessibility);
        host.Load(name);
        return host;
    }

    public static Button Clickable(SceneObject o, Action onClick)
    {
        o.AddComponent(new InvisibleGraphic());
        var b = o.AddComponent(new Button());
        b.AddListener(onClick);
        return b;
    }
}
