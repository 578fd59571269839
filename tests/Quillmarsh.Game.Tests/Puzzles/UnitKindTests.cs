/*
 * Tests one kind of input unit at a time on a small lock that Lock builds inside the door view.
 * Lock edits the scene before the game starts, lets each test dress the units with the children
 * and fields their kind needs, and hands the units to a StateInputChecker through Init. The
 * returned Probe ties together the running game, the checker and the unit objects. Tests then
 * change a unit by a tap at its place on screen or by calling Next directly, and read back its
 * state, its look and the "Input" sounds played.
 */
using System.Numerics;
using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Puzzles;

namespace Quillmarsh.Game.Tests.Puzzles;

/// <summary>
/// The unit kinds that live in the room's views, on a probe lock placed in the door view: taps go through real
/// hit-testing to the click regions the units register. (Book and diamond units are tested in the real input window.)
/// </summary>
public class UnitKindTests
{
    /// <summary>
    /// Raised by the unlock callback that Lock passes to Init. xUnit creates a new instance of the
    /// class for each test, so the count starts at 0 every time.
    /// </summary>
    private int unlocks;

    private sealed class Probe
    {
        public required GameHost g;
        public required StateInputChecker checker;
        public required SceneObject[] units;
        public SceneObject Unit(int i) => units[i];
        public T Kind<T>(int i) where T : StateInputUnit => (T)checker.GetUnit(i);
        /// <summary>
        /// Counts from the start of the game, not from the last tap, so the tests compare it with
        /// the total number of steps made so far.
        /// </summary>
        public int InputSounds => g.SoundsPlayed.Count(s => s == "Input");
    }

