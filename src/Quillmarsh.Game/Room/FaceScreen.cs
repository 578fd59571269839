using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Game;

/// <summary>The lowered projection screen with its number; the hook is seen on it for a moment as it comes down.</summary>
public class FaceScreen : Face
{
    private static readonly Description Moon = new("It says 57, beside a blue crescent moon. It is on camera in the back.",
        "青い三日月と「57」と書かれている。ちょうど後ろのカメラに写る位置だ。",
        "あおい みかづきと、ごじゅうななと かかれている。ちょうど うしろの カメラに うつる いちだ。");

    public override void Init()
    {
        Add("Base", () => Game.messageBox.Show("「57」と書かれている。\nちょうど後ろのカメラに写る位置だ。",
            "It says \"57\".\nIt is on camera in the back.", Moon), NoMargin).AddComponent<Clue>();
        Add("Hook", null, NoMargin);
    }

    public override void Arrive(string state) => SetVisible("Hook", false);

    /// <summary>Right after the ceiling moved here with input frozen: the hook pulls the screen down, then input resumes.</summary>
    public void ShowHook()
    {
        SetVisible("Hook", true);
        Game.AfterPause(() =>
        {
            Game.messageBox.Show("棒を伸ばしてスクリーンを下ろした。", "You extended the stick and lowered the screen.");
            Arrive("");
        });
    }
}
