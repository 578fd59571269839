using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Tests.Loading;

/// <summary>A game-style component with one field of each kind the loader sets; its button hides the door.</summary>
public sealed class DoorOpener : Component
{
    public Button button = null!;
    public SceneObject door = null!;
    public PanelGroup? panel;
    public SceneObject? unitTemplate;
    public List<SceneObject> units = new();
    public int[] key = Array.Empty<int>();
    public string label = "";
    public TextAlign align;
    public Vector2 offset;
    public Color? tint = Color.White;
    public Sprite? icon;

    public int opened;

    /// <summary>Found at start, so the data need not name it.</summary>
    [SetInCode] public SceneObject self = null!;

    public override void Awake()
    {
        self = Owner;
        button?.AddListener(() =>
        {
            opened++;
            door.SetActive(false);
        });
    }
}

/// <summary>Points at another object, for the large generated screen.</summary>
public sealed class Link : Component
{
    public SceneObject? target;
    public Image? image;
}

/// <summary>Plays named clips: its names are checked against the clips on disk.</summary>
public sealed class Chime : Component
{
    [Quillmarsh.Engine.Loading.SoundClip] public string[] clips = Array.Empty<string>();
    [Quillmarsh.Engine.Loading.SoundClip] public string single = "";
}

internal static class LoaderFixtures
{
    public static string Folder(string name) => Path.Combine(AppContext.BaseDirectory, "Loading", "Fixtures", name);

    public static ComponentRegistry NewRegistry() => new ComponentRegistry().Register<DoorOpener>().Register<Link>().Register<Chime>();

    public static YamlScreenSource Source(string name) => YamlScreenSource.Open(Folder(name), NewRegistry());
}
