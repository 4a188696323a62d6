/*
 * Registers the combat effect sprites and draws them, with one method per kind of effect. AddAll
 * gives the sink a name, a size and a callback for each sprite; animated kinds get a numbered run
 * of names, and the frame number steers their drawing. An explosion repeats its random seeds so
 * that its pieces keep their directions between frames, while smoke and fire reseed per frame to
 * change shape. Shapes are layered from back to front, so the order of calls decides what covers
 * what.
 */
using System.Numerics;
using Vexlark.Engine;
using static Vexlark.Game.Art.Palette;

namespace Vexlark.Game.Art;

/// <summary>Shots, particles, fire, smoke and explosions: small, bright and made to bloom.</summary>
internal static class EffectsArt
{
    public static void AddAll(ArtSink add)
    {
        add.Add("shot", 44, 20, Shot);
        // With radius 8 the glow reaches 13.6 pixels, just inside the 14 from centre to edge.
        add.Add("enemyshot", 28, 28, p => Orb(p, Red, 8));
        add.Add("missile", 52, 22, Missile);
        add.Add("spark", 16, 16, Spark);
        add.Add("particle_green", 16, 16, p => Particle(p, Palette.Green));
        add.Add("particle_blue", 16, 16, p => Particle(p, Cyan));
        add.Add("particle_red", 16, 16, p => Particle(p, Red));
        for (int i = 0; i < 6; i++)
        {
            // A copy per pass, because the lambda would otherwise read the loop variable's final
            // value if run later.
            int f = i;
            add.Add($"explosion{i}", 128, 128, p => Explosion(p, f));
        }
        for (int i = 0; i < 4; i++)
        {
            int f = i;
            add.Add($"smoke{i}", 64, 64, p => Smoke(p, f));
            add.Add($"fire{i}", 40, 56, p => Fire(p, f, big: false));
            add.Add($"badfire{i}", 64, 96, p => Fire(p, f, big: true));
        }
    }

    private static void Shot(Painter p)
    {
        // A bolt about 0.3 units long: white-hot core, cyan sheath, tapering tail to the left.
        float cy = p.Height / 2f;
        // The gradient spans the bolt's own length, so the tail point at x = 4 is fully
        // transparent and the head is solid cyan.
        p.FillPolygon([new(4, cy), new(22, cy - 4), new(38, cy - 4.5f), new(38, cy + 4.5f), new(22, cy + 4)], Paint.Horizontal(4, 38, Cyan.WithAlpha(0f), Cyan));
        p.FillRoundRect(18, cy - 3.5f, 22, 7, 3.5f, Mix(Cyan, White, 0.5f));
        p.FillRoundRect(22, cy - 1.8f, 16, 3.6f, 1.8f, White);
        p.GlowHalo(4, 1f);
    }

    private static void Orb(Painter p, Color c, float r)
    {
        float m = p.Width / 2f;
        p.GlowDot(m, m, r * 1.7f, c, 1.5f);
        p.FillCircle(m, m, r, Paint.Radial(new Vector2(m - 1, m - 1), r, White, c));
        // Half the stroke lies on either side of r - 0.7, so its outer edge falls exactly on r.
        p.StrokeCircle(m, m, r - 0.7f, 1.4f, Lighten(c, 0.3f));
    }

    private static void Missile(Painter p)
    {
        // Points left: enemy missiles fly towards the city.
        float cy = p.Height / 2f;
        p.FillPolygon([new(36, cy - 3), new(50, cy - 5), new(50, cy + 5), new(36, cy + 3)], Paint.Horizontal(36, 50, Orange, Yellow.WithAlpha(0f)));
        // Drawn before the hull, which then covers the glow's front part and leaves the light at
        // the nozzle.
        p.GlowDot(38, cy, 9, Orange);
        p.FillPolygon([new(6, cy), new(14, cy - 5), new(36, cy - 5), new(36, cy + 5), new(14, cy + 5)], Paint.Vertical(cy - 5, cy + 5, Color.FromRgb(0xC8CAE8), Color.FromRgb(0x4A4A78)));
        p.FillPolygon([new(28, cy - 5), new(36, cy - 10), new(38, cy - 5)], Red);
        p.FillPolygon([new(28, cy + 5), new(36, cy + 10), new(38, cy + 5)], Red);
        p.FillRect(16, cy - 5, 3, 10, Red);
        p.FillPolygon([new(6, cy), new(14, cy - 5), new(14, cy + 5)], Red);
        p.GlowHalo(3, 0.7f);
    }