    /// <summary>
    /// A lock of <paramref name="count"/> units of kind <typeparamref name="T"/> at <paramref name="prefix"/> + "UnitN" below a
    /// view-like container; for the camera kind the checker sits one level below the container, as on the phone.
    /// </summary>
    private Probe Lock<T>(string prefix, int count, int stateCount, Action<SceneObject, T>? dress = null, int[]? key = null,
        bool checkerBelowContainer = false) where T : StateInputUnit, new()
    {
        // Filled inside the scene edit below and kept, so that the tests can reach the unit
        // objects without looking them up by path.
        SceneObject[] made = new SceneObject[count];
        var g = GameHost.StartMain(source: GameHost.Edited(root =>
        {
            var door = root.FindRequired("Stage/Room/FaceDoor");
            var lockObj = new SceneObject("ProbeLock");
            lockObj.Rect.SizeDelta = new Vector2(400, 80);
            lockObj.AddComponent(new Container());
            door.AddChild(lockObj);
            // Two layouts are possible. Normally the checker sits on ProbeLock and the units below
            // a child named by the prefix, giving ProbeLock/Display/Unit0; an empty prefix puts
            // them directly below ProbeLock. With checkerBelowContainer the prefix names the
            // checker's own object, and the units are its direct children.
            var checkerObj = lockObj;
            if (checkerBelowContainer)
            {
                checkerObj = new SceneObject(prefix.TrimEnd('/'));
                checkerObj.Rect.SetStretch(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
                lockObj.AddChild(checkerObj);
            }
            checkerObj.AddComponent(new StateInputChecker());
            var parent = checkerObj;
            if (!checkerBelowContainer && prefix != "")
            {
                parent = new SceneObject(prefix.TrimEnd('/'));
                parent.Rect.SetStretch(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
                lockObj.AddChild(parent);
            }
            for (var i = 0; i < count; i++)
            {
                var o = new SceneObject("Unit" + i);
                o.Rect.SizeDelta = new Vector2(40, 40);
                // Units are 40 wide and start 60 apart, which leaves a gap of 20, so a tap on one
                // cannot land on its neighbour. Unit 0 is at -150 and unit 11 at 510, so a long
                // row runs past the 400-wide lock.
                o.Rect.AnchoredPosition = new Vector2(-150 + 60 * i, 0);
                o.AddComponent(new Image { color = Color.White });
                var unit = o.AddComponent(new T { stateCount = stateCount });
                parent.AddChild(o);
                // Runs before Init, so fields such as text, cursor, bands or lines are filled by
                // the time the checker receives the units.
                dress?.Invoke(o, unit);
                made[i] = o;
            }
        }));
        g.Advance(0.3);
        var checker = g.Find("Stage/Room/FaceDoor/ProbeLock" + (checkerBelowContainer ? "/" + prefix.TrimEnd('/') : ""))
            .GetRequiredComponent<StateInputChecker>();
        // Names are paths relative to the checker's object: "Display/Unit3" when the prefix object
        // lies between them, plain "Unit3" when the checker sits on the prefix object itself.
        var names = Enumerable.Range(0, count).Select(i => (checkerBelowContainer ? "" : prefix) + "Unit" + i).ToArray();
        // Without a key each unit is given the answer 99. The tests use at most 6 states, so no
        // tap can solve the lock by accident and disturb what is being checked.
        checker.Init(names, key ?? Enumerable.Repeat(99, count).ToArray(), () => unlocks++, null);
        return new Probe { g = g, checker = checker, units = made };
    }

    /// <summary>
    /// Adds a child that fills its parent. Its graphic is taken out of hit-testing, because it
    /// covers the whole unit and would otherwise stand in the way of taps meant for the unit.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Graphic? graphic = null, bool active = true)
    {
        var o = new SceneObject(name);
        o.Rect.SetStretch(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        if (graphic != null)
        {
            graphic.raycastTarget = false;
            o.AddComponent(graphic);
        }
        o.SetActive(active);
        parent.AddChild(o);
        return o;
    }

    /// <summary>A cell drawn unlit, as the scene must draw state 0.</summary>
    private static void HexCell(SceneObject o, HexInputUnit _)
    {
        o.GetRequiredComponent<Image>().color = HexInputUnit.Dark;
        // The unit's text field is not set here, unlike in the keyboard and camera tests, yet the
        // hex tests read it. The unit has to pick up this child by itself, so the name Label
        // matters.
        Child(o, "Label", new Text { color = HexInputUnit.Blue });
    }

    private void Tap(Probe p, int i) => p.g.Host.TapAt(Quillmarsh.Engine.Hosting.HeadlessHost.PointOf(p.Unit(i)));

    [Fact]
    public void Hex_cells_are_labelled_in_hex_and_toggle_their_colours()
    {
        var p = Lock<HexInputUnit>("Display/", 16, 2, HexCell);
        var cells = Enumerable.Range(0, 16).Select(p.Kind<HexInputUnit>).ToArray();
        Assert.Equal("9", cells[9].text.text);
        Assert.Equal("b", cells[11].text.text);
        Assert.Equal("f", cells[15].text.text);

        // With two states the first tap lights the cell and swaps the two colours, and the second
        // wraps from 1 back to 0 and swaps them again.
        Tap(p, 11);
        Assert.Equal((1, HexInputUnit.Blue, HexInputUnit.Dark), (cells[11].GetState(), cells[11].image.color, cells[11].text.color));
        Tap(p, 11);
        Assert.Equal((0, HexInputUnit.Dark, HexInputUnit.Blue), (cells[11].GetState(), cells[11].image.color, cells[11].text.color));
        Assert.Equal(2, p.InputSounds);
    }

    [Fact]
    public void Hex_red_marks_the_background_of_a_lit_cell_and_the_label_of_an_unlit_one_and_Recover_skips_the_checker()
    {
        // Cells start at 0, so a key that is 0 everywhere except at cell 3 is one tap away from
        // being solved.
        var key = new int[16];
        key[3] = 1;
        var p = Lock<HexInputUnit>("Display/", 16, 2, HexCell, key);
        var lit = p.Kind<HexInputUnit>(3);
        var unlit = p.Kind<HexInputUnit>(4);
        Tap(p, 3);
        Assert.Equal(1, unlocks);

        // Red replaces whichever part is blue: the background of cell 3, which is lit, and the
        // label of cell 4, which is not. The dark part stays as it was.
        lit.TurnRed();
        unlit.TurnRed();
        Assert.Equal((HexInputUnit.Red, HexInputUnit.Dark), (lit.image.color, lit.text.color));
        Assert.Equal((HexInputUnit.Dark, HexInputUnit.Red), (unlit.image.color, unlit.text.color));

        lit.Recover();
        Assert.Equal((0, HexInputUnit.Dark, HexInputUnit.Blue), (lit.GetState(), lit.image.color, lit.text.color));
        Assert.Equal(1, unlocks);
    }

    [Theory]
    [InlineData("keyboard", 6, "I", "K")]
    [InlineData("camera", 5, "#", "&")]
    public void Letter_and_symbol_wheels_show_their_character_and_wrap(string kind, int states, string first, string afterTwo)
    {
        Probe p;
        if (kind == "keyboard")
            p = Lock<KeyboardInputUnit>("KeyboardInput/", 4, states, (o, u) => u.text = Child(o, "Label", new Text { text = "I" }).GetRequiredComponent<Text>());
        else
            p = Lock<CameraInputUnit>("CameraInput/", 5, states, (o, u) => u.text = Child(o, "Label", new Text { text = "#" }).GetRequiredComponent<Text>(),
                checkerBelowContainer: true);
        // Looks the label up on each call, so every assertion sees the text as it is after the
        // latest tap.
        Text Label() => p.Unit(1).FindRequired("Label").GetRequiredComponent<Text>();

        Tap(p, 1);
        Tap(p, 1);
        Assert.Equal(afterTwo, Label().text);
        // Two taps are done already, so starting at 2 brings the total to exactly one lap: 2 + 4 =
        // 6 for the keyboard, 2 + 3 = 5 for the camera. The unit is then back at state 0 and has
        // sounded once per tap.
        for (var i = 2; i < states; i++) Tap(p, 1);
        Assert.Equal(first, Label().text);
        Assert.Equal(0, p.checker.GetUnit(1).GetState());
        Assert.Equal(states, p.InputSounds);
    }

    [Fact]
    public void Coffee_wedges_have_no_region_of_their_own_and_the_owner_stains_and_cleans_them()
    {
        var p = Lock<CoffeeInputUnit>("Display/", 8, 2);
        var wedge = p.Kind<CoffeeInputUnit>(2);
        // The tap falls on the wedge's own image and still changes nothing. Next, called directly
        // below, plays the part of the owner.
        Tap(p, 2);
        Assert.Equal(0, wedge.GetState());

        wedge.Next();
        Assert.Equal(CoffeeInputUnit.Stained, wedge.image.color);
        // Pins the actual colour values as well, so a change to the Stained constant does not pass
        // unnoticed.
        Assert.Equal(new Color(166 / 255f, 93 / 255f, 62 / 255f), wedge.image.color);
        wedge.Next();
        Assert.Equal(Color.White, wedge.image.color);
        // Only the two Next calls sounded; the tap at the start was silent.
        Assert.Equal(2, p.InputSounds);
    }

    [Fact]
    public void Fans_turn_a_quarter_clockwise_per_step_come_back_to_0_and_make_no_sound()
    {
        var p = Lock<FanInputUnit>("", 5, 4, (o, u) => u.cursor = Child(o, "Cursor", new Image()));
        var fan = p.Kind<FanInputUnit>(0);
        // Child created the cursor active, so it is the unit that must have hidden it before any
        // flashing starts.
        Assert.False(fan.cursor.ActiveSelf);
        var angles = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            fan.Next();
            // Samples the angle 0.1 s into the turn, then allows 0.2 s more for it to finish. In
            // the second step (i = 1) the sample must lie between -180 and -90.
            p.g.Advance(0.1);
            var mid = fan.rect.Rotation;
            p.g.Advance(0.2);
            // Part way the fan is between the old and the new angle: the turn goes clockwise (negative).
            Assert.InRange(mid, -90f * (i + 1), -90f * i);
            angles.Add(fan.rect.Rotation);
        }
        // The last turn passes through the range from -360 to -270 but must end at exactly 0, so
        // the angle does not keep growing lap after lap.
        Assert.Equal(new[] { -90f, -180f, -270f, 0f }, angles);
        Assert.Equal(0, p.InputSounds);

        fan.StartFlash();
        Assert.True(fan.cursor.ActiveSelf);
        fan.EndFlash();
        Assert.False(fan.cursor.ActiveSelf);
    }

    [Fact]
    public void Graph_bars_take_red_blue_green_yellow_with_their_band_count()
    {
        var p = Lock<GraphInputUnit>("GraphInputDisplay/", 4, 4, (o, u) =>
        {
            u.image = o.GetRequiredComponent<Image>();
            u.bands = Enumerable.Range(1, 4).Select(k => Child(o, "Bands" + k, new Image())).ToArray();
        });
        var bar = p.Kind<GraphInputUnit>(0);
        string Shown() => string.Concat(bar.bands.Select(b => b.ActiveSelf ? "1" : "0"));
        // All four bands were created active, so the unit itself must reduce them to the one for
        // state 0.
        Assert.Equal("1000", Shown());
        var seen = new List<Color>();
        var bands = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            Tap(p, 0);
            seen.Add(bar.image.color);
            bands.Add(Shown());
        }
        // The first entry is the colour after one tap, so red, the colour of state 0, comes last,
        // when the fourth tap wraps round.
        Assert.Equal(new[] { new Color(0, 0, 1), new Color(0, 1, 0), new Color(1, 1, 0), new Color(1, 0, 0) }, seen);
        Assert.Equal(new[] { "0100", "0010", "0001", "1000" }, bands);
    }

    [Fact]
    public void Blind_tiles_show_exactly_the_line_of_their_state()
    {
        var p = Lock<BlindInputUnit>("BlindInput/", 4, 4, (o, u) =>
            u.lines = Enumerable.Range(0, 4).Select(k => Child(o, "Line" + k, new Image())).ToArray());
        var tile = p.Kind<BlindInputUnit>(2);
        string Shown() => string.Concat(tile.lines.Select(l => l.ActiveSelf ? "1" : "0"));
        Assert.Equal("1000", Shown());
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            Tap(p, 2);
            seen.Add(Shown());
        }
        Assert.Equal(new[] { "0100", "0010", "0001", "1000" }, seen);
        Assert.Equal(4, p.InputSounds);
    }

    [Fact]
    public void A_tap_that_completes_the_key_unlocks_before_the_tap_sound()
    {
        var p = Lock<KeyboardInputUnit>("KeyboardInput/", 1, 6, (o, u) => u.text = Child(o, "Label", new Text()).GetRequiredComponent<Text>(),
            key: new[] { 1 });
        var order = new List<string>();
        // Replaces the callback given to Init, so unlocks is not raised here. The entry records
        // how many sounds had played when the lock opened; 0 proves that the unlock comes before
        // the sound of the same tap.
        p.checker.unlock = () => order.Add("unlock, sounds so far " + p.InputSounds);
        Tap(p, 0);
        Assert.Equal(new[] { "unlock, sounds so far 0" }, order);
        // The label still moves on to the character of state 1, even though that tap opened the
        // lock.
        Assert.Equal("J", p.Unit(0).FindRequired("Label").GetRequiredComponent<Text>().text);
    }
}
