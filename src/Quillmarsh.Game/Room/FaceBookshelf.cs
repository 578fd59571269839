namespace Quillmarsh.Game;

/// <summary>The bookshelf by the door: the book lock (solved in the input window) and its compartment with the turn button.</summary>
public class FaceBookshelf : Face
{
    public override void Init()
    {
        Add("Display", null, NoMargin);
        Add("BookInputRect", () =>
        {
            if (GetFlag("BookInputUnlocked")) OpenBookInput();
            else Game.inputWindow.Show("BookInput");
        }, NoMargin);
        Add("BookRect", () => Game.messageBox.Show("本が並んでいる。", "Books are put."), NoMargin).AddComponent<Clue>();
        Add("Opened", () =>
        {
            Game.PlaySound("OpenLocker");
            Arrive("");
        }, ControlMargin);
        Add("KeyDeviceR", () =>
        {
            Game.itemBox.GetItem("KeyDeviceR", false);
            Game.messageBox.Show("ボタンを手に入れた。", "You got a button.");
            SetVisible("KeyDeviceR", false);
        }, ItemMargin);
    }

    public override void Arrive(string state)
    {
        SetVisible("Display", !GetFlag("BookInputUnlocked"));
        SetVisible("Opened", false);
        SetVisible("KeyDeviceR", false);
        SetVisible("BookInputRect", true);
    }

    /// <summary>Shows the compartment open; also the last step of solving the book code.</summary>
    public void OpenBookInput()
    {
        Game.PlaySound("OpenLocker");
        SetVisible("BookInputRect", false);
        SetVisible("Opened", true);
        SetVisible("KeyDeviceR", !GetItem("KeyDeviceR"));
    }
}
