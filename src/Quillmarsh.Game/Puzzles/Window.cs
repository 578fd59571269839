using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Inventory;

namespace Quillmarsh.Game.Puzzles;

/// <summary>The pop-up input window over the room: hosts puzzle contents and shows one of them at a time by name.</summary>
public class Window : GameComponent
{
    public readonly Dictionary<string, WindowContent> contents = new();

    /// <summary>The player's close control; tapping it closes the window.</summary>
    public Button? closeButton;

    /// <summary>Takes in every content shown at this moment (a hidden one is never found), initialises it, and closes.</summary>
    public virtual void Init()
    {
        foreach (var content in Owner.GetComponentsInChildren<WindowContent>(includeHidden: false).ToList())
        {
            var name = content.Owner.Name;
            if (contents.ContainsKey(name))
                throw new SceneException($"input window \"{Owner.Path}\": two contents named \"{name}\" ({content.Owner.Origin})");
            content.Owner.SetActive(false);
            contents.Add(name, content);
            content.Init();
        }
        closeButton?.AddListener(Close);
        Close();
    }

    public virtual void Close() => Owner.SetActive(false);

    public virtual void Show(string name)
    {
        if (!contents.TryGetValue(name, out var shown))
            throw new SceneException($"input window \"{Owner.Path}\" has no content \"{name}\"");
        Owner.SetActive(true);
        foreach (var content in contents.Values) content.Owner.SetActive(false);
        shown.Owner.SetActive(true);
        Game.voice.SayView(shown.Owner);
    }

    public bool Showing() => Owner.ActiveInHierarchy;
}
