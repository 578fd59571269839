using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Puzzles;

// Seed left by the game spine so that Game compiles; the puzzle input owns and replaces this file.
public class Window : Component
{
    public virtual void Init() { }
}
