namespace Quillmarsh.Engine.Ads;

/// <summary>Where a banner sits: across the top or the bottom edge of the window.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}
