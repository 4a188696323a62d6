namespace Vexlark.Engine;

/// <summary>Calls the lifecycle steps of components as objects are activated, deactivated and enabled.</summary>
internal sealed class Lifecycle
{
    private readonly Runtime _rt;
    // Components waiting for Start, in the order they get it: a list linked through the components
    // themselves. Most of a scene's queued components wait switched off (pooled copies, hidden screens),
    // so a pass must not walk them: it walks only the "marked" ones, those that may start now. A
    // component is marked when queued and whenever it is activated while queued (scene and copy builds
    // included, which activate their trees when done), so any that can start is marked. The order is
    // the one a pass over the whole queue would give: one queued by a Start takes the starter's place.
    private Component? _head, _tail;
    private readonly List<Component> _marked = new();
    private readonly List<Component> _round = new();
    private int _roundIndex;
    private long _cursor = long.MinValue;
    private int _roundNumber;
    private bool _inRound;
    /// <summary>During a Start in a pass: the place after which what it queues goes (else the end).</summary>
    private Component? _insertAfter;
    /// <summary>Stands in the queue where the component now starting was.</summary>
    private readonly Component _starterPlace = new QueuePlace();
    private const long LabelSpacing = 1L << 20;

    private sealed class QueuePlace : Component { }
    /// <summary>
    /// A queued component may have become active and enabled since the last pass. Most of a scene's
    /// queued components wait switched off (pooled copies, hidden screens) and a component only
    /// comes on through OnEnable (or silently while a scene or copy is built), so a frame with none
    /// of those skips the pass, which would start nothing and leave the queue as it was.
    /// </summary>
    private bool _startsMayBeDue;

    public Lifecycle(Runtime rt) => _rt = rt;

    public void Activate(Component c)
    {
        var go = c.GameObjectRef;
        if (go == null || !go.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            _rt.Guard(c, static x => x.Awake(), "Awake");
        }
        if (c.Enabled && !c.EnabledCalled && go.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            _rt.Guard(c, static x => x.OnEnable(), "OnEnable");
            _startsMayBeDue = true;
            if (!c.Started && !c.StartQueued) Enqueue(c);
        }
        if (c.StartQueued && c.Enabled && go.ActiveInHierarchy) Mark(c);
    }

    public void Deactivate(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        _rt.Guard(c, static x => x.OnDisable(), "OnDisable");
    }

