using System.Text;
using Quillmarsh.Engine.Desktop;

namespace Quillmarsh.Engine.Loading;

/// <summary>
/// Reads a data file whole. A FIFO or a device in a file's place would block an ordinary read for good (a loading
/// screen that never ends), so it is opened without waiting and refused like any file that cannot be read.
/// </summary>
public static class DataFile
{
    /// <exception cref="IOException">missing, unreadable, or not a regular file</exception>
    /// <exception cref="UnauthorizedAccessException">not allowed to read it</exception>
    public static string ReadAllText(string path)
    {
        using var stream = Open(path);
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <inheritdoc cref="ReadAllText"/>
    public static byte[] ReadAllBytes(string path)
    {
        using var stream = Open(path);
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>Only checks that the file can be read and is a regular one, for readers that take a path themselves.</summary>
    /// <inheritdoc cref="ReadAllText"/>
    public static void CheckReadable(string path) => Open(path).Dispose();

    private static FileStream Open(string path)
    {
        var stream = new FileStream(NativeFile.OpenForRead(path), FileAccess.Read);
        if (stream.CanSeek) return stream;
        stream.Dispose();
        throw new IOException("not a regular file (a pipe or a device stands in its place)");
    }
}
