using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.UI;

/// <summary>
/// Tints each target image with the colour of its source image, every frame. A wall seen from afar uses it to
/// show a close-up's coloured parts that no flag records (the tablet's bars) as the player left them.
/// </summary>
public sealed class ColourMirror : Component
{
    public SceneObject[] targets = Array.Empty<SceneObject>();
    public SceneObject[] sources = Array.Empty<SceneObject>();
    private Image[] to = Array.Empty<Image>();
    private Image[] from = Array.Empty<Image>();

    public override void Start()
    {
        if (targets.Length != sources.Length)
            throw new SceneException($"\"{Owner.Path}\" ({Owner.Origin}): {targets.Length} targets for {sources.Length} sources");
        to = targets.Select(t => t.GetRequiredComponent<Image>()).ToArray();
        from = sources.Select(s => s.GetRequiredComponent<Image>()).ToArray();
        Update();
    }

    public override void Update()
    {
        for (var i = 0; i < to.Length; i++) to[i].color = from[i].color;
    }
}
