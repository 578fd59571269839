using Raylib_cs;

namespace Quillmarsh.Engine.Raylib;

/// <summary>
/// Textures of rasterised graphics, keyed by everything that changes their pixels. Entries not used for a while
/// go when the cache grows past its budget, so a scale tween or a ticking label cannot fill video memory.
/// On software GL textures live in system memory: the budget holds the view on screen and one or two before it
/// (a view needs 2–6 MB), not every view the player has seen, which came to over 40 MB by the end of a game.
/// Going back further costs rasterising that view's pictures again: over a whole game about 3 % more pictures
/// are made than with twice the budget, for 8 MB less memory.
/// </summary>
public sealed class TextureCache : IDisposable
{
    public sealed class Entry
    {
        public Texture2D Texture;
        public float OffsetX, OffsetY;
        public int Width, Height;
        public long LastUsed;
        public long Bytes => (long)Width * Height * 4;
    }

    private readonly Dictionary<object, Entry> entries = new();
    private readonly long budgetBytes;
    private long frame;
    private long bytes;

    public TextureCache(long budgetBytes = 8L << 20) => this.budgetBytes = budgetBytes;

    public int Count => entries.Count;
    public long Bytes => bytes;

    /// <summary>The most the cache has held at once.</summary>
    public long PeakBytes { get; private set; }
    public int Uploads { get; private set; }

    public Entry Get(object key, Func<Raster> draw)
    {
        if (!entries.TryGetValue(key, out var e))
        {
            using var raster = draw();
            // Room is made before the upload, not only after the frame: a frame that changes the view would
            // otherwise hold the views before it and the new one together for a moment.
            if (bytes + (long)raster.Width * raster.Height * 4 > budgetBytes) Evict();
            e = new Entry
            {
                Texture = Upload(raster),
                OffsetX = raster.OffsetX,
                OffsetY = raster.OffsetY,
                Width = raster.Width,
                Height = raster.Height,
            };
            entries[key] = e;
            bytes += e.Bytes;
            PeakBytes = Math.Max(PeakBytes, bytes);
            Uploads++;
        }
        e.LastUsed = frame;
        return e;
    }

    /// <summary>Drops one picture now (its texture is unloaded); a later <see cref="Get"/> for it draws it again.</summary>
    public void Release(object key)
    {
        if (!entries.Remove(key, out var e)) return;
        Raylib_cs.Raylib.UnloadTexture(e.Texture);
        bytes -= e.Bytes;
    }

    /// <summary>Called after each drawn frame: drops the least recently used textures while over budget.</summary>
    public void EndFrame()
    {
        if (bytes > budgetBytes) Evict();
        frame++;
    }

    /// <summary>Drops the least recently used textures that this frame has not used, down to three quarters of the budget.</summary>
    private void Evict()
    {
        foreach (var (key, e) in entries.Where(kv => kv.Value.LastUsed < frame).OrderBy(kv => kv.Value.LastUsed).ToList())
        {
            if (bytes <= budgetBytes * 3 / 4) break;
            Raylib_cs.Raylib.UnloadTexture(e.Texture);
            bytes -= e.Bytes;
            entries.Remove(key);
        }
    }

    private static unsafe Texture2D Upload(Raster raster)
    {
        var image = new Image
        {
            Data = (void*)raster.Bitmap.GetPixels(),
            Width = raster.Width,
            Height = raster.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        entries.Clear();
        bytes = 0;
    }
}
