using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Frontend;

namespace Vexlark.Game.Tutorial;

/// <summary>
/// One sprite of a page's picture: where it sits in the picture (canvas units from the picture's
/// centre; the bottom edge for something that <paramref name="Stands"/> on the ground line) and how
/// much larger than the sprite's own pixels it is drawn.
/// </summary>
public sealed record PagePicture(string Sprite, float X, float Y, float Scale, Color? Tint = null, bool Stands = false, float Turn = 0f)
{
    /// <summary>For the hero: the frame of an animation, drawn in the player's own suit, standing at its place.</summary>
    public int HeroFrame { get; init; } = -1;

    public bool IsHero => HeroFrame >= 0;

    public static PagePicture Hero(string animation, int frame, float x, float y, float scale) =>
        new(animation, x, y, scale, Stands: true) { HeroFrame = frame };
}

/// <summary>A page or prompt: its title, its words (lines already broken) and its picture.</summary>
public sealed record TutorialPage(string Title, string Body, PagePicture[] Picture);

/// <summary>
/// What the tutorial says and shows: the five pages of the first launch's walk and the three
/// in-play prompts. The pictures are put together from the game's own sprites and the tutorial's
/// diagram pieces, so they look like the game they explain.
/// </summary>
public static class TutorialPages
{
    /// <summary>Height of the ground line in a page's picture (a prompt's picture is lower: its own lines say how much).</summary>
    public const float Ground = -170f;

    private static readonly Color Dim = Palette.White.WithAlpha(0.55f);

    public static readonly TutorialPage[] Walk =
    {
        new(DevicePrompt.Tap + " TO HOP AND FIRE",
            Texts.EveryTapMakesYourHero,
            new PagePicture[]
            {
                PagePicture.Hero("hop", 1, -250, Ground, 1.5f),
                new("shot", -90, -75, 2f), new("shot", 30, -75, 2f), new("shot", 150, -75, 2f),
                new("alien_green0", 280, -75, 1.3f),
                new("spark", 225, -75, 3f),
                new("tap_hint", -250, 150, 1f),
            }),
        new(DevicePrompt.Tap + " TWICE, HOP HIGHER",
            Texts.OneTapIsAShort,
            new PagePicture[]
            {
                new("tut_hop_low", -170, Ground - 14, 1f, Stands: true),
                PagePicture.Hero("idle", 0, -266, Ground, 0.85f),
                new("tut_tap_mark", -170, 120, 1.2f),
                new("tut_hop_high", 170, Ground - 14, 1f, Stands: true),
                PagePicture.Hero("idle", 0, 74, Ground, 0.85f),
                new("tut_tap_mark", 130, 215, 1.2f), new("tut_tap_mark", 215, 215, 1.2f),
            }),
        new(Texts.GuardTheCity,
            Texts.AnAlienThatGetsPast,
            new PagePicture[]
            {
                new("building0", -340, Ground, 1.5f, Stands: true),
                new("building_broken1", -270, Ground, 1.5f, Stands: true),
                new("building2", -200, Ground, 1.5f, Stands: true),
                new("fire1", -270, Ground + 30, 1.6f, Stands: true),
                new("deathwall", -120, -40, 1.1f, Palette.Red.WithAlpha(0.8f)),
                new("tut_flight", 150, -50, 1f),
                new("alien_green1", 20, -50, 1.3f),
                new("tut_pointer", -270, 170, 0.9f),
            }),
        new(Texts.YourHearts,
            Texts.AnAlienOrItsShot,
            new PagePicture[]
            {
                new("heart", -120, 170, 1.6f), new("heart", 0, 170, 1.6f), new("heart_empty", 120, 170, 1.6f),
                PagePicture.Hero("hurt", 0, -230, Ground, 1.4f),
                new("enemyshot", -120, -60, 2f),
                new("alien_red0", 10, -60, 1.2f),
                new("heart", 250, -40, 1.5f),
            }),
        new(Texts.PowerUpsAndGems,
            Texts.FlyIntoAPowerUp,
            new PagePicture[]
            {
                new("shot3", -280, 140, 1.5f), new("shot5", -140, 140, 1.5f), new("shot7", 0, 140, 1.5f),
                new("star", 140, 140, 1.5f), new("bomb", 280, 140, 1.5f),
                new("gem", -290, -90, 2f),
                new("tut_pointer", -175, -90, 0.7f, Turn: 90f),
                new("icon_skins", -40, -90, 1.2f, Palette.Magenta), new("icon_shop", 90, -90, 1.2f, Palette.Cyan),
                new("heart", 205, -90, 1.3f), new("building3", 295, -160, 0.75f, Stands: true),
            }),
    };

    /// <summary>The in-play prompts, in the tutorial's order: the first hit, the first city hit, the first power-up.</summary>
    public static readonly TutorialPage[] Prompts =
    {
        new(Texts.OuchYouWereHit,
            Texts.ThatCostYouAHeart,
            new PagePicture[]
            {
                PagePicture.Hero("hurt", 1, -120, Ground + 60, 1.2f),
                new("alien_green2", 60, -40, 1.2f),
                // The three hearts keep inside the picture's frame, the empty one clear of its right edge.
                new("heart", 170, 60, 1.1f), new("heart", 250, 60, 1.1f), new("heart_empty", 330, 60, 1.1f, Dim),
            }),
        new(Texts.TheCityWasHit,
            Texts.AnAlienGotPastYou,
            new PagePicture[]
            {
                new("building0", -300, Ground + 40, 0.9f, Stands: true),
                new("building2", -240, Ground + 40, 0.9f, Stands: true),
                new("building_broken1", -180, Ground + 40, 0.9f, Stands: true),
                new("fire2", -180, Ground + 60, 1.2f, Stands: true),
                new("deathwall", -110, 0, 0.9f, Palette.Red.WithAlpha(0.8f)),
                new("tut_flight", 150, -10, 1f),
                new("alien_green3", 20, -10, 1.2f),
            }),
        new(Texts.APowerUp,
            Texts.FlyIntoItMoreShots,
            new PagePicture[]
            {
                PagePicture.Hero("hop", 2, -200, Ground + 60, 1.2f),
                new("shot7", -20, 0, 1.6f), new("star", 110, 0, 1.6f), new("bomb", 240, 0, 1.6f),
            }),
    };
}
