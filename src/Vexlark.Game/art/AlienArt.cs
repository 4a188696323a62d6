using System.Numerics;
using Vexlark.Engine;
using static Vexlark.Game.Art.Palette;

namespace Vexlark.Game.Art;

/// <summary>
/// The three invaders. They fly leftwards, so they face left. Each kind has its own colour and its
/// own silhouette so a player can tell them apart in a glance: green = round blob, blue = horned
/// crystal (it wears shields), red = spiked crab with a cannon.
/// </summary>
internal static class AlienArt
{
    public const int Frames = 4;
    private const int Size = 112;

    public static void AddAll(ArtSink add)
    {
        for (int f = 0; f < Frames; f++)
        {
            int frame = f;
            add.Add($"alien_green{f}", Size, Size, p => Green(p, frame));
            add.Add($"alien_blue{f}", Size, Size, p => Blue(p, frame));
            add.Add($"alien_red{f}", Size, Size, p => Red(p, frame));
        }
        add.Add("shield", 128, 128, Shield);
    }

    private static float Phase(int f) => f / (float)Frames * MathF.Tau;

    private static void Green(Painter p, int f)
    {
        float ph = Phase(f), c = Size / 2f, bob = MathF.Sin(ph) * 2;
        var dark = Color.FromRgb(0x0E4A24);
        var body = Palette.Green;
        // Tentacles trail behind (to the right) and wave.
        for (int i = 0; i < 4; i++)
        {
            float y = c + 8 + i * 6 + bob;
            float wave = MathF.Sin(ph + i * 1.3f) * 5;
            p.Polyline([new(c + 10, y), new(c + 24, y + wave), new(c + 36, y - wave * 0.6f + 3)], 5 - i * 0.6f, Mix(body, dark, 0.35f));
        }
        // Antennae.
        float sway = MathF.Sin(ph) * 3;
        p.Polyline([new(c - 6, c - 22 + bob), new(c - 12 + sway, c - 36 + bob)], 2.5f, body);
        p.Polyline([new(c + 8, c - 22 + bob), new(c + 12 + sway, c - 36 + bob)], 2.5f, body);
        p.FillCircle(c - 12 + sway, c - 37 + bob, 4, Yellow);
        p.FillCircle(c + 12 + sway, c - 37 + bob, 4, Yellow);
        // Round body.
        p.FillCircle(c, c + bob, 28, Paint.Radial(new Vector2(c - 8, c - 10 + bob), 40, Lighten(body, 0.35f), dark));
        p.StrokeCircle(c, c + bob, 27, 2.5f, body);
        // One big eye looking left at the hero.
        p.FillEllipse(c - 8, c - 3 + bob, 13, 12, White);
        p.FillCircle(c - 12, c - 2 + bob, 6.5f, Ink);
        p.FillCircle(c - 14, c - 5 + bob, 2.2f, White);
        if (f == 2) p.FillEllipse(c - 8, c - 9 + bob, 13, 6, Mix(body, dark, 0.2f)); // blink
        // Mouth.
        p.Arc(c - 6, c + 12 + bob, 7, 2, 20, 160, dark);
        p.GlowHalo(6, 0.9f);
    }

    private static void Blue(Painter p, int f)
    {
        float ph = Phase(f), c = Size / 2f, bob = MathF.Sin(ph) * 2;
        var body = Palette.Blue;
        var dark = Color.FromRgb(0x0E1A5E);
        var rim = Cyan;
        // Flapping wings behind the body.
        float flap = MathF.Sin(ph) * 10;
        p.FillPolygon([new(c + 6, c - 6 + bob), new(c + 40, c - 30 + bob - flap), new(c + 30, c - 2 + bob)], Mix(Cyan, dark, 0.55f).WithAlpha(0.85f));
        p.FillPolygon([new(c + 6, c + 6 + bob), new(c + 40, c + 30 + bob + flap), new(c + 30, c + 2 + bob)], Mix(Cyan, dark, 0.55f).WithAlpha(0.85f));
        p.Polyline([new(c + 6, c - 6 + bob), new(c + 40, c - 30 + bob - flap), new(c + 30, c - 2 + bob)], 1.5f, rim);
        p.Polyline([new(c + 6, c + 6 + bob), new(c + 40, c + 30 + bob + flap), new(c + 30, c + 2 + bob)], 1.5f, rim);
        // Horned crystal body: a tall hexagon with two swept horns.
        Vector2[] hex = [new(c - 26, c + bob), new(c - 12, c - 24 + bob), new(c + 12, c - 24 + bob), new(c + 24, c + bob), new(c + 12, c + 24 + bob), new(c - 12, c + 24 + bob)];
        p.FillPolygon([new(c - 10, c - 22 + bob), new(c - 20, c - 40 + bob), new(c - 2, c - 24 + bob)], rim);
        p.FillPolygon([new(c + 10, c - 22 + bob), new(c + 22, c - 38 + bob), new(c + 16, c - 18 + bob)], rim);
        p.FillPolygon(hex, Paint.Linear(new Vector2(c - 10, c - 24 + bob), new Vector2(c + 10, c + 24 + bob), Lighten(body, 0.35f), dark));
        p.StrokePolygon(hex, 2.5f, rim);
        p.Line(c - 12, c - 24 + bob, c, c + 4 + bob, 1.2f, rim.WithAlpha(0.5f));
        p.Line(c + 12, c - 24 + bob, c, c + 4 + bob, 1.2f, rim.WithAlpha(0.5f));
        // Two narrow angry eyes.
        float glow = 0.75f + 0.25f * MathF.Cos(ph);
        p.FillPolygon([new(c - 20, c - 6 + bob), new(c - 6, c - 2 + bob), new(c - 8, c + 4 + bob), new(c - 18, c + 2 + bob)], Mix(White, Cyan, 0.3f).WithAlpha(glow + 0.1f));
        p.FillPolygon([new(c - 2, c - 2 + bob), new(c + 10, c - 6 + bob), new(c + 10, c + 2 + bob), new(c, c + 4 + bob)], Mix(White, Cyan, 0.3f).WithAlpha(glow + 0.1f));
        p.FillCircle(c - 13, c + 0.5f + bob, 2.4f, Ink);
        p.FillCircle(c + 3, c + 0.5f + bob, 2.4f, Ink);
        p.GlowHalo(6, 0.9f);
    }