    private static void Spark(Painter p)
    {
        float c = p.Width / 2f;
        p.GlowDot(c, c, 8, Yellow, 1.6f);
        p.Line(c - 6, c, c + 6, c, 1.5f, White);
        p.Line(c, c - 6, c, c + 6, 1.5f, White);
        p.FillCircle(c, c, 2, White);
    }

    private static void Particle(Painter p, Color c)
    {
        float m = p.Width / 2f;
        p.GlowDot(m, m, 8, c, 1.4f);
        p.FillCircle(m, m, 3.2f, Mix(c, White, 0.5f));
    }

    private static void Explosion(Painter p, int f)
    {
        float c = p.Width / 2f;
        float t = (f + 1) / 6f;           // 0..1 through the blast
        // Full strength until t passes 0.4, then linear to zero: frames 0 to 5 give about 1, 1,
        // 0.83, 0.56, 0.28 and 0. In the last frame only the faint smoke and its halo remain.
        float fade = 1 - MathF.Max(0, t - 0.4f) / 0.6f;
        var rng = new RandomSource(42);   // the same debris directions in every frame, further out each time
        // Fireball: large at first, then thinning out.
        float fr = 14 + 30 * MathF.Sqrt(t);
        p.GlowDot(c, c, fr * 1.5f, Orange.WithAlpha(0.8f * fade), 1.4f);
        if (f < 4)
        {
            // A lumpy fireball: overlapping puffs around the centre, hottest in the middle.
            var lump = new RandomSource(9);
            // The fixed seed and three draws per puff give the same arrangement in each frame,
            // scaled by fr.
            for (int i = 0; i < 7; i++)
            {
                float a = lump.Range(0f, MathF.Tau), d = fr * 0.45f * lump.Value;
                float pr = fr * lump.Range(0.45f, 0.7f) * (1 - t * 0.4f);
                var pc = new Vector2(c + MathF.Cos(a) * d, c + MathF.Sin(a) * d);
                p.FillCircle(pc.X, pc.Y, pr, Paint.Radial(pc, pr, Mix(Yellow, Orange, t).WithAlpha(fade), Mix(Orange, Red, t).WithAlpha(0.75f * fade)));
            }
            // The circle shrinks faster than its gradient, whose radius lacks the last factor, so
            // later frames show only the whiter inner part.
            p.FillCircle(c, c, fr * 0.45f * (1 - t * 0.6f), Paint.Radial(new Vector2(c, c), fr * 0.45f, White.WithAlpha(fade), Yellow.WithAlpha(0.5f * fade)));
        }
        // Shock ring.
        float rr = 10 + 50 * t;
        p.StrokeCircle(c, c, rr, 5 * (1 - t) + 1.5f, Mix(Yellow, Magenta, t).WithAlpha(fade));
        // Debris sparks flying outwards.
        for (int i = 0; i < 12; i++)
        {
            // Both values are drawn for each spark in each frame; skipping a draw in some frames
            // would shift the sequence and make sparks jump.
            float a = rng.Range(0f, MathF.Tau), sp = rng.Range(0.6f, 1f);
            // The ring grows to 60, so sparks travel at most about 63 pixels and stay within the
            // 64 to the edge.
            float d = rr * sp * 1.05f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var q = new Vector2(c, c) + dir * d;
            var color = i % 3 == 0 ? Magenta : i % 3 == 1 ? Yellow : White;
            // The streak trails back towards the centre and shortens from about 8.7 pixels to 2.
            p.Line(q, q - dir * (8 * (1 - t) + 2), 2.2f, color.WithAlpha(fade));
        }
        if (f >= 3)
            for (int i = 0; i < 5; i++)
            {
                float a = i * 1.3f;
                // Ordinary blending lets this dull smoke darken what lies below, where adding it
                // would brighten. The extra 0.1 keeps it visible once fade reaches zero.
                p.GlowDot(c + MathF.Cos(a) * rr * 0.5f, c + MathF.Sin(a) * rr * 0.5f, 16, Color.FromRgb(0x5A4A7A).WithAlpha(0.35f * fade + 0.1f), 1.2f, additive: false);
            }
        p.GlowHalo(5, 0.8f);
    }

