namespace Quillmarsh.Game;

/// <summary>The partition room's ceiling: the rolled-up screen is out of reach until the hook pulls it down.</summary>
public class FaceCeiling : Face
{
    public override void Init()
    {
        Add("Hook", null, NoMargin);
        Add("ScreenRect", ScreenClick, NoMargin);
    }

    public override void Arrive(string state)
    {
        SetVisible("Hook", false);
        SetVisible("ScreenRect", !GetFlag("ScreenLowered"));
    }

    private void ScreenClick()
    {
        if (!Game.itemBox.ItemSelected("Hook"))
        {
            Game.messageBox.Show("スクリーンがある。\n高くて届かない。", "A screen.\nToo high to reach.");
            return;
        }
        Game.itemBox.UseItem("Hook");
        SetVisible("Hook", true);
        Game.PlaySound("Whiteboard");
        SetFlag("ScreenLowered");
        // The screen view resumes the stage once the hook has lowered the screen.
        Game.Freeze();
        Runtime.Tweens.DelayedCall(Game.PauseSeconds, () =>
        {
            Game.room.Move("FaceScreen", "", "");
            ((FaceScreen)Game.room.GetFace("FaceScreen")).ShowHook();
        });
    }
}
