/*
 * Registers the backdrop pieces of one world at a time: Add picks the world's pieces and passes an
 * ArtSink their names, sizes and drawing callbacks. Strips tile sideways in three ways: Wrapped
 * repeats a shape that crosses an edge, Ridge uses whole wave periods, and regular patterns use a
 * spacing that divides the strip width. Scattered shapes come from generators with fixed seeds, so
 * a piece looks the same each time it is drawn. Values shared by both copies of a wrapped shape
 * are drawn from the generator before Wrapped is called, because its callback may run more than
 * once.
 */
using System.Numerics;
using Vexlark.Engine;
using static Vexlark.Game.Art.Palette;

namespace Vexlark.Game.Art;

/// <summary>
/// The backdrops of the four worlds: a sky that fills the view and strips that tile edge to edge
/// (each drawn so its right edge continues into its left), which the scene scrolls at different
/// speeds for parallax. Each world is drawn on its own the first time it is shown.
/// </summary>
internal static class WorldArt
{
    /// <summary>
    /// Add handles worlds 0 to 3 and registers nothing for any other number, so raising this needs
    /// a new case there.
    /// </summary>
    public const int WorldCount = 4;
    /// <summary>Width of every scrolling strip: a little wider than the 5.625-unit view.</summary>
    public const int StripWidth = 576;
    /// <summary>
    /// Snow uses the painter's height for its vertical wrap, so this can change without altering
    /// the drawing code.
    /// </summary>
    public const int SnowHeight = 1040;

    /// <summary>Sprite name of a world's piece: "world2_far".</summary>
    public static string Piece(int world, string piece) => $"world{world}_{piece}";

    public static void Add(ArtSink add, int world)
    {
        // Fixes the name prefix and the common width, so a strip only states its piece, height and
        // drawing.
        void Strip(string piece, int height, Action<Painter> draw) =>
            add.Add(Piece(world, piece), StripWidth, height, draw);
        switch (world)
        {
            // No sky piece is registered for this world, so code that asks for "world0_sky" will
            // not find one from here.
            case 0: // the neon city at night (sky and moon are the shared ones)
                Strip("haze", 180, p => Haze(p, 3, Magenta, Cyan, 0.10f));
                Strip("far", 300, p => Skyline(p, 11, Color.FromRgb(0x1E1048), Color.FromRgb(0x2A1660), Magenta, 0.10f, spires: true));
                Strip("near", 260, p => Skyline(p, 23, Color.FromRgb(0x120A30), Color.FromRgb(0x201050), Cyan, 0.35f, spires: false, signs: true));
                break;
            case 1: // a desert outpost at dusk
                add.Add(Piece(world, "sky"), 540, 960, DuskSky, pixelsPerUnit: 96f);
                Strip("haze", 180, p => Haze(p, 5, Color.FromRgb(0xFFB36B), Color.FromRgb(0xFF6A8A), 0.16f));
                Strip("far", 260, Mesas);
                Strip("near", 240, Outpost);
                break;
            case 2: // an ice city under the aurora
                add.Add(Piece(world, "sky"), 540, 960, IceSky, pixelsPerUnit: 96f);
                Strip("aurora", 420, Aurora);
                Strip("far", 320, p => IceSpires(p, 31, Color.FromRgb(0x5C8FC8), Color.FromRgb(0x9CD6FF), 1.0f));
                Strip("near", 270, p => IceSpires(p, 47, Color.FromRgb(0x1C3A66), Color.FromRgb(0x3E78B8), 0.7f, windows: true));
                add.Add(Piece(world, "snow"), StripWidth, SnowHeight, Snow);
                break;
            case 3: // an orbital station above a ringed planet
                add.Add(Piece(world, "sky"), 540, 960, SpaceSky, pixelsPerUnit: 96f);
                // Wraps sideways only: StarField makes no copies across the top and bottom, as
                // Snow does.
                add.Add(Piece(world, "stars"), StripWidth, 1000, StarField);
                Strip("far", 300, Truss);
                Strip("near", 240, Hull);
                break;
        }
    }

