namespace Vexlark.Engine;

/// <summary>
/// The components that override one step (fixed, frame or late), in the order they were added, each
/// with a flag that is set while the component is enabled on a shown object. The step walks the flags
/// and looks at a component only when its flag is set: most of a scene's steppers sit switched off at
/// any moment (pooled copies waiting, the menu's screens during play), and reaching each of them
/// every frame to find that out cost more than the live ones' steps.
/// </summary>
internal sealed class StepperList
{
    public enum Kind { Fixed, Frame, Late }

    private readonly Kind _kind;
    private readonly List<Component> _items = new();
    private bool[] _shown = new bool[256];

    public StepperList(Kind kind) => _kind = kind;

    public int Count => _items.Count;
    public Component this[int i] => _items[i];

    /// <summary>
    /// The first place from <paramref name="from"/> (below <paramref name="end"/>) whose component may be
    /// live now, or <paramref name="end"/>: the flags are searched many at a time.
    /// </summary>
    public int NextMaybeLive(int from, int end)
    {
        if (from >= end) return end;
        int k = _shown.AsSpan(from, end - from).IndexOf(true);
        return k < 0 ? end : from + k;
    }

    public void Add(Component c)
    {
        if (_items.Count == _shown.Length) Array.Resize(ref _shown, _shown.Length * 2);
        Slot(c) = _items.Count;
        _shown[_items.Count] = IsShown(c);
        _items.Add(c);
    }

    /// <summary>Called whenever the component's enabled flag or its object's shown state changes.</summary>
    public void Changed(Component c)
    {
        int slot = Slot(c);
        if (slot >= 0 && slot < _items.Count && _items[slot] == c) _shown[slot] = IsShown(c);
    }

    /// <summary>Drops the components that left the scene, keeping the order of the rest.</summary>
    public void RemoveUnregistered()
    {
        _items.RemoveAll(static c => c.Index < 0);
        for (int i = 0; i < _items.Count; i++)
        {
            Slot(_items[i]) = i;
            _shown[i] = IsShown(_items[i]);
        }
    }

    private static bool IsShown(Component c) => c.Enabled && c.GameObjectRef is { ActiveInHierarchyCached: true };

    private ref int Slot(Component c)
    {
        switch (_kind)
        {
            case Kind.Fixed: return ref c.FixedSlot;
            case Kind.Frame: return ref c.FrameSlot;
            default: return ref c.LateSlot;
        }
    }
}
