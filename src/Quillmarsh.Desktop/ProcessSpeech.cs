using System.ComponentModel;
using Quillmarsh.Engine.Services;

namespace Quillmarsh.Desktop;

/// <summary>
/// Speech by a system program, one run per text. The main loop only leaves the newest request in a slot; a worker
/// thread of its own ends the run still speaking and starts the next, so starting a process never costs a frame, and
/// a burst of requests (focus swept across a row) reads only the last. Each run is a <see cref="GuestProcess"/>: what
/// it prints is never read, and a cut-off ends all it started, so a misbehaving voice costs the game nothing.
/// </summary>
public sealed class ProcessSpeech : ISpeech, IDisposable
{
    /// <summary>Far beyond any text of the game, and small enough to sit in a pipe's buffer.</summary>
    public const int MaxTextLength = 4000;

    private static readonly Request StopRequest = new(null, "", 1f);
    private static readonly Request QuitRequest = new(null, "", 1f);

    private readonly SpeechProgram program;
    private readonly ILog log;
    private readonly Lazy<string?> path;
    private readonly SemaphoreSlim wake = new(0);
    private Request? pending;
    private readonly Lock gate = new(); // the worker, the closing game and a disposer all end voices
    private Thread? worker;
    private GuestProcess? speaking;
    private bool closed;
    private volatile int speakingId;
    private volatile bool failed;
    private float rate = 1f;

    public ProcessSpeech(SpeechProgram program, ILog log)
    {
        this.program = program;
        this.log = log;
        path = new Lazy<string?>(program.Locate);
        // Neither runs the finally blocks that dispose of this: an exit from another thread (a signal), a crash.
        AppDomain.CurrentDomain.ProcessExit += Closing;
        AppDomain.CurrentDomain.UnhandledException += Closing;
    }

    /// <summary>Whether the program is installed (looked up once), and has not failed to start.</summary>
    public bool IsAvailable => !failed && path.Value != null;

    public float Rate
    {
        get => rate;
        set => rate = Math.Clamp(value, ISpeech.MinRate, ISpeech.MaxRate);
    }

    /// <summary>The process reading the current text, 0 when none was started since the last stop.</summary>
    internal int SpeakingProcessId => speakingId;

    public void Speak(string text, string language)
    {
        if (!IsAvailable) return;
        if (string.IsNullOrWhiteSpace(text))
        {
            Stop();
            return;
        }
        if (text.Length > MaxTextLength)
            text = text[..(char.IsHighSurrogate(text[MaxTextLength - 1]) ? MaxTextLength - 1 : MaxTextLength)];
        Post(new Request(text, language, rate));
    }

    public void Stop()
    {
        if (worker != null) Post(StopRequest);
    }

    /// <summary>Silences the voice and ends the worker, when the game closes.</summary>
    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= Closing;
        AppDomain.CurrentDomain.UnhandledException -= Closing;
        if (worker != null)
        {
            Post(QuitRequest);
            worker.Join(TimeSpan.FromSeconds(2));
            worker = null;
        }
        Closing(this, EventArgs.Empty); // also when the worker did not get there in time
    }

    private void Post(Request request)
    {
        Interlocked.Exchange(ref pending, request);
        if (worker == null)
        {
            worker = new Thread(Run) { IsBackground = true, Name = "speech" };
            worker.Start();
        }
        wake.Release();
    }

    private void Run()
    {
        while (true)
        {
            wake.Wait();
            var request = Interlocked.Exchange(ref pending, null);
            if (request == null) continue;
            Silence();
            if (ReferenceEquals(request, QuitRequest)) return;
            if (request.Text != null) Start(request);
        }
    }

    private void Start(Request request)
    {
        GuestProcess voice;
        try
        {
            voice = GuestProcess.Start(path.Value!, program.Arguments(request.Language, request.Rate));
        }
        catch (Win32Exception e)
        {
            log.Info($"speech: {program.Name} could not be started ({e.Message}); speech is off");
            failed = true;
            return;
        }
        lock (gate)
        {
            if (closed)
            {
                voice.End();
                return;
            }
            speaking = voice;
            speakingId = voice.Id;
        }
        voice.Feed(program.InputEncoding.GetBytes(request.Text!));
    }

    /// <summary>Ends the voice still speaking, or what a finished one left behind.</summary>
    private void Silence()
    {
        lock (gate)
        {
            speaking?.End();
            speaking = null;
            speakingId = 0;
        }
    }

    /// <summary>However the game ends, no voice of it outlives it.</summary>
    private void Closing(object? sender, EventArgs e)
    {
        // The worker may hold the gate while it ends a voice; a stuck one must not keep the game from exiting.
        if (!gate.TryEnter(TimeSpan.FromSeconds(1))) return;
        try
        {
            closed = true;
            speaking?.End();
            speaking = null;
        }
        finally
        {
            gate.Exit();
        }
    }

    private sealed record Request(string? Text, string Language, float Rate);
}