    // --- Tiling helpers: anything drawn near an edge is drawn again one strip width over ---

    private static void Wrapped(Painter p, float x, float reach, Action<float> draw)
    {
        // x is the shape's centre and reach the distance it may extend to either side. In a 576 px
        // strip, x 570 with reach 30 ends at 600, so a copy is drawn at -6 and supplies the part
        // that was cut off. Too small a reach leaves a visible cut at the seam; a larger one only
        // costs a copy that may fall outside.
        draw(x);
        if (x - reach < 0) draw(x + p.Width);
        if (x + reach > p.Width) draw(x - p.Width);
    }

    /// <summary>A height profile that repeats exactly every strip width: a few whole sine periods.</summary>
    private static float Ridge(float x, float w, int seed, float amp)
    {
        float t = x / w * MathF.Tau;
        // The factors 2, 5 and 9 must stay whole numbers, or the heights at x = 0 and x = w would
        // differ and show a step. The weights add up to 1, so the result stays within plus or
        // minus amp.
        return amp * (0.5f * MathF.Sin(t * 2 + seed) + 0.3f * MathF.Sin(t * 5 + seed * 1.7f) + 0.2f * MathF.Sin(t * 9 + seed * 0.3f));
    }

    private static void RidgeFill(Painter p, float baseY, int seed, float amp, Paint fill)
    {
        int w = p.Width;
        // One point every 4 px including both ends, plus two bottom corners. For 576 px that is
        // 145 + 2 = 147. The width has to be a multiple of 4 for the last ridge point to land on
        // the right edge.
        var pts = new Vector2[w / 4 + 3];
        // Screen y grows downwards, so subtracting the ridge turns positive values into hills.
        for (int i = 0; i <= w / 4; i++) pts[i] = new Vector2(i * 4, baseY - Ridge(i * 4, w, seed, amp));
        pts[w / 4 + 1] = new Vector2(w, p.Height);
        pts[w / 4 + 2] = new Vector2(0, p.Height);
        p.FillPolygon(pts, fill);
    }

    // --- Shared shapes ---

    private static void Haze(Painter p, int seed, Color a, Color b, float alpha)
    {
        var rng = new RandomSource((ulong)seed);
        for (int i = 0; i < 14; i++)
        {
            float x = rng.Range(0f, p.Width), y = rng.Range(40f, p.Height - 40f), r = rng.Range(50f, 110f);
            var c = (i % 2 == 0 ? a : b).WithAlpha(alpha);
            // The glow's radius is also the wrap reach, so a glow that touches an edge continues
            // on the other side.
            Wrapped(p, x, r * 1.6f, cx => p.GlowDot(cx, y, r * 1.6f, c, 2.4f, additive: false));
        }
        for (int i = 0; i < 5; i++)
        {
            float y = 30 + i * 28;
            var band = (i % 2 == 0 ? a : b).WithAlpha(alpha * 0.6f);
            // Bands across the full width at a constant height join up without any wrapping.
            p.FillRect(0, y, p.Width, 2, band);
        }
    }

