namespace Vexlark.Engine;

/// <summary>
/// Components the runtime walks every frame or step (those overriding a step, the colliders, the
/// bodies), in the order they were added, each with a flag that is set while the component is enabled
/// on a shown object. A walk finds the set flags many at a time and looks only at those components:
/// most of a scene sits switched off at any moment (pooled copies waiting, the menu's screens during
/// play), and reaching each of them every frame to find that out cost more than the live ones' work.
/// A component that leaves becomes a hole, closed up (order kept) once holes are many.
/// </summary>
internal sealed class ShownList<T> where T : Component
{
    /// <summary>Where a component keeps its place in this list.</summary>
    public delegate ref int SlotOf(Component c);

    private readonly SlotOf _slot;
    private readonly List<T?> _items = new();
    private bool[] _shown = new bool[256];
    private int _holes;

    public ShownList(SlotOf slot) => _slot = slot;

    public int Count => _items.Count;

    /// <summary>The component at a place a walk found (<see cref="NextMaybeLive"/> never finds a hole).</summary>
    public T this[int i] => _items[i]!;

    /// <summary>
    /// The first place from <paramref name="from"/> (below <paramref name="end"/>) whose component may be
    /// live now, or <paramref name="end"/>.
    /// </summary>
    public int NextMaybeLive(int from, int end)
    {
        if (from >= end) return end;
        int k = _shown.AsSpan(from, end - from).IndexOf(true);
        return k < 0 ? end : from + k;
    }

    public void Add(T c)
    {
        if (_items.Count == _shown.Length) Array.Resize(ref _shown, _shown.Length * 2);
        _slot(c) = _items.Count;
        _shown[_items.Count] = IsShown(c);
        _items.Add(c);
    }

    /// <summary>Called whenever the component's enabled flag or its object's shown state changes.</summary>
    public void Changed(Component c)
    {
        int slot = _slot(c);
        if (slot >= 0 && slot < _items.Count && ReferenceEquals(_items[slot], c)) _shown[slot] = IsShown(c);
    }

    /// <summary>Takes a component out; never during a walk (the runtime removes at the end of a frame).</summary>
    public void Remove(Component c)
    {
        ref int slot = ref _slot(c);
        if (slot >= 0 && slot < _items.Count && ReferenceEquals(_items[slot], c))
        {
            _items[slot] = null;
            _shown[slot] = false;
            _holes++;
        }
        slot = -1;
        if (_holes > 64 && _holes > _items.Count / 4) CloseHoles();
    }

    private void CloseHoles()
    {
        _items.RemoveAll(static c => c == null);
        for (int i = 0; i < _items.Count; i++)
        {
            var c = _items[i]!;
            _slot(c) = i;
            _shown[i] = IsShown(c);
        }
        Array.Clear(_shown, _items.Count, _shown.Length - _items.Count);
        _holes = 0;
    }

    private static bool IsShown(Component c) => c.Enabled && c.GameObjectRef is { ActiveInHierarchyCached: true };
}
