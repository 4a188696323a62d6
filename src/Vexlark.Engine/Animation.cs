using System.Numerics;

namespace Vexlark.Engine;

/// <summary>
/// A named clip: sprite frames and/or a curve over normalised time, with a length in seconds.
/// The curve lets a clip squish a button or pop a score without keyframe tooling.
/// </summary>
public sealed class AnimationClip
{
    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; init; }
    public Sprite[] Frames { get; init; } = Array.Empty<Sprite>();
    /// <summary>Called with the object and normalised time 0..1 each frame the clip plays.</summary>
    public Action<GameObject, float>? Curve { get; init; }

    public AnimationClip(string name, float length)
    {
        Name = name;
        Length = length > 0 ? length : 1f / 60f;
    }

    public Sprite? FrameAt(float normalized) =>
        FrameAtPlace(Frames, Loop ? normalized - MathF.Floor(normalized) : Math.Clamp(normalized, 0f, 0.9999f));

    /// <summary>The frame at a place 0..1 of the clip (already wrapped or clamped); null without frames.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static Sprite? FrameAtPlace(Sprite[] frames, float t) =>
        frames.Length == 0 ? null : frames[Math.Min(frames.Length - 1, (int)(t * frames.Length))];

    internal void Apply(GameObject go, float normalized, ref FrameTarget target)
    {
        // A loop's place is wrapped once for its frame and its curve alike.
        bool loop = Loop;
        float wrapped = loop ? normalized - MathF.Floor(normalized) : 0f;
        if (FrameAtPlace(Frames, loop ? wrapped : Math.Clamp(normalized, 0f, 0.9999f)) is { } frame) target.Show(go, frame);
        Curve?.Invoke(go, loop ? wrapped : Math.Clamp(normalized, 0f, 1f));
    }
}

/// <summary>
/// Where a player puts a clip's frames: the object's sprite renderer, else its UI image. Looked up
/// again only when the object or its number of components changed (components are never taken off
/// a live object), rather than searched for every frame a clip plays.
/// </summary>
internal struct FrameTarget
{
    private GameObject? _object;
    private int _components;
    private SpriteRenderer? _renderer;
    private UIImage? _image;

    public void Show(GameObject go, Sprite frame)
    {
        if (!ReferenceEquals(go, _object) || go.ComponentList.Count != _components)
        {
            _object = go;
            _components = go.ComponentList.Count;
            _renderer = go.GetComponent<SpriteRenderer>();
            _image = _renderer == null ? go.GetComponent<UIImage>() : null;
        }
        // Most frames of a clip show the sprite already shown: storing it again would only cost the
        // collector's write barrier.
        if (_renderer != null) { if (!ReferenceEquals(_renderer.Sprite, frame)) _renderer.Sprite = frame; }
        else if (_image != null && !ReferenceEquals(_image.Sprite, frame)) _image.Sprite = frame;
    }
}

/// <summary>Something told when an animation state is left (menu buttons act on it).</summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator) { }
    public virtual void OnStateExit(Animator animator) { }
}

public sealed class AnimState
{
    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; set; } = 1f;
    public List<StateBehaviour> Behaviours { get; } = new();
    public AnimState(string name, AnimationClip clip) { Name = name; Clip = clip; }
}

/// <summary>A move between states when every condition holds (and, with an exit time, once the clip has played that far).</summary>
public sealed class AnimTransition
{
    /// <summary>Source state, or null for any state.</summary>
    public string? From { get; init; }
    public required string To { get; init; }
    public (string Parameter, bool Value)[] Conditions { get; init; } = Array.Empty<(string, bool)>();
    /// <summary>Normalised time the source state must reach first; null = at once.</summary>
    public float? ExitTime { get; init; }
}

/// <summary>States, transitions and boolean parameters. One controller per look (a character skin, a button).</summary>
public sealed class AnimatorController
{
    public string Name { get; }
    public Dictionary<string, AnimState> States { get; } = new();
    public List<AnimTransition> Transitions { get; } = new();
    public HashSet<string> Parameters { get; } = new();
    public string DefaultState { get; set; } = "";

    public AnimatorController(string name) => Name = name;

    public AnimState AddState(string name, AnimationClip clip)
    {
        var s = new AnimState(name, clip);
        States[name] = s;
        if (DefaultState == "") DefaultState = name;
        return s;
    }

    public void AddTransition(string? from, string to, float? exitTime = null, params (string, bool)[] conditions)
    {
        foreach (var (p, _) in conditions) Parameters.Add(p);
        Transitions.Add(new AnimTransition { From = from, To = to, ExitTime = exitTime, Conditions = conditions });
    }
}

