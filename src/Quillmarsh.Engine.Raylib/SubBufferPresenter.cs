using System.Runtime.InteropServices;

namespace Quillmarsh.Engine.Raylib;

/// <summary>
/// Shows a part of the back buffer in the window without swapping (GLX_MESA_copy_sub_buffer). As the buffers are
/// never swapped, the back buffer keeps the last frame, and a frame in which a few pixels changed (the title's
/// waiting dots) draws and copies only those: on software GL drawing and sending the whole window costs many
/// times more. Null from <see cref="Open"/> where the extension is missing; the window then swaps whole frames.
/// </summary>
public sealed class SubBufferPresenter
{
    private readonly IntPtr display;
    private readonly nuint drawable;
    private readonly CopySubBuffer copy;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void CopySubBuffer(IntPtr display, nuint drawable, int x, int y, int width, int height);

    private SubBufferPresenter(IntPtr display, nuint drawable, CopySubBuffer copy)
    {
        this.display = display;
        this.drawable = drawable;
        this.copy = copy;
    }

    /// <summary>For the GL context current on this thread (the window's, once it is open).</summary>
    public static SubBufferPresenter? Open()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == 0) return null;
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, 0)) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var f = glXGetProcAddress("glXCopySubBufferMESA");
            return f == IntPtr.Zero ? null : new SubBufferPresenter(display, drawable, Marshal.GetDelegateForFunctionPointer<CopySubBuffer>(f));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Copies <paramref name="r"/> (window pixels, y down) of the drawn back buffer into the window. The back buffer
    /// must be <paramref name="windowHeight"/> high and reach past <paramref name="r"/>: the copy is not clipped to
    /// it, and the X server refuses one that reaches outside (see <see cref="Size"/>).
    /// </summary>
    public void Show(PixelRect r, int windowHeight) => copy(display, drawable, r.X0, windowHeight - r.Y1, r.Width, r.Height);

    /// <summary>
    /// The window's size as the X server has it now. The back buffer takes this size when it is first drawn into
    /// after a swap, and keeps it until the next swap, however the window changes meanwhile; the size the window
    /// library reports lags behind it by the events not yet read. Asked once a swap's frame is drawn, it tells
    /// whether the buffer is the size the frame was drawn for.
    /// </summary>
    public (int Width, int Height) Size()
    {
        glXQueryDrawable(display, drawable, GlxWidth, out var w);
        glXQueryDrawable(display, drawable, GlxHeight, out var h);
        return ((int)w, (int)h);
    }

    private const int GlxWidth = 0x801D, GlxHeight = 0x801E;

    private const string Lib = "libGLX.so.0"; // already loaded with the window's context; libGL.so.1 would be another library
    [DllImport(Lib)] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport(Lib)] private static extern nuint glXGetCurrentDrawable();
    [DllImport(Lib)] private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [DllImport(Lib)] private static extern IntPtr glXGetProcAddress(string name);
    [DllImport(Lib)] private static extern void glXQueryDrawable(IntPtr display, nuint drawable, int attribute, out uint value);
}
