using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game;

/// <summary>A component of the game: it reaches the game it belongs to through its runtime.</summary>
public abstract class GameComponent : Component
{
    // Kept once found, so a delayed call that runs after its object is gone still reaches the game.
    private Game? game;

    /// <summary>The game of this component's runtime.</summary>
    public Game Game => game ??= Game.Of(Runtime);
}
