using System.Numerics;
using Quillmarsh.Engine.Scene;

namespace Quillmarsh.Engine.Input;

/// <summary>
/// The keyboard's and the gamepad's focus: it moves over exactly what a tap would act on right now (the places
/// <see cref="Hotspots"/> finds, from the same hit-testing), in reading order. Tapping the focused thing presses and
/// releases the <see cref="Pointer"/> on a point of it that a tap reaches, so a key does exactly what a click does.
/// Every move looks at the screen afresh; the focus stays on its object, and shows whenever that can be tapped.
/// </summary>
public sealed class FocusRing
{
    /// <summary>Sample points per side, as the hotspot search tries them, so a place it lists has a point here too.</summary>
    private const int Samples = 5;

    /// <summary>How much a step to the side counts against a step in the asked direction.</summary>
    private const float SideWeight = 2f;

    /// <summary>Centres closer than this on both axes are one spot: neither lies any way from the other.</summary>
    private const float SameSpot = 0.5f;

    /// <summary>How many places the focus remembers to go back to; deeper than any chain of pop-ups and close-ups.</summary>
    private const int MaxOpeners = 16;

    private readonly Pointer pointer;
    /// <summary>Objects the focus left while they were out of reach, the latest last.</summary>
    private readonly List<SceneObject> openers = new();
    /// <summary>For the focused object and those it came from: what could be tapped, and where it was, when it last could be.</summary>
    private readonly Dictionary<SceneObject, Seen> seen = new(ReferenceEqualityComparer.Instance);
    private List<Hotspot> targets = new();
    /// <summary>What could be tapped at the last look while nothing was focused.</summary>
    private SceneObject[] idle = [];
    private SceneObject? focused;
    private Vector2? pressedAt;

    public FocusRing(Pointer pointer) => this.pointer = pointer;

    /// <summary>What can be focused, in reading order, as of the last look at the screen.</summary>
    public IReadOnlyList<Hotspot> Targets => targets;

    /// <summary>The focused place, or null when nothing is focused or the focused object cannot be tapped now.</summary>
    public Hotspot? Focused
    {
        get
        {
            var i = IndexOf(focused);
            return i < 0 ? null : targets[i];
        }
    }

    /// <summary>The object the focus is on, also while it cannot be tapped (then no ring shows); null when nothing is focused.</summary>
    public SceneObject? Remembered => focused;

    /// <summary>
    /// Looks at the screen again. The focus stays on the same object while it can be tapped. While it cannot (the
    /// stage frozen for an animation after a tap) no ring shows, and the focus comes back by itself when the object
    /// can be tapped again, so a pause never sends the player back to the first place. When the focus was moved on
    /// from an object out of reach (into a pop-up over it, through the view that replaced it), it goes back to that
    /// object once the focused one is gone and that one can be tapped again: closing the pop-up or going back returns
    /// the ring to what opened it. Otherwise the focus goes where play went (<see cref="Landing"/>).
    /// </summary>
    public void Refresh()
    {
        targets = ReadingOrder(Hotspots.Find(pointer), pointer.CurrentScreens());
        var at = IndexOf(focused);
        if (at >= 0)
        {
            idle = [];
            seen[focused!] = new Seen(targets.Select(h => h.Target).ToArray(), Bounds(targets[at]));
            return;
        }
        for (var i = openers.Count - 1; i >= 0; i--)
            if (IndexOf(openers[i]) >= 0)
            {
                focused = openers[i];
                openers.RemoveRange(i, openers.Count - i);
                return;
            }
        if (focused == null)
        {
            // Nothing focused: a layer that replaces everything the screen offered (a question) still takes the ring.
            var before = idle;
            idle = targets.Select(h => h.Target).ToArray();
            var now = idle.ToHashSet<object>(ReferenceEqualityComparer.Instance);
            var screenBefore = before.Where(o => !OnTopLayer(o)).ToList();
            if (screenBefore.Count > 0 && !screenBefore.Any(now.Contains) && FirstContent(Fresh(new Seen(before, default))) is { } first)
                MoveTo(first);
            return;
        }
        idle = [];
        if (Landing() is { } next) MoveTo(next);
        // A destroyed object with nowhere to land lets the focus go for good.
        if (focused is { IsDestroyed: true }) focused = null;
        openers.RemoveAll(o => o.IsDestroyed);
        foreach (var gone in seen.Keys.Where(k => k.IsDestroyed && !ReferenceEquals(k, focused) && !openers.Contains(k)).ToList())
            seen.Remove(gone);
    }

