using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Speech;

namespace Quillmarsh.Game.Puzzles;

/// <summary>
/// A code of fixed length typed one symbol at a time and judged whole on its last symbol. A wrong code runs the
/// owner's fail action and typing starts again at position 0.
/// </summary>
public class PasscodeInputChecker : GameComponent, IDescribesState
{
    public int[] key = Array.Empty<int>();
    public int[] buffer = Array.Empty<int>();
    public int position;
    public Action fail = () => { };
    public Action unlock = () => { };
    public SubCheck? subCheck;

    public void Init(int[] key, Action fail, Action unlock, SubCheck? subCheck)
    {
        this.key = key;
        this.fail = fail;
        this.unlock = unlock;
        this.subCheck = subCheck;
        position = 0;
        buffer = new int[key.Length];
    }

    /// <summary>How far the code is typed, and the digits so far.</summary>
    public Description StateWords
    {
        get
        {
            var typed = Math.Min(position, buffer.Length);
            var digits = string.Join(" ", buffer.Take(typed));
            return typed == 0
                ? new Description($"no digit of {key.Length} typed", $"{key.Length}桁のうち入力なし", $"{JapaneseNumber.Counted(key.Length, "けた")}のうち にゅうりょくなし")
                : new Description($"{typed} of {key.Length} digits typed: {digits}", $"{key.Length}桁のうち{typed}桁入力：{digits}",
                    $"{JapaneseNumber.Counted(key.Length, "けた")}のうち {JapaneseNumber.Counted(typed, "けた")} にゅうりょく、{string.Join(" ", buffer.Take(typed).Select(d => JapaneseNumber.Kana(d)))}");
        }
    }

    public void Input(int symbol)
    {
        // Solved: the owner hides its keypad, so a further symbol is a stray tap and changes nothing.
        if (position >= key.Length) return;
        buffer[position] = symbol;
        position++;
        if (position < key.Length) return;
        if ((subCheck == null || subCheck()) && buffer.AsSpan().SequenceEqual(key))
        {
            unlock();
            return;
        }
        position = 0;
        fail();
    }

    public int GetPosition() => position;
}
