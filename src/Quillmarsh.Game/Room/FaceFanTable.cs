namespace Quillmarsh.Game;

/// <summary>The second PC's table seen from afar, under the fan poster; it mirrors the PC's state and leads to it.</summary>
public class FaceFanTable : Face
{
    public override void Init()
    {
        Add("PC2Rect", () => Game.room.Move("FacePC2", "", ""), 0);
        Add("KeyDeviceR", null, 0);
        Add("KeyDeviceM", null, 0);
        Add("KeyDeviceRM", null, 0);
        Add("DisplayPIN", null, 0);
        Add("InputDisplay", null, 0);
        Add("Hub_Removed", null, 0);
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