    /// <summary>
    /// Where the focus goes when its object cannot be tapped now and nothing it came from can either, judged from
    /// what could be tapped when it last could, so nothing has to be told:
    /// <list type="bullet">
    /// <item>it is still shown but something new came over it (a question, a pop-up, an ad): the first new thing;</item>
    /// <item>it alone went away (taken, opened): the new thing in its place, else the one after it;</item>
    /// <item>its whole view went with it (a close-up opened): the first thing of the new view; when it was in a pop-up
    /// over the place it came from, that place is judged the same way;</item>
    /// <item>nothing new and nothing gone (the stage frozen for a moment): it stays, and no ring shows.</item>
    /// </list>
    /// </summary>
    private SceneObject? Landing()
    {
        if (focused == null || !seen.TryGetValue(focused, out var was)) return null;
        var now = targets.Select(h => (object)h.Target).ToHashSet(ReferenceEqualityComparer.Instance);
        if (!Gone(focused)) return FirstContent(Fresh(was));
        if (Local(focused, was, now) is { } local) return local;
        if (openers.Count > 0 && seen.TryGetValue(openers[^1], out var from) && Gone(openers[^1])
            && Local(openers[^1], from, now) is { } there) return there;
        return FirstContent(Fresh(was));
    }

    /// <summary>The first of these that is not the close of its layer; the close only when there is nothing else.</summary>
    private static SceneObject? FirstContent(IEnumerable<SceneObject> fresh)
    {
        SceneObject? close = null;
        foreach (var t in fresh)
        {
            if (t.GetComponentInParent<ClosesLayer>() == null) return t;
            close ??= t;
        }
        return close;
    }

    /// <summary>When only <paramref name="gone"/> went from what was there with it: what took its place, else the next.</summary>
    private SceneObject? Local(SceneObject gone, Seen was, HashSet<object> now)
    {
        if (was.Around.Any(o => !ReferenceEquals(o, gone) && !now.Contains(o))) return null;
        foreach (var t in Fresh(was))
            if (Overlap(Bounds(targets[IndexOf(t)]), was.Bounds)) return t;
        var i = Array.FindIndex(was.Around, o => ReferenceEquals(o, gone));
        SceneObject? later = null;
        for (var k = 1; k < was.Around.Length; k++)
        {
            var o = was.Around[(i + k) % was.Around.Length];
            if (!now.Contains(o)) continue;
            if (!OnTopLayer(o)) return o;
            later ??= o;
        }
        return later;
    }

    /// <summary>
    /// What can be tapped now that could not when <paramref name="was"/> was seen, in reading order. Banners arriving
    /// over a screen that still takes taps are not new play; a layer covering the whole screen is.
    /// </summary>
    private IEnumerable<SceneObject> Fresh(Seen was)
    {
        var before = was.Around.ToHashSet<object>(ReferenceEqualityComparer.Instance);
        var screenReached = targets.Any(h => !OnTopLayer(h.Target));
        return targets.Select(h => h.Target).Where(t => !before.Contains(t) && (!screenReached || !OnTopLayer(t)));
    }

    private static bool Gone(SceneObject o) => o.IsDestroyed || !o.ActiveInHierarchy;

    /// <summary>On the layer above the screens (banners, full-window ads), which comes last in the order.</summary>
    private bool OnTopLayer(SceneObject o)
    {
        var screens = pointer.CurrentScreens();
        return screens.Length > 1 && ReferenceEquals(o.Screen, screens[0]);
    }

    private static bool Overlap(Vector4 a, Vector4 b) =>
        a.X < b.X + b.Z && b.X < a.X + a.Z && a.Y < b.Y + b.W && b.Y < a.Y + a.W;

    /// <summary>Focuses this object, when a tap could reach it now.</summary>
    public bool Focus(SceneObject target)
    {
        Refresh();
        if (IndexOf(target) < 0) return false;
        MoveTo(target);
        return true;
    }

    /// <summary>Nothing focused, and nothing to go back to.</summary>
    public void Clear()
    {
        focused = null;
        openers.Clear();
        seen.Clear();
        idle = [];
    }

