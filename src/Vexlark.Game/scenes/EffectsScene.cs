using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Enemies;
using Vexlark.Game.World;

namespace Vexlark.Game.Scenes;

/// <summary>
/// "Effects": a stand-alone scene that shows the game's particle effects one at a time over the night
/// sky, with on-screen buttons for the previous and next effect and to play the shown one again.
/// </summary>
public static class EffectsScene
{
    public const string Name = "Effects";

    /// <summary>The scene's configured values.</summary>
    public static class Tuning
    {
        /// <summary>Where the effects play, in world units, and how much larger than in play they are shown.</summary>
        public static readonly Vector2 Stage = new(0f, 0.6f);
        public const float BurstScale = 3f, DamageScale = 1.4f, BlastScale = 0.8f;
        /// <summary>How long the bomb blast is shown; the sparks switch themselves off.</summary>
        public const float BlastSeconds = 0.6f;
        /// <summary>Seconds of an empty stage before a one-shot effect plays again by itself.</summary>
        public const float ReplayPause = 0.8f;
        public static readonly Vector2 ButtonSize = new(280f, 150f);
        public const float ButtonsY = -640f, ButtonsSpacing = 330f;
    }

    public static void Register(Runtime rt) => rt.RegisterScene(Name, Build);

    public static void Build(Runtime rt)
    {
        rt.Time.TimeScale = 1f;
        var camera = rt.CreateObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = Palette.Night;
        camera.Hdr = true;
        var sky = rt.CreateObject("Sky").AddComponent<SpriteRenderer>();
        sky.Sprite = Level1Scene.Art("sky");
        sky.SortingOrder = -30;

        var stage = rt.CreateObject("Stage");
        stage.Transform.LocalPosition = Tuning.Stage;
        var preview = stage.AddComponent<EffectPreview>();
        preview.replayPause = Tuning.ReplayPause;
        for (int kind = 0; kind < 3; kind++)
            preview.Add(EnemyTemplates.KindName(kind).ToUpperInvariant() + " SPARKS", Scaled(EnemyTemplates.DeathEffect(rt, kind, stage), Tuning.BurstScale), 0f);
        var (missile, blast) = EnemyTemplates.Bomb(rt, stage, 0f, 0f, Vector2.Zero, new Vector2(4.8f, 4.8f));
        rt.Destroy(missile);
        blast.Tag = "Untagged";
        preview.Add("BOMB BLAST", Scaled(blast, Tuning.BlastScale), Tuning.BlastSeconds);
        preview.Add("SMOKE", Damage(rt, stage, "Smoke", "smoke", 3, 0.9f, new Vector2(0.9f, 0.9f), Palette.White.WithAlpha(0.7f), 0f), 0f);
        preview.Add("FIRE", Damage(rt, stage, "Fire", "fire", 3, 0.5f, new Vector2(0.42f, 0.58f), Color.White, 0.9f), 0f);
        preview.Add("BIG FIRE", Damage(rt, stage, "BadFire", "badfire", 4, 0.45f, new Vector2(0.66f, 1f), Color.White, 1f), 0f);

        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Label(rt, canvas, "EffectsTitle", new Vector2(0f, 800f), "EFFECTS", 110f, Palette.Cyan);
        preview.nameText = Label(rt, canvas, "EffectName", new Vector2(0f, -380f), "", 90f, Palette.Magenta);
        preview.counterText = Label(rt, canvas, "EffectCounter", new Vector2(0f, -480f), "", 56f, Palette.White);
        Button(rt, canvas, "EffectPrevButton", -Tuning.ButtonsSpacing, "<  PREV", preview.Previous);
        Button(rt, canvas, "EffectReplayButton", 0f, "REPLAY", preview.Replay);
        Button(rt, canvas, "EffectNextButton", Tuning.ButtonsSpacing, "NEXT  >", preview.Next);
    }

    private static GameObject Scaled(GameObject effect, float scale)
    {
        effect.Transform.LocalScale = new Vector2(scale, scale);
        return effect;
    }

    /// <summary>The city's smoke or fire, centred on the stage.</summary>
    private static GameObject Damage(Runtime rt, GameObject stage, string name, string frames, int count, float loop, Vector2 size, Color color, float glow)
    {
        var go = Scaled(DamageEffect.Build(rt, name, stage, frames, count, loop, size, color, glow), Tuning.DamageScale);
        float middle = DamageEffect.FirstX + DamageEffect.Spacing * (count - 1) / 2f;
        go.Transform.LocalPosition = new Vector2(-middle * Tuning.DamageScale, 0f);
        return go;
    }

    private static UIText Label(Runtime rt, GameObject parent, string name, Vector2 pos, string text, float size, Color color)
    {
        var go = rt.CreateObject(name, parent);
        go.Transform.LocalPosition = pos;
        go.Transform.Size = new Vector2(1000f, size * 1.4f);
        var t = go.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        return t;
    }

    private static void Button(Runtime rt, GameObject parent, string name, float x, string text, Action onClick)
    {
        var go = rt.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector2(x, Tuning.ButtonsY);
        go.Transform.Size = Tuning.ButtonSize;
        go.AddComponent<UIImage>().Sprite = Level1Scene.Art("button");
        go.AddComponent<Button>().OnClick.Add(onClick);
        var label = Label(rt, go, name + "Label", Vector2.Zero, text, 54f, Palette.White);
        label.Transform.Size = Tuning.ButtonSize;
    }
}

/// <summary>
/// Shows one effect of a list at a time with its name; a one-shot effect plays again by itself after a
/// short empty pause, a looping one keeps playing.
/// </summary>
public sealed class EffectPreview : Component
{
    /// <summary>An effect, its name, and how long it is shown (0: until it switches itself off, or for ever if it loops).</summary>
    public readonly record struct Entry(string Title, GameObject Root, float ShowSeconds);

    public readonly List<Entry> effects = new();
    public UIText? nameText, counterText;
    public float replayPause = 0.8f;
    public int current;

    private float _shown, _empty;
    private readonly List<ClipPlayer> _clips = new();

    public Entry Current => effects[current];

    public void Add(string title, GameObject root, float showSeconds)
    {
        root.SetActive(false);
        effects.Add(new Entry(title, root, showSeconds));
    }

    public override void Start() => Show(0);

    public void Next() => Show((current + 1) % effects.Count);
    public void Previous() => Show((current + effects.Count - 1) % effects.Count);
    public void Replay() => Show(current);

    public void Show(int index)
    {
        if (effects.Count == 0) return;
        foreach (var e in effects) e.Root.SetActive(false);
        current = index;
        var entry = effects[index];
        entry.Root.SetActive(true);
        // Loops start from their first frame, so a replay really starts over.
        _clips.Clear();
        entry.Root.GetComponentsInChildren(_clips);
        foreach (var clips in _clips)
            if (clips.Playing != null) clips.Play(clips.Playing.Clip.Name);
        _shown = _empty = 0f;
        if (nameText != null) nameText.Text = entry.Title;
        if (counterText != null) counterText.Text = $"{index + 1} / {effects.Count}";
    }

    public override void Update()
    {
        if (effects.Count == 0) return;
        var entry = effects[current];
        float dt = Time.DeltaTime;
        if (entry.Root.ActiveSelf)
        {
            _shown += dt;
            if (entry.ShowSeconds > 0 && _shown >= entry.ShowSeconds) entry.Root.SetActive(false);
            return;
        }
        _empty += dt;
        if (_empty >= replayPause) Show(current);
    }
}
