/*
 * Takes the third PC through three screens: the letter dials, a live camera picture, and the
 * camera's view of the lowered screen. The dials go to a StateInputChecker whose success sets
 * KeyboardInputUnlocked; the stick can then be taken, which brings up the camera. Arrive picks the
 * screen from the flags and redraws the camera through MoveCamera. A direction number from 0 to 4
 * is shared by the pictures, their descriptions, the marker offsets and the tap areas, so their
 * orders must agree.
 */
using System.Numerics;
using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Puzzles;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game;

/// <summary>
/// The third PC: four letter dials release the green stick once the clear sheet is held; then the screen shows
/// the back room's camera, which can be turned in five directions.
/// </summary>
public class FacePC3 : Face, IDescribesState
{
    private static readonly Description Moon = new("The camera shows the lowered screen: a blue crescent moon and the number 57.",
        "カメラに、青い三日月と数字の57が映っている。", "カメラに、あおい みかづきと、すうじの ごじゅうななが うつっている。");

    /// <summary>What the camera's picture shows, by direction (0 centre, 1 up, 2 right, 3 down, 4 left).</summary>
    private static readonly Description[] Pictures =
    {
        new("the room seen from above, with the whiteboard and the door", "上から見た部屋、ホワイトボードとドア", "うえから みた へや、ホワイトボードと ドア"),
        new("the ceiling and its rolled-up screen", "天井と巻き上げられたスクリーン", "てんじょうと、まきあげられた スクリーン"),
        new("the whiteboard's front", "ホワイトボードの表", "ホワイトボードの おもて"),
        new("the top of the tall shelf, where a white card shows a phone outline and five symbols: exclamation mark, dollar sign, question mark, exclamation mark, ampersand",
            "高い棚の上の白いカード。電話の絵と、5つの記号「! $ ? ! &」",
            "たかい たなの うえの しろい カード。でんわの えと、いつつの きごう、びっくりマーク、ドルきごう、はてなマーク、びっくりマーク、アンドきごう"),
        new("the inside of the door", "ドアの内側", "ドアの うちがわ"),
    };

    /// <summary>The picture the camera shows now: its frame's words, and what a turn says.</summary>
    public Description StateWords => Pictures[cameraPosition];

    /// <summary>K N J M: the keys the sheet's squares 1 to 4 frame.</summary>
    public static readonly int[] Key = { 2, 5, 1, 4 };

    /// <summary>
    /// One picture per direction, in the same order as Pictures and pointPosition. Init throws if
    /// the count differs from the number of offsets.
    /// </summary>
    public List<Sprite> views = new();
    public Image view = null!;
    public SceneObject point = null!;
    [SetInCode] public Text USBMessage = null!;
    /// <summary>
    /// Current direction, 0 to 4, also used as an index by StateWords. It is kept between arrivals,
    /// so the camera still points where it was last turned.
    /// </summary>
    public int cameraPosition;
    /// <summary>
    /// Unit steps with y pointing up, scaled by PointStep when used: direction 2 is (1, 0), which
    /// puts the marker at (57, 0), and direction 3 puts it at (0, -57).
    /// </summary>
    public readonly Vector2[] pointPosition = { new(0, 0), new(0, 1), new(1, 0), new(0, -1), new(-1, 0) };

    /// <summary>How far, in layout units, the camera's marker moves from the middle of its map for each direction.</summary>
    public const float PointStep = 57;