    /// <summary>A row of towers with lit windows; signs add neon boards on some roofs.</summary>
    private static void Skyline(Painter p, int seed, Color body, Color edge, Color neon, float lit, bool spires, bool signs = false)
    {
        var rng = new RandomSource((ulong)seed);
        int h = p.Height;
        float x = 0;
        // Towers are laid from left to right until one passes the right edge. The last may stick
        // out, and Wrapped draws the rest of it over the start of the strip.
        while (x < p.Width)
        {
            float bw = rng.Range(34f, 70f), bh = rng.Range(h * 0.35f, h * 0.92f);
            float left = x, top = h - bh;
            // When spires is false the random draw is skipped, so changing either flag shifts the
            // stream and alters the towers that follow.
            bool spire = spires && rng.Value < 0.3f;
            bool sign = signs && rng.Value < 0.35f;
            // The windows get their own seed, so both copies of a tower that crosses the seam
            // light the same ones. Reading rng inside the callback would give the copies different
            // windows and upset the later towers.
            int windowSeed = rng.Range(0, 1000);
            float gap = rng.Range(2f, 8f);
            // The reach is the full tower width although half would hold the body. The rest leaves
            // room for the sign's glow, whose radius is 0.6 of the width.
            Wrapped(p, left + bw / 2, bw, cx =>
            {
                float l = cx - bw / 2;
                p.FillRect(l, top, bw, bh, Paint.Vertical(top, h, edge, body));
                p.FillRect(l, top, 2, bh, edge.WithAlpha(0.8f));
                if (spire)
                {
                    p.FillPolygon([new(cx - 4, top), new(cx, top - 34), new(cx + 4, top)], edge);
                    p.GlowDot(cx, top - 34, 8, neon.WithAlpha(0.8f));
                }
                // Created anew on each call, which restarts the window pattern for the second
                // copy.
                var wr = new RandomSource((ulong)windowSeed);
                for (float wy = top + 8; wy < h - 6; wy += 11)
                    for (float wx = l + 5; wx < l + bw - 6; wx += 9)
                        if (wr.Value < lit)
                            p.FillRect(wx, wy, 4, 5, Mix(neon, Yellow, wr.Value * 0.6f).WithAlpha(0.55f + wr.Value * 0.4f));
                if (sign)
                {
                    p.FillRoundRect(l + 4, top - 22, bw - 8, 14, 4, Ink);
                    p.StrokeRoundRect(l + 4, top - 22, bw - 8, 14, 4, 2, neon);
                    p.GlowDot(cx, top - 15, bw * 0.6f, neon.WithAlpha(0.35f));
                }
            });
            x += bw + gap;
        }
    }

    // --- World 1: desert outpost at dusk ---

    private static void DuskSky(Painter p)
    {
        int w = p.Width, h = p.Height;
        var top = Color.FromRgb(0x1A0B3A);
        var mid = Color.FromRgb(0x6A1E6E);
        var low = Color.FromRgb(0xE0505A);
        var horizon = Color.FromRgb(0xFFB04A);
        p.FillRect(0, 0, w, h * 0.4f, Paint.Vertical(0, h * 0.4f, top, mid));
        // Starts 1 px above the join and overlaps the next band as well, so fractional heights
        // leave no gap. Neighbouring bands share a colour where they meet.
        p.FillRect(0, h * 0.4f - 1, w, h * 0.35f + 2, Paint.Vertical(h * 0.4f, h * 0.75f, mid, low));
        p.FillRect(0, h * 0.75f - 1, w, h * 0.25f + 1, Paint.Vertical(h * 0.75f, h, low, horizon));
        // The setting sun, striped by the heat haze.
        float sx = w * 0.62f, sy = h * 0.68f;
        p.GlowDot(sx, sy, 260, Color.FromRgb(0xFF8A3A).WithAlpha(0.45f), 1.8f);
        p.FillCircle(sx, sy, 92, Paint.Vertical(sy - 92, sy + 92, Color.FromRgb(0xFFF0A0), Color.FromRgb(0xFF5A6A)));
        // Stripes start 14 px below the sun's centre and grow from 3 to 8 px thick. The last
        // covers 84 to 92, ending at the lower rim of the 92 px disc.
        for (int i = 0; i < 6; i++)
            p.FillRect(sx - 100, sy + 14 + i * 14, 200, 3 + i, low.WithAlpha(0.9f));
        var rng = new RandomSource(41);
        for (int i = 0; i < 120; i++)
        {
            float x = rng.Range(0f, w), y = rng.Range(0f, h * 0.4f);
            // Stars fade with depth, from an opacity of 0.8 at the top to 0.3 at the end of the
            // upper band, and none are placed below it.
            p.FillCircle(x, y, 0.6f + rng.Value, White.WithAlpha(0.3f + 0.5f * (1 - y / (h * 0.4f))));
        }
    }

