using static Vexlark.Game.Art.Palette;

namespace Vexlark.Game.Art;

/// <summary>
/// The icons of the menu's screen buttons that the panels' own art does not have: the player's
/// profile, the equip bag and the free-gems video. Near-white with a cyan halo, like the other icons,
/// so the buttons can tint them.
/// </summary>
internal static class MenuIconArt
{
    private const int Icon = 96;

    public static void AddAll(ArtSink add)
    {
        add.Add("icon_profile", Icon, Icon, p => WithHalo(p, Profile));
        add.Add("icon_equip", Icon, Icon, p => WithHalo(p, Equip));
        add.Add("icon_video", Icon, Icon, p => WithHalo(p, Video));
    }

    private static void WithHalo(Painter p, Action<Painter> draw)
    {
        draw(p);
        p.GlowHalo(6, 0.9f, Cyan);
    }

    private static void Profile(Painter p)
    {
        // A head and shoulders inside a ring: who is playing.
        p.StrokeCircle(48, 48, 40, 5, White);
        p.FillCircle(48, 38, 14, White);
        p.FillEllipse(48, 74, 24, 14, White);
        p.Save();
        p.Blend = BlendMode.Erase;
        p.FillRect(0, 86, 96, 10, White);
        p.Restore();
    }

    private static void Equip(Painter p)
    {
        // A pack with a heart on its flap: what the hero carries into the next run.
        p.StrokeRoundRect(30, 10, 36, 22, 10, 6, White);
        p.FillRoundRect(16, 24, 64, 62, 14, White);
        p.Save();
        p.Blend = BlendMode.Erase;
        p.FillCircle(40, 50, 9, White);
        p.FillCircle(56, 50, 9, White);
        p.FillPolygon([new(32, 54), new(64, 54), new(48, 72)], White);
        p.Restore();
    }

    private static void Video(Painter p)
    {
        // A screen with a play mark: watch a video for gems.
        p.StrokeRoundRect(10, 18, 76, 56, 10, 6, White);
        p.FillPolygon([new(40, 32), new(40, 60), new(62, 46)], White);
        p.FillRect(30, 78, 36, 6, White);
    }
}
