namespace Quillmarsh.Engine.Raylib;

/// <summary>How the desktop window opens, and whether it saves a picture of itself and closes.</summary>
public sealed record WindowSettings
{
    public int Width { get; init; } = 450;
    public int Height { get; init; } = 800;
    public int MinWidth { get; init; } = 270;
    public int MinHeight { get; init; } = 480;
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "Quillmarsh";

    /// <summary>When set, a PNG of the window is written here after <see cref="ScreenshotAfter"/> seconds and the window closes.</summary>
    public string? ScreenshotPath { get; init; }
    public double ScreenshotAfter { get; init; } = 1.0;
}
