using Microsoft.Win32.SafeHandles;

namespace Quillmarsh.Engine.Loading;

/// <summary>
/// How <see cref="DataFile"/> opens a file: the desktop opens without waiting on a FIFO and asks the system what
/// was opened; <see cref="DataFile.Managed"/> uses plain System.IO, for hosts that read only files they made.
/// </summary>
public interface IFileOpener
{
    /// <summary>Opens <paramref name="path"/> for reading; ideally without blocking on a FIFO that has no writer.</summary>
    SafeFileHandle OpenForRead(string path);

    /// <summary>What <paramref name="handle"/> is open on; null where it cannot be told (then only reading tells).</summary>
    FileKind? KindOf(SafeFileHandle handle);
}
