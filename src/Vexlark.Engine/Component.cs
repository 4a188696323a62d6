using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Vexlark.Engine;

/// <summary>A component's per-step methods, as flags.</summary>
[Flags]
public enum StepKind : byte { Fixed = 1, Frame = 2, Late = 4 }

/// <summary>
/// The steps a component takes each physics step and frame, empty unless its type overrides them.
/// They are declared a level below <see cref="Component"/> so that a component can tell whether its
/// type overrides a step by comparing it with the empty one (a type that steps none is never walked).
/// </summary>
public abstract class ComponentSteps
{
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
}

/// <summary>
/// Base of every component. Lifecycle, in order: Awake (first activation of its object), OnEnable
/// (each time it becomes enabled on an active object), Start (once, before its first physics or
/// frame step), FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy.
/// </summary>
// The engine reads component types at run time: which step methods a type overrides, the sequence
// methods started by name, the fields a copy remaps. This keeps all of that on every component type
// when the program is trimmed and compiled ahead of time. All rather than the four kinds it reads:
// the walks up the base types keep the annotation only when it is All.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
public abstract class Component : ComponentSteps
{
    internal GameObject? GameObjectRef;
    /// <summary>What the engine knows of this component's type, set when it is registered (a copy keeps its template's).</summary>
    internal ComponentType? Kind;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal int Index = -1;
    /// <summary>Places in the runtime's walked lists: its steps, and the physics world's colliders or bodies (-1: not in that list).</summary>
    internal int FixedSlot = -1, FrameSlot = -1, LateSlot = -1, PhysicsSlot = -1;
    private bool _enabled = true;
    /// <summary>The steps resting while they would find nothing to do (see <see cref="Rest"/>).</summary>
    internal StepKind RestingSteps;

    // The throw sits in a method of its own: a getter that throws is never inlined, and this one is read
    // behind every Transform, Time and Runtime of every component's step.
    public GameObject GameObject => GameObjectRef ?? NotAttached();
    [System.Diagnostics.CodeAnalysis.DoesNotReturn, System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static GameObject NotAttached() => throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Runtime;
    public GameTime Time => Runtime.Time;
    public InputState Input => Runtime.Input;
    public RandomSource Random => Runtime.Random;
    public PreferenceStore Prefs => Runtime.Prefs;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>Enabled flag. Disabling stops the steps but not the component's sequences.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObjectRef == null) return;
            Runtime.ShownChanged(this);
            Runtime.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>
    /// Takes one of this component's steps out of its walk, or puts it back: a resting step is passed by
    /// as a hidden component's is, which spares reaching a component every frame only to find it idle
    /// (a clip player playing nothing, a shake not shaking). Whatever ends the idleness wakes the step.
    /// </summary>
    protected internal void Rest(StepKind step, bool resting)
    {
        var now = resting ? RestingSteps | step : RestingSteps & ~step;
        if (now == RestingSteps) return;
        RestingSteps = now;
        if (GameObjectRef != null) Runtime.ShownChanged(this);
    }

    /// <summary>True when its object is active in the hierarchy, enabled or not (as <see cref="Runtime.FindObjectOfType{T}"/> finds it).</summary>
    public bool IsOnShownObject => GameObjectRef is { ActiveInHierarchy: true };

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObjectRef != null && GameObjectRef.ActiveInHierarchy;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    /// <summary>A trigger contact began between one of this object's colliders and <paramref name="other"/>.</summary>
    public virtual void OnTriggerEnter(Collider2D other) { }
    public virtual void OnPointerDown() { }
    public virtual void OnPointerUp() { }
    public virtual void OnPointerClick() { }

    /// <summary>Engine-side reset after this component was copied from a template.</summary>
    internal virtual void OnCopied() { }

    /// <summary>
    /// Which steps this component's type overrides (kept per type in its <see cref="ComponentType"/>):
    /// each step as a call resolves it, against the empty one. Comparing the two delegates asks no
    /// reflection, where reading a type's methods by name, or asking a delegate for its method, made a
    /// compiled-ahead program build a table of every method.
    /// </summary>
    internal StepKind OverriddenSteps()
    {
        StepKind flags = 0;
        if (!((Action)FixedUpdate).Equals((Action)base.FixedUpdate)) flags |= StepKind.Fixed;
        if (!((Action)Update).Equals((Action)base.Update)) flags |= StepKind.Frame;
        if (!((Action)LateUpdate).Equals((Action)base.LateUpdate)) flags |= StepKind.Late;
        return flags;
    }

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.GameObjectRef = null;
        c.Awoken = c.Started = c.StartQueued = c.EnabledCalled = false;
        c.Index = c.FixedSlot = c.FrameSlot = c.LateSlot = c.PhysicsSlot = -1;
        c.OnCopied();
        return c;
    }

    // --- Timed sequences ---

    /// <summary>Starts a sequence; its first step runs inside this call.</summary>
    public Sequence? StartCoroutine(IEnumerator<Wait> routine, string? name = null) =>
        Runtime.Sequences.Start(this, routine, name);

    /// <summary>
    /// Starts a sequence nobody waits for or stops by reference (stopping by name still works): its
    /// bookkeeping is reused once it ends, so an effect started many times a second allocates nothing
    /// when its routine is reused too. False when it could not start (this object is inactive).
    /// </summary>
    public bool StartDetachedCoroutine(IEnumerator<Wait> routine, string name) =>
        Runtime.Sequences.Start(this, routine, name, detached: true) != null;

    /// <summary>Starts the sequence method of this component called <paramref name="methodName"/>.</summary>
    public Sequence? StartCoroutine(string methodName) =>
        Runtime.Sequences.Start(this, SequenceMethods.Invoke(this, methodName), methodName);

    public void StopCoroutine(string name) => Runtime.Sequences.Stop(this, name);
    public void StopCoroutine(Sequence? sequence) { if (sequence != null) Runtime.Sequences.Stop(sequence); }
    public void StopAllCoroutines() => Runtime.Sequences.StopAll(this);
    public bool IsRunning(string name) => Runtime.Sequences.IsRunning(this, name);

    // --- Helpers that read like the rest of the engine ---

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? FindObjectOfType<T>() where T : class => Runtime.FindObjectOfType<T>();
    public GameObject Instantiate(GameObject template, GameObject? parent = null) => Runtime.Instantiate(template, parent);
    public GameObject Instantiate(GameObject template, Vector2 position, GameObject? parent = null) =>
        Runtime.Instantiate(template, position, parent);
    public void Destroy(GameObject go) => Runtime.Destroy(go);
    public void LogLine(string line) => Runtime.Log.Write(line);
}

/// <summary>Finds sequence methods by name (cached per type) so they can be started by name.</summary>
internal static class SequenceMethods
{
    private static readonly Dictionary<(Type, string), System.Reflection.MethodInfo?> Cache = new();

    public static IEnumerator<Wait> Invoke(Component c, string name)
    {
        System.Reflection.MethodInfo? m;
        lock (Cache)
        {
            var key = (c.GetType(), name);
            if (!Cache.TryGetValue(key, out m))
            {
                m = null;
                for (var t = c.GetType(); t != null && m == null; t = t.BaseType)
                    m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                        System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null && !typeof(IEnumerator<Wait>).IsAssignableFrom(m.ReturnType)) m = null;
                Cache[key] = m;
            }
        }
        if (m == null) throw new MissingMethodException(c.GetType().Name, name);
        return (IEnumerator<Wait>)m.Invoke(c, null)!;
    }
}
