using System.Numerics;

namespace Vexlark.Engine;

/// <summary>
/// Position, z rotation (degrees) and scale of an object relative to its parent. World values are
/// derived through the parent chain. Objects under a UI canvas use canvas units.
/// </summary>
public sealed class Transform
{
    public GameObject GameObject { get; }
    public Vector2 LocalPosition;
    public float LocalRotation;
    public Vector2 LocalScale = Vector2.One;
    /// <summary>Size of a UI element in canvas units (hit area and image size).</summary>
    public Vector2 Size = new(100, 100);
    /// <summary>Draw depth for objects without a sorting order (not used by physics).</summary>
    public float Z;

    internal Transform(GameObject go) => GameObject = go;

    public Transform? Parent => GameObject.Parent?.Transform;

    public Vector2 Position
    {
        get
        {
            var p = GameObject.Parent;
            if (p == null) return LocalPosition;
            return p.Transform.TransformPoint(LocalPosition);
        }
        set
        {
            var p = GameObject.Parent;
            LocalPosition = p == null ? value : p.Transform.InverseTransformPoint(value);
        }
    }

    public float Rotation
    {
        get => (GameObject.Parent?.Transform.Rotation ?? 0f) + LocalRotation;
        set => LocalRotation = value - (GameObject.Parent?.Transform.Rotation ?? 0f);
    }

    public Vector2 LossyScale
    {
        get
        {
            var p = GameObject.Parent;
            return p == null ? LocalScale : p.Transform.LossyScale * LocalScale;
        }
    }

    /// <summary>
    /// True when every ancestor sits exactly at the origin, unturned and unscaled, so the world values
    /// are the local ones plus nothing: the physics step and the scrolling backdrop then skip the walk
    /// up the parents and get, bit for bit, what the walk would give (under a parent: world position = local position + 0,
    /// which turns a -0 into 0 as the walk does; rotation = 0 + local rotation; scale = local scale).
    /// </summary>
    public bool UnderPlainParents() => GameObject.Parent is not { } p || p.Transform.PlainForChildren();

    /// <summary>
    /// True when this transform and every one above it sit exactly at the origin, unturned and unscaled:
    /// what <see cref="UnderPlainParents"/> answers for each of its children, found once for them all.
    /// </summary>
    public bool PlainForChildren()
    {
        for (var p = GameObject; p != null; p = p.Parent)
            if (!p.Transform.SitsPlain) return false;
        return true;
    }

    /// <summary>A scale of one in both components, as one number: 1 has no other bit pattern that equals it.</summary>
    private const long UnscaledBits = 0x3F800000_3F800000;

    /// <summary>This transform on its own sits exactly at the origin (no -0 either), unturned and unscaled; position and scale are each read as one number.</summary>
    internal bool SitsPlain
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get =>
        System.Runtime.CompilerServices.Unsafe.As<Vector2, long>(ref LocalPosition) == 0
        && LocalRotation == 0 && System.Runtime.CompilerServices.Unsafe.As<Vector2, long>(ref LocalScale) == UnscaledBits;
    }

    /// <summary>Maps a point from this object's local space to world space.</summary>
    public Vector2 TransformPoint(Vector2 local)
    {
        var t = this;
        var v = local;
        while (t != null)
        {
            v = MathEx.Rotate(v * t.LocalScale, t.LocalRotation) + t.LocalPosition;
            t = t.Parent;
        }
        return v;
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var parentLocal = Parent == null ? world : Parent.InverseTransformPoint(world);
        var v = MathEx.Rotate(parentLocal - LocalPosition, -LocalRotation);
        return new(LocalScale.X == 0 ? 0 : v.X / LocalScale.X, LocalScale.Y == 0 ? 0 : v.Y / LocalScale.Y);
    }

    public void Translate(Vector2 delta) => LocalPosition += delta;
}

/// <summary>A scene object: a name, a tag, an active flag, a place in the hierarchy and its components.</summary>
public sealed class GameObject
{
    private static int _nextId;
    // Made at the size most objects fill: growing a list from empty on its first component cost
    // more than the array it spares the few objects that carry none.
    internal readonly List<Component> ComponentList = new(4);
    /// <summary>
    /// The children in order. Most objects never have one: until the first comes (<see cref="AddChild"/>)
    /// this is one empty list shared by all objects and only ever read.
    /// </summary>
    internal List<GameObject> ChildList { get; private set; } = NoChildren;
    private static readonly List<GameObject> NoChildren = new(0);
    private bool _activeInHierarchy;
    internal bool Destroyed;
    internal bool PendingDestroy;
    internal bool KeepAcrossLoads;

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public GameObject? Parent { get; private set; }
    public bool ActiveSelf { get; private set; }
    public bool ActiveInHierarchy => ActiveInHierarchyCached && !Destroyed;

