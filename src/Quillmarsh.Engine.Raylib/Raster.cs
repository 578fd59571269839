using SkiaSharp;

namespace Quillmarsh.Engine.Raylib;

/// <summary>
/// Pixels drawn offscreen for one graphic at one size: premultiplied RGBA, and where the bitmap's top-left
/// corner lies relative to the graphic's rectangle (in the same pixels, y down; negative for the padding
/// that keeps edges smooth when the quad is rotated).
/// </summary>
public sealed class Raster : IDisposable
{
    public Raster(SKBitmap bitmap, float offsetX, float offsetY)
    {
        Bitmap = bitmap;
        OffsetX = offsetX;
        OffsetY = offsetY;
    }

    public SKBitmap Bitmap { get; }
    public float OffsetX { get; }
    public float OffsetY { get; }
    public int Width => Bitmap.Width;
    public int Height => Bitmap.Height;

    public void Dispose() => Bitmap.Dispose();
}
