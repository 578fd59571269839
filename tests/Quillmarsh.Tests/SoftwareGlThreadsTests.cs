using System.Runtime.InteropServices;
using Quillmarsh.Engine.Raylib;

namespace Quillmarsh.Tests;

public class SoftwareGlThreadsTests
{
    // What GL itself reads: the C library's environment, not the runtime's copy of it.
    [DllImport("libc")] private static extern IntPtr getenv(string name);
    [DllImport("libc")] private static extern int setenv(string name, string value, int overwrite);
    [DllImport("libc")] private static extern int unsetenv(string name);

    private static string? Seen() => Marshal.PtrToStringAnsi(getenv(Display.SoftwareGlThreadsVariable));

    [Fact]
    public void The_window_asks_for_two_drawing_threads_unless_the_player_named_a_count()
    {
        if (!OperatingSystem.IsLinux()) return;
        const string name = Display.SoftwareGlThreadsVariable;
        var had = Seen();
        try
        {
            _ = unsetenv(name);
            Environment.SetEnvironmentVariable(name, null);
            Display.LimitSoftwareGlThreads();
            Assert.Equal("2", Seen());

            // A count from the player's environment is in both copies, as a started process inherits it.
            _ = setenv(name, "5", 1);
            Environment.SetEnvironmentVariable(name, "5");
            Display.LimitSoftwareGlThreads();
            Assert.Equal("5", Seen());
        }
        finally
        {
            if (had == null) _ = unsetenv(name);
            else _ = setenv(name, had, 1);
            Environment.SetEnvironmentVariable(name, had);
        }
    }
}
