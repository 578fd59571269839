using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Tests.RoomContent;

/// <summary>Small steps for the room-content tests: taps through hit-testing that must reach their target.</summary>
internal static class RoomPlay
{
    public static GameHost Start(bool load = false, Engine.Services.ISettingsStore? store = null)
    {
        var g = GameHost.StartMain(load, store);
        g.Advance(0.3);
        return g;
    }

    /// <summary>Taps the shown object at <paramref name="path"/>; the tap must land on it or inside it, on a live stage.</summary>
    public static void On(this GameHost g, string path, float dx = 0, float dy = 0)
    {
        Assert.True(g.Game.stage.interactable, $"the stage is frozen; cannot tap \"{path}\"");
        var target = g.Screen.FindShownPath(path) ?? throw new Xunit.Sdk.XunitException($"\"{path}\" is not shown in {g.Current}");
        var hit = g.Tap(path, dx, dy);
        for (var o = hit; o != null; o = o.Parent)
            if (o == target) return;
        throw new Xunit.Sdk.XunitException($"the tap on \"{path}\" hit \"{hit?.Path ?? "nothing"}\"");
    }

    public static void On(this GameHost g, string path, int times)
    {
        for (var i = 0; i < times; i++) g.On(path);
    }

    /// <summary>Hands the item out (when it is not held yet) and selects it with a tap in the bar.</summary>
    public static void Select(this GameHost g, string item)
    {
        if (!g.IsShown("ItemBox/" + item)) g.Game.itemBox.GetItem(item, true);
        if (!g.Game.itemBox.ItemSelected(item)) g.On("ItemBox/" + item);
        Assert.True(g.Game.itemBox.ItemSelected(item));
    }

    public static void Enter(this GameHost g, string view, string state = "")
    {
        g.Room.Move(view, state, "");
        g.Frame();
    }

    public static void Set(this GameHost g, params string[] flags)
    {
        foreach (var f in flags) g.Room.SetFlag(f);
    }

    public static SceneObject Obj(this GameHost g, string pathBelowRoom) => g.Find("Stage/Room/" + pathBelowRoom);

    /// <summary>The sounds played since the mark was taken.</summary>
    public static List<string> SoundsSince(this GameHost g, int mark) => g.SoundsPlayed.Skip(mark).ToList();
}
