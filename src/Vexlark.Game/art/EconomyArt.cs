/*
 * Registers named pictures for the menu screens and holds the code that draws each one. The two
 * Add methods hand the sink a name, a size and a drawing callback and paint nothing themselves, so
 * a callback must carry what it needs. It then layers shapes from back to front on the painter it
 * is given; icons and chips end with a halo, world cards with a border. Holes and rounded corners
 * are cut by switching to Erase between Save and Restore, so that later shapes paint normally
 * again.
 */
using System.Numerics;
using Vexlark.Engine;
using static Vexlark.Game.Art.Palette;

namespace Vexlark.Game.Art;

/// <summary>
/// What the skins, items, worlds and equip screens show: small icons (a lock, "no bonus", the bonus
/// building), a picture card per world and a chip per profile badge.
/// </summary>
internal static class EconomyArt
{
    /// <summary>
    /// The icon drawings use fixed coordinates for a 96-pixel canvas centred on 48, so changing
    /// this alone crops or pads them instead of scaling.
    /// </summary>
    private const int Icon = 96;

    /// <summary>The badge colours by grid profile, in marker order: top half, bottom half.</summary>
    public static readonly (Color Top, Color Bottom)[] BadgeColours =
    [
        (Cyan, Blue), (Red, Red), (Yellow, Yellow), (White, White), (White, Orange), (Green, Violet),
        (Ink, Yellow), (Green, Red), (Orange, Ink), (Blue, Magenta), (Violet, Yellow), (Ink, White),
    ];

    /// <summary>The icons the main menu may show on its first frame (the equipped bonus) and the lock.</summary>
    public static void AddIcons(ArtSink add)
    {
        add.Add("icon_lock", Icon, Icon, Lock);
        add.Add("icon_none", Icon, Icon, NoBonus);
        add.Add("icon_building", Icon, Icon, BonusBuilding);
    }

    /// <summary>The cards of the worlds and the badge chips, drawn when a screen first shows them.</summary>
    public static void AddCards(ArtSink add)
    {
        for (int w = 0; w < WorldArt.WorldCount; w++)
        {
            // The lambdas of a for loop share its variable, so without this copy a callback run
            // after the loop would see WorldCount.
            int world = w;
            add.Add($"worldicon{w}", 240, 150, p => WorldCard(p, world));
        }
        for (int b = 0; b < BadgeColours.Length; b++)
        {
            // Declared inside the body, so each lambda keeps its own pair. The index in the name
            // is the position in BadgeColours, so reordering that array recolours the chips.
            var (top, bottom) = BadgeColours[b];
            add.Add($"badgechip{b}", 80, 80, p => Chip(p, top, bottom));
        }
    }

    private static void Lock(Painter p)
    {
        // Angles grow clockwise from the right, so 180 to 360 is the upper half; its ends at (32,
        // 40) and (64, 40) meet the straight legs.
        p.Arc(48, 40, 16, 7, 180, 360, White);
        p.Line(32, 40, 32, 48, 7, White);
        p.Line(64, 40, 64, 48, 7, White);
        p.FillRoundRect(22, 44, 52, 40, 8, White);
        p.Save();
        p.Blend = BlendMode.Erase;
        p.FillCircle(48, 60, 6, White);
        p.FillRect(45, 62, 6, 12, White);
        p.Restore();
        // The halo shows in proportion to missing alpha, so it also tints the keyhole just cut.
        p.GlowHalo(6, 0.9f, Magenta);
    }

    private static void NoBonus(Painter p)
    {
        p.StrokeCircle(48, 48, 30, 7, White);
        p.Line(27, 69, 69, 27, 7, White);
        p.GlowHalo(6, 0.9f, Cyan);
    }

    private static void BonusBuilding(Painter p)
    {
        p.FillRect(28, 22, 40, 64, Paint.Vertical(22, 86, Lighten(Violet, 0.3f), Darken(Violet, 0.3f)));
        p.StrokeRoundRect(28, 22, 40, 64, 3, 3, Magenta);
        // Rows start at 30, 42, 54, 66 and 78, columns at 34, 46 and 58: fifteen windows.
        for (int y = 30; y < 80; y += 12)
            for (int x = 34; x < 64; x += 12)
                p.FillRect(x, y, 6, 7, Yellow);
        p.Line(48, 8, 48, 22, 3, Cyan);
        p.GlowHalo(6, 0.9f, Magenta);
    }

