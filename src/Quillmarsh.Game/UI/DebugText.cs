using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.UI;

/// <summary>Diagnostics on screen: <see cref="Print"/> appends a line to the text of the object named "DebugText".</summary>
public sealed class DebugText : GameComponent
{
    public override void Awake()
    {
        if (Owner.Name == "DebugText") Game.debugText = this;
    }

    public override void OnDestroy()
    {
        if (Game.debugText == this) Game.debugText = null;
    }

    public static void Print(Game game, string message)
    {
        if (game.debugText?.Owner.GetComponent<Text>() is { } text) text.text += message + "\n";
    }
}
