namespace Vexlark.Engine;

/// <summary>
/// Keyboard and gamepad focus over the buttons on screen: moved through them in reading order (top
/// row first, left to right, as the layout shows them) and pressed as a click would press them. The
/// host draws the focus; the game never needs to know it exists.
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
