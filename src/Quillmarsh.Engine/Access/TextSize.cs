namespace Quillmarsh.Engine.Access;

/// <summary>How large the game's texts are drawn, in per cent of their laid-out size.</summary>
public enum TextSize
{
    Normal = 100,
    Large = 125,
    Largest = 150,
}
