using System.Runtime.InteropServices;

namespace Quillmarsh.Desktop;

/// <summary>
/// The ways a desktop asks a program to end (logging out or kill: SIGTERM; Ctrl+C: SIGINT; a closed terminal:
/// SIGHUP) close the game the way its own Quit does, so everything it closes on the way out (the voice among them)
/// is closed. Until a game is handed over, and at a second signal, the process exits at once; what the runtime runs
/// on exit still ends the voice.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly Lock gate = new();
    private Action? close;
    private int received;

    private QuitSignals()
    {
    }

    /// <summary>Starts listening. Where the system has no such signals, nothing is heard and nothing breaks.</summary>
    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.Heard));
            }
            catch (PlatformNotSupportedException)
            {
                // Not a signal this system has.
            }
        }
        return signals;
    }

    /// <summary>The number of the first signal heard (15 for SIGTERM), or null.</summary>
    public int? Received
    {
        get
        {
            lock (gate) return received == 0 ? null : received;
        }
    }

    /// <summary>The exit code for a game that closed at a signal (128 and its number, as a shell reports it), else <paramref name="code"/>.</summary>
    public int ExitCode(int code) => code == 0 && Received is { } number ? 128 + number : code;

    /// <summary>From now on the first signal runs <paramref name="closeGame"/>, on a thread of its own: it must only ask the game to close.</summary>
    public void CloseWith(Action closeGame)
    {
        lock (gate) close = closeGame;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }

    private void Heard(PosixSignalContext context)
    {
        var number = context.Signal switch { PosixSignal.SIGHUP => 1, PosixSignal.SIGINT => 2, _ => 15 };
        Action? closing;
        lock (gate)
        {
            var first = received == 0;
            if (first) received = number;
            closing = first ? close : null;
        }
        context.Cancel = true;
        if (closing != null) closing();
        else Environment.Exit(128 + number);
    }
}
