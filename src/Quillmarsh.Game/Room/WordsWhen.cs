using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game;

/// <summary>
/// Other words for its object while the room is in a later state (a lock solved, a clue found, a sheet laid on), so
/// a description says what the view shows now and nothing it does not show yet. The state is a flag, an object
/// that must be shown, one that must be hidden (an animation still running), or any of them together. Several on one object: the first whose state holds speaks; while none holds, the
/// object's own describe does.
/// </summary>
public class WordsWhen : GameComponent, IDescribesItself
{
    public string flag = "";
    public SceneObject? shown;
    public SceneObject? hidden;
    public Description describe = null!;

    public override void Awake()
    {
        if (flag.Length == 0 && shown == null && hidden == null)
            throw new SceneException($"\"{Owner.Path}\" ({Owner.Origin}): WordsWhen needs a flag, an object to be shown or one to be hidden");
    }

    public bool Holds => (flag.Length == 0 || Game.room.GetFlag(flag)) && (shown == null || shown.ActiveInHierarchy)
        && (hidden == null || !hidden.ActiveSelf);

    public Description? Describe() => Holds ? describe : null;
}
