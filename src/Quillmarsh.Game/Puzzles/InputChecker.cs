using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Puzzles;

/// <summary>A marker kept for scene data that names it; no checker derives from it.</summary>
public class InputChecker : GameComponent
{
}
