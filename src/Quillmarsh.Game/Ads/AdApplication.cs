using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Ads;

/// <summary>The ads application id of the game, as scene data beside the banner manager that starts the SDK with it.</summary>
public sealed class AdApplication : GameComponent
{
    public string applicationId = "";
}
