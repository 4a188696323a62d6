using Raylib_cs;
using Vexlark.Engine;
using Vexlark.Game;
using EColor = Vexlark.Engine.Color;

namespace Vexlark.Desktop;

/// <summary>
/// The start-up title card: the game's name and its one line of instructions on the night sky. It needs
/// nothing but the font, so the window shows it the moment it opens, while the game sets itself up.
/// </summary>
internal static class TitleCard
{
    /// <summary>
    /// How long the card stays once the game is in (seconds; alone until then), the last part fading
    /// out. It ends by the time the menu's buttons wake (Level1Tuning.MenuButtonWait of the game's
    /// clock, which runs from the same moment and never ahead of the real one), so a Play press can
    /// never land while it still shows.
    /// </summary>
    public const float Hold = 0f, Fade = 0.1f;

    /// <summary>The card over the picture in <paramref name="box"/>, at the given opacity.</summary>
    public static void Draw(GlyphFont font, Letterbox box, float alpha)
    {
        if (box.Width <= 0 || box.Height <= 0 || alpha <= 0) return;
        float k = box.Height / Canvas.ReferenceHeight;
        Raylib.DrawRectangle((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height, RlColor.Of(EColor.FromRgb(0x05030F).WithAlpha(alpha)));
        font.Draw(Texts.Vexlark, box.X, box.Y + box.Height * 0.38f, box.Width, 240 * k, 180 * k, TextAlign.Center, RlColor.Of(EColor.FromRgb(0x3AF0FF).WithAlpha(alpha)));
        font.Draw(Texts.TitleCardLine, box.X, box.Y + box.Height * 0.52f, box.Width, 80 * k, 52 * k, TextAlign.Center, RlColor.Of(EColor.FromRgb(0xFF4FD8).WithAlpha(alpha)));
    }
}
