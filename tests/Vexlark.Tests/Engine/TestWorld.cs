using Vexlark.Engine;

namespace Vexlark.Tests.Engine;

/// <summary>A runtime over a memory store, stepped at 50 frames a second (one physics step per frame).</summary>
internal static class TestWorld
{
    public static Runtime Make(ulong seed = 1) => new(PreferenceStore.InMemory(), seed);

    public static void Frames(this Runtime rt, int n, float delta = 0.02f)
    {
        for (int i = 0; i < n; i++) rt.Frame(delta);
    }
}

/// <summary>Writes every lifecycle call into a shared journal as "name:Call".</summary>
internal class Recorder : Component
{
    public List<string> Journal = new();
    public string Label = "r";
    public Action<Recorder>? OnFixed, OnUpdateHook, OnLateHook;
    private void Note(string what) => Journal.Add($"{Label}:{what}");
    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void FixedUpdate() { Note("FixedUpdate"); OnFixed?.Invoke(this); }
    public override void Update() { Note("Update"); OnUpdateHook?.Invoke(this); }
    public override void LateUpdate() { Note("LateUpdate"); OnLateHook?.Invoke(this); }
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
    public override void OnTriggerEnter(Collider2D other) => Note("Trigger:" + other.Name);
}
