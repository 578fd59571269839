using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.UI;

/// <summary>Diagnostics on screen: <see cref="Print"/> appends a line to the text of the object named "DebugText".</summary>
public sealed class DebugText : Component
{
    private static DebugText? current;

    public override void Awake()
    {
        if (Owner.Name == "DebugText") current = this;
    }

    public override void OnDestroy()
    {
        if (current == this) current = null;
    }

    public static void Print(string message)
    {
        if (current?.Owner.GetComponent<Text>() is { } text) text.text += message + "\n";
    }
}
