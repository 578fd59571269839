using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Quillmarsh.Engine.Loading;

namespace Quillmarsh.Desktop;

/// <summary>
/// The few file calls .NET does not offer: opening for reading without waiting (a FIFO or a device in place of a
/// file must not hang the start) and syncing a folder after a rename. Everything else goes through System.IO.
/// </summary>
internal static class NativeFile
{
    /// <summary>
    /// Opens <paramref name="path"/> for reading without blocking on a FIFO with no writer. On systems without
    /// the call the file is opened the ordinary way.
    /// </summary>
    public static SafeFileHandle OpenForRead(string path)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            try
            {
                var fd = OperatingSystem.IsLinux()
                    ? LinuxOpen(path, 0 /* O_RDONLY */ | 0x800 /* O_NONBLOCK */ | 0x80000 /* O_CLOEXEC */)
                    : MacOpen(path, 0 /* O_RDONLY */ | 0x4 /* O_NONBLOCK */ | 0x1000000 /* O_CLOEXEC */);
                if (fd < 0)
                {
                    var errno = Marshal.GetLastPInvokeError();
                    var message = Marshal.GetPInvokeErrorMessage(errno);
                    throw errno == 2 /* ENOENT */ ? new FileNotFoundException(message, path) : new IOException(message, errno);
                }
                return new SafeFileHandle(fd, ownsHandle: true);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // An unusual C library: fall through to the ordinary open.
            }
        }
        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
    }

    /// <summary>What <paramref name="handle"/> is open on; null where the system cannot say (then only reading tells).</summary>
    public static FileKind? KindOf(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux()) return null;
        // statx rather than stat: its layout is the same on every architecture.
        var buffer = new byte[256];
        try
        {
            if (statx((int)handle.DangerousGetHandle(), "", 0x1000 /* AT_EMPTY_PATH */, 0x1 /* STATX_TYPE */, buffer) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        var type = BitConverter.ToUInt16(buffer, 28) & 0xF000; // stx_mode & S_IFMT
        return type switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            _ => FileKind.Other,
        };
    }

    /// <summary>Makes a rename inside <paramref name="folder"/> durable. Best effort: no error is raised.</summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return; // NTFS makes the rename durable with the file; elsewhere the rename is all we get
        try
        {
            var fd = LinuxOpen(folder, 0 /* O_RDONLY */ | 0x80000 /* O_CLOEXEC */);
            if (fd < 0) return;
            try { _ = fsync(fd); }
            finally { _ = close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not a glibc system: the rename is all the durability this platform offers us.
        }
    }

    [DllImport("libc.so.6", EntryPoint = "open", SetLastError = true)] private static extern int LinuxOpen(string path, int flags);
    [DllImport("libSystem.dylib", EntryPoint = "open", SetLastError = true)] private static extern int MacOpen(string path, int flags);
    [DllImport("libc.so.6", SetLastError = true)] private static extern int fsync(int fd);
    [DllImport("libc.so.6")] private static extern int close(int fd);
    [DllImport("libc.so.6")] private static extern int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);
}
