using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game.Tests.Playthrough;

/// <summary>
/// Plays the real game on the headless host the way a player does: taps on what is shown, through hit-testing,
/// and items chosen in the bar. Every tap must land on the object it aims at (or on something inside it), and only
/// while the stage takes taps, so a covered or frozen control fails the step that needed it.
/// </summary>
public sealed class Player
{
    public Player(GameHost game) => Game = game;

    public GameHost Game { get; }

    /// <summary>Runs after every tap and every wait: a check of the state the step left.</summary>
    public Action<Player>? Watch { get; set; }

    public string Current => Game.Current;

    public bool Flag(string name) => Game.Room.GetFlag(name);

    /// <summary>Taps the shown object at <paramref name="path"/> and checks the tap reached it.</summary>
    public Player Tap(string path, float dx = 0, float dy = 0)
    {
        Assert.True(Game.Game.stage.interactable, $"the stage is frozen; cannot tap \"{path}\" in {Current}");
        var target = Game.Screen.FindShownPath(path) ?? throw new Xunit.Sdk.XunitException($"\"{path}\" is not shown in {Current}");
        var hit = Game.Tap(path, dx, dy);
        Assert.True(hit != null && IsWithin(hit, target), $"the tap on \"{path}\" in {Current} hit \"{hit?.Path ?? "nothing"}\"");
        Watch?.Invoke(this);
        return this;
    }

    /// <summary>Taps a view's object <paramref name="times"/> times.</summary>
    public Player Tap(string path, int times)
    {
        for (var i = 0; i < times; i++) Tap(path);
        return this;
    }

    public Player Right() => Arrow("RightButton");
    public Player Left() => Arrow("LeftButton");
    public Player Back() => Arrow("BackButton");
    public Player Up() => Arrow("UpButton");

    /// <summary>Selects an item in the bar (one tap; a second tap on it would open its large view).</summary>
    public Player Select(string item)
    {
        Assert.True(Game.IsShown("ItemBox/" + item), $"\"{item}\" is not in the bar");
        if (!Game.Game.itemBox.ItemSelected(item)) Tap("ItemBox/" + item);
        Assert.True(Game.Game.itemBox.ItemSelected(item), $"\"{item}\" did not become selected");
        return this;
    }

    /// <summary>Opens an item's large view from the bar: select it, then tap it again.</summary>
    public Player Open(string item)
    {
        Select(item);
        Tap("ItemBox/" + item);
        Assert.True(Game.Game.itemWindow.Showing(), $"the large view of \"{item}\" did not open");
        return this;
    }

    /// <summary>A new game on the main screen, its fade-in done, with the messages in <paramref name="language"/>.</summary>
    public static Player Start(string language = "eng")
    {
        var p = new Player(GameHost.StartMain());
        p.Game.Game.language = language;
        p.Wait(0.3);
        return p;
    }

    /// <summary>Sets up progress made elsewhere: flags as if earned, items as if picked up (silently).</summary>
    public Player Set(params string[] flags)
    {
        foreach (var f in flags) Game.Room.SetFlag(f);
        return this;
    }

    public Player Give(string item)
    {
        Game.Game.itemBox.GetItem(item, true);
        return this;
    }

    /// <summary>Moves straight to a view (as its entry tap would), redrawing it from the flags.</summary>
    public Player Enter(string view)
    {
        Game.Room.Move(view, "", "");
        Game.Frame();
        return this;
    }

    public bool Shown(string path) => Game.IsShown(path);

    public string Message => Game.MessageText;

    public SceneObject Obj(string pathBelowRoom) => Game.Find("Stage/Room/" + pathBelowRoom);

    public Player CloseItemWindow() => Tap("ItemWindow/CloseButton");

    public Player Wait(double seconds)
    {
        Game.Advance(seconds);
        Watch?.Invoke(this);
        return this;
    }

    public Player At(string view)
    {
        Assert.Equal(view, Current);
        return this;
    }

    public Player Has(string flag)
    {
        Assert.True(Flag(flag), $"\"{flag}\" is not set (at {Current}, message \"{Game.MessageText}\")");
        return this;
    }

    private Player Arrow(string name)
    {
        var before = Current;
        Tap(name);
        Assert.NotEqual(before, Current);
        return this;
    }

    private static bool IsWithin(SceneObject hit, SceneObject target)
    {
        for (var o = hit; o != null; o = o.Parent)
            if (o == target) return true;
        return false;
    }
}
