using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Enemies;

namespace Vexlark.Game.World;

/// <summary>
/// Smoke or fire over the city: a few looping sprites side by side, each starting its loop at another
/// frame so they do not flicker in step. Built hidden; the city shows it when it is damaged.
/// </summary>
public static class DamageEffect
{
    public const int Frames = 4;
    public const int SortingOrder = -12;
    /// <summary>Local x of the first sprite and the step to the next, along the skyline.</summary>
    public const float FirstX = -1.1f, Spacing = 0.9f;

    public static GameObject Build(Runtime rt, string name, GameObject? parent, string frames, int count, float loopSeconds,
        Vector2 size, Color color, float glow)
    {
        var go = rt.CreateObject(name, parent, active: false);
        var sprites = EnemyTemplates.Frames(frames, Frames);
        var material = new Material(name + "Glow", Color.White, glow: glow, additive: glow > 0);
        for (int i = 0; i < count; i++)
        {
            var part = rt.CreateObject(name + i, go);
            part.Transform.LocalPosition = new Vector2(FirstX + i * Spacing, (i % 2) * 0.35f);
            var r = part.AddComponent<SpriteRenderer>();
            r.Sprite = sprites[0];
            r.DrawSize = size;
            r.Color = color;
            r.Material = material;
            r.SortingOrder = SortingOrder;
            var clips = part.AddComponent<ClipPlayer>();
            var shifted = new Sprite[sprites.Length];
            for (int f = 0; f < sprites.Length; f++) shifted[f] = sprites[(f + i) % sprites.Length];
            clips.AddClip(new AnimationClip("loop", loopSeconds) { Frames = shifted, Loop = true });
            clips.Play("loop");
        }
        return go;
    }
}
