using System.Numerics;

namespace Quillmarsh.Scripting;

/// <summary>What the host has to do for a command: the interpreter decides, the headless host or the window carries it out.</summary>
public abstract record ScriptStep
{
    /// <summary>Press at a window pixel, one frame, release, one frame: a held click.</summary>
    public sealed record Tap(Vector2 Pixel) : ScriptStep;

    /// <summary>A key, or with <paramref name="Pad"/> a gamepad button, going down, one frame, coming up, one frame.</summary>
    public sealed record Key(string Name, bool Pad) : ScriptStep;

    /// <summary>The back key for one frame.</summary>
    public sealed record Back : ScriptStep;

    public sealed record Wait(double Seconds) : ScriptStep;

    /// <summary>Close the game and start it again on the same data folder.</summary>
    public sealed record Restart : ScriptStep;
}
