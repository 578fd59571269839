using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Puzzles;

/// <summary>
/// Lends an object the state words of another (a lock's whole display to its turn button, the typed code to the
/// passcode keys), so its description's "{state}" says what the tap will change.
/// </summary>
public class StateWordsFrom : GameComponent, IDescribesState
{
    public SceneObject from = null!;

    public override void Awake()
    {
        if (from.GetComponent<IDescribesState>() == null)
            throw new SceneException($"\"{Owner.Path}\" ({Owner.Origin}): \"{from.Path}\" has no state words to lend");
    }

    public Description StateWords => from.GetComponent<IDescribesState>()?.StateWords ?? new Description("", "");
}