    public void EnabledChanged(Component c)
    {
        if (_rt.Building) _startsMayBeDue = true;
        if (_rt.Building || c.GameObjectRef == null || !c.GameObjectRef.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c);
        else Deactivate(c);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and runs the callbacks of what changed.</summary>
    public void HierarchyChanged(GameObject go)
    {
        if (_rt.Building) _startsMayBeDue = true;
        bool parentActive = go.Parent == null || go.Parent.ActiveInHierarchyCached;
        Apply(go, parentActive);
    }

    private void Apply(GameObject go, bool parentActive)
    {
        bool now = go.ActiveSelf && parentActive && !go.Destroyed;
        if (now != go.ActiveInHierarchyCached)
        {
            go.ActiveInHierarchyCached = now;
            if (!_rt.Building)
            {
                if (now)
                {
                    for (int i = 0; i < go.ComponentList.Count; i++)
                    {
                        if (!go.ActiveInHierarchyCached) break; // a callback switched it off again
                        Activate(go.ComponentList[i]);
                    }
                }
                else
                {
                    _rt.Sequences.StopAllOn(go);
                    for (int i = 0; i < go.ComponentList.Count; i++) Deactivate(go.ComponentList[i]);
                }
            }
        }
        for (int i = 0; i < go.ChildList.Count; i++)
            Apply(go.ChildList[i], go.ActiveInHierarchyCached);
    }

    /// <summary>Wakes every active object below <paramref name="go"/> (after a scene build or a copy).</summary>
    public void ActivateTree(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        for (int i = 0; i < go.ComponentList.Count; i++)
        {
            if (!go.ActiveInHierarchy) return;
            Activate(go.ComponentList[i]);
        }
        for (int i = 0; i < go.ChildList.Count; i++) ActivateTree(go.ChildList[i]);
    }

    /// <summary>Runs Start for every queued component that is active and enabled.</summary>
    /// <remarks>
    /// In rounds, each in queue order: a component a Start switches on further down the queue starts in
    /// the same round; one it queues, or switches on higher up, in the next. Rounds go on until one
    /// starts nothing.
    /// </remarks>
    public void RunPendingStarts()
    {
        if (!_startsMayBeDue) return;
        _startsMayBeDue = false;
        while (_head != null)
        {
            _roundNumber++;
            _round.Clear();
            foreach (var c in _marked)
                if (c.StartMarked && c.StartCollected != _roundNumber) { c.StartCollected = _roundNumber; _round.Add(c); }
            _marked.Clear();
            _round.Sort(static (a, b) => a.StartLabel.CompareTo(b.StartLabel));
            bool any = false;
            _inRound = true;
            _cursor = long.MinValue;
            for (_roundIndex = 0; _roundIndex < _round.Count; _roundIndex++)
            {
                var c = _round[_roundIndex];
                if (!c.StartQueued || !c.StartMarked) continue;
                _cursor = c.StartLabel;
                c.StartMarked = false;
                if (c.Started || c.GameObjectRef == null || c.GameObjectRef.Destroyed) { Unqueue(c); continue; }
                if (!c.IsActiveAndEnabled) continue;
                c.Started = true;
                InsertAfter(c, _starterPlace);
                Unqueue(c);
                _insertAfter = _starterPlace;
                any = true;
                _rt.Guard(c, static x => x.Start(), "Start");
                _insertAfter = null;
                _cursor = _starterPlace.StartLabel;
                Unlink(_starterPlace);
            }
            _inRound = false;
            _round.Clear();
            int kept = 0;
            for (int i = 0; i < _marked.Count; i++)
                if (_marked[i].StartMarked) _marked[kept++] = _marked[i];
            _marked.RemoveRange(kept, _marked.Count - kept);
            if (!any) break;
        }
    }

    private void Enqueue(Component c)
    {
        c.StartQueued = true;
        c.StartRound = _roundNumber;
        if (_insertAfter != null)
        {
            InsertAfter(_insertAfter, c);
            _insertAfter = c;
        }
        else InsertAfter(_tail, c);
    }

    /// <summary>Notes that a queued component may start at the next pass (or later in the round under way, when it is further down the queue).</summary>
    private void Mark(Component c)
    {
        if (c.StartMarked) return;
        c.StartMarked = true;
        _marked.Add(c);
        // The starter's place, not the label kept before its Start: a Start that queues much can relabel.
        long cursor = _insertAfter != null ? _starterPlace.StartLabel : _cursor;
        if (!_inRound || c.StartRound == _roundNumber || c.StartLabel <= cursor) return;
        // Further down than the component now starting, queued before this round: it starts in this one.
        int at = _round.Count;
        while (at > _roundIndex + 1 && (!_round[at - 1].StartQueued || _round[at - 1].StartLabel > c.StartLabel)) at--;
        _round.Insert(at, c);
    }

    private void Unqueue(Component c)
    {
        if (!c.StartQueued) return;
        c.StartQueued = false;
        c.StartMarked = false;
        Unlink(c);
    }

    private void Unlink(Component c)
    {
        if (c.StartPrev != null) c.StartPrev.StartNext = c.StartNext; else _head = c.StartNext;
        if (c.StartNext != null) c.StartNext.StartPrev = c.StartPrev; else _tail = c.StartPrev;
        c.StartPrev = c.StartNext = null;
    }

    /// <summary>Links <paramref name="c"/> after <paramref name="before"/> (at the head when null), with a label between its neighbours'.</summary>
    private void InsertAfter(Component? before, Component c)
    {
        var after = before == null ? _head : before.StartNext;
        c.StartPrev = before;
        c.StartNext = after;
        if (before != null) before.StartNext = c; else _head = c;
        if (after != null) after.StartPrev = c; else _tail = c;
        long low = before?.StartLabel ?? (after == null ? 0 : after.StartLabel - 2 * LabelSpacing);
        long high = after?.StartLabel ?? low + 2 * LabelSpacing;
        if (high - low < 2) { Relabel(); return; }
        c.StartLabel = low + (high - low) / 2;
    }

    /// <summary>Spreads the labels out again when two neighbours have no room between them (rare).</summary>
    private void Relabel()
    {
        long label = 0;
        for (var c = _head; c != null; c = c.StartNext) c.StartLabel = label += LabelSpacing;
    }

    public void Destroy(GameObject go)
    {
        for (int i = go.ChildList.Count - 1; i >= 0; i--) Destroy(go.ChildList[i]);
        _rt.Sequences.StopAllOn(go);
        foreach (var c in go.ComponentList)
        {
            if (go.ActiveInHierarchyCached) Deactivate(c);
            if (c.Awoken) _rt.Guard(c, static x => x.OnDestroy(), "OnDestroy");
            _rt.UnregisterComponent(c);
            Unqueue(c);
        }
        go.ActiveInHierarchyCached = false;
        go.Destroyed = true;
        _rt.UnregisterObject(go);
    }

    public void Clear()
    {
        while (_head != null) Unqueue(_head);
        _marked.Clear();
    }
}
