using System.Numerics;
using Vexlark.Engine;
using static Vexlark.Game.Art.Palette;

namespace Vexlark.Game.Art;

/// <summary>
/// The game's icon (window, task bar, desktop entry): the hero hopping on its jet flames before the
/// night city, firing at a green alien, on a rounded neon badge.
/// </summary>
public static class GameIcon
{
    public static Texture Draw(int size = 256)
    {
        var p = new Painter(size, size);
        float s = size / 256f;
        p.Scale(s);

        p.FillRoundRect(6, 6, 244, 244, 48, Paint.Vertical(6, 250, SkyTop, SkyLow));
        // Skyline along the bottom, lit windows in two neon colours.
        float[] heights = [58, 92, 70, 112, 64, 86, 52];
        for (int i = 0; i < heights.Length; i++)
        {
            float x = 14 + i * 33, h = heights[i];
            p.FillRect(x, 242 - h, 28, h, Paint.Vertical(242 - h, 242, SteelLight, Steel));
            for (float wy = 250 - h; wy < 232; wy += 14)
                p.FillRect(x + 6, wy, 5, 6, (i + (int)wy / 14) % 3 == 0 ? Magenta : Cyan.WithAlpha(0.8f));
        }
        // Two bolts in flight towards the alien.
        p.Line(160, 112, 176, 104, 5, Cyan);
        p.Line(184, 100, 200, 92, 5, Cyan);
        p.GlowDot(200, 92, 12, Cyan);
        // The green alien, upper right.
        p.FillEllipse(208, 82, 24, 17, Paint.Radial(new Vector2(202, 76), 28, Lighten(Green, 0.4f), Darken(Green, 0.45f)));
        p.StrokeEllipse(208, 82, 24, 17, 3, Green);
        p.FillCircle(200, 80, 5, Ink);
        p.FillCircle(214, 80, 5, Ink);
        p.GlowDot(208, 82, 34, Green.WithAlpha(0.5f));
        // The hero mid-hop.
        CharacterArt.DrawHero(p, 0, "hop", 1, -14, 30, 1.3f);

        p.StrokeRoundRect(9, 9, 238, 238, 45, 6, Magenta);
        p.GlowHalo(5, 0.45f);
        return p.ToTexture("icon");
    }
}
