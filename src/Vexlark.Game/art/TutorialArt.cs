using System.Numerics;
using Vexlark.Engine;
using static Vexlark.Game.Art.Palette;

namespace Vexlark.Game.Art;

/// <summary>
/// The diagram pieces of the tutorial pages and prompts: the pointer that shows where to look, the
/// dotted paths of a short and a high hop, the tap marks that go with them and the cross over an
/// alien that got through. The pages put them together with the game's own sprites.
/// </summary>
internal static class TutorialArt
{
    public static void AddAll(ArtSink add)
    {
        add.Add("tut_pointer", 96, 128, Pointer);
        add.Add("tut_hop_low", 240, 150, p => HopPath(p, rise: 80));
        add.Add("tut_hop_high", 240, 330, p => HopPath(p, rise: 260));
        add.Add("tut_tap_mark", 64, 64, TapMark);
        add.Add("tut_cross", 96, 96, Cross);
        add.Add("tut_flight", 260, 40, Flight);
    }

    /// <summary>A glowing arrow pointing down, to sit above what the prompt talks about.</summary>
    private static void Pointer(Painter p)
    {
        float c = p.Width / 2f;
        Vector2[] arrow = [new(c - 18, 12), new(c + 18, 12), new(c + 18, 64), new(c + 38, 64), new(c, 112), new(c - 38, 64), new(c - 18, 64)];
        p.FillPolygon(arrow, Paint.Vertical(12, 112, Mix(Yellow, White, 0.5f), Orange));
        p.StrokePolygon(arrow, 3, Mix(Yellow, White, 0.3f));
        p.FillRoundRect(c - 10, 18, 6, 38, 3, White.WithAlpha(0.55f));
        p.GlowHalo(8, 1f, Yellow);
    }

    /// <summary>
    /// The path of a hop, dotted, from the ground on the left up by <paramref name="rise"/> pixels
    /// and down again on the right, with an arrowhead where it lands.
    /// </summary>
    private static void HopPath(Painter p, float rise)
    {
        float w = p.Width, ground = p.Height - 14, left = 24, right = w - 30;
        var last = new Vector2(left, ground);
        const int dots = 14;
        for (int i = 1; i <= dots; i++)
        {
            float t = i / (float)dots;
            var at = new Vector2(left + (right - left) * t, ground - rise * 4 * t * (1 - t));
            if (i % 2 == 1) p.Line(last, at, 6, Cyan.WithAlpha(0.55f + 0.45f * t));
            last = at;
        }
        var end = new Vector2(right, ground);
        // The path's direction where it lands: it comes down as steeply as it went up.
        var dir = Vector2.Normalize(new Vector2(right - left, 4 * rise));
        var side = new Vector2(-dir.Y, dir.X);
        p.FillPolygon([end + dir * 6, end - dir * 20 + side * 13, end - dir * 20 - side * 13], Cyan);
        p.GlowHalo(5, 0.8f, Cyan);
    }

    /// <summary>One tap: a ring with a bright centre.</summary>
    private static void TapMark(Painter p)
    {
        float c = p.Width / 2f;
        p.StrokeCircle(c, c, 24, 4, Magenta);
        p.StrokeCircle(c, c, 14, 2, Magenta.WithAlpha(0.6f));
        p.GlowDot(c, c, 12, Mix(Magenta, White, 0.5f));
        p.GlowHalo(4, 0.8f, Magenta);
    }

    private static void Cross(Painter p)
    {
        float w = p.Width, m = 18;
        p.Line(m, m, w - m, w - m, 12, Red);
        p.Line(w - m, m, m, w - m, 12, Red);
        p.GlowHalo(6, 1f, Red);
    }

    /// <summary>Speed lines behind a flying alien, fading to the right.</summary>
    private static void Flight(Painter p)
    {
        float w = p.Width;
        for (int i = 0; i < 3; i++)
        {
            float y = 8 + i * 12, x0 = 10 + i * 22;
            p.Line(x0, y, w - 10, y, 3, Paint.Linear(new Vector2(x0, y), new Vector2(w - 10, y), Green, Green.WithAlpha(0)));
        }
    }
}
