using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using StbTrueTypeSharp;

// usage: WindowPeer FONT.ttf SECONDS
using var game = new PeerWindow(args[0], double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
game.Run();

internal sealed class PeerWindow : Game
{
    private const string Line = "オフィスからの脱出";
    private const int PixelHeight = 36;
    private readonly string fontPath;
    private readonly double seconds;
    private SpriteBatch? batch;
    private SpriteFont? font;
    private int frames;

    public PeerWindow(string fontPath, double seconds)
    {
        this.fontPath = fontPath;
        this.seconds = seconds;
        var graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 450,
            PreferredBackBufferHeight = 800,
            SynchronizeWithVerticalRetrace = false,
        };
        Window.Title = "Quillmarsh";
        Window.AllowUserResizing = true;
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        font = BakeFont(GraphicsDevice, File.ReadAllBytes(fontPath), Line.Distinct().Order().ToArray());
    }

    protected override void Update(GameTime gameTime)
    {
        if (gameTime.TotalGameTime.TotalSeconds >= seconds)
            Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(244, 233, 208));
        batch!.Begin();
        batch.DrawString(font, Line, new Vector2(60, 60), new Color(46, 42, 36));
        batch.End();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (frames++ == 0)
            Console.WriteLine($"window: first frame presented {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after start");
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        Console.WriteLine($"window: {frames} frames presented");
        base.OnExiting(sender, args);
    }

    // One row of glyphs in a white-on-transparent texture, as a SpriteFont built by the content pipeline would hold.
    private static unsafe SpriteFont BakeFont(GraphicsDevice device, byte[] ttf, char[] chars)
    {
        var info = new StbTrueType.stbtt_fontinfo();
        fixed (byte* data = ttf)
        {
            if (StbTrueType.stbtt_InitFont(info, data, 0) == 0)
                throw new InvalidDataException("not a font");
            var scale = StbTrueType.stbtt_ScaleForPixelHeight(info, PixelHeight);
            int ascent, descent, gap;
            StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &gap);
            var baseline = (int)(ascent * scale);
            var width = chars.Length * (PixelHeight + 4);
            var pixels = new Color[width * PixelHeight * 2];
            var bounds = new List<Rectangle>();
            var cropping = new List<Rectangle>();
            var kerning = new List<Vector3>();
            var x = 0;
            foreach (var c in chars)
            {
                int w, h, xoff, yoff, advance, bearing;
                var bitmap = StbTrueType.stbtt_GetCodepointBitmap(info, 0, scale, c, &w, &h, &xoff, &yoff);
                for (var row = 0; row < h; row++)
                {
                    for (var col = 0; col < w; col++)
                    {
                        var a = bitmap[(row * w) + col];
                        pixels[(row * width) + x + col] = new Color(a, a, a, a);
                    }
                }
                StbTrueType.stbtt_FreeBitmap(bitmap, null);
                StbTrueType.stbtt_GetCodepointHMetrics(info, c, &advance, &bearing);
                bounds.Add(new Rectangle(x, 0, w, h));
                cropping.Add(new Rectangle(xoff, baseline + yoff, w, h));
                kerning.Add(new Vector3(0, w, (advance * scale) - w));
                x += w + 4;
            }
            var texture = new Texture2D(device, width, PixelHeight * 2);
            texture.SetData(pixels);
            return new SpriteFont(texture, bounds, cropping, [.. chars], (int)((ascent - descent + gap) * scale), 0, kerning, null);
        }
    }
}
