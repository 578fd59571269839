using Quillmarsh.Engine.Loading;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game;

/// <summary>The whiteboard on its turning frame: a tap turns it over (or back) with a flip animation.</summary>
public class FaceWhiteboard : Face
{
    // Where each page of the turn stands, in page order (x, y pairs).
    private static readonly int[] PagePositions = { 185, -199, 178, -199, 195, -199, 209, -197 };

    [SetInCode] public Flipbook rotate = null!;

    public override void Init()
    {
        rotate = Owner.FindRequired("Rotate").GetRequiredComponent<Flipbook>();
        rotate.Init(PagePositions);
        foreach (var part in FrontParts) Add(part, BoardClick, NoMargin);
        Add("BackRect", BoardClick, NoMargin);
        Add("Screen", () => Game.room.Move("FaceScreen", "", ""), NoMargin);
    }

    /// <summary>The front's stops: its heading, then its lamp rows; the back is one stop, "BackRect".</summary>
    private static readonly string[] FrontParts = { "BoardRect", "Rows" };

    // The board keeps whichever side its flipbook left showing.
    public override void Arrive(string state)
    {
        SetVisible("Screen", GetFlag("ScreenLowered"));
        ShowSide(rotate.Played());
    }

    private void BoardClick()
    {
        Game.PlaySound("Whiteboard");
        var back = !rotate.Played();
        if (back)
        {
            rotate.Play(0.1f, null);
            SetFlag("WhiteboardTurned");
        }
        else rotate.Reverse(0.1f, null);
        ShowSide(back);
        Game.RingTo(Get(back ? "BackRect" : "BoardRect"));
    }

    /// <summary>The stops of the side that faces the room, each saying only what that side shows.</summary>
    private void ShowSide(bool back)
    {
        foreach (var part in FrontParts) SetVisible(part, !back);
        SetVisible("BackRect", back);
    }
}
