using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Boss;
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
        public const float BurstScale = 3f, DamageScale = 1.4f, BlastScale = 0.8f, BossScale = 1.2f;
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
        sky.Sprite = SceneKit.Art("sky");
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
        preview.Add(Texts.BombBlast, Scaled(blast, Tuning.BlastScale), Tuning.BlastSeconds);
        preview.Add(Texts.Smoke, Damage(rt, stage, DamageEffect.Smoke), 0f);
        preview.Add(Texts.Fire, Damage(rt, stage, DamageEffect.Fire), 0f);
        preview.Add(Texts.BigFire, Damage(rt, stage, DamageEffect.BadFire), 0f);
        // The boss's death: as long as its death sequence shows it.
        preview.Add(Texts.BossExplosion, Scaled(BossTemplates.Explosion(rt, stage), Tuning.BossScale), Level1Tuning.BossFight.DeathSeconds);

        var kit = new SceneKit(rt);
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        kit.Label("EffectsTitle", canvas, new Vector2(0f, 800f), new Vector2(1000f, 160f), Texts.Effects, 110f, Palette.Cyan);
        preview.nameText = kit.Label("EffectName", canvas, new Vector2(0f, -380f), new Vector2(1000f, 130f), "", 90f, Palette.Magenta);
        preview.counterText = kit.Label("EffectCounter", canvas, new Vector2(0f, -480f), new Vector2(600f, 80f), "", 56f, Palette.White);
        kit.MakeButton("EffectPrevButton", canvas, new Vector2(-Tuning.ButtonsSpacing, Tuning.ButtonsY), Tuning.ButtonSize, "<  PREV").OnClick.Add(preview.Previous);
        kit.MakeButton("EffectReplayButton", canvas, new Vector2(0f, Tuning.ButtonsY), Tuning.ButtonSize, Texts.Replay).OnClick.Add(preview.Replay);
        kit.MakeButton("EffectNextButton", canvas, new Vector2(Tuning.ButtonsSpacing, Tuning.ButtonsY), Tuning.ButtonSize, Texts.Next).OnClick.Add(preview.Next);
    }

    private static GameObject Scaled(GameObject effect, float scale)
    {
        effect.Transform.LocalScale = new Vector2(scale, scale);
        return effect;
    }

    /// <summary>The city's smoke or fire, centred on the stage.</summary>
    private static GameObject Damage(Runtime rt, GameObject stage, DamageEffect.Look look)
    {
        var go = Scaled(DamageEffect.Build(rt, look, stage), Tuning.DamageScale);
        go.Transform.LocalPosition = new Vector2(-DamageEffect.Middle(look) * Tuning.DamageScale, 0f);
        return go;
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
