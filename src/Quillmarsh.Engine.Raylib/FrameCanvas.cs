using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillmarsh.Engine.Raylib;

/// <summary>
/// The last frame, kept in a texture of the window's size, so that a frame in which a few pixels changed (the
/// title's waiting dots, a ticking label) draws only those again and copies the rest. On software GL drawing
/// the whole window costs about ten times as much as copying it.
/// </summary>
public sealed class FrameCanvas : IDisposable
{
    private RenderTexture2D target;
    private List<Placement> shown = new();
    private List<Placement> spare = new();
    private bool valid;

    /// <summary>The share of the window above which a change is drawn whole: the clip would save little.</summary>
    public const double WholeAbove = 0.6;

    /// <summary>
    /// Brings the canvas up to the renderer's plan, drawing what changed (everything when <paramref name="whole"/>).
    /// Returns the part drawn again, or null when the plan looks exactly like the frame kept.
    /// </summary>
    public PixelRect? Update(Renderer renderer, int width, int height, bool whole)
    {
        var window = new PixelRect(0, 0, width, height);
        if (!valid || target.Texture.Width != width || target.Texture.Height != height)
        {
            Release();
            target = Create(width, height);
            valid = true;
            whole = true;
        }
        var dirty = whole ? window : Placement.Changed(shown, renderer.Placed, window);
        (shown, spare) = (spare, shown);
        shown.Clear();
        shown.AddRange(renderer.Placed);
        if (dirty is not { } d) return null;
        if (d.Area > window.Area * WholeAbove) d = window;

        RL.BeginTextureMode(target);
        var clipped = d != window;
        if (clipped) RL.BeginScissorMode(d.X0, d.Y0, d.Width, d.Height);
        RL.ClearBackground(Color.Black);
        renderer.Render(clipped ? d : null);
        if (clipped) RL.EndScissorMode();
        RL.EndTextureMode();
        return d;
    }

    /// <summary>Copies the canvas into the window as it is: a plain copy of the pixels, no drawing.</summary>
    public void Present()
    {
        const uint readFramebuffer = 0x8CA8, drawFramebuffer = 0x8CA9, framebuffer = 0x8D40;
        const int colourBit = 0x4000;
        var t = target.Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(readFramebuffer, target.Id);
        Rlgl.BindFramebuffer(drawFramebuffer, 0);
        rlBlitFramebuffer(0, 0, t.Width, t.Height, 0, 0, t.Width, t.Height, colourBit);
        Rlgl.BindFramebuffer(framebuffer, 0);
    }

    // The binding's own BlitFramebuffer takes no arguments (an older form of the call).
    [System.Runtime.InteropServices.DllImport("raylib")]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private static RenderTexture2D Create(int width, int height)
    {
        // Colour only: the quads need no depth buffer, and on software GL it would be another window's worth of memory.
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint tex;
        unsafe { tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1); }
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    private void Release()
    {
        if (!valid) return;
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Texture.Id);
        valid = false;
    }

    public void Dispose() => Release();
}
