using System.Numerics;

namespace Vexlark.Engine;

/// <summary>
/// The running game world: objects, components, time, physics, input, UI, sequences, scenes and the
/// services a host plugs in. One frame: input -> UI events -> physics steps -> frame steps ->
/// sequences -> late steps -> draw -> end-of-frame sequences -> destroyed objects removed -> scene load.
/// </summary>
public sealed class Runtime
{
    internal readonly List<GameObject> Roots = new();
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    // Only components that override a step are walked in that step (bodies and colliders have none),
    // and of those only the ones enabled on shown objects.
    private readonly ShownList<Component> _fixedSteppers = new(static c => ref c.FixedSlot, StepKind.Fixed),
        _frameSteppers = new(static c => ref c.FrameSlot, StepKind.Frame), _lateSteppers = new(static c => ref c.LateSlot, StepKind.Late);
    private readonly List<GameObject> _toDestroy = new();
    private readonly List<GameObject> _toSwitchOff = new();
    private readonly Dictionary<string, Action<Runtime>> _scenes = new();
    private string? _pendingScene;
    private int _nullSlots;
    /// <summary>
    /// Objects were destroyed since the last flush: they leave the list of all objects together at its
    /// end (destroyed objects are skipped by every search until then). One at a time cost a search of
    /// the whole list each, and a scene load destroys thousands.
    /// </summary>
    private bool _objectsDestroyed;

    internal readonly Lifecycle Lifecycle;
    public SequenceRunner Sequences { get; }
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public RandomSource Random { get; }
    public Log Log { get; }
    public PreferenceStore Prefs { get; }
    public PhysicsWorld Physics { get; }
    public EventSystem UI { get; }
    public ScreenInfo Screen { get; } = new();
    public string DataPath { get; }
    /// <summary>
    /// Whether the game has a data folder of its own to keep files in. A runtime over a memory-only store
    /// without one (tests, benchmarks) keeps nothing on disk, and <see cref="DataPath"/> is only the temp folder.
    /// </summary>
    public bool HasDataFolder { get; }
    public string ActiveScene { get; private set; } = "";
    /// <summary>The host's kept runs, or null where the host cannot show one (headless).</summary>
    public IReplayService? Replays { get; set; }
    public int SceneLoads { get; private set; }
    /// <summary>
    /// Counts every change of an object's shown state (shown in the hierarchy or not): what reads the shown
    /// state of many objects again and again can keep its answer while this stays the same.
    /// </summary>
    public long ShownChanges { get; internal set; }
    /// <summary>The random stream as the last scene began to build: what its set-up drew comes from here.</summary>
    public ulong RandomAtSceneLoad { get; private set; }
    public int ExceptionCount { get; private set; }
    /// <summary>Set while a scene is being built: lifecycle calls wait until the build is done.</summary>
    public bool Building { get; internal set; }

    // Host services: the headless host leaves the do-nothing defaults in place.
    public IAudioOutput Audio { get; set; } = NullAudio.Instance;
    public IScreenReader ScreenReader { get; set; } = NullScreenReader.Instance;
    public Action<string> OpenUrl { get; set; }
    /// <summary>Whether the glow effect is actually drawn (the window host sets it).</summary>
    public bool GlowSupported { get; set; }
    /// <summary>The device's local wall clock (tests put their own in).</summary>
    public Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;
    /// <summary>Named settings the host passes to the game from its command line; a scene reads what it knows.</summary>
    public Dictionary<string, string> Settings { get; } = new(StringComparer.Ordinal);

    /// <summary>The shared values, each type in its own place (see <see cref="SharedPlace{T}"/>).</summary>
    private object?[] _shared = new object?[16];
    private static int _sharedPlaces;