    private static void Mesas(Painter p)
    {
        int w = p.Width, h = p.Height;
        var rng = new RandomSource(77);
        float x = 0;
        while (x < w)
        {
            float mw = rng.Range(90f, 170f), mh = rng.Range(h * 0.35f, h * 0.75f), slope = rng.Range(16f, 30f);
            Wrapped(p, x + mw / 2, mw, cx =>
            {
                float l = cx - mw / 2, top = h - mh;
                // The top is narrower than the foot by slope on both sides. The narrowest mesa, 90
                // px with a slope of 30, still keeps a flat top of 30 px.
                p.FillPolygon([new(l, h), new(l + slope, top), new(l + mw - slope, top), new(l + mw, h)],
                    Paint.Vertical(top, h, Color.FromRgb(0x7A2A6A), Color.FromRgb(0x3A1248)));
                p.FillRect(l + slope, top, mw - slope * 2, 3, Color.FromRgb(0xFF9A6A).WithAlpha(0.8f));
            });
            x += mw + rng.Range(10f, 60f);
        }
        // Drawn last so that the dark dunes hide the feet of the mesas and the gaps between them.
        RidgeFill(p, h * 0.86f, 3, 10, Color.FromRgb(0x2A0C3A));
    }

    private static void Outpost(Painter p)
    {
        int w = p.Width, h = p.Height;
        RidgeFill(p, h * 0.55f, 7, 22, Paint.Vertical(h * 0.4f, h, Color.FromRgb(0x5A1A4A), Color.FromRgb(0x1E0828)));
        var rng = new RandomSource(19);
        for (int i = 0; i < 5; i++)
        {
            float cx = 40 + i * (w / 5f) + rng.Range(-20f, 20f), r = rng.Range(24f, 40f);
            // Finds the height of the dunes at this spot, with 6 px added to sink the dome into
            // the sand. The base line, seed 7 and amplitude 22 must match the RidgeFill call
            // above, or the domes would float or be buried.
            float ground = h * 0.55f - Ridge(cx, w, 7, 22) + 6;
            bool antenna = i % 2 == 0;
            // The reach leaves 30 px beyond the dome, enough for its glow, whose radius is at most
            // 1.3 * 40 = 52.
            Wrapped(p, cx, r + 30, x =>
            {
                // A dome habitat with a lit ring and a door.
                p.FillEllipse(x, ground, r, r * 0.8f, Paint.Vertical(ground - r, ground, Color.FromRgb(0x8A3A6A), Color.FromRgb(0x2A0C30)));
                // Covers the lower half of the ellipse, so that only the dome above the ground
                // line is left.
                p.FillRect(x - r, ground, r * 2, h - ground, Color.FromRgb(0x1E0828));
                p.FillRect(x - r * 0.8f, ground - r * 0.3f, r * 1.6f, 3, Orange.WithAlpha(0.9f));
                p.GlowDot(x, ground - r * 0.3f, r * 1.3f, Orange.WithAlpha(0.3f));
                p.FillRoundRect(x - 5, ground - 14, 10, 14, 3, Yellow.WithAlpha(0.85f));
                if (antenna)
                {
                    p.Line(x + r * 0.5f, ground - r * 0.6f, x + r * 0.7f, ground - r - 40, 2, Color.FromRgb(0x8A3A6A));
                    p.FillCircle(x + r * 0.7f, ground - r - 40, 3, Red);
                    p.GlowDot(x + r * 0.7f, ground - r - 40, 12, Red.WithAlpha(0.8f));
                }
            });
        }
    }

    // --- World 2: ice city ---

