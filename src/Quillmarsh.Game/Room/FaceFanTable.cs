namespace Quillmarsh.Game;

/// <summary>The second PC's table seen from afar, under the fan poster; it mirrors the PC's state and leads to it.</summary>
public class FaceFanTable : Face
{
    public override void Init()
    {
        Add("PC2Rect", () => Game.room.Move("FacePC2", "", ""), NoMargin);
        Add("KeyDeviceR", null, NoMargin);
        Add("KeyDeviceM", null, NoMargin);
        Add("KeyDeviceRM", null, NoMargin);
        Add("DisplayPIN", null, NoMargin);
        Add("InputDisplay", null, NoMargin);
        Add("Hub_Removed", null, NoMargin);
    }

    public override void Arrive(string state)
    {
        var r = GetFlag("PutKeyDeviceR");
        var m = GetFlag("PutKeyDeviceM");
        SetVisible("KeyDeviceR", r && !m);
        SetVisible("KeyDeviceM", m && !r);
        SetVisible("KeyDeviceRM", r && m);
        SetVisible("DisplayPIN", GetFlag("Get_Item_USBKey1"));
        SetVisible("InputDisplay", !GetFlag("PC2Unlocked"));
        SetVisible("Hub_Removed", GetFlag("Get_Item_Hub"));
    }
}