    /// <summary>
    /// Where every runtime keeps its <typeparamref name="T"/>: a place numbered once per type, so that
    /// the game's per-frame asks (its wallet, its flags) read an array rather than hash a type.
    /// </summary>
    private static class SharedPlace<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _sharedPlaces) - 1;
    }

    /// <summary>
    /// The one <typeparamref name="T"/> of this runtime, made on first use and kept across scene loads:
    /// the home of what a game shares program-wide, so two runtimes in one process never share it.
    /// </summary>
    public T Shared<T>() where T : class, new()
    {
        int place = SharedPlace<T>.Index;
        if (place < _shared.Length && _shared[place] is { } value) return System.Runtime.CompilerServices.Unsafe.As<T>(value);
        return Keep(place, new T());
    }

    /// <summary>As <see cref="Shared{T}()"/>, for a shared value that is made from the runtime (a service over its store).</summary>
    public T Shared<T>(Func<Runtime, T> make) where T : class
    {
        int place = SharedPlace<T>.Index;
        if (place < _shared.Length && _shared[place] is { } value) return System.Runtime.CompilerServices.Unsafe.As<T>(value);
        return Keep(place, make(this));
    }

    private T Keep<T>(int place, T value) where T : class
    {
        if (place >= _shared.Length) Array.Resize(ref _shared, Math.Max(place + 1, _shared.Length * 2));
        _shared[place] = value;
        return value;
    }

    public readonly List<SpriteRenderer> Renderers = new();
    public readonly List<Canvas> Canvases = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<AudioSource> AudioSources = new();

    public Runtime(PreferenceStore prefs, ulong seed = 1, Log? log = null, string? dataPath = null)
    {
        Log = log ?? new Log();
        Prefs = prefs;
        Random = new RandomSource(seed);
        DataPath = dataPath ?? prefs.Folder ?? Path.GetTempPath();
        HasDataFolder = dataPath != null || prefs.Folder != null;
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceRunner(this);
        Physics = new PhysicsWorld(this);
        UI = new EventSystem(this);
        OpenUrl = url => Log.Write($"Open URL: {url}");
    }

    public IReadOnlyList<GameObject> RootObjects => Roots;
    public IReadOnlyList<GameObject> AllObjects => _objects;
    public Camera? MainCamera => Cameras.Count > 0 ? Cameras[0] : null;

    // --- Objects ---

    public GameObject CreateObject(string name, GameObject? parent = null, bool active = true)
    {
        var go = new GameObject(this, name, parent, active);
        _objects.Add(go);
        return go;
    }

    /// <summary>Builds objects without lifecycle calls, then wakes what is active. Used by scene builders and tests.</summary>
    public void Build(Action build)
    {
        bool was = Building;
        Building = true;
        try { build(); }
        finally { Building = was; }
        if (!was)
            for (int i = 0; i < Roots.Count; i++) Lifecycle.ActivateTree(Roots[i]);
    }

    internal void RegisterComponent(Component c)
    {
        c.Index = _components.Count;
        _components.Add(c);
        var kind = ComponentType.Of(c);
        if (kind.Number < _byKind.Length && _byKind[kind.Number] is { } ofKind) ofKind.Add(c);
        var steps = kind.Steps(c);
        if ((steps & StepKind.Fixed) != 0) _fixedSteppers.Add(c);
        if ((steps & StepKind.Frame) != 0) _frameSteppers.Add(c);
        if ((steps & StepKind.Late) != 0) _lateSteppers.Add(c);
        switch (c)
        {
            case Collider2D col: Physics.Add(col); break;
            case Rigidbody2D body: Physics.Add(body); break;
            case SpriteRenderer r: Renderers.Add(r); break;
            case Canvas cv: Canvases.Add(cv); break;
            case Camera cam: Cameras.Add(cam); break;
            case AudioSource a: AudioSources.Add(a); break;
        }
    }

    /// <summary>A component's enabled flag or its object's shown state changed.</summary>
    internal void ShownChanged(Component c)
    {
        if (c.FixedSlot >= 0) _fixedSteppers.Changed(c);
        if (c.FrameSlot >= 0) _frameSteppers.Changed(c);
        if (c.LateSlot >= 0) _lateSteppers.Changed(c);
        if (c.PhysicsSlot >= 0) Physics.ShownChanged(c);
    }

    internal void UnregisterComponent(Component c)
    {
        if (c.Index >= 0 && c.Index < _components.Count && _components[c.Index] == c)
        {
            _components[c.Index] = null!;
            _nullSlots++;
        }
        c.Index = -1;
        if (c.Kind is { } kind && kind.Number < _byKind.Length && _byKind[kind.Number] is { } ofKind) ofKind.RemoveOnce(c);
        if (c.FixedSlot >= 0) _fixedSteppers.Remove(c);
        if (c.FrameSlot >= 0) _frameSteppers.Remove(c);
        if (c.LateSlot >= 0) _lateSteppers.Remove(c);
        switch (c)
        {
            case Collider2D col: Physics.Remove(col); break;
            case Rigidbody2D body: Physics.Remove(body); break;
            case SpriteRenderer r: Leave(Renderers, r); break;
            case Canvas cv: Canvases.RemoveOnce(cv); break;
            case Camera cam: Cameras.RemoveOnce(cam); break;
            case AudioSource a: a.StopInternal(); Leave(AudioSources, a); break;
        }
    }

    /// <summary>
    /// Set while a scene load takes the old scene down: the renderers and sound sources, which only
    /// drawing and the sound step read, then lose their destroyed components all at once at the end
    /// rather than each searched for as it goes (a scene has hundreds of renderers). The lists the game
    /// can read from a callback on the way out (canvases, cameras, components by type) lose each at once.
    /// </summary>
    private bool _tearingDown;

    private void Leave<T>(List<T> list, T c) where T : Component
    {
        if (!_tearingDown) list.RemoveOnce(c);
    }

    /// <summary>Drops from those two lists what left while the old scene was taken down, keeping the order of the rest.</summary>
    private void DropUnregistered()
    {
        Renderers.RemoveAll(static c => c.Index < 0);
        AudioSources.RemoveAll(static c => c.Index < 0);
    }

    internal void UnregisterObject(GameObject go)
    {
        go.DetachForDestroy();
        _objectsDestroyed = true;
    }

    /// <summary>Marks an object for destruction at the end of the frame.</summary>
    public void Destroy(GameObject? go)
    {
        if (go == null || go.Destroyed || go.PendingDestroy) return;
        go.PendingDestroy = true;
        _toDestroy.Add(go);
    }

    /// <summary>
    /// Switches an object off at the end of the frame, where <see cref="Destroy"/> would remove it: until
    /// then it stays in play exactly as a destroyed one would (a copy that is reused instead of destroyed).
    /// </summary>
    public void SwitchOffAtEndOfFrame(GameObject? go)
    {
        if (go == null || go.Destroyed || !go.ActiveSelf || _toSwitchOff.Contains(go)) return;
        _toSwitchOff.Add(go);
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go;
        while (root.Parent != null) root = root.Parent;
        root.KeepAcrossLoads = true;
    }

    /// <summary>The single live instance of <typeparamref name="T"/> on an active object, or null.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        // Of a type nothing derives from, only its own components can be the answer: they are looked
        // through in the order made, as the whole list would be, without walking everything else.
        if (SearchedType<T>.Kind is { } kind)
        {
            var ofKind = ComponentsOf(kind);
            for (int i = 0; i < ofKind.Count; i++)
                if (ofKind[i].IsOnShownObject) return System.Runtime.CompilerServices.Unsafe.As<T>(ofKind[i]);
            return null;
        }
        foreach (var c in _components)
            if (c is T t && c.IsOnShownObject) return t;
        return null;
    }

    /// <summary>The components of each type searched for by <see cref="FindObjectOfType{T}"/>, by type number, in the order made; null for a type never searched.</summary>
    private List<Component>?[] _byKind = [];

    /// <summary>The registered components of one type in the order made, gathered on the first search and kept from then on.</summary>
    private List<Component> ComponentsOf(ComponentType kind)
    {
        if (kind.Number < _byKind.Length && _byKind[kind.Number] is { } known) return known;
        if (kind.Number >= _byKind.Length) Array.Resize(ref _byKind, Math.Max(kind.Number + 1, _byKind.Length * 2));
        var ofKind = new List<Component>();
        foreach (var c in _components)
            if (c != null && c.Kind == kind) ofKind.Add(c);
        return _byKind[kind.Number] = ofKind;
    }

    /// <summary>The component type a search for <typeparamref name="T"/> can look up alone: <typeparamref name="T"/> itself when it is a sealed component type, else null.</summary>
    private static class SearchedType<T>
    {
        public static readonly ComponentType? Kind =
            typeof(T).IsSealed && typeof(Component).IsAssignableFrom(typeof(T)) ? ComponentType.Of(typeof(T)) : null;
    }

    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.GameObjectRef!.ActiveInHierarchy) into.Add(t);
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
            if (go.Tag == tag && go.ActiveInHierarchy) return go;
        return null;
    }

    public void FindGameObjectsWithTag(string tag, List<GameObject> into)
    {
        foreach (var go in _objects)
            if (go.Tag == tag && go.ActiveInHierarchy) into.Add(go);
    }

    /// <summary>
    /// An object by name anywhere in the scene (active or not); null when missing. Where several
    /// share the name (the close buttons of cards shown one at a time), the one shown wins, and of
    /// several shown the last made, which is drawn on top.
    /// </summary>
    public GameObject? FindByName(string name)
    {
        GameObject? first = null, shown = null;
        foreach (var go in _objects)
        {
            if (go.Name != name || go.IsDestroyed) continue;
            first ??= go;
            if (go.ActiveInHierarchy) shown = go;
        }
        return shown ?? first;
    }

    public GameObject Instantiate(GameObject template, GameObject? parent = null) =>
        Copier.Copy(this, template, parent, null);

    public GameObject Instantiate(GameObject template, Vector2 position, GameObject? parent = null) =>
        Copier.Copy(this, template, parent, position);

    // --- Scenes ---

    public void RegisterScene(string name, Action<Runtime> build) => _scenes[name] = build;
    public bool HasScene(string name) => _scenes.ContainsKey(name);
    public IReadOnlyCollection<string> SceneNames => _scenes.Keys;

    /// <summary>Asks for a scene to be loaded after the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name)) { Log.Write($"Scene '{name}' is not registered."); return; }
        _pendingScene = name;
    }

    /// <summary>Loads a scene at once (start-up, tests).</summary>
    public void LoadSceneNow(string name)
    {
        if (!_scenes.TryGetValue(name, out var build)) throw new ArgumentException($"Scene '{name}' is not registered.");
        _pendingScene = null;
        _tearingDown = true;
        try
        {
            for (int i = Roots.Count - 1; i >= 0; i--)
                if (!Roots[i].KeepAcrossLoads) Lifecycle.Destroy(Roots[i]);
        }
        finally
        {
            _tearingDown = false;
            DropUnregistered();
        }
        FlushDestroyed();
        Physics.ClearContacts();
        UI.Reset();
        ActiveScene = name;
        SceneLoads++;
        RandomAtSceneLoad = Random.State;
        Build(() => build(this));
    }

    // --- The frame ---

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds; <paramref name="draw"/> runs after the late steps.</summary>
    public void Frame(float realDelta, Action? draw = null)
    {
        var t = Time;
        Random.FrameBegins();
        t.FrameCount++;
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        t.UnscaledDeltaTime = realDelta;
        t.RealTimeExact += realDelta;
        float scaled = realDelta * t.TimeScale;
        t.FrameDelta = scaled;
        t.TimeExact += scaled;
        Input.Prepare(this);

        UI.Process();
        Lifecycle.RunPendingStarts();

        t.Accumulator += scaled;
        int steps = 0;
        float step = t.FixedDeltaTime;
        while (t.Accumulator >= step - 1e-6 && steps < t.MaxStepsPerFrame && t.TimeScale > 0)
        {
            t.InFixedStep = true;
            t.DeltaTime = step;
            Lifecycle.RunPendingStarts();
            RunStep<FixedStep>(_fixedSteppers);
            Physics.Step(step);
            t.Accumulator -= step;
            steps++;
        }
        if (steps == t.MaxStepsPerFrame && t.Accumulator > step) t.Accumulator = 0;
        t.InFixedStep = false;
        t.DeltaTime = scaled;

        Lifecycle.RunPendingStarts();
        RunStep<FrameStep>(_frameSteppers);
        Sequences.ResumeFrame();
        RunStep<LateStep>(_lateSteppers);
        AdvanceAudio(realDelta);
        draw?.Invoke();
        Sequences.ResumeEndOfFrame();
        Input.EndFrame();
        FlushDestroyed();
        if (_pendingScene != null) LoadSceneNow(_pendingScene);
    }

    /// <summary>The place in the walked list of the component whose step runs now: where a step that throws was.</summary>
    private int _stepping;

    /// <summary>One of the three steps, as a type: each walk is compiled for its own step, with no test of which it is.</summary>
    private interface IStep
    {
        string Name { get; }
        void Call(Component c);
    }

    private readonly struct FixedStep : IStep
    {
        public string Name => "FixedUpdate";
        public void Call(Component c) => c.FixedUpdate();
    }

    private readonly struct FrameStep : IStep
    {
        public string Name => "Update";
        public void Call(Component c) => c.Update();
    }

    private readonly struct LateStep : IStep
    {
        public string Name => "LateUpdate";
        public void Call(Component c) => c.LateUpdate();
    }

    /// <summary>Calls one step of every live component of <paramref name="list"/>, in list order.</summary>
    private void RunStep<TStep>(ShownList<Component> list) where TStep : struct, IStep
    {
        int n = list.Count;
        int i = list.NextMaybeLive(0, n);
        // The walk runs in a method without a try of its own: one around each call kept the walk's
        // locals in memory, reloaded for every component. A step that throws is reported here and the
        // walk goes on after it.
        while (i < n)
        {
            try { i = StepFrom<TStep>(list, i, n); }
            catch (Exception e)
            {
                Failed(list.At(_stepping), default(TStep).Name, e);
                i = list.NextMaybeLive(_stepping + 1, n);
            }
        }
    }

    /// <summary>The walk of <see cref="RunStep{TStep}"/> from place <paramref name="i"/> to its end (<paramref name="n"/>, returned).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private int StepFrom<TStep>(ShownList<Component> list, int i, int n) where TStep : struct, IStep
    {
        for (; i < n; i = list.NextMaybeLive(i + 1, n))
        {
            // A set flag means enabled on a shown object (the list hears of every change, and a destroyed
            // object is hidden first): only whether the component has started is left to ask, which
            // spares reaching its object, a cache miss a component when a scene holds thousands.
            var c = list[i];
            if (!c.Started) continue;
            _stepping = i;
            default(TStep).Call(c);
        }
        return n;
    }

    private void AdvanceAudio(float realDelta)
    {
        foreach (var a in AudioSources) a.Advance(realDelta);
    }

    private void FlushDestroyed()
    {
        for (int i = 0; i < _toSwitchOff.Count; i++) _toSwitchOff[i].SetActive(false);
        _toSwitchOff.Clear();
        for (int i = 0; i < _toDestroy.Count; i++)
        {
            var go = _toDestroy[i];
            if (!go.Destroyed) Lifecycle.Destroy(go);
        }
        _toDestroy.Clear();
        if (_objectsDestroyed)
        {
            _objects.RemoveAll(static go => go.Destroyed);
            _objectsDestroyed = false;
        }
        if (_nullSlots > 64 && _nullSlots > _components.Count / 4) CompactComponents();
    }

    private void CompactComponents()
    {
        int w = 0;
        for (int r = 0; r < _components.Count; r++)
        {
            var c = _components[r];
            if (c == null) continue;
            c.Index = w;
            _components[w++] = c;
        }
        _components.RemoveRange(w, _components.Count - w);
        _nullSlots = 0;
    }

    internal void Guard(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { Failed(c, what, e); }
    }

    private void Failed(Component? c, string what, Exception e) =>
        ReportException(e, $"{what} of {c?.GetType().Name ?? "a component taken out meanwhile"} on '{c?.GameObjectRef?.Name}'");

    internal void ReportException(Exception e, string where)
    {
        ExceptionCount++;
        Log.Write($"Exception in {where}: {e.GetType().Name}: {e.Message}");
    }

    /// <summary>Converts a canvas point (1080 x 1920, origin at the centre) to world units under the main camera.</summary>
    public Vector2 CanvasToWorld(Vector2 canvas)
    {
        var cam = MainCamera;
        float size = cam?.OrthographicSize ?? 5f;
        var origin = cam?.GameObjectRef != null ? cam.Transform.Position : Vector2.Zero;
        return origin + canvas * (2 * size / Canvas.ReferenceHeight);
    }

    public Vector2 WorldToCanvas(Vector2 world)
    {
        var cam = MainCamera;
        float size = cam?.OrthographicSize ?? 5f;
        var origin = cam?.GameObjectRef != null ? cam.Transform.Position : Vector2.Zero;
        return (world - origin) * (Canvas.ReferenceHeight / (2 * size));
    }
}

/// <summary>The size of the screen the host draws to, in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;
    public int TargetFrameRate { get; set; } = -1;
    public bool VSync { get; set; } = true;
    public bool Fullscreen { get; set; }
    /// <summary>Camera aspect the host letterboxes to (width / height).</summary>
    public float Aspect { get; set; } = 9f / 16f;
    public int TextureQuality { get; set; }
    /// <summary>True while the host shows its start-up title card (the window does; headless has none).</summary>
    public bool SplashShowing { get; set; }
    /// <summary>Dots per inch of the display as the host can read it; 0 when it cannot tell (headless always).</summary>
    public float Dpi { get; set; }
}
