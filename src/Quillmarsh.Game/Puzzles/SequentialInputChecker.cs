using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Puzzles;

/// <summary>
/// Recognises a sequence of presses in a sliding window of the latest ones. The key is listed newest first.
/// Wrong presses simply scroll out; nothing is ever reported or reset.
/// </summary>
public class SequentialInputChecker : GameComponent
{
    public int[] key = Array.Empty<int>();
    public int[] buffer = Array.Empty<int>();
    public Action unlock = () => { };
    public SubCheck? subCheck;

    /// <summary>How many presses the window holds: every press so far, up to its length.</summary>
    public int Entered { get; private set; }

    public void Init(int[] key, Action unlock, SubCheck? subCheck)
    {
        this.key = key;
        this.unlock = unlock;
        this.subCheck = subCheck;
        buffer = new int[key.Length];
        Entered = 0;
    }

    /// <summary>The presses the window holds, oldest first.</summary>
    public IEnumerable<int> InEntryOrder => buffer.Take(Entered).Reverse();

    public void Input(int symbol)
    {
        if (buffer.Length == 0) return;
        Entered = Math.Min(Entered + 1, buffer.Length);
        for (var i = buffer.Length - 1; i >= 1; i--) buffer[i] = buffer[i - 1];
        buffer[0] = symbol;
        if (subCheck != null && !subCheck()) return;
        for (var i = 0; i < key.Length; i++)
            if (buffer[i] != key[i]) return;
        unlock();
    }
}
