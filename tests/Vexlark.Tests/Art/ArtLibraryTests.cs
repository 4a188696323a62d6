/*
 * Checks the game's art through its public lookups: sprites exist, lie inside their atlas, have a
 * sensible visible size, sit on the right atlas page and have the right colour. The tests only
 * read one shared library, so they need no order among themselves. Two helpers look at real
 * pixels: VisibleSize measures the box of the mostly opaque ones, and DominantHue walks Pixels and
 * returns the strongest colour band. Both stay within the sprite's source rectangle, because other
 * sprites can share its texture.
 */
using Vexlark.Engine;
using Vexlark.Game.Art;

namespace Vexlark.Tests.Art;

public class ArtLibraryTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case; this way they all
    /// read the one shared library.
    /// </summary>
    private static readonly ArtLibrary Art = ArtLibrary.Shared;

    // Name, and the range the larger side of its visible (alpha >= 50%) part must fall in, in world units.
    public static TheoryData<string, float, float> Sprites => new()
    {
        { "sky", 9.9f, 10.1f },
        { "moon", 0.8f, 1.5f },
        { "world0_far", 2.8f, 5.8f },
        { "world2_snow", 5f, 10.5f },
        { "building0", 1.2f, 2.6f },
        { "building7", 1.2f, 2.6f },
        { "building3", 1.2f, 2.6f },
        { "building_broken7", 0.5f, 2.6f },
        { "deathwall", 2f, 3f },
        { "fire2", 0.3f, 0.6f },
        { "badfire1", 0.6f, 1f },
        { "lightpole", 1.2f, 2f },
        { "endpost", 1.2f, 2f },
        { "player0_idle0", 0.85f, 1.15f },
        { "player0_hop3", 0.85f, 1.4f },
        { "player12_run5", 0.85f, 1.15f },
        { "player6_death1", 0.6f, 1.2f },
        { "skinicon9", 0.8f, 1.12f },
        { "shot", 0.2f, 0.45f },
        { "enemyshot", 0.1f, 0.3f },
        { "alien_green0", 0.6f, 1f },
        { "alien_blue3", 0.6f, 1f },
        { "alien_red2", 0.6f, 1f },
        { "shield", 0.9f, 1.2f },
        { "explosion2", 0.4f, 1.28f },
        { "missile", 0.3f, 0.55f },
        { "boss_body", 2.4f, 3.4f },
        { "boss_door_right", 1f, 1.3f },
        { "laser", 0.4f, 0.7f },
        { "heart", 0.4f, 0.64f },
        { "heart_empty", 0.4f, 0.64f },
        { "shot7", 0.3f, 0.64f },
        { "powerbar_fill", 3f, 3.2f },
        { "panel", 1.8f, 1.92f },
        { "button_pressed", 3f, 3.6f },
        { "icon_sound_off", 0.5f, 0.96f },
        { "hologram", 2.4f, 2.56f },
        { "loading_circle", 0.8f, 1.28f },
        { "white", 0.04f, 0.04f },
        { "glow_dot", 0.1f, 0.64f },
    };

    [Theory]
    [MemberData(nameof(Sprites))]
    public void Sprite_exists_fits_its_texture_and_has_the_intended_size(string name, float minSize, float maxSize)
    {
        // Get throws for an unknown name, so this call is also the check that the sprite exists.
        var sprite = Art.Get(name);
        var src = sprite.Source;
        Assert.True(src.Width > 0 && src.Height > 0, $"{name} has an empty source rectangle");
        // XMax and YMax are exclusive ends, so they may equal the texture's size. This must hold
        // before VisibleSize runs, since that indexes the pixel array straight from the rectangle.
        Assert.True(src.X >= 0 && src.Y >= 0 && src.XMax <= sprite.Texture.Width && src.YMax <= sprite.Texture.Height,
            $"{name} at {src} lies outside its {sprite.Texture.Width}x{sprite.Texture.Height} texture");

        var (w, h) = VisibleSize(sprite);
        Assert.True(w > 0, $"{name} has no visible pixels");
        // Pixels divided by pixels per unit gives world units. The 0.005 of slack lets an exact
        // size be listed: "white", given as 0.04 to 0.04, passes from 0.035 to 0.045.
        float size = Math.Max(w, h) / sprite.PixelsPerUnit;
        Assert.InRange(size, minSize - 0.005f, maxSize + 0.005f);
    }

    /// <summary>
    /// The menu's sprites are on the atlases uploaded ahead of its first frames; play's (the city, aliens,
    /// effects, the boss, the tutorial's pictures) are not, so the menu never holds them in the driver.
    /// </summary>
    [Theory]
    [InlineData("sky", true), InlineData("moon", true), InlineData("lightpole", true), InlineData("button", true), InlineData("button_round", true)]
    [InlineData("icon_trophy", true), InlineData("icon_profile", true), InlineData("icon_none", true), InlineData("gem", true), InlineData("glow_dot", true)]
    [InlineData("building0", false), InlineData("building_broken9", false), InlineData("alien_red3", false), InlineData("explosion0", false)]
    [InlineData("boss_body", false), InlineData("tut_pointer", false)]
    public void The_menus_sprites_alone_are_on_the_first_page(string name, bool menu)
    {
        var first = Art.FirstPageAtlases.ToList();
        Assert.Equal(menu, first.Contains(Art.Get(name).Texture));
        // Fails if the first page ever grows to take in every atlas, which would leave nothing to
        // load later.
        Assert.NotEqual(Art.Textures.Count, first.Count);
    }

    [Fact]
    public void Every_skin_has_every_character_frame_at_one_frame_size()
    {
        var expected = Art.Get("player0_idle0").Source;
        // The counts add up to 22 frames a skin. A new animation or a longer one has to be added
        // here to be checked.
        var frames = new (string anim, int count)[] { ("idle", 4), ("hop", 4), ("hurt", 2), ("death", 4), ("run", 6), ("pose", 2) };
        for (int s = 0; s < 13; s++)
        {
            Assert.True(Art.TryGet($"skinicon{s}", out _), $"skinicon{s} is missing");
            foreach (var (anim, count) in frames)
                for (int f = 0; f < count; f++)
                {
                    string name = $"player{s}_{anim}{f}";
                    Assert.True(Art.TryGet(name, out var sprite), $"{name} is missing");
                    // Frames swap in place, so they must all be the same size or the hero would jump.
                    Assert.Equal((expected.Width, expected.Height), (sprite.Source.Width, sprite.Source.Height));
                }
        }
    }

    [Fact]
    public void The_three_alien_kinds_have_clearly_different_dominant_hues()
    {
        float green = DominantHue(Art.Get("alien_green0"));
        float blue = DominantHue(Art.Get("alien_blue0"));
        float red = DominantHue(Art.Get("alien_red0"));
        Assert.InRange(green, 90, 160);
        Assert.InRange(blue, 180, 250);
        // Red straddles the point where hue wraps from 360 to 0, so one range can't hold it.
        // DominantHue returns bin centres, so 5, 15, 335, 345 and 355 pass.
        Assert.True(red < 20 || red > 330, $"red alien's dominant hue is {red}");
    }

    [Fact]
    public void Unknown_sprite_names_are_reported_by_name()
    {
        var ex = Assert.Throws<KeyNotFoundException>(() => Art.Get("alien_purple0"));
        Assert.Contains("alien_purple0", ex.Message);
        Assert.False(Art.TryGet("alien_purple0", out _));
    }

    private static IEnumerable<Color> Pixels(Sprite s)
    {
        var t = s.Texture;
        for (int y = (int)s.Source.Y; y < (int)s.Source.YMax; y++)
            for (int x = (int)s.Source.X; x < (int)s.Source.XMax; x++)
                yield return t.GetPixel(x, y);
    }

    private static (int width, int height) VisibleSize(Sprite s)
    {
        // The bounds start inside out, so the first visible pixel sets all four; x1 still at -1
        // afterwards means none was found.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        var t = s.Texture;
        // The top byte of a packed pixel is its alpha, and 128 of 255 is the half-opaque limit.
        for (int y = (int)s.Source.Y; y < (int)s.Source.YMax; y++)
            for (int x = (int)s.Source.X; x < (int)s.Source.XMax; x++)
                if (t.Pixels[y * t.Width + x] >> 24 >= 128)
                {
                    x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                    y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                }
        // Both bounds are inclusive, hence the + 1: visible columns 3 to 7 are 5 wide.
        return x1 < 0 ? (0, 0) : (x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>The most common hue (degrees, 10-degree bins) among the sprite's solid, saturated pixels.</summary>
    private static float DominantHue(Sprite s)
    {
        var bins = new float[36];
        foreach (var c in Pixels(s))
        {
            float max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B));
            // Skips see-through, dark and greyish pixels, whose hue says little: (0.8, 0.6, 0.6)
            // goes, as 0.2 is under 0.24. What passes has max - min of at least 0.075, so the
            // division by d below is never by zero.
            if (c.A < 0.5f || max < 0.25f || max - min < 0.3f * max) continue;
            float d = max - min, hue;
            // With more blue than red's other neighbour, green, the quotient is negative, and the
            // double remainder wraps it: (1, 0, 0.5) gives -0.5, then 5.5, then 330 degrees.
            if (max == c.R) hue = 60 * (((c.G - c.B) / d % 6 + 6) % 6);
            else if (max == c.G) hue = 60 * ((c.B - c.R) / d + 2);
            else hue = 60 * ((c.R - c.G) / d + 4);
            // Weighted by alpha, so soft edge pixels count for less. The % 36 keeps the index in
            // the array should rounding ever reach 36.
            bins[(int)(hue / 10) % 36] += c.A;
        }
        // On a tie the lowest hue wins. If no pixel counted, the bins are all zero and the result
        // is 5.
        int best = Array.IndexOf(bins, bins.Max());
        // The middle of the winning bin: bin 12 holds 120 to 130 degrees and gives 125.
        return best * 10 + 5;
    }
}