    private static void Red(Painter p, int f)
    {
        float ph = Phase(f), c = Size / 2f, bob = MathF.Sin(ph) * 1.5f;
        // Drawn a little smaller and to the right: with its cannon it is the widest of the three.
        p.Translate(c + 6, c);
        p.Scale(0.86f);
        p.Translate(-c, -c);
        var body = Palette.Red;
        var dark = Color.FromRgb(0x4A0A1A);
        float cy = c + 4 + bob;
        // Jointed legs dangling below.
        for (int i = 0; i < 3; i++)
        {
            float x = c - 10 + i * 12, kick = MathF.Sin(ph + i) * 4;
            p.Polyline([new(x, cy + 12), new(x + 6 + kick, cy + 24), new(x + 2 + kick, cy + 34)], 3, Mix(body, dark, 0.4f));
        }
        // Cannon pointing left, recoiling and glowing on alternate frames.
        float recoil = f == 1 ? 4 : 0;
        p.FillRoundRect(c - 50 + recoil, cy, 34, 14, 4, Paint.Vertical(cy, cy + 14, Color.FromRgb(0x9A9CC8), Color.FromRgb(0x2A2A4A)));
        p.FillRect(c - 53 + recoil, cy - 2, 7, 18, Color.FromRgb(0x5A5C8A));
        p.FillRect(c - 40 + recoil, cy + 3, 14, 3, Orange);
        p.FillCircle(c - 53 + recoil, cy + 7, 4, f == 1 ? White : Orange);
        if (f is 1 or 2) p.GlowDot(c - 55 + recoil, cy + 7, 16, Orange);
        // Spiked carapace: a wide half-dome with a crest of spikes.
        var shell = new List<Vector2>();
        int spikes = 5;
        for (int i = 0; i <= spikes * 2; i++)
        {
            float a = MathF.PI + MathF.PI * i / (spikes * 2);
            float r = i % 2 == 1 ? 38 : 27;
            shell.Add(new Vector2(c + MathF.Cos(a) * r * 1.05f, cy + 4 + MathF.Sin(a) * r * 0.85f));
        }
        shell.Add(new Vector2(c + 26, cy + 14));
        shell.Add(new Vector2(c - 26, cy + 14));
        var pts = shell.ToArray();
        p.FillPolygon(pts, Paint.Vertical(cy - 30, cy + 14, Lighten(body, 0.25f), dark));
        p.StrokePolygon(pts, 2.2f, Mix(body, Orange, 0.3f));
        // Pincers in front.
        float pinch = MathF.Sin(ph) * 4;
        p.Polyline([new(c - 20, cy + 12), new(c - 30, cy + 24), new(c - 40, cy + 22 - pinch)], 4, body);
        p.Polyline([new(c - 30, cy + 24), new(c - 38, cy + 30 + pinch)], 3, body);
        // Three eyes on stalks.
        for (int i = 0; i < 3; i++)
        {
            float ex = c - 14 + i * 9, ey = cy - 6 + (i == 1 ? -4 : 0);
            p.FillCircle(ex, ey, 4.2f, Yellow);
            p.FillCircle(ex - 1.5f, ey, 1.8f, Ink);
        }
        p.GlowHalo(6, 0.9f);
    }

    private static void Shield(Painter p)
    {
        float c = p.Width / 2f, r = 52;
        p.GlowDot(c, c, r + 10, Cyan.WithAlpha(0.18f), 0.6f);
        p.Save();
        p.Blend = BlendMode.Erase;
        p.FillCircle(c, c, r - 8, White.WithAlpha(0.85f));
        p.Restore();
        p.StrokeCircle(c, c, r, 3, Mix(Cyan, Palette.Blue, 0.3f));
        // Hex-like segments brighten the ring so it reads as an energy barrier.
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60 - 20;
            p.Arc(c, c, r, 5, a, a + 40, Mix(Cyan, White, 0.4f));
        }
        p.StrokeCircle(c, c, r - 6, 1.2f, Cyan.WithAlpha(0.5f));
        p.GlowHalo(6, 1f);
    }
}
