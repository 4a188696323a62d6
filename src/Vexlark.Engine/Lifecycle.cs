namespace Vexlark.Engine;

/// <summary>Calls the lifecycle steps of components as objects are activated, deactivated and enabled.</summary>
internal sealed class Lifecycle
{
    private readonly Runtime _rt;
    private readonly List<Component> _pendingStarts = new();
    private readonly List<Component> _startBatch = new();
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
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                _pendingStarts.Add(c);
            }
        }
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
    public void RunPendingStarts()
    {
        if (!_startsMayBeDue) return;
        _startsMayBeDue = false;
        while (_pendingStarts.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            bool any = false;
            foreach (var c in _startBatch)
            {
                if (c.Started || c.GameObjectRef == null || c.GameObjectRef.Destroyed) { c.StartQueued = false; continue; }
                if (!c.IsActiveAndEnabled) { _pendingStarts.Add(c); continue; }
                c.Started = true;
                c.StartQueued = false;
                any = true;
                _rt.Guard(c, static x => x.Start(), "Start");
            }
            if (!any) break;
        }
    }

    public void Destroy(GameObject go)
    {
        for (int i = go.ChildList.Count - 1; i >= 0; i--) Destroy(go.ChildList[i]);
        _rt.Sequences.StopAllOn(go);
        for (int i = 0; i < go.ComponentList.Count; i++)
        {
            var c = go.ComponentList[i];
            if (go.ActiveInHierarchyCached) Deactivate(c);
            if (c.Awoken) _rt.Guard(c, static x => x.OnDestroy(), "OnDestroy");
            _rt.UnregisterComponent(c);
        }
        go.ActiveInHierarchyCached = false;
        go.Destroyed = true;
        _rt.UnregisterObject(go);
    }

    public void Clear() => _pendingStarts.Clear();
}