    /// <summary>Tab: the next in reading order, after the last the first; with no ring shown, the first.</summary>
    public bool Next() => Step(+1);

    /// <summary>Shift+Tab: the one before, before the first the last; with no ring shown, the last.</summary>
    public bool Previous() => Step(-1);

    /// <summary>
    /// An arrow: the nearest place whose centre lies that way (within 45 degrees of it when there is one), a step to
    /// the side counting double. With no ring shown, the first in reading order. False, and the focus stays, when
    /// nothing lies that way. Places at one spot (a small one in the middle of a larger one) lie no way from each
    /// other, and from elsewhere the first of them always wins: Down and Up step to the next and the one before of
    /// them in reading order before leaving the spot, so a pad reaches each.
    /// </summary>
    public bool Move(FocusDirection direction)
    {
        Refresh();
        if (targets.Count == 0) return false;
        var from = IndexOf(focused);
        if (from < 0)
        {
            MoveTo(targets[0].Target);
            return true;
        }
        var origin = Centre(targets[from]);
        if (direction is FocusDirection.Up or FocusDirection.Down
            && AtSameSpot(from, origin, direction == FocusDirection.Down ? 1 : -1) is >= 0 and var stacked)
        {
            MoveTo(targets[stacked].Target);
            return true;
        }
        var (ahead, side) = direction switch
        {
            FocusDirection.Up => (new Vector2(0, -1), new Vector2(1, 0)),
            FocusDirection.Down => (new Vector2(0, 1), new Vector2(1, 0)),
            FocusDirection.Left => (new Vector2(-1, 0), new Vector2(0, 1)),
            _ => (new Vector2(1, 0), new Vector2(0, 1)),
        };
        // Within 45 degrees of the arrow first; only when nothing lies there, anything on that side.
        var best = Nearest(from, origin, ahead, side, cone: true);
        if (best < 0) best = Nearest(from, origin, ahead, side, cone: false);
        if (best < 0) return false;
        MoveTo(targets[best].Target);
        return true;
    }

    /// <summary>The nearest place after (or before) <paramref name="from"/> in reading order whose centre is at <paramref name="origin"/>; −1 if none.</summary>
    private int AtSameSpot(int from, Vector2 origin, int step)
    {
        for (var i = from + step; i >= 0 && i < targets.Count; i += step)
        {
            var d = Centre(targets[i]) - origin;
            if (MathF.Abs(d.X) <= SameSpot && MathF.Abs(d.Y) <= SameSpot) return i;
        }
        return -1;
    }