    private static void IceSky(Painter p)
    {
        int w = p.Width, h = p.Height;
        // The two gradients meet in the same dark blue at 55 percent of the height, so the change
        // of slope has no visible edge.
        p.FillRect(0, 0, w, h * 0.55f, Paint.Vertical(0, h * 0.55f, Color.FromRgb(0x020C1E), Color.FromRgb(0x0A2A48)));
        p.FillRect(0, h * 0.55f - 1, w, h * 0.45f + 1, Paint.Vertical(h * 0.55f, h, Color.FromRgb(0x0A2A48), Color.FromRgb(0x2A7090)));
        var rng = new RandomSource(23);
        for (int i = 0; i < 260; i++)
        {
            float x = rng.Range(0f, w), y = rng.Range(0f, h * 0.7f);
            p.FillCircle(x, y, 0.5f + rng.Value * 1.1f, Mix(White, Cyan, 0.3f).WithAlpha(0.3f + rng.Value * 0.6f));
        }
        // A pale ice moon, small and high.
        p.GlowDot(w * 0.24f, h * 0.16f, 90, Color.FromRgb(0xBFF4FF).WithAlpha(0.45f));
        p.FillCircle(w * 0.24f, h * 0.16f, 30, Paint.Radial(new Vector2(w * 0.22f, h * 0.15f), 40, White, Color.FromRgb(0x8CCDE8)));
    }

    private static void Aurora(Painter p)
    {
        int w = p.Width, h = p.Height;
        for (int band = 0; band < 3; band++)
        {
            var c = band switch { 0 => Green, 1 => Color.FromRgb(0x2EFFD5), _ => Violet };
            for (int x = 0; x < w; x += 3)
            {
                // One turn of t spans the strip, and the waves below use whole multiples of it (2,
                // 5 and 3), so the curtain meets itself at the seam.
                float t = x / (float)w * MathF.Tau;
                float y = h * (0.3f + band * 0.15f) + 40 * MathF.Sin(t * 2 + band) + 18 * MathF.Sin(t * 5 + band * 2);
                float len = 90 + 50 * MathF.Sin(t * 3 + band * 1.3f);
                // The curtain is built from 3 px columns, clear at the top and brightest at the
                // hem, y. Their length varies between 40 and 140 px. The strip width divides by 3,
                // so the last column ends on the edge.
                p.FillRect(x, y - len, 3, len, Paint.Vertical(y - len, y, c.WithAlpha(0), c.WithAlpha(0.22f)));
            }
        }
    }

    private static void IceSpires(Painter p, int seed, Color body, Color edge, float alpha, bool windows = false)
    {
        var rng = new RandomSource((ulong)seed);
        int h = p.Height;
        float x = 0;
        while (x < p.Width)
        {
            float bw = rng.Range(30f, 60f), bh = rng.Range(h * 0.3f, h * 0.95f), tip = rng.Range(20f, 60f);
            // Seeds the window rows separately, for the same reason as in Skyline: the copies at
            // the seam have to match.
            int ws = rng.Range(0, 999);
            Wrapped(p, x + bw / 2, bw, cx =>
            {
                float l = cx - bw / 2, top = h - bh;
                p.FillPolygon([new(l, h), new(l, top + tip), new(cx, top), new(l + bw, top + tip), new(l + bw, h)],
                    Paint.Vertical(top, h, edge.WithAlpha(alpha), body.WithAlpha(alpha)));
                p.Line(cx, top, cx, h, 1.5f, White.WithAlpha(0.35f * alpha));
                p.Line(l, top + tip, cx, top, 1.5f, White.WithAlpha(0.6f * alpha));
                // Leaves only this callback, not the loop, so spires without windows also get no
                // icicles.
                if (!windows) return;
                var wr = new RandomSource((ulong)ws);
                // Rows start below the sloping shoulders, where the spire has its full width, and
                // about half of them are lit.
                for (float wy = top + tip + 8; wy < h - 8; wy += 12)
                    if (wr.Value < 0.5f) p.FillRect(l + 6, wy, bw - 12, 3, Cyan.WithAlpha(0.35f + wr.Value * 0.4f));
                // Icicles under the shoulders.
                for (int i = 0; i < 3; i++) p.FillPolygon([new(l + 3 + i * 6, top + tip), new(l + 6 + i * 6, top + tip + 12), new(l + 9 + i * 6, top + tip)], White.WithAlpha(0.7f));
            });
            x += bw + rng.Range(4f, 20f);
        }
    }