    /// <summary>Active here and in every parent, kept up to date as they change; the runtime's walked lists hear of each change.</summary>
    internal bool ActiveInHierarchyCached
    {
        get => _activeInHierarchy;
        set
        {
            if (_activeInHierarchy == value) return;
            _activeInHierarchy = value;
            Runtime.ShownChanges++;
            for (int i = 0; i < ComponentList.Count; i++) Runtime.ShownChanged(ComponentList[i]);
        }
    }
    public IReadOnlyList<GameObject> Children => ChildList;
    public IReadOnlyList<Component> Components => ComponentList;
    public bool IsDestroyed => Destroyed || PendingDestroy;

    internal GameObject(Runtime runtime, string name, GameObject? parent, bool active)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        ActiveSelf = active;
        Parent = parent;
        if (parent != null) parent.AddChild(this);
        else runtime.Roots.Add(this);
        ActiveInHierarchyCached = active && (parent == null || parent.ActiveInHierarchyCached);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T { Kind = ComponentTypeOf<T>.Value };
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.GameObjectRef = this;
        ComponentList.Add(c);
        Runtime.RegisterComponent(c);
        if (ActiveInHierarchy && !Runtime.Building) Runtime.Lifecycle.Activate(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t) return t;
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var g = this; g != null; g = g.Parent)
        {
            var c = g.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        foreach (var ch in ChildList)
        {
            var r = ch.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in ComponentList)
            if (c is T t) into.Add(t);
        foreach (var ch in ChildList) ch.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>A child by name, searched depth first.</summary>
    public GameObject? Find(string name)
    {
        foreach (var ch in ChildList)
        {
            if (ch.Name == name) return ch;
            var r = ch.Find(name);
            if (r != null) return r;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (Destroyed || ActiveSelf == active) return;
        ActiveSelf = active;
        Runtime.Lifecycle.HierarchyChanged(this);
    }

    /// <summary>
    /// Makes the components of this object and its children run Start again at their next activation,
    /// as those of a fresh copy would: for copies kept switched off and reused instead of destroyed.
    /// </summary>
    public void RestartOnNextActivation()
    {
        for (int i = 0; i < ComponentList.Count; i++) ComponentList[i].Started = false;
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].RestartOnNextActivation();
    }

    public void SetParent(GameObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become its own descendant.");
        var world = Transform.Position;
        if (Parent != null) Parent.ChildList.RemoveOnce(this);
        else Runtime.Roots.RemoveOnce(this);
        Parent = parent;
        if (parent != null) parent.AddChild(this);
        else Runtime.Roots.Add(this);
        if (keepWorldPosition) Transform.Position = world;
        Runtime.Physics.StructureVersion++;
        Runtime.Lifecycle.HierarchyChanged(this);
    }

    /// <summary>Moves the object to the end of its parent's children, so it draws over its siblings.</summary>
    public void SetAsLastSibling()
    {
        var list = Parent != null ? Parent.ChildList : Runtime.Roots;
        if (list.Count > 0 && list[^1] == this) return;
        list.Remove(this);
        list.Add(this);
    }

    private int _plainPass;
    private bool _plainInPass;

    /// <summary>
    /// <see cref="Transform.PlainForChildren"/>, found once per pass in which no transform moves (the
    /// physics step placing its colliders): the colliders of a pool share a parent.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool PlainForChildrenIn(int pass)
    {
        if (_plainPass != pass)
        {
            _plainPass = pass;
            // The walk of Transform.PlainForChildren, marking each transform the answer is read from:
            // only a move of one of them can change it.
            bool plain = true;
            for (var p = this; p != null; p = p.Parent)
            {
                p.OnWayUpFromAskedParent = true;
                if (!p.Transform.SitsPlain) { plain = false; break; }
            }
            _plainInPass = plain;
        }
        return _plainInPass;
    }

    /// <summary>
    /// This object is, or was once, on the way up from an object whose <see cref="PlainForChildrenIn"/>
    /// was asked (never cleared: a stale mark costs a look-up again, never a wrong answer).
    /// </summary>
    internal bool OnWayUpFromAskedParent;

    internal void DetachForDestroy()
    {
        if (Parent != null) Parent.ChildList.RemoveOnce(this);
        else Runtime.Roots.RemoveOnce(this);
    }

    private void AddChild(GameObject child)
    {
        if (ReferenceEquals(ChildList, NoChildren)) ChildList = new List<GameObject>();
        ChildList.Add(child);
    }

    public override string ToString() => Name;
}
