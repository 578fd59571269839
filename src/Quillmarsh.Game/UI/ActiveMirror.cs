using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.UI;

/// <summary>
/// Shows each target exactly while its source is shown (active itself). A wall seen from afar uses it to follow the
/// parts of a pop-up puzzle that no flag records, so it shows the puzzle as the player left it.
/// </summary>
public sealed class ActiveMirror : Component
{
    public SceneObject[] targets = Array.Empty<SceneObject>();
    public SceneObject[] sources = Array.Empty<SceneObject>();

    public override void Start()
    {
        if (targets.Length != sources.Length)
            throw new SceneException($"\"{Owner.Path}\" ({Owner.Origin}): {targets.Length} targets for {sources.Length} sources");
        Update();
    }

    public override void Update()
    {
        for (var i = 0; i < targets.Length; i++)
            if (targets[i].ActiveSelf != sources[i].ActiveSelf) targets[i].SetActive(sources[i].ActiveSelf);
    }
}
