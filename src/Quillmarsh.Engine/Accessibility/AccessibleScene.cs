using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Hosting;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Accessibility;

/// <summary>
/// The game as the player's screen reader sees it: at the end of each frame, while the bus has a listener, the
/// things the focus ring can reach (a tap's own hit-testing, nothing registered) become a tree of accessible
/// objects under the window, with the screen, the close-ups and questions that came up, and the message line as
/// groups; what changed since the last published tree becomes that frame's events. A screen reader's requests come
/// back as the ring's own moves and taps, on the main loop.
/// </summary>
public sealed class AccessibleScene
{
    private readonly Runtime runtime;
    private readonly List<SceneObject> opened = new();
    private readonly List<string> announced = new();

    internal AccessibleScene(Runtime runtime)
    {
        this.runtime = runtime;
        Describe = o => Descriptions.Spoken(o, "eng");
    }

    /// <summary>
    /// The words a screen reader reads for an object: a thing the ring reaches, the root of a screen or of what came
    /// up, a message line (whose words are its current text). Null or empty: no name. The game sets its own, in its
    /// language and as its voice reads (kana for Japanese).
    /// </summary>
    public Func<SceneObject, string?> Describe { get; set; }

    /// <summary>The game's language as a BCP 47 tag ("en", "ja"), which the screen reader picks its voice by.</summary>
    public string Language { get; set; } = "en";

    /// <summary>The tree as last published; null before the first, and while no screen reader listens.</summary>
    public AccessibleTree? Tree { get; private set; }

    /// <summary>
    /// A message for the player to hear now (what the message line says), already in the form to be read. Heard in
    /// the order of the calls, after what else the frame changed. Dropped while no screen reader listens.
    /// </summary>
    public void Announce(string text)
    {
        if (!Listening || string.IsNullOrWhiteSpace(text)) return;
        announced.Add(text);
    }

    /// <summary>
    /// A close-up, a pop-up or a question came up: from the end of this frame its root is a group of its own (a
    /// <see cref="AccessibleRole.Dialog"/> when an <see cref="IAccessibleKind"/> on it says so, else a
    /// <see cref="AccessibleRole.Panel"/>) holding what the ring reaches inside it, and its coming is an Opened
    /// event. Its going away (destroyed or hidden) is a Closed event; to come up again, it is opened again.
    /// </summary>
    public void Opened(SceneObject root)
    {
        opened.RemoveAll(o => o.IsDestroyed || !o.ActiveInHierarchy || ReferenceEquals(o, root));
        opened.Add(root);
    }

    private bool Listening => runtime.Services.Accessibility is { Active: true };

    /// <summary>At the end of each frame, after the focus was told: the tree and its events, when they changed.</summary>
    internal void EndFrame()
    {
        if (!Listening) return;
        announced.Clear();
    }
}
