using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Enemies;

namespace Vexlark.Game.World;

/// <summary>
/// Smoke or fire over the city: a few looping sprites side by side, each starting its loop at another
/// frame so they do not flicker in step. Built hidden; the city shows it when it is damaged. The play
/// scene and the effect preview build the same three looks.
/// </summary>
public static class DamageEffect
{
    /// <summary>How one damage effect looks: its frames, how many sprites, the loop, their size, tint and glow.</summary>
    public sealed record Look(string Name, string Frames, int Count, float LoopSeconds, Vector2 Size, Color Color, float Glow);

    public static readonly Look Smoke = new("Smoke", "smoke", 3, 0.9f, new Vector2(0.9f, 0.9f), Palette.White.WithAlpha(0.7f), 0f);
    public static readonly Look Fire = new("Fire", "fire", 3, 0.5f, new Vector2(0.42f, 0.58f), Color.White, 0.9f);
    public static readonly Look BadFire = new("BadFire", "badfire", 4, 0.45f, new Vector2(0.66f, 1f), Color.White, 1f);

    public const int FrameCount = 4;
    public const int SortingOrder = -12;
    /// <summary>Local x of the first sprite and the step to the next, along the skyline.</summary>
    public const float FirstX = -1.1f, Spacing = 0.9f;

    /// <summary>The local x of the middle of the row, to centre it.</summary>
    public static float Middle(Look look) => FirstX + Spacing * (look.Count - 1) / 2f;

    public static GameObject Build(Runtime rt, Look look, GameObject? parent)
    {
        var go = rt.CreateObject(look.Name, parent, active: false);
        var sprites = ArtLibrary.Frames(look.Frames, FrameCount);
        var material = new Material(look.Name + "Glow", Color.White, glow: look.Glow, additive: look.Glow > 0);
        for (int i = 0; i < look.Count; i++)
        {
            var part = rt.CreateObject(look.Name + i, go);
            part.Transform.LocalPosition = new Vector2(FirstX + i * Spacing, (i % 2) * 0.35f);
            var r = part.AddComponent<SpriteRenderer>();
            r.Sprite = sprites[0];
            r.DrawSize = look.Size;
            r.Color = look.Color;
            r.Material = material;
            r.SortingOrder = SortingOrder;
            var clips = part.AddComponent<ClipPlayer>();
            var shifted = new Sprite[sprites.Length];
            for (int f = 0; f < sprites.Length; f++) shifted[f] = sprites[(f + i) % sprites.Length];
            clips.AddClip(new AnimationClip("loop", look.LoopSeconds) { Frames = shifted, Loop = true });
            clips.Play("loop");
        }
        return go;
    }
}