/// <summary>Plays an animator controller on its object, in game time, after the frame steps.</summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private Dictionary<string, bool> _bools = new();
    private FrameTarget _frames;
    public AnimState? Current { get; private set; }
    public float StateTime { get; private set; }
    public float Speed = 1f;
    public bool UseUnscaledTime;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            _controller = value;
            Current = null;
            if (value != null && value.States.TryGetValue(value.DefaultState, out var s)) Enter(s);
        }
    }

    internal override void OnCopied()
    {
        _bools = new Dictionary<string, bool>(_bools);
        _quietController = null;
    }

    /// <summary>Counts the changes of the parameters: what the transitions read, other than the state and its time.</summary>
    private int _boolChanges;
    /// <summary>
    /// The controller, state and parameters as they were when the transitions last had none to take and
    /// none of them waited for an exit time: while all stay so, none can be taken (most frames of a
    /// character's animator). A look at every transition read every parameter by name each frame.
    /// </summary>
    private AnimatorController? _quietController;
    private AnimState? _quietState;
    private int _quietBoolChanges, _quietTransitions, _quietStates;

    public float NormalizedTime => Current == null ? 0 : StateTime / Current.Clip.Length;

    public void SetBool(string name, bool value)
    {
        if (_bools.TryGetValue(name, out bool was) && was == value) return;
        _bools[name] = value;
        _boolChanges++;
    }
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public bool IsInState(string name) => Current?.Name == name;

    /// <summary>Jumps to a state by name (its exit hooks of the old state run).</summary>
    public void Play(string state)
    {
        if (_controller == null || !_controller.States.TryGetValue(state, out var s))
        {
            if (GameObjectRef != null) Runtime.Log.Write($"Animator on '{Name}' has no state '{state}'.");
            return;
        }
        Leave();
        Enter(s);
    }

    /// <summary>Back to the default state from its start without running the old state's exit hooks: what it was doing is dropped.</summary>
    public void Restart()
    {
        Current = null;
        StateTime = 0;
        if (_controller != null && _controller.States.TryGetValue(_controller.DefaultState, out var s)) Enter(s);
    }

    public override void Start()
    {
        if (Current == null && _controller != null && _controller.States.TryGetValue(_controller.DefaultState, out var s)) Enter(s);
    }

    public override void LateUpdate()
    {
        if (_controller == null || Current == null) return;
        float dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        StateTime += dt * Speed * Current.Speed;
        var controller = _controller;
        var transitions = controller.Transitions;
        if (!(controller == _quietController && Current == _quietState && _boolChanges == _quietBoolChanges
            && transitions.Count == _quietTransitions && controller.States.Count == _quietStates))
        {
            var state = Current;
            bool taken = false, timed = false;
            for (int i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i];
                if (t.From != null && t.From != Current.Name) continue;
                if (t.From == null && t.To == Current.Name) continue;
                if (t.ExitTime is { } exit)
                {
                    timed = true;
                    if (NormalizedTime < exit) continue;
                }
                bool ok = true;
                foreach (var (p, v) in t.Conditions)
                    if (GetBool(p) != v) { ok = false; break; }
                if (!ok || !controller.States.TryGetValue(t.To, out var next)) continue;
                Leave();
                Enter(next);
                taken = true;
                break;
            }
            _quietController = taken || timed ? null : controller;
            _quietState = state;
            _quietBoolChanges = _boolChanges;
            _quietTransitions = transitions.Count;
            _quietStates = controller.States.Count;
        }
        if (Current != null) Current.Clip.Apply(GameObject, NormalizedTime, ref _frames);
    }

    private void Leave()
    {
        var old = Current;
        if (old == null) return;
        Current = null;
        foreach (var b in old.Behaviours)
        {
            try { b.OnStateExit(this); }
            catch (Exception e) { Runtime.ReportException(e, $"state exit '{old.Name}' on '{Name}'"); }
        }
    }

    private void Enter(AnimState s)
    {
        Current = s;
        StateTime = 0;
        if (GameObjectRef == null) return;
        s.Clip.Apply(GameObject, 0, ref _frames);
        foreach (var b in s.Behaviours)
        {
            try { b.OnStateEnter(this); }
            catch (Exception e) { Runtime.ReportException(e, $"state enter '{s.Name}' on '{Name}'"); }
        }
    }
}

/// <summary>Per-clip playback settings of a <see cref="ClipPlayer"/>.</summary>
public sealed class ClipState
{
    public AnimationClip Clip { get; }
    public float Speed { get; set; } = 1f;
    public float Length => Clip.Length;
    public ClipState(AnimationClip clip) => Clip = clip;
}

/// <summary>Plays named clips on its object, one at a time (press squish, score pop, door open).</summary>
public sealed class ClipPlayer : Component
{
    private Dictionary<string, ClipState> _clips = new();
    private FrameTarget _frames;
    private ClipState? _playing;
    // Most players sit idle (a button's press squish, an effect's clip between bursts): they leave the
    // late walk until a clip plays, rather than being reached every frame to find nothing playing.
    public ClipPlayer() => RestingSteps = StepKind.Late;

    public ClipState? Playing
    {
        get => _playing;
        private set
        {
            _playing = value;
            Rest(StepKind.Late, value == null);
        }
    }
    public float Time01 { get; private set; }
    private float _elapsed;
    public bool UseUnscaledTime;

    internal override void OnCopied() => _clips = new Dictionary<string, ClipState>(_clips);

    public void AddClip(AnimationClip clip) => _clips[clip.Name] = new ClipState(clip);
    public ClipState? this[string name] => _clips.TryGetValue(name, out var s) ? s : null;
    public bool IsPlaying => Playing != null;
    public bool IsPlayingClip(string name) => Playing?.Clip.Name == name;

    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var s))
        {
            if (GameObjectRef != null) Runtime.Log.Write($"'{Name}' has no clip '{name}'.");
            return false;
        }
        Playing = s;
        _elapsed = 0;
        Time01 = 0;
        s.Clip.Apply(GameObject, 0, ref _frames);
        return true;
    }

    public void Stop() => Playing = null;

    public override void LateUpdate()
    {
        var p = Playing;
        if (p == null) return;
        _elapsed += (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * p.Speed;
        Time01 = _elapsed / p.Clip.Length;
        p.Clip.Apply(GameObject, Time01, ref _frames);
        if (!p.Clip.Loop && Time01 >= 1f) Playing = null;
    }
}
