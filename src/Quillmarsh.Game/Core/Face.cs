namespace Quillmarsh.Game;

/// <summary>One view of the room: a container that knows its neighbour views and is told when it is entered and left.</summary>
public class Face : Container
{
    public string left = "";
    public string right = "";
    public string back = "";
    public string up = "";

    /// <summary>Once, while the view is hidden, before any view arrives: register objects and regions here.</summary>
    public virtual void Init() { }

    /// <summary>On every entry, right after the view is shown: rebuild the look from the flags.</summary>
    public virtual void Arrive(string state) { }

    /// <summary>On every exit, right after the view is hidden.</summary>
    public virtual void Leave() { }

    public bool GetFlag(string name) => Game.room.GetFlag(name);

    public void SetFlag(string name) => Game.room.SetFlag(name);

    /// <summary>The item has been picked up (and stays so after it is used up).</summary>
    public bool GetItem(string name) => Game.room.GetFlag("Get_Item_" + name);
}
