namespace Vexlark.Engine;

/// <summary>
/// Keyboard and gamepad focus over the buttons on screen: moved by direction to the nearest button
/// that way (the arrows, the pad's cross), or through them in reading order (top row first, left to
/// right, as the layout shows them: Tab), and pressed as a click would press them. The host draws
/// the focus; the game never needs to know it exists.
/// </summary>
public sealed class FocusNavigator(Runtime rt)
{
    /// <summary>Buttons whose centres are this close in height (canvas units) read as one row.</summary>
    public const float RowTolerance = 60f;

    private readonly List<Button> _found = new();
    private readonly List<GameObject> _order = new();
    private GameObject? _focused;
    /// <summary>The player is steering by keys: when the focused button goes (its screen closed), the next screen's first takes it.</summary>
    private bool _steering;
    /// <summary>The gate's count of fresh starts this focus last saw.</summary>
    private int _resetsSeen;

    /// <summary>The focused button, or null when none is focused or it is no longer on screen.</summary>
    public GameObject? Focused
    {
        get
        {
            // A screen that opens with nothing focused (the keep-going offer) takes no key until one is used there.
            if (rt.UI.Gate is { } gate && gate.FocusResets != _resetsSeen)
            {
                _resetsSeen = gate.FocusResets;
                Clear();
            }
            if (_focused != null && !IsShown(_focused))
            {
                _focused = null;
                if (_steering) Move(+1);
            }
            return _focused;
        }
    }

    /// <summary>The pointer took over: no focus until the next key.</summary>
    public void Clear()
    {
        _focused = null;
        _steering = false;
    }

    /// <summary>Moves the focus to the next (+1) or previous (-1) button, wrapping; the first move focuses the first.</summary>
    public void Move(int step)
    {
        var current = Focused;
        Order();
        var order = _order;
        _steering = true;
        if (order.Count == 0) { _focused = null; return; }
        int at = current == null ? -1 : order.IndexOf(current);
        _focused = at < 0 ? order[step >= 0 ? 0 : order.Count - 1] : order[((at + step) % order.Count + order.Count) % order.Count];
    }

    /// <summary>
    /// Moves the focus to the nearest button in <paramref name="direction"/> (canvas axes, y up): the
    /// one whose centre lies within 60 degrees either side of that way and is closest, a step across
    /// counting double, so Down from a row's right end goes to the row below rather than along the
    /// row. With nothing that way the focus stays; with nothing focused the first move focuses the
    /// first button in reading order (the last for Up and Left).
    /// </summary>
    public void MoveToward(System.Numerics.Vector2 direction)
    {
        var order = Order();
        _steering = true;
        if (order.Count == 0) { _focused = null; return; }
        if (Focused is not { } from)
        {
            bool backwards = direction.Y > 0 || direction.X < 0;
            _focused = backwards ? order[^1] : order[0];
            return;
        }
        var dir = System.Numerics.Vector2.Normalize(direction);
        var at = Centre(from);
        GameObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var go in order)
        {
            if (go == from) continue;
            var d = Centre(go) - at;
            float along = System.Numerics.Vector2.Dot(d, dir);
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (along <= 0f || across > along * ConeSlope) continue;
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = go; }
        }
        if (best != null) _focused = best;
    }

    /// <summary>tan 60 degrees: how far across a button may lie for each unit it lies that way.</summary>
    private const float ConeSlope = 1.7320508f;

    /// <summary>Presses the focused button (down now, up and click next frame); false when nothing is focused.</summary>
    public bool Press()
    {
        if (Focused is not { } go) return false;
        rt.Input.QueueElementPress(go);
        return true;
    }

    /// <summary>The buttons on screen in reading order.</summary>
    public IReadOnlyList<GameObject> Order()
    {
        _found.Clear();
        _order.Clear();
        rt.FindObjectsOfType(_found);
        foreach (var b in _found)
            if (IsShown(b.GameObject)) _order.Add(b.GameObject);
        _order.Sort(static (a, b) =>
        {
            var pa = Centre(a);
            var pb = Centre(b);
            if (MathF.Abs(pa.Y - pb.Y) > RowTolerance) return pb.Y.CompareTo(pa.Y);  // canvas y grows upwards
            return pa.X.CompareTo(pb.X);
        });
        return _order;
    }

    private static System.Numerics.Vector2 Centre(GameObject go) => go.Transform.Position;

    /// <summary>
    /// On screen and pressable, and not covered: a click at its centre would reach it and the gate lets
    /// it through, so a prompt or panel lying over a screen keeps the keys on its own buttons, as it does the pointer.
    /// </summary>
    private bool IsShown(GameObject go) =>
        go.ActiveInHierarchy && go.GetComponent<Button>() is { } b && b.IsActiveAndEnabled && b.Interactable &&
        rt.UI.HitTest(Centre(go)) == go && rt.UI.Admits(go);
}
