using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game;

/// <summary>
/// A lock of the locker wall whose door, once solved, opens on a compartment holding one key (the coffee-stain
/// dial, the flower lock): the opened door, the key to take, tapping the closed door to open it again, and the
/// half-second pause after the solving input. The lock's own display ("Display") is the subclass's.
/// </summary>
public abstract class KeyCompartmentFace : Face
{
    /// <summary>The flag set when the lock is solved.</summary>
    protected abstract string UnlockedFlag { get; }

    /// <summary>The item in the compartment, which is also the name of its object.</summary>
    protected abstract string KeyItem { get; }

    /// <summary>Wires the compartment's taps; call it after the display's.</summary>
    protected void AddCompartment()
    {
        Add("Opened", () =>
        {
            Game.PlaySound("OpenLocker");
            Arrive("");
        }, NoMargin);
        Add(KeyItem, () =>
        {
            Game.messageBox.Show("鍵を手に入れた。", "You got a key.");
            Game.itemBox.GetItem(KeyItem, false);
            SetVisible(KeyItem, false);
        }, ItemMargin);
        Add("DoorRect", Open, NoMargin);
    }

    public override void Arrive(string state)
    {
        var solved = GetFlag(UnlockedFlag);
        SetVisible("Opened", false);
        SetVisible("Display", !solved);
        SetVisible(KeyItem, false);
        SetVisible("DoorRect", solved);
    }

    /// <summary>What solving uses up, before the pause.</summary>
    protected virtual void OnSolved() { }

    /// <summary>What a listener is told once the lock has opened: which lock, and what lies inside.</summary>
    protected abstract Description OpenedWords { get; }

    protected void Unlock()
    {
        OnSolved();
        Game.Solved("Unlock", UnlockedFlag, Open, OpenedWords, () => Get(KeyItem));
    }

    public void Open()
    {
        Game.PlaySound("OpenLocker");
        SetVisible("Opened", true);
        SetVisible("Display", false);
        SetVisible(KeyItem, !GetFlag("Get_Item_" + KeyItem));
        SetVisible("DoorRect", false);
    }
}
