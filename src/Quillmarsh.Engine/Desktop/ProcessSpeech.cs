using System.ComponentModel;
using System.Diagnostics;
using Quillmarsh.Engine.Services;

namespace Quillmarsh.Engine.Desktop;

/// <summary>
/// Speech by a system program, one run per text. The main loop only leaves the newest request in a slot; a worker
/// thread of its own ends the run still speaking and starts the next, so starting a process never costs a frame, and
/// a burst of requests (focus swept across a row) reads only the last.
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
    private Thread? worker;
    private Process? speaking;
    private volatile int speakingId;
    private volatile bool failed;
    private float rate = 1f;

    public ProcessSpeech(SpeechProgram program, ILog log)
    {
        this.program = program;
        this.log = log;
        path = new Lazy<string?>(program.Locate);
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
        if (worker == null) return;
        Post(QuitRequest);
        worker.Join(TimeSpan.FromSeconds(2));
        worker = null;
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
        var psi = new ProcessStartInfo(path.Value!)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = true,
            // Drained and dropped: a voice's complaints (no sound card, say) belong to no window of ours.
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = program.InputEncoding,
        };
        foreach (var a in program.Arguments(request.Language, request.Rate)) psi.ArgumentList.Add(a);
        try
        {
            var p = Process.Start(psi)!;
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            speaking = p;
            speakingId = p.Id;
            try
            {
                p.StandardInput.Write(request.Text);
                p.StandardInput.Close();
            }
            catch (IOException)
            {
                // The program ended before it read the text: there is nothing to hear, and nothing to mend.
            }
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log.Info($"speech: {program.Name} could not be started ({e.Message}); speech is off");
            failed = true;
        }
    }

    private void Silence()
    {
        var p = speaking;
        speaking = null;
        speakingId = 0;
        if (p == null) return;
        try
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit(500);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception)
        {
            // Ended on its own meanwhile.
        }
        p.Dispose();
    }

    private sealed record Request(string? Text, string Language, float Rate);
}