    private static void Snow(Painter p)
    {
        var rng = new RandomSource(5);
        for (int i = 0; i < 260; i++)
        {
            // Squaring the draw makes most flakes small; the radius runs from 0.8 to 3.4.
            float x = rng.Range(0f, p.Width), y = rng.Range(0f, p.Height), r = 0.8f + rng.Value * rng.Value * 2.6f;
            // Flakes near the top or bottom edge are drawn again across it, so the tiles stack seamlessly.
            foreach (float dy in new[] { 0f, p.Height, -p.Height })
            {
                float yy = y + dy;
                // Skips copies that lie well outside the sprite. A flake at y 3 is drawn there and
                // again at 1043, while its copy at -1037 is dropped.
                if (yy < -8 || yy > p.Height + 8) continue;
                Wrapped(p, x, r * 3, cx =>
                {
                    p.FillCircle(cx, yy, r, White.WithAlpha(0.75f));
                    if (r > 2) p.GlowDot(cx, yy, r * 3, Cyan.WithAlpha(0.25f));
                });
            }
        }
    }

    // --- World 3: orbital station ---

    private static void SpaceSky(Painter p)
    {
        int w = p.Width, h = p.Height;
        p.FillRect(0, 0, w, h, Paint.Vertical(0, h, Color.FromRgb(0x02020A), Color.FromRgb(0x0A0626)));
        p.GlowDot(w * 0.3f, h * 0.3f, 300, Color.FromRgb(0x2E60FF).WithAlpha(0.14f), 2.2f);
        p.GlowDot(w * 0.75f, h * 0.15f, 220, Magenta.WithAlpha(0.10f), 2.2f);
        // The planet below, lit from the left, with its ring.
        float px = w * 0.78f, py = h * 0.62f, r = 150;
        p.GlowDot(px, py, r * 1.5f, Color.FromRgb(0xFF7A3A).WithAlpha(0.25f), 1.6f);
        // The ring's far half goes behind the planet, its near half in front.
        Ring(p, px, py, r, back: true);
        p.FillCircle(px, py, r, Paint.Radial(new Vector2(px - 60, py - 50), r * 1.7f, Color.FromRgb(0xFFB070), Color.FromRgb(0x4A1A40)));
        // Five arcs with radii from 144 down to 56 band the upper part of the planet. They come
        // before the near half of the ring, which therefore passes over them.
        for (int i = 0; i < 5; i++) p.Arc(px, py, r - 6 - i * 22, 6, 190, 330, Color.FromRgb(0xFF9A60).WithAlpha(0.25f));
        Ring(p, px, py, r, back: false);
    }

    private static void Ring(Painter p, float px, float py, float r, bool back)
    {
        foreach (var (rx, ry, width, alpha) in new[] { (1.7f, 0.35f, 6f, 0.55f), (1.5f, 0.28f, 3f, 0.35f) })
        {
            // 33 points give 32 segments, and dividing by the length minus 1 puts the last point
            // exactly at the half turn. The far and near halves therefore meet at both ends of the
            // ellipse.
            var pts = new Vector2[33];
            for (int i = 0; i < pts.Length; i++)
            {
                // Screen y grows downwards: angles 0..180 trace the near (lower) half.
                float a = (back ? MathF.PI : 0) + i / (float)(pts.Length - 1) * MathF.PI;
                pts[i] = new Vector2(px + MathF.Cos(a) * r * rx, py + MathF.Sin(a) * r * ry);
            }
            p.Polyline(pts, width, Color.FromRgb(0xFFD8A0).WithAlpha(alpha));
        }
    }

    private static void StarField(Painter p)
    {
        var rng = new RandomSource(99);
        for (int i = 0; i < 300; i++)
        {
            float x = rng.Range(0f, p.Width), y = rng.Range(0f, p.Height), r = 0.5f + rng.Value * rng.Value * 1.8f;
            // The colour is settled before wrapping, so both copies of a star at the seam look
            // alike.
            var c = Mix(White, rng.Value < 0.5f ? Cyan : Magenta, 0.3f).WithAlpha(0.4f + rng.Value * 0.6f);
            Wrapped(p, x, r * 4, cx =>
            {
                p.FillCircle(cx, y, r, c);
                if (r > 1.5f) p.GlowDot(cx, y, r * 5, c.WithAlpha(0.4f));
            });
        }
    }