    private int Nearest(int from, Vector2 origin, Vector2 ahead, Vector2 side, bool cone)
    {
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < targets.Count; i++)
        {
            if (i == from) continue;
            var d = Centre(targets[i]) - origin;
            var forward = Vector2.Dot(d, ahead);
            var aside = MathF.Abs(Vector2.Dot(d, side));
            if (forward <= SameSpot || (cone && aside > forward)) continue;
            var score = forward + SideWeight * aside;
            // Ties go to the earlier in reading order.
            if (score < bestScore)
            {
                best = i;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>Enter or A going down: the pointer goes down on the focused thing. False when there is nothing to press.</summary>
    public bool Press()
    {
        Refresh();
        if (Focused is not { } h || TapPoint(h) is not { } p) return false;
        pressedAt = p;
        pointer.Down(p);
        return true;
    }

    /// <summary>
    /// A key of its own going down on <paramref name="target"/> (a number key on the bar's item), wherever the focus
    /// is: the pointer goes down on the first place of it a tap reaches. False when a tap could not reach it now.
    /// </summary>
    public bool PressOn(SceneObject target)
    {
        Refresh();
        foreach (var h in targets)
        {
            if (!h.Target.IsWithin(target) || TapPoint(h) is not { } p) continue;
            pressedAt = p;
            pointer.Down(p);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Enter or A coming up: the pointer comes up where it went down and the click lands as a click would; then the
    /// screen is looked at again, since the click may have changed it.
    /// </summary>
    public bool Release()
    {
        if (pressedAt is not { } p) return false;
        pressedAt = null;
        pointer.Up(p);
        Refresh();
        return true;
    }

    /// <summary>A press and a release at once.</summary>
    public bool Tap() => Press() && Release();

    private bool Step(int by)
    {
        Refresh();
        if (targets.Count == 0) return false;
        var i = IndexOf(focused);
        i = i < 0 ? (by > 0 ? 0 : targets.Count - 1) : (i + by + targets.Count) % targets.Count;
        MoveTo(targets[i].Target);
        return true;
    }

    private void MoveTo(SceneObject target)
    {
        if (focused != null && !ReferenceEquals(focused, target) && IndexOf(focused) < 0)
        {
            openers.Remove(focused);
            openers.Add(focused);
            if (openers.Count > MaxOpeners) openers.RemoveAt(0);
        }
        focused = target;
    }

    private int IndexOf(SceneObject? target) =>
        target == null ? -1 : targets.FindIndex(h => ReferenceEquals(h.Target, target));

    /// <summary>
    /// The screen first, the layer above it (banners) last, so the keys start where play is and the banners stay
    /// reachable at the end. Within each, <see cref="ReadingOrder(List{Hotspot})"/>.
    /// </summary>
    internal static List<Hotspot> ReadingOrder(List<Hotspot> found, Screen[] topFirst)
    {
        var result = new List<Hotspot>(found.Count);
        for (var i = topFirst.Length - 1; i >= 0; i--)
            result.AddRange(ReadingOrder(found.Where(h => ReferenceEquals(h.Target.Screen, topFirst[i])).ToList()));
        result.AddRange(ReadingOrder(found.Where(h => Array.IndexOf(topFirst, h.Target.Screen) < 0).ToList()));
        return result;
    }

    /// <summary>
    /// Top to bottom, then left to right. Places share a row when their centres are closer in height than half the
    /// smaller of the two is tall, so a row of buttons a few pixels out of line still reads left to right, while a
    /// tall place beside small ones falls between them by its centre.
    /// </summary>
    internal static List<Hotspot> ReadingOrder(List<Hotspot> found)
    {
        var byHeight = found.Select((h, i) => (h, bounds: Bounds(h), i))
            .OrderBy(x => x.bounds.Y + x.bounds.W / 2).ThenBy(x => x.bounds.X + x.bounds.Z / 2).ThenBy(x => x.i).ToList();
        var result = new List<Hotspot>(found.Count);
        var row = new List<(Hotspot h, Vector4 bounds, int i)>();
        foreach (var item in byHeight)
        {
            if (row.Count > 0 && !SameRow(row[0].bounds, item.bounds)) Flush();
            row.Add(item);
        }
        Flush();
        return result;

        void Flush()
        {
            result.AddRange(row.OrderBy(x => x.bounds.X + x.bounds.Z / 2).ThenBy(x => x.i).Select(x => x.h));
            row.Clear();
        }
    }

    private static bool SameRow(Vector4 a, Vector4 b) =>
        MathF.Abs(a.Y + a.W / 2 - (b.Y + b.W / 2)) <= MathF.Min(a.W, b.W) / 2;

    /// <summary>The upright box around a place: x, y of its top left corner, width, height (window pixels).</summary>
    private static Vector4 Bounds(Hotspot h)
    {
        var box = h.Box;
        return new Vector4(box.X, box.Y, box.Width, box.Height);
    }

    private sealed record Seen(SceneObject[] Around, Vector4 Bounds);

    private static Vector2 Centre(Hotspot h) => (h.TopLeft + h.TopRight + h.BottomRight + h.BottomLeft) / 4;

    /// <summary>
    /// The point of the place nearest its centre where a tap reaches the same handler: the centre may lie under
    /// something else (a place only half uncovered), and a tap there would act on that instead.
    /// </summary>
    private Vector2? TapPoint(Hotspot h)
    {
        var handler = TapRule.Reacting(h.Target);
        if (handler == null) return null;
        Vector2? best = null;
        var bestDistance = float.MaxValue;
        for (var y = 0; y < Samples; y++)
            for (var x = 0; x < Samples; x++)
            {
                var u = (x + 0.5f) / Samples;
                var v = (y + 0.5f) / Samples;
                var distance = (u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f);
                if (distance >= bestDistance) continue;
                var p = h.BottomLeft + u * (h.BottomRight - h.BottomLeft) + v * (h.TopLeft - h.BottomLeft);
                var hit = pointer.HitTest(p);
                if (!ReferenceEquals(TapRule.Reacting(hit), handler)) continue;
                best = p;
                bestDistance = distance;
            }
        return best;
    }
}
