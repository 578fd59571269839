using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Tests.Core;

/// <summary>A view that writes down every hook the room calls, with what the room looked like at that moment.</summary>
public sealed class RecordingFace : Face
{
    public readonly List<string> calls = new();

    public override void Init() => calls.Add($"Init shown={Owner.ActiveSelf}");
    public override void Arrive(string state) => calls.Add($"Arrive({state}) shown={Owner.ActiveSelf} current={Game.room.GetCurrent()}");
    public override void Leave() => calls.Add($"Leave shown={Owner.ActiveSelf}");

    /// <summary>Replaces the plain view <paramref name="name"/> of the scene with a recording one, keeping its neighbours.</summary>
    public static void Swap(SceneObject root, string name)
    {
        var room = root.FindRequired("Stage/Room");
        var old = room.FindRequired(name);
        var face = old.GetRequiredComponent<Face>();
        var index = old.SiblingIndex;
        var fresh = new SceneObject(name);
        fresh.Rect.CopyFrom(old.Rect);
        fresh.AddComponent(new RecordingFace { left = face.left, right = face.right, back = face.back, up = face.up });
        old.Destroy();
        room.AddChild(fresh, index);
    }
}
