using System.Text;
using Quillmarsh.Engine.Desktop;
using Quillmarsh.Engine.Scene;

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

    /// <summary>Like <see cref="ReadAllText(string)"/>, for a data file of the game's own (the hint file).</summary>
    /// <param name="where">The file as messages show it.</param>
    /// <param name="what">What the file is, for the message ("the hint file").</param>
    /// <exception cref="SceneException">"where: what is missing", or "where: what cannot be read: why"</exception>
    public static string ReadAllText(string path, string where, string what)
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
    public static byte[] ReadAllBytes(string path)
    {
        using var stream = Open(path);
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>Only checks that the file can be read and is a regular one, for readers that take a path themselves.</summary>
    /// <inheritdoc cref="ReadAllText(string)"/>
    public static void CheckReadable(string path) => Open(path).Dispose();

    private static FileStream Open(string path)
    {
        var stream = new FileStream(NativeFile.OpenForRead(path), FileAccess.Read);
        if (stream.CanSeek) return stream;
        stream.Dispose();
        throw new IOException("not a regular file (a pipe or a device stands in its place)");
    }
}