    private static void Smoke(Painter p, int f)
    {
        var rng = new RandomSource((ulong)(10 + f));
        float c = p.Width / 2f;
        var tone = Mix(Color.FromRgb(0x3A3058), Color.FromRgb(0x6A5E8A), f / 3f);
        for (int i = 0; i < 6; i++)
        {
            // Offset, radius and growth add up to at most 31.5 pixels in frame 3, which fits the
            // 32 from centre to edge before blurring.
            float x = c + rng.Range(-12f, 12f), y = c + rng.Range(-10f, 12f), r = rng.Range(9f, 15f) + f * 1.5f;
            p.FillCircle(x, y, r, tone.WithAlpha(0.75f - f * 0.1f));
        }
        // Blurs the whole canvas, so it must follow the last puff to melt them into one cloud.
        p.Blur(6);
    }

    private static void Fire(Painter p, int f, bool big)
    {
        // Flickering tongues; the big bad fire is redder, taller and angrier.
        float w = p.Width, h = p.Height, cx = w / 2;
        // Small fires use seeds 1, 8, 15, 22 and big ones 100, 107, 114, 121, so no two sprites
        // share a shape.
        var rng = new RandomSource((ulong)(f * 7 + (big ? 100 : 1)));
        var outer = big ? Red : Orange;
        var mid = big ? Orange : Yellow;
        var core = big ? Yellow : White;
        float baseY = h - 4;
        p.GlowDot(cx, baseY - h * 0.3f, w * 0.6f, outer.WithAlpha(0.5f), 1.5f);
        int tongues = big ? 5 : 3;
        // Layers shrink to 1, 0.7 and 0.4 of full size, so the largest must be painted first or it
        // would hide the hotter ones.
        for (int layer = 0; layer < 3; layer++)
        {
            var color = layer == 0 ? outer : layer == 1 ? mid : core;
            float scale = 1 - layer * 0.3f;
            for (int i = 0; i < tongues; i++)
            {
                float tx = cx + (i - (tongues - 1) / 2f) * w * 0.14f * scale + rng.Range(-2f, 2f);
                // Integer division picks the middle tongue, 1 of 3 or 2 of 5, which keeps its full
                // height while the others are cut to 0.8.
                float th = (h - 10) * scale * rng.Range(0.55f, 1f) * (i == tongues / 2 ? 1 : 0.8f);
                float tw = w * 0.2f * scale;
                float lean = rng.Range(-5f, 5f);
                p.FillPolygon([new(tx - tw, baseY), new(tx - tw * 0.6f, baseY - th * 0.5f), new(tx + lean, baseY - th), new(tx + tw * 0.6f, baseY - th * 0.45f), new(tx + tw, baseY)], color.WithAlpha(0.9f));
            }
            // An opaque bed joins the feet of the tongues; at full scale it ends one pixel above
            // the canvas bottom.
            p.FillEllipse(cx, baseY - 2, w * 0.36f * scale, 5 * scale, color);
        }
        p.GlowHalo(4, 0.8f);
    }
}
