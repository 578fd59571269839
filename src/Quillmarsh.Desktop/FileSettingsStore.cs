using System.Globalization;
using System.Text;
using Quillmarsh.Engine.Services;

namespace Quillmarsh.Desktop;

/// <summary>
/// The settings store on disk. Every flush writes the whole store to a temp file in the same folder, fsyncs it,
/// renames it over the old file (atomic on one file system) and fsyncs the folder, so a crash at any moment leaves
/// either the old or the new store, never a torn one. Whatever stands in the store's place and is not a whole
/// store (a torn or foreign file, bytes that are not UTF-8, a folder, a FIFO, a dangling link, a read error) is set
/// aside under a new name, logged with its path, and the store starts empty; nothing at start can crash or hang.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    private const string Header = "quillmarsh-settings 1";
    private const int MaxFileBytes = 1 << 20;
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string tempPath;
    private readonly ILog log;
    private readonly Func<IReadOnlyDictionary<string, int>, string?>? check;
    private bool dirty;

    /// <param name="check">
    /// What the app knows of its own store beyond the format: returns what is wrong with values it could never have
    /// written, or null. A store it faults is set aside like a torn one.
    /// </param>
    public FileSettingsStore(string path, ILog log, Func<IReadOnlyDictionary<string, int>, string?>? check = null)
    {
        this.log = log;
        this.check = check;
        FilePath = Path.GetFullPath(path);
        tempPath = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still runs; every flush will say that nothing could be saved.
            log.Error($"settings store folder {Path.GetDirectoryName(FilePath)} could not be made ({e.Message})");
        }
        TidyTemp();
        Load();
    }

    public string FilePath { get; }

    /// <summary>
    /// True (the default): every flush waits until the disk has the store. False, for a store in a throwaway folder
    /// (a scripted run's own): a flush still writes a temp file and renames it over the old one, so the file is never
    /// torn and a restart reads back exactly what was saved, but nothing waits for the disk.
    /// </summary>
    public bool Durable { get; init; } = true;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        CheckKey(key);
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    /// <summary>
    /// Writes the store durably. A disk that refuses the write (full, read-only, gone) is logged and the values stay
    /// pending, so the next flush tries again; the game goes on either way.
    /// </summary>
    public void Flush()
    {
        if (!dirty) return;
        try
        {
            if (Durable) WriteDurably(FilePath, tempPath, Serialize());
            else WriteReplacing(FilePath, tempPath, Serialize());
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"settings store {FilePath} could not be written ({e.Message}); will try again at the next change");
        }
    }

    /// <summary>Writes bytes to <paramref name="path"/> through a temp file: write, fsync, rename, fsync the folder.</summary>
    public static void WriteDurably(string path, string tempPath, byte[] bytes)
    {
        using (var fs = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tempPath, path, overwrite: true);
        NativeFile.SyncFolder(Path.GetDirectoryName(path)!);
    }

    private static void WriteReplacing(string path, string tempPath, byte[] bytes)
    {
        File.WriteAllBytes(tempPath, bytes);
        File.Move(tempPath, path, overwrite: true);
    }

    private byte[] Serialize()
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var (k, v) in values)
            sb.Append(k).Append('=').Append(v.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("end ").Append(values.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private void Load()
    {
        if (!Present(FilePath)) return;
        string? problem;
        try
        {
            problem = Parse(ReadSmall(FilePath)) ?? check?.Invoke(values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException
                                       or ArgumentException or DecoderFallbackException)
        {
            problem = e.Message;
        }
        if (problem == null) return;
        // Nothing of a store that is not entirely right is kept: half of an old game must never come back.
        values.Clear();
        var aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfff", CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(FilePath) && new FileInfo(FilePath).LinkTarget == null) Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside);
            log.Error($"settings store {FilePath} could not be read ({problem}); kept it as {aside} and started empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"settings store {FilePath} could not be read ({problem}) nor set aside ({e.Message}); started empty");
        }
    }

    /// <summary>Anything at all in the store's place, a dangling link included.</summary>
    private static bool Present(string path)
    {
        var info = new FileInfo(path);
        return info.Exists || info.LinkTarget != null || Directory.Exists(path);
    }

    /// <summary>
    /// The whole file, opened without waiting (a FIFO in its place gives no bytes instead of hanging) and read up to
    /// a bound far above any real store, so a device that never ends cannot hang or fill the memory either.
    /// </summary>
    private static byte[] ReadSmall(string path)
    {
        using var handle = NativeFile.OpenForRead(path);
        using var stream = new FileStream(handle, FileAccess.Read, 1);
        var buffer = new byte[MaxFileBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0) length += read;
        if (length > MaxFileBytes) throw new FormatException($"larger than {MaxFileBytes} bytes");
        return buffer[..length];
    }

    /// <returns>Null when the file is a whole store (now in <see cref="values"/>), else what is wrong with it.</returns>
    private string? Parse(byte[] bytes)
    {
        var lines = StrictUtf8.GetString(bytes).Split('\n');
        if (lines.Length < 3 || lines[0] != Header || lines[^1] != "") return "missing header or final line";
        var count = -1;
        for (var i = 1; i < lines.Length - 1; i++)
        {
            var line = lines[i];
            if (line.StartsWith("end ", StringComparison.Ordinal))
            {
                if (i != lines.Length - 2) return "text after the end line";
                count = int.Parse(line.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture);
                break;
            }
            var eq = line.LastIndexOf('=');
            if (eq <= 0) return $"line {i + 1} is not key=value";
            var key = line[..eq];
            CheckKey(key);
            values[key] = int.Parse(line.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        }
        return count == values.Count ? null : "entry count does not match";
    }

    /// <summary>Removes a temp file a killed write left behind; the store it was meant to become never was.</summary>
    private void TidyTemp()
    {
        try
        {
            if (File.Exists(tempPath) || new FileInfo(tempPath).LinkTarget != null) File.Delete(tempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"settings store: could not remove the leftover {tempPath} ({e.Message})");
        }
    }

    private static void CheckKey(string key)
    {
        if (key.Length == 0 || key.IndexOfAny(new[] { '\n', '\r', '=' }) >= 0)
            throw new ArgumentException($"settings key not storable: \"{key}\"");
    }
}
