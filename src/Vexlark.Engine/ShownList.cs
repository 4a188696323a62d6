namespace Vexlark.Engine;

/// <summary>
/// Components the runtime walks every frame or step (those overriding a step, the colliders, the
/// bodies), in the order they were added, each with a flag that is set while the component is enabled
/// on a shown object and its step not resting (<see cref="Component.Rest"/>). A walk finds the set flags many at a time and looks only at those components:
/// most of a scene sits switched off at any moment (pooled copies waiting, the menu's screens during
/// play), and reaching each of them every frame to find that out cost more than the live ones' work.
/// A component that leaves becomes a hole, closed up (order kept) once holes are many.
/// </summary>
/// <remarks>
/// The flags are bits, 64 to a word: a walk steps from one set bit to the next with a count of
/// trailing zeros, where a search of a flag array paid a call per live component.
/// </remarks>
internal sealed class ShownList<T> where T : Component
{
    /// <summary>Where a component keeps its place in this list.</summary>
    public delegate ref int SlotOf(Component c);

    private readonly SlotOf _slot;
    /// <summary>The step this list walks, which its components may rest (none for the physics lists).</summary>
    private readonly StepKind _step;
    private readonly List<T?> _items = new();
    private ulong[] _shown = new ulong[4];
    private int _holes;

    public ShownList(SlotOf slot, StepKind step = 0)
    {
        _slot = slot;
        _step = step;
    }

    public int Count => _items.Count;

    /// <summary>The component at a place a walk found (<see cref="NextMaybeLive"/> never finds a hole).</summary>
    public T this[int i] => _items[i]!;

    /// <summary>The component at a place, or null where it left (a hole).</summary>
    public T? At(int i) => i >= 0 && i < _items.Count ? _items[i] : null;

    /// <summary>
    /// The first place from <paramref name="from"/> (below <paramref name="end"/>) whose component may be
    /// live now, or <paramref name="end"/>.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public int NextMaybeLive(int from, int end)
    {
        if (from >= end) return end;
        var shown = _shown;
        int word = from >> 6, lastWord = (end - 1) >> 6;
        ulong bits = shown[word] & (ulong.MaxValue << (from & 63));
        while (bits == 0)
        {
            if (++word > lastWord) return end;
            bits = shown[word];
        }
        int i = (word << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits);
        return i < end ? i : end;
    }

    public void Add(T c)
    {
        if (_items.Count == _shown.Length * 64) Array.Resize(ref _shown, _shown.Length * 2);
        _slot(c) = _items.Count;
        SetShown(_items.Count, IsShown(c));
        _items.Add(c);
    }

    /// <summary>Called whenever the component's enabled flag or its object's shown state changes.</summary>
    public void Changed(Component c)
    {
        int slot = _slot(c);
        if (slot >= 0 && slot < _items.Count && ReferenceEquals(_items[slot], c)) SetShown(slot, IsShown(c));
    }

    /// <summary>Takes a component out; never during a walk (the runtime removes at the end of a frame).</summary>
    public void Remove(Component c)
    {
        ref int slot = ref _slot(c);
        if (slot >= 0 && slot < _items.Count && ReferenceEquals(_items[slot], c))
        {
            _items[slot] = null;
            SetShown(slot, false);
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
            SetShown(i, IsShown(c));
        }
        int count = _items.Count, firstFree = (count + 63) >> 6;
        if ((count & 63) != 0) _shown[count >> 6] &= (1UL << (count & 63)) - 1;
        Array.Clear(_shown, firstFree, _shown.Length - firstFree);
        _holes = 0;
    }

    /// <summary>
    /// Bumped whenever a component is marked shown (added shown, or shown again): a walk that only
    /// looks for newcomers can skip a step in which it did not move.
    /// </summary>
    public int ShownMarks { get; private set; }

    private void SetShown(int slot, bool shown)
    {
        ulong bit = 1UL << (slot & 63);
        if (shown) { _shown[slot >> 6] |= bit; ShownMarks++; }
        else _shown[slot >> 6] &= ~bit;
    }

    private bool IsShown(Component c) => c.Enabled && (c.RestingSteps & _step) == 0 && c.GameObjectRef is { ActiveInHierarchyCached: true };
}
