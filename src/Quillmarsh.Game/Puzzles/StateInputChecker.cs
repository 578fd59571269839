using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Speech;

namespace Quillmarsh.Game.Puzzles;

/// <summary>
/// Judges a combination of unit states: after every change of a unit, all states are compared with the key and
/// the owner's unlock runs when they agree. It keeps no solved state; owners stop offering a solved puzzle.
/// </summary>
public class StateInputChecker : GameComponent, IDescribesState
{
    public StateInputUnit[] units = Array.Empty<StateInputUnit>();
    public int[] key = Array.Empty<int>();
    public Action unlock = () => { };
    public SubCheck? subCheck;

    /// <summary>Finds the units at <paramref name="unitNames"/> below this object; each is initialised before the next is looked up.</summary>
    public void Init(string[] unitNames, int[] key, Action unlock, SubCheck? subCheck)
    {
        if (unitNames.Length != key.Length)
            throw new SceneException($"checker \"{Owner.Path}\": {unitNames.Length} units but a key of {key.Length}");
        units = new StateInputUnit[unitNames.Length];
        this.key = key;
        this.unlock = unlock;
        this.subCheck = subCheck;
        for (var i = 0; i < unitNames.Length; i++)
        {
            var o = Owner.Find(unitNames[i])
                ?? throw new SceneException($"checker \"{Owner.Path}\" ({Owner.Origin}): no unit object \"{unitNames[i]}\" below it");
            units[i] = o.GetComponent<StateInputUnit>()
                ?? throw new SceneException($"checker \"{Owner.Path}\": \"{o.Path}\" ({o.Origin}) has no input unit");
            units[i].Init(i, this);
        }
    }

    /// <summary>True exactly when this call ran the unlock action.</summary>
    public virtual bool Check()
    {
        if (subCheck != null && !subCheck()) return false;
        for (var i = 0; i < units.Length; i++)
            if (units[i].GetState() != key[i]) return false;
        unlock();
        return true;
    }

    public StateInputUnit GetUnit(int index) => units[index];

    /// <summary>Every unit's words, numbered left to right: the whole lock at one hearing.</summary>
    public Description StateWords
    {
        get
        {
            var words = units.Select((u, i) => (n: i + 1, w: u.StateWords)).ToArray();
            return new Description(
                string.Join("; ", words.Select(x => $"{x.n}: {x.w.Eng}")),
                string.Join("、", words.Select(x => $"{x.n}：{x.w.Jpn}")),
                string.Join("、", words.Select(x => $"{JapaneseNumber.Ordinal(x.n)} {x.w.Kana ?? x.w.Jpn}")));
        }
    }
}
