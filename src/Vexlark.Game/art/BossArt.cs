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
        add.Add("boss_flame", 96, 48, Flame);
        add.Add("boss_hp_frame", 240, 32, HealthFrame);
        add.Add("boss_hp_fill", 228, 20, HealthFill);
        add.Add("boss_arrow", 48, 48, Arrow);
        add.Add("boss_aimline", 256, 12, AimLine);
        add.Add("boss_shockwave", 256, 256, Shockwave);
        add.Add("boss_border", 300, 380, Border);
        add.Add("bonus_building", 96, 96, BonusBuilding);
    }

    /// <summary>Thruster exhaust pointing right, away from the hero; hottest at its root on the left.</summary>
    private static void Flame(Painter p)
    {
        float w = p.Width, c = p.Height / 2f;
        p.FillPolygon([new(0, c - 16), new(w * 0.55f, c - 10), new(w - 4, c), new(w * 0.55f, c + 10), new(0, c + 16)],
            Paint.Horizontal(0, w, Orange, Red.WithAlpha(0f)));
        p.FillPolygon([new(0, c - 9), new(w * 0.45f, c - 5), new(w * 0.7f, c), new(w * 0.45f, c + 5), new(0, c + 9)],
            Paint.Horizontal(0, w * 0.7f, White, Yellow.WithAlpha(0f)));
        p.GlowDot(6, c, 22, Orange.WithAlpha(0.8f));
        p.GlowHalo(5, 0.8f, Orange);
    }

    private static void HealthFrame(Painter p)
    {
        float w = p.Width, h = p.Height;
        p.FillRoundRect(2, 2, w - 4, h - 4, h / 2 - 2, Ink.WithAlpha(0.85f));
        p.StrokeRoundRect(2, 2, w - 4, h - 4, h / 2 - 2, 2.5f, Magenta);
        p.GlowHalo(3, 0.6f, Magenta);
    }

    /// <summary>The bar's fill: drawn full width, shrunk from its left end as health goes.</summary>
    private static void HealthFill(Painter p)
    {
        float w = p.Width, h = p.Height;
        p.FillRoundRect(0, 0, w, h, h / 2, Paint.Horizontal(0, w, Red, Magenta));
        p.FillRoundRect(4, 3, w - 8, h * 0.3f, h * 0.15f, White.WithAlpha(0.45f));
    }

    /// <summary>A double chevron pointing up (flipped for down): where the sight came from.</summary>
    private static void Arrow(Painter p)
    {
        float c = p.Width / 2f;
        for (int i = 0; i < 2; i++)
        {
            float y = 14 + i * 16;
            p.Polyline([new(c - 16, y + 10), new(c, y - 4), new(c + 16, y + 10)], 5, i == 0 ? Red : Red.WithAlpha(0.6f));
        }
        p.GlowHalo(4, 0.9f, Red);
    }

    /// <summary>The aiming line ahead of the sight: dashes that fade towards the hero (to the left).</summary>
    private static void AimLine(Painter p)
    {
        float w = p.Width, c = p.Height / 2f;
        for (float x = 0; x < w; x += 22)
        {
            float fade = 0.25f + 0.75f * (x / w);
            p.FillRoundRect(x, c - 2, 12, 4, 2, Red.WithAlpha(fade));
        }
    }

    /// <summary>The ring of the boss's last blast.</summary>
    private static void Shockwave(Painter p)
    {
        float c = p.Width / 2f;
        p.GlowDot(c, c, c - 8, Mix(Orange, White, 0.3f).WithAlpha(0.5f), 1.2f);
        p.StrokeCircle(c, c, c - 24, 10, Paint.Radial(new Vector2(c, c), c, White, Orange));
        p.StrokeCircle(c, c, c - 44, 3, Yellow.WithAlpha(0.7f));
        p.GlowHalo(10, 1f, Orange);
    }

    /// <summary>
    /// The boss screen's frame, drawn in white so its material gives the colour (it cycles through
    /// yellow, red and blue). Warning stripes run along the top and bottom edges.
    /// </summary>
    private static void Border(Painter p)
    {
        float w = p.Width, h = p.Height;
        p.StrokeRoundRect(6, 6, w - 12, h - 12, 24, 6, White);
        p.StrokeRoundRect(16, 16, w - 32, h - 32, 18, 2, White.WithAlpha(0.6f));
        for (float x = 40; x < w - 40; x += 26)
        {
            p.Line(x, 24, x + 12, 36, 5, White.WithAlpha(0.8f));
            p.Line(x, h - 36, x + 12, h - 24, 5, White.WithAlpha(0.8f));
        }
        p.GlowHalo(6, 0.9f);
    }

    /// <summary>The extra-buildings bonus: a tower with a plus.</summary>
    private static void BonusBuilding(Painter p)
    {
        float w = p.Width, h = p.Height;
        p.FillRoundRect(24, 14, 40, h - 22, 4, Paint.Vertical(14, h, SteelLight, Steel));
        p.StrokeRoundRect(24, 14, 40, h - 22, 4, 2.5f, Cyan);
        for (int row = 0; row < 5; row++)
            for (int col = 0; col < 2; col++)
                p.FillRect(31 + col * 16, 22 + row * 13, 9, 7, (row + col) % 2 == 0 ? Yellow : Cyan.WithAlpha(0.6f));
        p.FillRoundRect(w - 34, 14, 26, 8, 3, Green);
        p.FillRoundRect(w - 25, 5, 8, 26, 3, Green);
        p.GlowHalo(4, 0.8f);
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
}
