namespace Quillmarsh.Game;

/// <summary>The third PC's keyboard from above; the clear sheet laid on it frames the four letters of the dials.</summary>
public class FaceKeyboard : Face
{
    public override void Init()
    {
        Add("Rect", KeyboardClick, NoMargin);
        Add("Hint", null, NoMargin);
    }

    public override void Arrive(string state) => SetVisible("Hint", false);

    private void KeyboardClick()
    {
        if (!Game.itemBox.ItemSelected("KeyboardHint"))
        {
            Game.messageBox.Show("キーボードが置かれている。", "A keyboard.");
            return;
        }
        if (IsVisible("Hint"))
        {
            Arrive("");
            return;
        }
        SetVisible("Hint", true);
        Game.messageBox.Show("板をキーボードに重ねた。", "You put the sheet on the keyboard.");
    }
}
