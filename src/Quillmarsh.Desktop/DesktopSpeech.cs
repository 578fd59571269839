/*
 * Chooses a speech program by operating system and wraps it, with silence for other systems.
 */
using Quillmarsh.Engine.Services;

namespace Quillmarsh.Desktop;

/// <summary>The speech of the desktop the game runs on.</summary>
public static class DesktopSpeech
{
    public static ISpeech Create(ILog log)
    {
        SpeechProgram? program =
            OperatingSystem.IsWindows() ? new WindowsSpeechProgram()
            : OperatingSystem.IsMacOS() ? new SayProgram()
            : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? new EspeakProgram()
            : null;
        // A program that is not installed still gets ProcessSpeech; its IsAvailable is then false.
        return program == null ? new SilentSpeech() : new ProcessSpeech(program, log);
    }
}
