using System.Runtime.InteropServices;

namespace Quillmarsh.Engine.Raylib;

/// <summary>
/// The C library's heap, which pictures (rasterised bitmaps, and textures on software GL) and the GL driver's
/// compiled shaders come from. Only glibc on Linux is asked; elsewhere these do nothing.
/// </summary>
public static class NativeHeap
{
    /// <summary>
    /// Pictures are rasterised into, and textures kept in, blocks of a megabyte or more, made and freed all game
    /// long. The C library raises its threshold for giving such blocks their own mapping each time one is freed,
    /// after which they come from its heap, which does not shrink: over a whole game that kept 8 MB more. A
    /// fixed threshold keeps every large block apart and returned when freed. Set after the first frame:
    /// start-up stays as it was (a mapping per large block costs page faults).
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        const int mmapThreshold = -3; // M_MMAP_THRESHOLD
        if (!OperatingSystem.IsLinux()) return;
        try { _ = mallopt(mmapThreshold, 128 * 1024); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// Hands the whole free pages inside the heap back to the system. Freed memory between blocks still in use
    /// otherwise stays with the process for good. Takes well under a millisecond; meant for a still window.
    /// </summary>
    public static void GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc")] private static extern int mallopt(int param, int value);
    [DllImport("libc")] private static extern int malloc_trim(nuint pad);
}
