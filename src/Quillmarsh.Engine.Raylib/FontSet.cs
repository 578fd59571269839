using SkiaSharp;

namespace Quillmarsh.Engine.Raylib;

/// <summary>The game's two faces, regular and bold, opened once from the committed font files.</summary>
public sealed class FontSet : IDisposable
{
    public const string RegularFile = "NotoSansJP-Regular.subset.ttf";
    public const string BoldFile = "NotoSansJP-Bold.subset.ttf";

    public FontSet(string fontsFolder)
    {
        Regular = Open(Path.Combine(fontsFolder, RegularFile));
        Bold = Open(Path.Combine(fontsFolder, BoldFile));
    }

    public SKTypeface Regular { get; }
    public SKTypeface Bold { get; }

    public SKTypeface Face(bool bold) => bold ? Bold : Regular;

    /// <summary>A font of this face at a pixel size, set up for smooth, unhinted outlines.</summary>
    public SKFont Font(bool bold, float pixels) => new(Face(bold), pixels)
    {
        Edging = SKFontEdging.Antialias,
        Subpixel = true,
        Hinting = SKFontHinting.None,
        LinearMetrics = true,
    };

    private static SKTypeface Open(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"font file missing: {path}", path);
        return SKTypeface.FromFile(path) ?? throw new InvalidDataException($"not a font this build can read: {path}");
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
