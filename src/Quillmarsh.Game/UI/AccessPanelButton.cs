using Quillmarsh.Engine.Input;

namespace Quillmarsh.Game.UI;

/// <summary>A button that opens the access settings over its screen.</summary>
public sealed class AccessPanelButton : GameComponent
{
    public override void Start() => Owner.GetRequiredComponent<Button>().AddListener(() => AccessPanel.Open(Game));
}
