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

    /// <summary>Copies <paramref name="r"/> (window pixels, y down) of the drawn back buffer into the window.</summary>
    public void Show(PixelRect r, int windowHeight) => copy(display, drawable, r.X0, windowHeight - r.Y1, r.Width, r.Height);

    private const string Lib = "libGLX.so.0"; // already loaded with the window's context; libGL.so.1 would be another library
    [DllImport(Lib)] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport(Lib)] private static extern nuint glXGetCurrentDrawable();
    [DllImport(Lib)] private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [DllImport(Lib)] private static extern IntPtr glXGetProcAddress(string name);
}
