using System.Runtime.InteropServices;
using System.Text;
using Quillmarsh.Engine.Services;

namespace Quillmarsh.Engine.Raylib;

/// <summary>
/// Keeps an X protocol error from ending the game. Xlib's own handler prints the error and exits the process,
/// whatever the request was; a refused drawing request costs one frame at most, so this one logs a line and
/// lets the window go on, and counts the errors so the window can draw itself whole again. X errors are
/// process-wide: one handler serves every connection (the window library's and the waker's), on any thread.
/// Installed once the window is open: the window library puts its own in place round some of its requests and
/// puts back whatever it found, so ours is asked for again after anything that may have done that.
/// </summary>
public sealed class XErrorHandler : IDisposable
{
    /// <summary>Lines after which further errors are only counted: a driver that repeats one each frame must not flood the log.</summary>
    public const int LoggedAtMost = 20;

    private readonly ILog log;
    private readonly Handler handler; // held here so the collector never frees what Xlib calls
    private readonly IntPtr pointer;
    private int errors;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int Handler(IntPtr display, IntPtr error);

    private XErrorHandler(ILog log)
    {
        this.log = log;
        handler = OnError;
        pointer = Marshal.GetFunctionPointerForDelegate(handler);
    }

    /// <summary>The errors the X server has sent so far.</summary>
    public int Errors => Volatile.Read(ref errors);

    /// <summary>Installs the handler; null where there is no X client library (then there are no X errors either).</summary>
    public static XErrorHandler? Install(ILog log)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var made = new XErrorHandler(log);
        try { _ = XSetErrorHandler(made.pointer); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        return made;
    }

    /// <summary>Puts the handler back in place if something replaced it; a cheap call that sends nothing to the server.</summary>
    public void Keep() => _ = XSetErrorHandler(pointer);

    private int OnError(IntPtr display, IntPtr raw)
    {
        var n = Interlocked.Increment(ref errors);
        if (n > LoggedAtMost) return 0;
        var e = Marshal.PtrToStructure<ErrorEvent>(raw);
        var buffer = new byte[160];
        _ = XGetErrorText(display, e.ErrorCode, buffer, buffer.Length); // local: no request goes out from inside the handler
        var text = Encoding.ASCII.GetString(buffer, 0, Math.Max(0, Array.IndexOf(buffer, (byte)0)));
        log.Info($"window: the X server refused a request ({text}, request {e.RequestCode}.{e.MinorCode}); the game goes on" +
            (n == LoggedAtMost ? "; further X errors are not logged" : ""));
        return 0;
    }

    /// <summary>Gives the X errors back to Xlib's own handler, unless something else has taken them meanwhile.</summary>
    public void Dispose()
    {
        var found = XSetErrorHandler(IntPtr.Zero);
        if (found != pointer) _ = XSetErrorHandler(found);
    }

    // XErrorEvent as laid out on 64-bit Linux.
    [StructLayout(LayoutKind.Sequential)]
    private struct ErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    private const string Lib = "libX11.so.6";
    [DllImport(Lib)] private static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport(Lib)] private static extern int XGetErrorText(IntPtr display, int code, byte[] buffer, int length);
}
