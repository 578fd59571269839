using BenchmarkDotNet.Attributes;
using Quillmarsh.Desktop;
using Quillmarsh.Engine.Hosting.Doubles;

namespace Quillmarsh.Bench;

/// <summary>
/// One flag write plus flush of the durable store, against the floor: the same bytes written to a temp file,
/// fsynced, renamed and the folder fsynced, in plain code with nothing else.
/// </summary>
public class SettingsBench
{
    private string dir = "";
    private FileSettingsStore store = null!;
    private byte[] bytes = Array.Empty<byte>();
    private int n;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("qm-bench-").FullName;
        store = new FileSettingsStore(Path.Combine(dir, "store.txt"), new RecordingLog());
        for (var i = 0; i < 40; i++) store.SetInt("Flags_Flag" + i, 1);
        store.Flush();
        bytes = File.ReadAllBytes(Path.Combine(dir, "store.txt"));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, true);

    [Benchmark]
    public void StoreWriteAndFlush()
    {
        // A new value each time, so every flush really writes.
        store.SetInt("Flags_Flag0", ++n % 2 == 0 ? 1 : 2);
        store.Flush();
    }

    [Benchmark(Baseline = true)]
    public void Floor()
    {
        var path = Path.Combine(dir, "floor.txt");
        var temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            fs.Write(bytes);
            fs.Flush(true);
        }
        File.Move(temp, path, true);
        var fd = open(dir, 0);
        if (fd < 0 || fsync(fd) != 0) throw new IOException($"cannot sync the folder {dir}");
        _ = close(fd);
    }

    [System.Runtime.InteropServices.DllImport("libc.so.6")] private static extern int open(string path, int flags);
    [System.Runtime.InteropServices.DllImport("libc.so.6")] private static extern int fsync(int fd);
    [System.Runtime.InteropServices.DllImport("libc.so.6")] private static extern int close(int fd);
}
