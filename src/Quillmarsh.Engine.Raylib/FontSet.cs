using Quillmarsh.Engine.Loading;
using Quillmarsh.Desktop;
using Quillmarsh.Engine.Scene;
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
        try
        {
            Bold = Open(Path.Combine(fontsFolder, BoldFile));
        }
        catch
        {
            Regular.Dispose();
            throw;
        }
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

    /// <exception cref="SceneException">the file is missing, unreadable or not a font: one line naming it</exception>
    private static SKTypeface Open(string full)
    {
        // Named as the scene errors name files: from the folder that holds the assets folder.
        var assets = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(full)));
        var path = AssetPaths.Display(full, assets == null ? null : Path.GetDirectoryName(assets));
        if (!File.Exists(full)) throw new SceneException($"{path}: the font file is missing");
        try
        {
            DesktopFiles.Data.CheckReadable(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneException($"{path}: the font file cannot be read: {e.Message}", e);
        }
        var face = SKTypeface.FromFile(full);
        if (face == null || face.GlyphCount == 0)
        {
            face?.Dispose();
            throw new SceneException($"{path}: not a font file this game can read");
        }
        return face;
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
