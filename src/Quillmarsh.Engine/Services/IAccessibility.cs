using Quillmarsh.Engine.Accessibility;

namespace Quillmarsh.Engine.Services;

/// <summary>
/// The desktop's accessibility bus, through which the player's own screen reader reads and drives the game: the
/// things a tap acts on now as a tree of accessible objects, the focus, what comes up and every message. Beside
/// <see cref="ISpeech"/>, which is the game's own voice. Nothing here may wait on the bus: the main loop only hands
/// over finished frames.
/// </summary>
public interface IAccessibility
{
    /// <summary>
    /// True while the desktop says a screen reader is running and the game is on the bus it reads (so the game's own
    /// voice keeps quiet by default, and a message said for the reader reaches it). The bus is asked off the main
    /// loop, so this may turn true some frames after the start (and false again when the screen reader quits); the
    /// engine reads it each frame, and reading it never waits. False where there is no bus or it cannot be joined.
    /// </summary>
    bool ScreenReaderOn { get; }

    /// <summary>
    /// True while a client may be listening (the desktop says assistive technology is on and the game is
    /// registered), so the engine should build the tree at the end of each frame that changed it. Read each frame;
    /// never waits.
    /// </summary>
    bool Active { get; }

    /// <summary>
    /// Starts serving: registers the game on the bus (off the main loop) and hands every client request to
    /// <paramref name="requests"/>. Called once, on the main loop, before the first <see cref="Publish"/>.
    /// </summary>
    void Start(IAccessibleRequests requests);

    /// <summary>
    /// The tree as of this frame and what happened since the last. Called on the main loop at the end of a frame in
    /// which something changed; returns at once (the newest frame wins; events are kept in order, and folded into
    /// one frame only where the bus has not taken them for seconds).
    /// </summary>
    void Publish(AccessibleFrame frame);

    /// <summary>
    /// Offers a key going down or up in the window to the screen reader before the game sees it, as toolkits do, so
    /// that the reader's own keys (its modifier, "where am I", review) are the reader's. Returns false when no one
    /// is asked (the key is the game's at once); otherwise <paramref name="answered"/> is called once, on any
    /// thread, with whether the reader took the key. Never waits; called on the main loop.
    /// </summary>
    bool OfferKey(RawKey key, Action<bool> answered) => false;
}
