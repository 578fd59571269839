using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillmarsh.Engine.Raylib;

/// <summary>
/// Ends the window's wait for input from any thread, at once or at a set time, by sending the window an empty
/// X client message over a connection of its own. raylib can only wait for input without a time limit, so this
/// is what lets a still screen sleep until a click, a key, a delayed call or work posted by another thread.
/// Only on X11 (Xvfb, Xwayland): elsewhere <see cref="Open"/> gives null and the window polls instead.
/// </summary>
public sealed class WindowWaker : IDisposable
{
    private readonly IntPtr display;
    private readonly nuint window;
    private readonly nuint messageType;
    private readonly Lock sending = new(); // one X connection, used by the timing thread and by posters
    private bool disposed;

    // The time of the next timed wake-up (Stopwatch ticks; long.MaxValue for none), kept by a thread of its own:
    // a pool timer would leave pool threads spinning after every wake-up, which costs more than the wait saves.
    private long due = long.MaxValue;
    private readonly AutoResetEvent changed = new(false);
    private readonly Thread timing;

    private WindowWaker(IntPtr display, nuint window)
    {
        this.display = display;
        this.window = window;
        messageType = X.XInternAtom(display, "QUILLMARSH_WAKE", 0);
        timing = new Thread(Keep) { IsBackground = true, Name = "window wake" };
        timing.Start();
    }

    /// <summary>
    /// Connects to the X server the window is on and finds the window by its process id (GLFW sets
    /// _NET_WM_PID on it). Null when there is no X server or no such window.
    /// </summary>
    public static WindowWaker? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr display;
        try { display = X.XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (display == IntPtr.Zero) return null;
        var pidAtom = X.XInternAtom(display, "_NET_WM_PID", 1);
        var found = pidAtom == 0 ? 0 : FindWindow(display, X.XDefaultRootWindow(display), pidAtom, (uint)Environment.ProcessId, 0);
        if (found == 0)
        {
            _ = X.XCloseDisplay(display);
            return null;
        }
        return new WindowWaker(display, found);
    }

    /// <summary>Ends the current or next wait now. Safe from any thread.</summary>
    public void Wake()
    {
        lock (sending)
        {
            if (disposed) return;
            var e = new X.ClientMessage { Type = X.ClientMessageType, Window = window, MessageType = messageType, Format = 32 };
            _ = X.XSendEvent(display, window, 0, 0, ref e);
            _ = X.XFlush(display);
        }
    }

    /// <summary>Ends a wait after <paramref name="seconds"/>, replacing the time set before; null cancels it.</summary>
    public void WakeAfter(double? seconds)
    {
        var at = seconds is { } s ? Stopwatch.GetTimestamp() + (long)(Math.Clamp(s, 0, 1e6) * Stopwatch.Frequency) : long.MaxValue;
        // Only an earlier time needs the thread's attention; a later or cancelled one at worst costs one early wake.
        if (at < Interlocked.Exchange(ref due, at)) changed.Set();
    }

    private void Keep()
    {
        while (!Volatile.Read(ref disposed))
        {
            var at = Volatile.Read(ref due);
            if (at == long.MaxValue)
            {
                changed.WaitOne();
                continue;
            }
            var left = at - Stopwatch.GetTimestamp();
            if (left > 0)
            {
                changed.WaitOne(TimeSpan.FromMilliseconds(Math.Ceiling(left * 1000.0 / Stopwatch.Frequency)));
                continue;
            }
            if (Interlocked.CompareExchange(ref due, long.MaxValue, at) == at) Wake();
        }
    }

    private static nuint FindWindow(IntPtr display, nuint w, nuint pidAtom, uint pid, int depth)
    {
        if (X.XGetWindowProperty(display, w, pidAtom, 0, 1, 0, X.AnyPropertyType, out _, out var format, out var items, out _, out var data) == 0
            && data != IntPtr.Zero)
        {
            var match = format == 32 && items == 1 && (uint)Marshal.ReadInt64(data) == pid;
            _ = X.XFree(data);
            if (match) return w;
        }
        if (depth > 3 || X.XQueryTree(display, w, out _, out _, out var children, out var n) == 0) return 0;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var found = FindWindow(display, (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size), pidAtom, pid, depth + 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero) _ = X.XFree(children);
        }
    }

    public void Dispose()
    {
        lock (sending)
        {
            if (disposed) return;
            Volatile.Write(ref disposed, true);
            _ = X.XCloseDisplay(display);
        }
        changed.Set();
        timing.Join();
        changed.Dispose();
    }

    private static class X
    {
        private const string Lib = "libX11.so.6";
        public const int ClientMessageType = 33;
        public const nuint AnyPropertyType = 0;

        // XClientMessageEvent as laid out on 64-bit Linux, padded to the size of the XEvent union.
        [StructLayout(LayoutKind.Sequential, Size = 192)]
        public struct ClientMessage
        {
            public int Type;
            public nuint Serial;
            public int SendEvent;
            public IntPtr Display;
            public nuint Window;
            public nuint MessageType;
            public int Format;
        }

        [DllImport(Lib)] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(Lib)] public static extern int XCloseDisplay(IntPtr display);
        [DllImport(Lib)] public static extern nuint XDefaultRootWindow(IntPtr display);
        [DllImport(Lib)] public static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
        [DllImport(Lib)] public static extern int XSendEvent(IntPtr display, nuint w, int propagate, nint mask, ref ClientMessage e);
        [DllImport(Lib)] public static extern int XFlush(IntPtr display);
        [DllImport(Lib)] public static extern int XFree(IntPtr data);

        [DllImport(Lib)]
        public static extern int XQueryTree(IntPtr display, nuint w, out nuint root, out nuint parent, out IntPtr children, out uint count);

        [DllImport(Lib)]
        public static extern int XGetWindowProperty(IntPtr display, nuint w, nuint property, nint offset, nint length, int delete,
            nuint reqType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);
    }
}
