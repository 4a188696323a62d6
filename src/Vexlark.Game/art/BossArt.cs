using System.Numerics;
using Vexlark.Engine;
using static Vexlark.Game.Art.Palette;

namespace Vexlark.Game.Art;

/// <summary>
/// The mothership boss: a big armoured hull facing left with a central hatch. The two hatch doors
/// are separate sprites (each <see cref="DoorWidth"/> x <see cref="DoorHeight"/> px) so the game can slide them
/// open to expose the glowing core, which is part of the body.
/// </summary>
internal static class BossArt
{
    public const int BodyWidth = 280, BodyHeight = 340;
    public const int DoorWidth = 60, DoorHeight = 124;

    public static void AddAll(ArtSink add)
    {
        add.Add("boss_body", BodyWidth, BodyHeight, Body);
        add.Add("boss_door_left", DoorWidth, DoorHeight, p => Door(p, left: true));
        add.Add("boss_door_right", DoorWidth, DoorHeight, p => Door(p, left: false));
        add.Add("boss_sight", 100, 100, Sight);
        add.Add("laser", 64, 36, Laser);
        add.Add("boss_shot", 40, 40, BossShot);
    }

    private static void Body(Painter p)
    {
        float cx = BodyWidth / 2f, cy = BodyHeight / 2f;
        var hull = Color.FromRgb(0x2A1450);
        var hullLight = Color.FromRgb(0x5A2C8E);
        // Side engines and fins behind the hull.
        p.FillPolygon([new(cx + 60, cy - 120), new(cx + 136, cy - 160), new(cx + 120, cy - 60)], Paint.Vertical(cy - 160, cy - 60, hullLight, hull));
        p.FillPolygon([new(cx + 60, cy + 120), new(cx + 136, cy + 160), new(cx + 120, cy + 60)], Paint.Vertical(cy + 60, cy + 160, hull, hullLight));
        p.StrokePolygon([new(cx + 60, cy - 120), new(cx + 136, cy - 160), new(cx + 120, cy - 60)], 2, Magenta);
        p.StrokePolygon([new(cx + 60, cy + 120), new(cx + 136, cy + 160), new(cx + 120, cy + 60)], 2, Magenta);
        p.FillRoundRect(cx + 90, cy - 40, 44, 80, 12, Ink);
        for (int i = 0; i < 3; i++) p.FillRoundRect(cx + 126, cy - 30 + i * 22, 10, 14, 4, Orange);
        p.GlowDot(cx + 134, cy, 40, Orange.WithAlpha(0.6f));

        // Hull: a wide armoured lens, pointed towards the hero.
        Vector2[] hullPts = [new(cx - 130, cy), new(cx - 80, cy - 120), new(cx + 10, cy - 150), new(cx + 96, cy - 110), new(cx + 110, cy),
            new(cx + 96, cy + 110), new(cx + 10, cy + 150), new(cx - 80, cy + 120)];
        p.FillPolygon(hullPts, Paint.Linear(new Vector2(cx - 60, cy - 140), new Vector2(cx + 60, cy + 140), hullLight, Ink));
        p.StrokePolygon(hullPts, 3, Magenta);
        // Armour seams.
        p.Polyline([new(cx - 80, cy - 120), new(cx - 40, cy - 74), new(cx + 60, cy - 74), new(cx + 96, cy - 110)], 2, Magenta.WithAlpha(0.55f));
        p.Polyline([new(cx - 80, cy + 120), new(cx - 40, cy + 74), new(cx + 60, cy + 74), new(cx + 96, cy + 110)], 2, Magenta.WithAlpha(0.55f));
        for (int i = 0; i < 5; i++)
        {
            p.FillCircle(cx - 30 + i * 22, cy - 100, 4, Yellow);
            p.FillCircle(cx - 30 + i * 22, cy + 100, 4, Yellow);
        }

        // Eyes: a row of menacing slits above the hatch.
        for (int i = 0; i < 3; i++)
        {
            float ex = cx - 70 + i * 26, ey = cy - 86 + i * 2;
            p.FillPolygon([new(ex - 12, ey), new(ex + 10, ey - 6), new(ex + 12, ey + 2), new(ex - 8, ey + 6)], Red);
            p.GlowDot(ex, ey, 18, Red.WithAlpha(0.7f));
        }

        // Hatch recess with the exposed core (covered by the doors until they open).
        float hw = DoorWidth * 2, hh = DoorHeight;
        p.FillRoundRect(cx - hw / 2 - 6, cy - hh / 2 - 6, hw + 12, hh + 12, 14, Ink);
        p.StrokeRoundRect(cx - hw / 2 - 6, cy - hh / 2 - 6, hw + 12, hh + 12, 14, 3, Cyan);
        p.GlowDot(cx, cy, 70, Magenta.WithAlpha(0.8f), 1.3f);
        p.FillCircle(cx, cy, 30, Paint.Radial(new Vector2(cx - 6, cy - 6), 34, White, Magenta));
        p.StrokeCircle(cx, cy, 40, 3, Magenta);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            p.Line(cx + MathF.Cos(a) * 44, cy + MathF.Sin(a) * 44, cx + MathF.Cos(a) * 54, cy + MathF.Sin(a) * 54, 3, Magenta.WithAlpha(0.8f));
        }
        p.GlowHalo(8, 0.7f);
    }

    private static void Door(Painter p, bool left)
    {
        float w = p.Width, h = p.Height;
        var steel = Color.FromRgb(0x3A2470);
        p.FillRoundRect(0, 0, w, h, 6, Paint.Vertical(0, h, Lighten(steel, 0.25f), Darken(steel, 0.4f)));
        p.StrokeRoundRect(1, 1, w - 2, h - 2, 6, 2, Cyan.WithAlpha(0.9f));
        // Chevron stripes along the meeting edge so a closed hatch reads as a sealed door.
        float edge = left ? w - 12 : 12;
        for (int i = 0; i < 6; i++)
        {
            float y = 12 + i * 18;
            p.Line(edge - 6, y, edge + 6, y + 8, 4, i % 2 == 0 ? Yellow : Ink);
        }
        p.FillRoundRect(left ? 10 : w - 26, h / 2 - 16, 16, 32, 4, Ink);
        p.FillCircle(left ? 18 : w - 18, h / 2, 5, Red);
        p.GlowDot(left ? 18 : w - 18, h / 2, 12, Red);
    }

    private static void Sight(Painter p)
    {
        float c = p.Width / 2f;
        var red = Red;
        p.StrokeCircle(c, c, 36, 3, red);
        p.StrokeCircle(c, c, 22, 1.5f, red.WithAlpha(0.7f));
        for (int i = 0; i < 4; i++)
        {
            p.Save();
            p.Translate(c, c);
            p.Rotate(i * 90);
            p.Line(26, 0, 46, 0, 3, red);
            p.Arc(0, 0, 42, 2.5f, -20, 20, red);
            p.Restore();
        }
        p.FillCircle(c, c, 3, White);
        p.GlowHalo(5, 0.9f);
    }

    private static void Laser(Painter p)
    {
        // Uniform along x so it stretches to any length without seams.
        float w = p.Width, h = p.Height, c = h / 2f;
        p.FillRect(0, 0, w, c, Paint.Vertical(0, c, Magenta.WithAlpha(0f), Magenta.WithAlpha(0.8f)));
        p.FillRect(0, c, w, c, Paint.Vertical(c, h, Magenta.WithAlpha(0.8f), Magenta.WithAlpha(0f)));
        p.FillRect(0, c - 5, w, 10, Mix(Magenta, White, 0.5f));
        p.FillRect(0, c - 2, w, 4, White);
    }

    private static void BossShot(Painter p)
    {
        float c = p.Width / 2f;
        p.GlowDot(c, c, 20, Magenta, 1.4f);
        p.FillCircle(c, c, 10, Paint.Radial(new Vector2(c - 2, c - 2), 11, White, Magenta));
        p.StrokeCircle(c, c, 13, 2, Magenta.WithAlpha(0.8f));
    }
}
