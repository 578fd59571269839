using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Puzzles;

/// <summary>A marker kept for scene data that names it; no unit derives from it.</summary>
public class InputUnit : GameComponent
{
    public override void Start() { }
    public override void Update() { }
}
