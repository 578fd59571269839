using Quillmarsh.Engine.Services;

namespace Quillmarsh.Engine.Accessibility;

/// <summary>
/// A key going down or up in the window as the desktop names it, for a screen reader that listens to every key: the
/// X keysym and keycode, the modifiers held (the X mask: Shift 1, Control 4, Alt 8), the text it types ("" for none;
/// the keysym's name for a key that types nothing) and when, in milliseconds.
/// </summary>
public readonly record struct RawKey(bool Down, uint Keysym, uint Keycode, uint Modifiers, string Text, bool IsText, int Time);

/// <summary>
/// Keeps the window's keys back while the screen reader is asked whether they are its own (its modifier, "where am
/// I", its review keys), so the game never acts on a key the reader took. Keys come out in the order they went in:
/// one still waiting for its answer holds back those after it. A key the reader took goes nowhere, nor does its
/// release. A reader that does not answer in time gets one log line, and from then on keys go straight to the game.
/// With no reader listening nothing is held and nothing is allocated. Used on the main loop only; the answers may
/// come on any thread.
/// </summary>
public sealed class HeldKeys<T>(TimeSpan patience, ILog log, Action<T> deliver, Action wake) where T : struct
{
    private const int Waiting = 0, Passed = 1, Taken = 2;

    private sealed class Held(RawKey key, T? control, double at)
    {
        public readonly RawKey Key = key;
        public T? Control = control;
        public readonly double At = at;
        public int Answer;
    }

    private readonly Queue<Held> held = new();
    private readonly HashSet<uint> takenDown = [];
    private bool deaf;

    /// <summary>Keys are held back for an answer.</summary>
    public bool Holding => held.Count > 0;

    /// <summary>The oldest key held has its answer: the next frame should come at once.</summary>
    public bool Ready => held.TryPeek(out var h) && Volatile.Read(ref h.Answer) != Waiting;

    /// <summary>When the oldest key held stops waiting for its answer (the time <see cref="Key"/> was given); null when none is.</summary>
    public double? Due => held.TryPeek(out var h) ? h.At + patience.TotalSeconds : null;

    /// <summary>
    /// A key in the window: offered to <paramref name="reader"/> when one listens (and held until it answers), or
    /// handed on at once as <paramref name="control"/> (null for a key the game has no use for).
    /// </summary>
    public void Key(IAccessibility? reader, RawKey key, T? control, double now)
    {
        // The release of a key the reader took is the reader's too.
        if (!key.Down && takenDown.Count > 0 && takenDown.Remove(key.Keycode)) control = null;
        var asking = !deaf && reader is { Active: true };
        if (!asking && held.Count == 0)
        {
            if (control is { } c) deliver(c);
            return;
        }
        var h = new Held(key, control, now);
        held.Enqueue(h);
        if (!asking) h.Answer = Passed;
        else if (!reader!.OfferKey(key, taken =>
        {
            Volatile.Write(ref h.Answer, taken ? Taken : Passed);
            wake();
        })) h.Answer = Passed;
    }

    /// <summary>Hands on the keys whose answers came (or whose time ran out), oldest first, up to the first still waiting.</summary>
    public void Release(double now)
    {
        while (held.TryPeek(out var h))
        {
            var answer = Volatile.Read(ref h.Answer);
            if (answer == Waiting && !deaf)
            {
                if (now < h.At + patience.TotalSeconds) return;
                deaf = true;
                log.Error($"accessibility: the screen reader did not answer for a key within {patience.TotalMilliseconds:0} ms; keys go straight to the game from now on");
            }
            held.Dequeue();
            if (answer == Taken)
            {
                if (h.Key.Down) TakeRelease(h.Key.Keycode);
                continue;
            }
            if (h.Control is { } c) deliver(c);
        }
    }

    /// <summary>The release of a key the reader took, held already or still to come, is the reader's too.</summary>
    private void TakeRelease(uint keycode)
    {
        foreach (var later in held)
            if (!later.Key.Down && later.Key.Keycode == keycode)
            {
                later.Control = null;
                return;
            }
        takenDown.Add(keycode);
    }

    /// <summary>A new game in the same window: what was held is dropped with the rest of its input.</summary>
    public void Clear()
    {
        held.Clear();
        takenDown.Clear();
    }
}
