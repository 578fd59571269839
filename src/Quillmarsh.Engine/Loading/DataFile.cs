using System.Text;
using Microsoft.Win32.SafeHandles;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Loading;

/// <summary>
/// Reads a data file whole. A FIFO or a device in a file's place would block an ordinary read for good (a loading
/// screen that never ends) or never end (/dev/zero), so it is opened without waiting and refused like any file
/// that cannot be read; so is a folder, and a file larger than any the game has, which read whole would only
/// fill memory. How a file is opened is the host's (<see cref="IFileOpener"/>); the refusals are the same on every host.
/// </summary>
public sealed class DataFile(IFileOpener opener)
{
    /// <summary>
    /// The most a data file may hold: hundreds of times the largest the game ships, and room for a deeply nested
    /// test file, while a runaway one stops well before memory runs out.
    /// </summary>
    public const int MaxBytes = 64 << 20;

    /// <summary>
    /// Opened the plain System.IO way: for the headless host and tests, which read files they made. A FIFO in a
    /// file's place would block it; the desktop's opener does not.
    /// </summary>
    public static DataFile Managed { get; } = new(new ManagedOpener());

    /// <exception cref="IOException">missing, unreadable, not a regular file, or over <see cref="MaxBytes"/></exception>
    /// <exception cref="UnauthorizedAccessException">not allowed to read it</exception>
    public string ReadAllText(string path)
    {
        using var bytes = new MemoryStream(ReadAllBytes(path), writable: false);
        using var reader = new StreamReader(bytes, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Like <see cref="ReadAllText(string)"/>, for a data file of the game's own (the hint file).</summary>
    /// <param name="where">The file as messages show it.</param>
    /// <param name="what">What the file is, for the message ("the hint file").</param>
    /// <exception cref="SceneException">"where: what is missing", or "where: what cannot be read: why"</exception>
    public string ReadAllText(string path, string where, string what)
    {
        try
        {
            return ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new SceneException($"{where}: {what} is missing");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneException($"{where}: {what} cannot be read: {e.Message}", e);
        }
    }

    /// <inheritdoc cref="ReadAllText(string)"/>
    public byte[] ReadAllBytes(string path)
    {
        using var stream = Open(path);
        using var bytes = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (bytes.Length + n > MaxBytes) throw new IOException($"larger than {MaxBytes >> 20} MB, more than a file of this kind can hold");
            bytes.Write(buffer, 0, n);
        }
        return bytes.ToArray();
    }

    /// <summary>Only checks that the file can be read and is a regular one, for readers that take a path themselves.</summary>
    /// <inheritdoc cref="ReadAllText(string)"/>
    public void CheckReadable(string path) => Open(path).Dispose();

    private const string FolderInPlace = "not a regular file (a folder stands in its place)";

    private FileStream Open(string path)
    {
        SafeFileHandle handle;
        try
        {
            handle = opener.OpenForRead(path);
        }
        catch (UnauthorizedAccessException) when (Directory.Exists(path))
        {
            throw new IOException(FolderInPlace); // where a folder cannot be opened like a file
        }
        var kind = opener.KindOf(handle);
        if (kind is FileKind.Regular or null)
        {
            var stream = new FileStream(handle, FileAccess.Read);
            if (kind != null || stream.CanSeek) return stream;
            stream.Dispose();
        }
        else handle.Dispose();
        throw new IOException(kind == FileKind.Folder ? FolderInPlace : "not a regular file (a pipe or a device stands in its place)");
    }

    private sealed class ManagedOpener : IFileOpener
    {
        public SafeFileHandle OpenForRead(string path) => File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);

        public FileKind? KindOf(SafeFileHandle handle) => null;
    }
}
