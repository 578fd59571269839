namespace Quillmarsh.Game;

/// <summary>The blinds close up: raising them shows the lines drawn on the window panes.</summary>
public class FaceBlind : Face
{
    public override void Init()
    {
        Add("Base", () =>
        {
            Game.PlaySound("Blind");
            SetVisible("Base", false);
            SetVisible("Opened", true);
            SetFlag("BlindOpened");
            Game.messageBox.Show("ブラインドを開いた。", "You opened the blinds.");
        }, NoMargin);
        Add("Opened", () => Game.messageBox.Show("線が描かれている。", "Lines are drawn."), NoMargin).AddComponent<Clue>();
    }

    public override void Arrive(string state)
    {
        SetVisible("Base", true);
        SetVisible("Opened", false);
    }
}
