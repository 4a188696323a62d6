using System.Numerics;
using Vexlark.Engine;
using static Vexlark.Game.Art.Palette;

namespace Vexlark.Game.Art;

/// <summary>Pickups and the icons that stand for them in the UI.</summary>
internal static class PickupArt
{
    public static void AddAll(ArtSink add)
    {
        add.Add("heart", 64, 64, p => Heart(p, full: true));
        add.Add("heart_empty", 64, 64, p => Heart(p, full: false));
        add.Add("gem", 56, 64, Gem);
        add.Add("star", 64, 64, Star);
        add.Add("bomb", 64, 64, Bomb);
        add.Add("shot3", 64, 64, p => Spread(p, 3));
        add.Add("shot5", 64, 64, p => Spread(p, 5));
        add.Add("shot7", 64, 64, p => Spread(p, 7));
        add.Add("powerbar_frame", 320, 40, PowerFrame);
        add.Add("powerbar_fill", 312, 32, PowerFill);
        add.Add("bossoffer", 128, 128, BossOffer);
    }

    internal static Vector2[] HeartShape(float cx, float cy, float s)
    {
        // The classic heart curve, sampled as a polygon.
        const int n = 64;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n * MathF.Tau;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = new Vector2(cx + x * s, cy - y * s);
        }
        return pts;
    }

    private static void Heart(Painter p, bool full)
    {
        var pts = HeartShape(32, 31, 1.55f);
        if (full)
        {
            p.FillPolygon(pts, Paint.Radial(new Vector2(24, 22), 34, Mix(Red, White, 0.45f), Mix(Red, Magenta, 0.3f)));
            p.StrokePolygon(pts, 2.5f, Mix(Red, White, 0.2f));
            p.FillEllipse(22, 22, 6, 4, White.WithAlpha(0.7f));
            p.GlowHalo(5, 0.9f);
        }
        else
        {
            p.FillPolygon(pts, Ink.WithAlpha(0.6f));
            p.StrokePolygon(pts, 2.5f, Mix(Red, Ink, 0.45f));
        }
    }

    private static void Gem(Painter p)
    {
        float cx = 28;
        Vector2[] outline = [new(cx - 20, 22), new(cx - 10, 10), new(cx + 10, 10), new(cx + 20, 22), new(cx, 56)];
        p.FillPolygon(outline, Paint.Linear(new Vector2(cx - 16, 10), new Vector2(cx + 16, 56), Mix(Cyan, White, 0.5f), Blue));
        p.FillPolygon([new(cx - 10, 10), new(cx + 10, 10), new(cx + 6, 22), new(cx - 6, 22)], Mix(Cyan, White, 0.7f));
        p.FillPolygon([new(cx - 6, 22), new(cx + 6, 22), new(cx, 56)], Mix(Cyan, White, 0.25f));
        p.Line(cx - 20, 22, cx + 20, 22, 1.2f, White.WithAlpha(0.7f));
        p.StrokePolygon(outline, 2, Mix(Cyan, White, 0.3f));
        p.GlowHalo(5, 0.9f);
    }

    internal static Vector2[] StarShape(float cx, float cy, float outer, float inner, int points = 5)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    private static void Star(Painter p)
    {
        var pts = StarShape(32, 34, 26, 11);
        p.FillPolygon(pts, Paint.Radial(new Vector2(28, 28), 30, Mix(Yellow, White, 0.6f), Orange));
        p.StrokePolygon(pts, 2, Mix(Yellow, White, 0.3f));
        p.GlowHalo(5, 0.9f);
    }

    private static void Bomb(Painter p)
    {
        p.FillCircle(30, 36, 20, Paint.Radial(new Vector2(24, 30), 26, Color.FromRgb(0x6A6A9A), Ink));
        p.StrokeCircle(30, 36, 19, 2.2f, Magenta);
        p.FillRoundRect(36, 10, 12, 10, 2, Color.FromRgb(0x4A4A78));
        p.Polyline([new(42, 12), new(46, 6), new(52, 6)], 2, Color.FromRgb(0xB8A890));
        p.GlowDot(53, 6, 10, Yellow);
        p.FillCircle(53, 6, 2.5f, White);
        p.FillEllipse(23, 29, 5, 3.5f, White.WithAlpha(0.5f));
        p.GlowHalo(4, 0.7f);
    }

    private static void Spread(Painter p, int bolts)
    {
        // A fan of bolts from one point: the number of bolts is the upgrade.
        var origin = new Vector2(10, 32);
        float spread = bolts switch { 3 => 36, 5 => 56, _ => 72 };
        for (int i = 0; i < bolts; i++)
        {
            float a = (-spread / 2 + spread * i / (bolts - 1)) * MathEx.Deg2Rad;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var tip = origin + dir * 48;
            p.Line(origin + dir * 20, tip, 4, Mix(Cyan, White, 0.2f));
            p.FillCircle(tip.X, tip.Y, 3, White);
        }
        p.FillCircle(origin.X, origin.Y, 6, Mix(Cyan, White, 0.5f));
        p.GlowHalo(4, 0.9f);
    }

    private static void PowerFrame(Painter p)
    {
        p.FillRoundRect(0, 0, p.Width, p.Height, 12, Ink.WithAlpha(0.75f));
        p.StrokeRoundRect(1, 1, p.Width - 2, p.Height - 2, 11, 2.5f, Cyan);
        // Tick marks every tenth.
        for (int i = 1; i < 10; i++) p.Line(i * 32, 6, i * 32, 10, 1.5f, Cyan.WithAlpha(0.5f));
    }

    private static void PowerFill(Painter p)
    {
        // Stretched or clipped horizontally by the game to show the charge.
        p.FillRoundRect(0, 0, p.Width, p.Height, 10, Paint.Horizontal(0, p.Width, Magenta, Yellow));
        p.Save();
        p.Blend = BlendMode.Atop;
        p.FillRect(0, 3, p.Width, 8, White.WithAlpha(0.45f));
        p.Restore();
    }

    private static void BossOffer(Painter p)
    {
        // A warning badge: a hexagon with the mothership's three red eyes.
        float c = 64;
        var hex = new Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.PI / 6 + i * MathF.PI / 3;
            hex[i] = new Vector2(c + MathF.Cos(a) * 50, c + MathF.Sin(a) * 50);
        }
        p.FillPolygon(hex, Paint.Vertical(14, 114, Color.FromRgb(0x3A1460), Ink));
        p.StrokePolygon(hex, 4, Magenta);
        p.FillPolygon([new(c - 34, c + 6), new(c - 20, c - 26), new(c + 20, c - 26), new(c + 34, c + 6), new(c + 20, c + 30), new(c - 20, c + 30)], Color.FromRgb(0x5A2C8E));
        for (int i = 0; i < 3; i++)
        {
            float ex = c - 18 + i * 18;
            p.FillPolygon([new(ex - 7, c - 6), new(ex + 7, c - 9), new(ex + 7, c - 3), new(ex - 5, c)], Red);
        }
        p.FillRoundRect(c - 16, c + 10, 32, 10, 4, Ink);
        for (int i = 0; i < 4; i++) p.FillRect(c - 13 + i * 8, c + 10, 3, 6, White);
        p.GlowHalo(6, 0.9f);
    }
}
