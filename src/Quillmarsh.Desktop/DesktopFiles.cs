using Microsoft.Win32.SafeHandles;
using Quillmarsh.Engine.Loading;

namespace Quillmarsh.Desktop;

/// <summary>The data files as the desktop reads them: a FIFO or a device in a file's place is refused, not waited on.</summary>
public static class DesktopFiles
{
    public static DataFile Data { get; } = new(new NativeOpener());

    private sealed class NativeOpener : IFileOpener
    {
        public SafeFileHandle OpenForRead(string path) => NativeFile.OpenForRead(path);

        public FileKind? KindOf(SafeFileHandle handle) => NativeFile.KindOf(handle);
    }
}
