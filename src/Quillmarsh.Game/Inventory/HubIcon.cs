namespace Quillmarsh.Game.Inventory;

/// <summary>The hub's icon shows each USB stick that has been put into it (its "Use_Item_" flag is set).</summary>
internal static class HubIcon
{
    public static readonly string[] Sticks = { "USBKey1", "USBKey2", "USBKey3" };

    public static void Register(Container hub)
    {
        foreach (var stick in Sticks) hub.Add("Image/" + stick, null, Container.NoMargin);
    }

    public static void Update(Container hub)
    {
        foreach (var stick in Sticks) hub.SetVisible("Image/" + stick, hub.Game.room.GetFlag("Use_Item_" + stick));
    }
}
