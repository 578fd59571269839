using Quillmarsh.Engine.Access;
using Quillmarsh.Engine.Accessibility;
using Quillmarsh.Engine.Loading;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.Speech;

namespace Quillmarsh.Game.Puzzles;

/// <summary>
/// One element of a state puzzle: it moves one state on per <see cref="Next"/>, wrapping round, and lets its
/// checker judge. The kinds differ in how they show a state and where their tap comes from. To a screen reader a
/// unit of two states (lit or not, stained or not) is a switch, and any other a dial stepping through its states.
/// </summary>
public class StateInputUnit : GameComponent, IDescribesState, IAccessibleKind
{
    public int stateCount = 1;
    public int extent;
    public int state;
    public int id;
    [SetInCode] public StateInputChecker checker = null!;

    public virtual void Init(int id, StateInputChecker checker)
    {
        state = 0;
        this.id = id;
        this.checker = checker;
    }

    public virtual void Next()
    {
        state = (state + 1) % Math.Max(1, stateCount);
        checker.Check();
    }

    public virtual int GetState() => state;

    /// <summary>What the unit shows now, in words for a player who cannot see it.</summary>
    public virtual Description StateWords => new(Number(state + 1), Number(state + 1), JapaneseNumber.Kana(state + 1));

    private bool TwoSided => stateCount == 2;

    public AccessibleRole Role => TwoSided ? AccessibleRole.ToggleButton : AccessibleRole.SpinButton;

    public bool? Checked => TwoSided ? state == 1 : null;

    /// <summary>
    /// Where the dial stands among its states, counted from 1 as its words count (a screen reader reads the number
    /// after the words), and its state's words as the game's voice reads them.
    /// </summary>
    public AccessibleValue? Value => TwoSided ? null : new AccessibleValue(state + 1, 1, Math.Max(1, stateCount), 1, StateWords.Spoken(Game.language));

    protected static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The view or window content that owns the checker: the units register their click regions on it.</summary>
    protected Container CheckerContainer() =>
        checker.Owner.GetComponent<Container>()
        ?? throw new SceneException($"unit \"{Owner.Path}\": its checker's object \"{checker.Owner.Path}\" is not a view or window content");

    /// <summary>A click region on this unit's object, found at <paramref name="prefix"/> + its name below <paramref name="container"/>.</summary>
    protected void RegisterClick(Container container, string prefix) =>
        container.Add(prefix + Owner.Name, Next, extent);
}
