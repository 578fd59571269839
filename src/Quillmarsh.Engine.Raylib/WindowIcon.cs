using SkiaSharp;

namespace Quillmarsh.Engine.Raylib;

/// <summary>The window icon, drawn here so no image file has to ship: a door ajar in a rounded tile.</summary>
public static class WindowIcon
{
    public static SKBitmap Draw(int size = 64)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(size / 64f);
        using var paint = new SKPaint { IsAntialias = true };
        paint.Color = new SKColor(0x2E, 0x5E, 0x6E);
        canvas.DrawRoundRect(new SKRect(2, 2, 62, 62), 12, 12, paint);
        paint.Color = new SKColor(0xF4, 0xE9, 0xD0);
        canvas.DrawRect(new SKRect(18, 12, 46, 54), paint); // the lit doorway
        paint.Color = new SKColor(0x8A, 0x5A, 0x34);
        using (var door = new SKPath())
        {
            door.MoveTo(18, 12); door.LineTo(34, 16); door.LineTo(34, 58); door.LineTo(18, 54); door.Close();
            canvas.DrawPath(door, paint);
        }
        paint.Color = new SKColor(0xF2, 0xC2, 0x4B);
        canvas.DrawCircle(30, 36, 2.5f, paint);
        return bitmap;
    }
}
