namespace Quillmarsh.Game.Inventory;

/// <summary>What a window hosts: the large item views and the input window's puzzles.</summary>
public class WindowContent : Container
{
    /// <summary>A content with behaviour of its own registers its objects here.</summary>
    public virtual void Init() { }
}
