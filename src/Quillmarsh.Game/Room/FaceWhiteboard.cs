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
        Add("BoardRect", BoardClick, NoMargin);
        Add("Screen", () => Game.room.Move("FaceScreen", "", ""), NoMargin);
    }

    // The board keeps whichever side its flipbook left showing.
    public override void Arrive(string state) => SetVisible("Screen", GetFlag("ScreenLowered"));

    private void BoardClick()
    {
        Game.PlaySound("Whiteboard");
        if (rotate.Played())
        {
            rotate.Reverse(0.1f, null);
            return;
        }
        rotate.Play(0.1f, null);
        SetFlag("WhiteboardTurned");
    }
}