    /// <summary>A small picture of a world: its sky colours, a sun or moon and a skyline of its kind.</summary>
    private static void WorldCard(Painter p, int world)
    {
        int w = p.Width, h = p.Height;
        // Worlds without a row of their own take the last one, just as they take the default
        // picture below.
        var (top, bottom, ground, light) = world switch
        {
            1 => (Color.FromRgb(0x1A0B3A), Color.FromRgb(0xFFA04A), Color.FromRgb(0x3A1248), Orange),
            2 => (Color.FromRgb(0x020C1E), Color.FromRgb(0x2A7090), Color.FromRgb(0x3E78B8), Cyan),
            3 => (Color.FromRgb(0x02020A), Color.FromRgb(0x1A1040), Color.FromRgb(0x30365A), Magenta),
            _ => (SkyTop, Horizon, Color.FromRgb(0x1E1048), Cyan),
        };
        p.FillRoundRect(0, 0, w, h, 16, Paint.Vertical(0, h, top, bottom));
        // Seeding by world repeats the same stars whenever a card is redrawn.
        var rng = new RandomSource((ulong)(world + 3));
        for (int i = 0; i < 30; i++) p.FillCircle(rng.Range(8f, w - 8f), rng.Range(6f, h * 0.5f), 0.6f + rng.Value, White.WithAlpha(0.7f));
        switch (world)
        {
            case 1:
                p.FillCircle(w * 0.62f, h * 0.7f, 34, Paint.Vertical(h * 0.7f - 34, h * 0.7f + 34, Color.FromRgb(0xFFF0A0), Color.FromRgb(0xFF5A6A)));
                p.FillPolygon([new(0, h), new(20, h * 0.72f), new(90, h * 0.72f), new(110, h), ], ground);
                p.FillEllipse(170, h - 14, 34, 26, ground);
                p.FillRect(150, h - 22, 40, 3, Orange);
                break;
            case 2:
                p.FillRect(0, 24, w, 26, Paint.Vertical(24, 50, Green.WithAlpha(0), Green.WithAlpha(0.35f)));
                for (int i = 0; i < 7; i++)
                {
                    // The remainder gives uneven but fixed heights: 40, 77, 64, 51, 88, 75, 62.
                    float x = 14 + i * 34, ht = 40 + (i * 37 % 50);
                    p.FillPolygon([new(x - 12, h), new(x - 12, h - ht + 12), new(x, h - ht), new(x + 12, h - ht + 12), new(x + 12, h)], Paint.Vertical(h - ht, h, Color.FromRgb(0x9CD6FF), ground));
                }
                break;
            case 3:
                // The gradient's centre sits up and to the left of the planet's, which shades the
                // lower right side.
                p.FillCircle(w * 0.72f, h * 0.55f, 44, Paint.Radial(new Vector2(w * 0.62f, h * 0.4f), 80, Color.FromRgb(0xFFB070), Color.FromRgb(0x4A1A40)));
                p.StrokeEllipse(w * 0.72f, h * 0.55f, 74, 14, 3, Color.FromRgb(0xFFD8A0).WithAlpha(0.7f));
                // The ground starts at 120 and the planet reaches 126.5, so this must come later
                // to hide its foot.
                p.FillRect(0, h - 30, w, 30, ground);
                p.FillRect(0, h - 30, w, 3, Cyan);
                break;
            default:
                p.FillCircle(w * 0.7f, h * 0.28f, 18, Color.FromRgb(0xF4ECFF));
                for (int i = 0; i < 9; i++)
                {
                    // Towers are 24 wide every 28 pixels; the ninth spans 224 to 248 and is
                    // clipped at the card's edge.
                    float x = i * 28, ht = 36 + (i * 29 % 60);
                    p.FillRect(x, h - ht, 24, ht, ground);
                    p.FillRect(x + 6, h - ht + 8, 4, 5, i % 2 == 0 ? Magenta : Cyan);
                }
                break;
        }
        // Round the corners the pictures drew over: erase what lies outside each corner's arc.
        const float R = 16;
        p.Save();
        p.Blend = BlendMode.Erase;
        foreach (var (cx, cy, sx, sy) in new[] { (R, R, -1f, -1f), (w - R, R, 1f, -1f), (R, h - R, -1f, 1f), (w - R, h - R, 1f, 1f) })
        {
            var pts = new Vector2[11];
            // The outer corner, followed by ten arc points 10 degrees apart. At the top left these
            // run from (0, 16) to (16, 0), enclosing just the sliver between (0, 0) and the arc.
            pts[0] = new Vector2(cx + sx * R, cy + sy * R);
            for (int i = 0; i <= 9; i++)
            {
                float a = i / 9f * MathF.PI / 2;
                pts[i + 1] = new Vector2(cx + sx * R * MathF.Cos(a), cy + sy * R * MathF.Sin(a));
            }
            p.FillPolygon(pts, White);
        }
        p.Restore();
        // Drawn after Restore, since under Erase it would cut a groove instead of painting a
        // border.
        p.StrokeRoundRect(1.5f, 1.5f, w - 3, h - 3, 15, 3, light);
    }

    private static void Chip(Painter p, Color top, Color bottom)
    {
        p.FillCircle(40, 40, 30, Paint.Vertical(10, 70, top, bottom));
        p.FillRect(10, 39, 60, 2, top.WithAlpha(0.6f));
        p.StrokeCircle(40, 40, 30, 4, White);
        p.GlowHalo(4, 0.7f);
    }
}
