namespace Quillmarsh.Engine.Ads;

/// <summary>A banner size in window pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>Asks for the full width of the window, whatever it is when the size is taken.</summary>
    public const int FullWidth = -1;
}
