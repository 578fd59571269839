using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quillmarsh.Desktop;

/// <summary>
/// A program the game starts but does not control, such as a voice: it reads what it is given on standard input,
/// whatever it writes goes nowhere, and ending it ends everything it started. On Linux it runs in a process group of
/// its own, so a shell wrapper's children, and theirs, end with it even when the wrapper has gone before them;
/// elsewhere the tree is walked as the runtime sees it.
/// </summary>
internal abstract class GuestProcess
{
    /// <summary>The process the game started (the group's leader on Linux).</summary>
    public abstract int Id { get; }

    /// <summary>Starts <paramref name="path"/>; nothing of it is read back.</summary>
    /// <exception cref="Win32Exception">the program could not be started</exception>
    public static GuestProcess Start(string path, IReadOnlyList<string> arguments)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return GroupProcess.Spawn(path, arguments);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not glibc: the runtime's own way, which cannot reach what a finished wrapper left behind.
            }
        }
        return TreeProcess.Spawn(path, arguments);
    }

    /// <summary>Whether a shell would run <paramref name="path"/>: a file (not a folder) this user may execute.</summary>
    public static bool IsRunnable(string path)
    {
        if (!File.Exists(path)) return false;
        if (OperatingSystem.IsWindows()) return true;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return access(path, 1 /* X_OK */) == 0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not glibc: the permission bits below.
            }
        }
        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return (File.GetUnixFileMode(path) & anyExecute) != 0;
    }

    /// <summary>Writes <paramref name="input"/> to the program and closes its input. A program that has gone reads nothing.</summary>
    public abstract void Feed(byte[] input);

    /// <summary>Ends the program and all it started, and waits for it. Safe to call again.</summary>
    public abstract void End();

    /// <summary>Linux: posix_spawn into a new process group, standard output and error on /dev/null.</summary>
    private sealed class GroupProcess : GuestProcess
    {
        private readonly Lock gate = new();
        private readonly int pid;
        private SafeFileHandle? input;
        private bool reaped;

        private GroupProcess(int pid, SafeFileHandle input)
        {
            this.pid = pid;
            this.input = input;
        }

        public override int Id => pid;

        public static GroupProcess Spawn(string path, IReadOnlyList<string> arguments)
        {
            var fds = new int[2];
            if (pipe2(fds, 0x80000 /* O_CLOEXEC */) != 0) throw new Win32Exception(Marshal.GetLastPInvokeError());
            var writeEnd = new SafeFileHandle(fds[1], ownsHandle: true);
            // Both are big enough for any C library's structures (glibc: 80, 336 and 128 bytes).
            var actions = Marshal.AllocHGlobal(1024);
            var attributes = Marshal.AllocHGlobal(1024);
            var signals = Marshal.AllocHGlobal(1024);
            var strings = new List<IntPtr>();
            try
            {
                Check(posix_spawn_file_actions_init(actions));
                Check(posix_spawnattr_init(attributes));
                try
                {
                    Check(posix_spawn_file_actions_adddup2(actions, fds[0], 0));
                    Check(posix_spawn_file_actions_addopen(actions, 1, "/dev/null", 1 /* O_WRONLY */, 0));
                    Check(posix_spawn_file_actions_adddup2(actions, 1, 2));
                    // A group of its own; every signal at its default and none blocked, whatever the runtime set for itself.
                    Check(posix_spawnattr_setflags(attributes, 0x02 /* SETPGROUP */ | 0x04 /* SETSIGDEF */ | 0x08 /* SETSIGMASK */));
                    Check(posix_spawnattr_setpgroup(attributes, 0));
                    _ = sigfillset(signals);
                    Check(posix_spawnattr_setsigdefault(attributes, signals));
                    _ = sigemptyset(signals);
                    Check(posix_spawnattr_setsigmask(attributes, signals));
                    var argv = NullTerminated(new[] { path }.Concat(arguments), strings);
                    var envp = NullTerminated(Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
                        .Select(e => $"{e.Key}={e.Value}"), strings);
                    Check(posix_spawn(out var pid, path, actions, attributes, argv, envp));
                    return new GroupProcess(pid, writeEnd);
                }
                finally
                {
                    _ = posix_spawn_file_actions_destroy(actions);
                    _ = posix_spawnattr_destroy(attributes);
                }
            }
            catch
            {
                writeEnd.Dispose();
                throw;
            }
            finally
            {
                _ = close(fds[0]);
                foreach (var s in strings) Marshal.FreeCoTaskMem(s);
                Marshal.FreeHGlobal(actions);
                Marshal.FreeHGlobal(attributes);
                Marshal.FreeHGlobal(signals);
            }
        }

        public override void Feed(byte[] input)
        {
            var handle = Interlocked.Exchange(ref this.input, null);
            if (handle == null) return;
            try
            {
                using var stream = new FileStream(handle, FileAccess.Write, 1);
                stream.Write(input);
            }
            catch (IOException)
            {
                // The program ended before it read its input.
            }
        }

        public override void End()
        {
            Interlocked.Exchange(ref input, null)?.Dispose();
            lock (gate)
            {
                if (reaped) return;
                // The leader is not waited for until now, so even when it has ended its number stays reserved and the
                // group can only be its own.
                _ = kill(-pid, 9 /* SIGKILL */);
                _ = kill(pid, 9);
                while (waitpid(pid, out _, 0) < 0 && Marshal.GetLastPInvokeError() == 4 /* EINTR */) { }
                reaped = true;
            }
        }

        private static void Check(int error)
        {
            if (error != 0) throw new Win32Exception(error);
        }

        private static IntPtr[] NullTerminated(IEnumerable<string> items, List<IntPtr> strings)
        {
            var pointers = items.Select(Marshal.StringToCoTaskMemUTF8).ToList();
            strings.AddRange(pointers);
            pointers.Add(IntPtr.Zero);
            return pointers.ToArray();
        }
    }

    /// <summary>Elsewhere: the runtime's process, its output read into a small buffer and dropped.</summary>
    private sealed class TreeProcess(Process process) : GuestProcess
    {
        private readonly Lock gate = new();
        private bool ended;

        public override int Id => process.Id;

        public static TreeProcess Spawn(string path, IReadOnlyList<string> arguments)
        {
            var psi = new ProcessStartInfo(path)
            {
                UseShellExecute = false,
                CreateNoWindow = true,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in arguments) psi.ArgumentList.Add(a);
            Process p;
            try
            {
                p = Process.Start(psi)!;
            }
            catch (InvalidOperationException e)
            {
                throw new Win32Exception(e.Message);
            }
            _ = p.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            _ = p.StandardError.BaseStream.CopyToAsync(Stream.Null);
            return new TreeProcess(p);
        }

        public override void Feed(byte[] input)
        {
            try
            {
                process.StandardInput.BaseStream.Write(input);
                process.StandardInput.Close();
            }
            catch (IOException)
            {
                // The program ended before it read its input.
            }
        }

        public override void End()
        {
            lock (gate)
            {
                if (ended) return;
                ended = true;
                try
                {
                    process.Kill(entireProcessTree: true);
                    process.WaitForExit(500);
                }
                catch (Exception e) when (e is InvalidOperationException or Win32Exception)
                {
                    // Ended on its own meanwhile.
                }
                process.Dispose();
            }
        }
    }

    [DllImport("libc.so.6", SetLastError = true)] private static extern int access(string path, int mode);
    [DllImport("libc.so.6", SetLastError = true)] private static extern int pipe2(int[] fds, int flags);
    [DllImport("libc.so.6")] private static extern int close(int fd);
    [DllImport("libc.so.6", SetLastError = true)] private static extern int kill(int pid, int signal);
    [DllImport("libc.so.6", SetLastError = true)] private static extern int waitpid(int pid, out int status, int options);
    [DllImport("libc.so.6")] private static extern int sigfillset(IntPtr set);
    [DllImport("libc.so.6")] private static extern int sigemptyset(IntPtr set);
    [DllImport("libc.so.6")] private static extern int posix_spawn(out int pid, string path, IntPtr actions, IntPtr attributes, IntPtr[] argv, IntPtr[] envp);
    [DllImport("libc.so.6")] private static extern int posix_spawn_file_actions_init(IntPtr actions);
    [DllImport("libc.so.6")] private static extern int posix_spawn_file_actions_destroy(IntPtr actions);
    [DllImport("libc.so.6")] private static extern int posix_spawn_file_actions_adddup2(IntPtr actions, int fd, int to);
    [DllImport("libc.so.6")] private static extern int posix_spawn_file_actions_addopen(IntPtr actions, int fd, string path, int flags, int mode);
    [DllImport("libc.so.6")] private static extern int posix_spawnattr_init(IntPtr attributes);
    [DllImport("libc.so.6")] private static extern int posix_spawnattr_destroy(IntPtr attributes);
    [DllImport("libc.so.6")] private static extern int posix_spawnattr_setflags(IntPtr attributes, short flags);
    [DllImport("libc.so.6")] private static extern int posix_spawnattr_setpgroup(IntPtr attributes, int group);
    [DllImport("libc.so.6")] private static extern int posix_spawnattr_setsigdefault(IntPtr attributes, IntPtr set);
    [DllImport("libc.so.6")] private static extern int posix_spawnattr_setsigmask(IntPtr attributes, IntPtr set);
}