    public override void Init()
    {
        var checker = Owner.GetRequiredComponent<StateInputChecker>();
        // The dials Unit0 to Unit3 line up with Key by index. The last argument is a condition
        // besides the letters: the clear sheet must have been picked up, so correct letters alone
        // are not enough.
        checker.Init(Enumerable.Range(0, 4).Select(i => "KeyboardInput/Unit" + i).ToArray(), Key, Unlock,
            () => GetFlag("Get_Item_KeyboardHint"));
        Add("KeyboardRect", () => Game.room.Move("FaceKeyboard", "", ""), NoMargin);
        Add("USBKey2", USBKey2Click, PortMargin);
        Add("KeyboardInput", null, NoMargin);
        USBMessage = Owner.FindRequired("USBMessage").GetRequiredComponent<Text>();
        Add("CameraDisplay", null, NoMargin);
        Add("CameraDisplay/Frame", () => Game.messageBox.Show("小部屋のカメラからの映像が\n表示されている。",
            "A live video from the camera\nin the back room."), NoMargin);
        for (var i = 0; i < 5; i++)
        {
            // A copy per turn of the loop is needed because the lambdas would otherwise share i.
            // After the loop that is 5, and a tap on any area would index past the five pictures.
            var to = i;
            Add("CameraDisplay/Area" + i, () => MoveCamera(to), NoMargin);
        }
        Add("CameraDisplayScreen", () => Game.messageBox.Show("「57」と表示されている。", "\"57\"", Moon), NoMargin).AddComponent<Clue>();
        // Stops a wrong picture count at set-up, with the view's path and origin in the message,
        // instead of letting a later turn fail on a missing index.
        if (views.Count != pointPosition.Length)
            throw new SceneException($"view \"{Owner.Path}\" ({Owner.Origin}): {views.Count} camera pictures, expected {pointPosition.Length}");
    }

    public override void Arrive(string state)
    {
        var unlocked = GetFlag("KeyboardInputUnlocked");
        var stick = GetFlag("Get_Item_USBKey2");
        var lowered = GetFlag("ScreenLowered");
        SetVisible("KeyboardInput", !unlocked);
        SetVisible("USBKey2", !stick);
        USBMessage.Owner.SetActive(unlocked && !stick);
        USBMessage.text = Game.Language("USBメモリが取り外し可能です。", "The USB stick can be removed.");
        // The live picture needs the stick taken and the screen still up. Once the screen is
        // lowered, its own view replaces the picture, whatever direction the camera has.
        SetVisible("CameraDisplay", stick && !lowered);
        SetVisible("CameraDisplayScreen", lowered);
        // Passing the current direction redraws the picture and marker without the message, sound
        // or speech of a real turn.
        MoveCamera(cameraPosition);
    }

    /// <summary>Turns the back room's camera: 0 centre, 1 up, 2 right, 3 down, 4 left.</summary>
    public void MoveCamera(int to)
    {
        // Announces a change and nothing else: tapping the area already in view, or arriving,
        // stays silent while the lines below still run.
        if (to != cameraPosition)
        {
            Game.messageBox.Show("カメラの向きが変わった。", "The camera turned.");
            Game.PlaySound("CameraMove");
            var now = Pictures[to];
            var said = new Description($"It now shows {now.Eng}.", $"今映っているのは、{now.Jpn}。", $"いま うつっているのわ、{now.Kana}。");
            Game.voice.Say(SelfVoicing.Kind.Message, said.Spoken(Game.language));
        }
        cameraPosition = to;
        view.sprite = views[to];
        point.Rect.AnchoredPosition = pointPosition[to] * PointStep;
    }

    private void USBKey2Click()
    {
        if (!GetFlag("KeyboardInputUnlocked"))
        {
            Game.messageBox.Show("緑のUSBメモリがささっている。\nロックされて取り外せない。",
                "A green USB stick is connected.\nIt's locked and you can't remove it.");
            return;
        }
        Game.itemBox.GetItem("USBKey2", true);
        Game.PlaySound("Connect");
        Game.messageBox.Show("USBメモリを手に入れた。\n画面が切り替わった。", "You got an USB stick.\nThe screen switched.");
        // Refreshes at once, so the stick disappears and the camera picture takes its place
        // without the player leaving the view.
        Arrive("");
    }

    private void Unlock()
    {
        // The sheet is spent when the dials are solved, not when it is laid on the keyboard, so it
        // can be compared again until then.
        Game.itemBox.UseItem("KeyboardHint");
        Game.Solved(null, "KeyboardInputUnlocked", () =>
        {
            // Needs KeyboardInputUnlocked to be set by this point: Arrive reads it to hide the
            // dials and show that the stick can be removed.
            Arrive("");
            Game.PlaySound("Unlock");
            Game.messageBox.Show("USBメモリのロックが外れた。", "The USB stick is unlocked.");
        }, focus: () => Get("USBKey2"));
    }
}
