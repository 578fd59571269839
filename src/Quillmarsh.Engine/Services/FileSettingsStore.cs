using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Quillmarsh.Engine.Services;

/// <summary>
/// The settings store on disk. Every flush writes the whole store to a temp file in the same folder, fsyncs it,
/// renames it over the old file (atomic on one file system) and fsyncs the folder, so a crash at any moment leaves
/// either the old or the new store, never a torn one. A file that cannot be read is set aside under a new name,
/// logged with its path, and the store starts empty.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    private const string Header = "quillmarsh-settings 1";
    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string tempPath;
    private readonly ILog log;
    private bool dirty;

    public FileSettingsStore(string path, ILog log)
    {
        this.log = log;
        FilePath = Path.GetFullPath(path);
        tempPath = FilePath + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        Load(log);
    }

    public string FilePath { get; }

    /// <summary>The default place: the XDG data folder on Linux, local application data elsewhere.</summary>
    public static string DefaultFolder(string app)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (OperatingSystem.IsLinux())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, app);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), app);
    }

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
            WriteDurably(FilePath, tempPath, Serialize());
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
        SyncFolder(Path.GetDirectoryName(path)!);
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

    private void Load(ILog log)
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var lines = File.ReadAllText(FilePath, Encoding.UTF8).Split('\n');
            if (lines.Length < 3 || lines[0] != Header || lines[^1] != "")
                throw new FormatException("missing header or final line");
            var count = -1;
            for (var i = 1; i < lines.Length - 1; i++)
            {
                var line = lines[i];
                if (line.StartsWith("end ", StringComparison.Ordinal))
                {
                    if (i != lines.Length - 2) throw new FormatException("text after the end line");
                    count = int.Parse(line.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture);
                    break;
                }
                var eq = line.LastIndexOf('=');
                if (eq <= 0) throw new FormatException($"line {i + 1} is not key=value");
                var key = line[..eq];
                CheckKey(key);
                values[key] = int.Parse(line.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            }
            if (count != values.Count) throw new FormatException("entry count does not match");
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or DecoderFallbackException)
        {
            values.Clear();
            var aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfff", CultureInfo.InvariantCulture);
            File.Move(FilePath, aside);
            log.Error($"settings store {FilePath} could not be read ({e.Message}); kept it as {aside} and started empty");
        }
    }

    private static void CheckKey(string key)
    {
        if (key.Length == 0 || key.IndexOfAny(new[] { '\n', '\r', '=' }) >= 0)
            throw new ArgumentException($"settings key not storable: \"{key}\"");
    }

    private static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return; // NTFS makes the rename durable with the file; folders cannot be opened
        try
        {
            var fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            try { fsync(fd); }
            finally { close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not a glibc system: the rename is all the durability this platform offers us.
        }
    }

    [DllImport("libc.so.6", SetLastError = true)] private static extern int open(string path, int flags);
    [DllImport("libc.so.6", SetLastError = true)] private static extern int fsync(int fd);
    [DllImport("libc.so.6")] private static extern int close(int fd);
}