    private static void Truss(Painter p)
    {
        int w = p.Width, h = p.Height;
        var steel = Color.FromRgb(0x2A3050);
        var light = Color.FromRgb(0x5A6A9A);
        // Two long girders with cross bracing, repeating every 48 px (12 per strip, so it tiles).
        foreach (float y in new[] { h * 0.35f, h * 0.62f })
        {
            p.FillRect(0, y - 5, w, 10, steel);
            p.FillRect(0, y - 5, w, 2, light);
        }
        for (int i = 0; i < 12; i++)
        {
            // The last brace ends at 11 * 48 + 48 = 576, the strip width, where the first one
            // starts again. A new StripWidth would have to remain 12 times this spacing.
            float x = i * 48;
            p.Line(x, h * 0.35f, x + 48, h * 0.62f, 3, steel);
            p.Line(x + 48, h * 0.35f, x, h * 0.62f, 3, steel);
        }
        // Modules hanging from the truss, with running lights.
        var rng = new RandomSource(12);
        for (int i = 0; i < 4; i++)
        {
            // One module per 144 px quarter of the strip, shifted by up to 20 px. The tallest ends
            // at 186 + 110 = 296, just inside the 300 px strip.
            float cx = 70 + i * 144 + rng.Range(-20f, 20f), mw = rng.Range(50f, 80f), mh = rng.Range(60f, 110f);
            Wrapped(p, cx, mw, x =>
            {
                p.FillRoundRect(x - mw / 2, h * 0.62f, mw, mh, 10, Paint.Vertical(h * 0.62f, h * 0.62f + mh, light, steel));
                for (int k = 0; k < 3; k++) p.FillCircle(x - mw / 4 + k * mw / 4, h * 0.62f + 16, 3, k == 1 ? Red : Cyan);
            });
        }
    }

    private static void Hull(Painter p)
    {
        int w = p.Width, h = p.Height;
        float deck = h * 0.45f;
        p.FillRect(0, deck, w, h - deck, Paint.Vertical(deck, h, Color.FromRgb(0x30365A), Color.FromRgb(0x10122A)));
        p.FillRect(0, deck, w, 3, Cyan.WithAlpha(0.8f));
        // Panels and windows every 72 px (8 per strip).
        for (int i = 0; i < 8; i++)
        {
            // Eight panels of 72 px fill the strip exactly. A window's glow covers x + 6 to x +
            // 66, so it stays within its own panel and needs no wrapping.
            float x = i * 72;
            p.FillRect(x, deck + 4, 2, h - deck, Ink.WithAlpha(0.8f));
            p.FillRoundRect(x + 14, deck + 22, 44, 18, 6, Ink);
            p.FillRoundRect(x + 17, deck + 25, 38, 12, 5, Color.FromRgb(0xFFD27A).WithAlpha(0.7f));
            p.GlowDot(x + 36, deck + 31, 30, Color.FromRgb(0xFFD27A).WithAlpha(0.2f));
        }
        // A dish and a tower standing on the deck.
        foreach (float cx in new[] { 110f, 400f })
            Wrapped(p, cx, 60, x =>
            {
                p.FillRect(x - 6, deck - 70, 12, 70, Color.FromRgb(0x30365A));
                // The dish opens upwards around a point 34 px from the top. Its radius of 30 plus
                // half the line width reaches y 1, so a taller tower would need a taller strip or
                // a lower deck.
                p.Arc(x, deck - 74, 30, 6, 200, 340, Color.FromRgb(0x8A9AD0));
                p.FillCircle(x, deck - 74, 4, Magenta);
                p.GlowDot(x, deck - 74, 14, Magenta.WithAlpha(0.7f));
            });
    }
}
