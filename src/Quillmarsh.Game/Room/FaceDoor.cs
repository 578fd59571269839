namespace Quillmarsh.Game;

/// <summary>The door wall: the exit door, its lock panel and the bookshelf. Greets a new game and opens at the end.</summary>
public class FaceDoor : Face
{
    public override void Init()
    {
        Add("BookRect", () => Game.room.Move("FaceBookshelf", "", ""), NoMargin);
        Add("Display", null, NoMargin);
        Add("DoorRect", () => Game.messageBox.Show("ドアは開かない。", "The door is locked."), NoMargin);
        Add("DoorLockRect", () => Game.room.Move("FaceDoorLock", "", ""), NoMargin);
        Add("Hub", null, NoMargin);
        Add("Opened", null, NoMargin);
    }

    public override void Arrive(string state)
    {
        if (!GetFlag("First"))
        {
            SetFlag("First");
            Game.messageBox.Show("この部屋から脱出しよう。", "Escape from this room.");
        }
        SetVisible("Display", !GetFlag("BookInputUnlocked"));
        SetVisible("Opened", false);
        SetVisible("Hub", false);
    }

    /// <summary>The exit: the hub is seen in the lock, then the door opens and the game is won.</summary>
    public void Open()
    {
        SetVisible("Hub", true);
        Runtime.Tweens.DelayedCall(Game.PauseSeconds, () =>
        {
            Game.PlaySound("OpenDoor");
            SetVisible("Opened", true);
            Game.messageBox.Show("ドアが開いた。\n脱出成功だ。", "The door is unlocked.\nYou did it!");
            Game.room.Escape();
        });
    }
}
