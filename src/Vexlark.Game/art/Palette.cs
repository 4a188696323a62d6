using Vexlark.Engine;

namespace Vexlark.Game.Art;

/// <summary>
/// The one palette every generated sprite draws from: a deep navy-to-purple night and a handful of
/// saturated neon accents. Keeping it in one place is what makes the art read as one game.
/// </summary>
public static class Palette
{
    public static readonly Color Night = Color.FromRgb(0x05030F);
    public static readonly Color SkyTop = Color.FromRgb(0x070826);
    public static readonly Color SkyMid = Color.FromRgb(0x1A0F45);
    public static readonly Color SkyLow = Color.FromRgb(0x3A1460);
    public static readonly Color Horizon = Color.FromRgb(0x6A1E72);

    public static readonly Color Ink = Color.FromRgb(0x0C0A22);      // darkest shape fill
    public static readonly Color Steel = Color.FromRgb(0x1C1A44);    // dark building / armour fill
    public static readonly Color SteelLight = Color.FromRgb(0x2E2C66);

    public static readonly Color Cyan = Color.FromRgb(0x19F0FF);
    public static readonly Color Magenta = Color.FromRgb(0xFF2BD6);
    public static readonly Color Green = Color.FromRgb(0x3DFF6E);
    public static readonly Color Yellow = Color.FromRgb(0xFFE640);
    public static readonly Color Orange = Color.FromRgb(0xFF8A24);
    public static readonly Color Red = Color.FromRgb(0xFF2E4A);
    public static readonly Color Blue = Color.FromRgb(0x3A7BFF);
    public static readonly Color Violet = Color.FromRgb(0x9B4DFF);
    public static readonly Color White = Color.FromRgb(0xF4F8FF);

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    public static Color Darken(Color c, float amount) => new(c.R * (1 - amount), c.G * (1 - amount), c.B * (1 - amount), c.A);

    public static Color Lighten(Color c, float amount) => Color.Lerp(c, new Color(1, 1, 1, c.A), amount);

    /// <summary>
    /// The character's skins; index 0 is the default neon cyan suit. Each one differs from its
    /// neighbours in more than colour: helmet, visor, outline and jet flame, so a thumbnail or a
    /// hop across the field tells them apart at a glance.
    /// </summary>
    public static readonly IReadOnlyList<SkinColors> Skins =
    [
        new("NOVA", Cyan, Color.FromRgb(0x2762A8), Magenta, Color.FromRgb(0xDFF9FF), Helmet.Antenna, VisorStyle.Wide, Ink, Yellow, Orange),
        new("VIPER", Magenta, Color.FromRgb(0x5A1660), Cyan, Color.FromRgb(0xFFE1F6), Helmet.Crest, VisorStyle.Slit, White, White, Magenta),
        new("TOXIN", Green, Color.FromRgb(0x17603A), Yellow, Color.FromRgb(0xE4FFE9), Helmet.Horns, VisorStyle.Wide, Color.FromRgb(0x06200F), Color.FromRgb(0xE8FFB0), Green),
        new("SOLAR", Yellow, Color.FromRgb(0x7A5A12), Cyan, Color.FromRgb(0xFFF8D6), Helmet.Crown, VisorStyle.Wide, Orange, White, Yellow),
        new("BLAZE", Red, Color.FromRgb(0x6E1426), Yellow, Color.FromRgb(0xFFE0E4), Helmet.Mohawk, VisorStyle.Slit, Ink, Yellow, Red),
        new("EMBER", Orange, Color.FromRgb(0x7A3410), Cyan, Color.FromRgb(0xFFEBD6), Helmet.Ears, VisorStyle.Cyclops, Color.FromRgb(0x2A0E02), White, Orange),
        new("PHANTOM", Violet, Color.FromRgb(0x3A1F7A), Green, Color.FromRgb(0xEEE1FF), Helmet.Halo, VisorStyle.Wide, Color.FromRgb(0xC9A8FF), White, Violet),
        new("FROST", Color.FromRgb(0xDDE6FF), Color.FromRgb(0x4A5275), Red, Color.FromRgb(0x9FF4FF), Helmet.Bubble, VisorStyle.Slit, Cyan, White, Color.FromRgb(0x3AA8FF)),
        new("ROYAL", Color.FromRgb(0xFFC93C), Color.FromRgb(0x2A2350), Magenta, Color.FromRgb(0xFFF2C4), Helmet.Plume, VisorStyle.Slit, Color.FromRgb(0xFFC93C), Yellow, Magenta),
        new("CORAL", Color.FromRgb(0x2EFFD5), Color.FromRgb(0x5E1A5A), Color.FromRgb(0xFF5AA8), Color.FromRgb(0xE0FFF8), Helmet.Twin, VisorStyle.Cyclops, Ink, Color.FromRgb(0xB0FFF0), Color.FromRgb(0xFF5AA8)),
        new("STORM", Blue, Color.FromRgb(0x141E5E), Orange, Color.FromRgb(0xDCE7FF), Helmet.Brim, VisorStyle.Wide, Color.FromRgb(0x8FB4FF), White, Blue),
        new("VENOM", Color.FromRgb(0xB6FF2E), Color.FromRgb(0x22242E), Magenta, Color.FromRgb(0xF2FFD9), Helmet.Wings, VisorStyle.Slit, Color.FromRgb(0xB6FF2E), Color.FromRgb(0xF2FFD9), Color.FromRgb(0x7CFF2E)),
        new("PRISM", Color.FromRgb(0xFF6AE6), Color.FromRgb(0x1A3E66), Color.FromRgb(0x5DFFFF), Color.FromRgb(0xFFFFFF), Helmet.Horns, VisorStyle.Cyclops, White, Color.FromRgb(0x5DFFFF), Color.FromRgb(0xFF6AE6)),
    ];
}

/// <summary>What sits on top of the helmet.</summary>
public enum Helmet { Antenna, Crest, Horns, Crown, Mohawk, Ears, Halo, Bubble, Plume, Twin, Brim, Wings }

/// <summary>The shape of the visor: a wide band, a narrow slit or one round eye.</summary>
public enum VisorStyle { Wide, Slit, Cyclops }

/// <summary>
/// A character skin: its name, the glowing suit trim, the darker armour, the visor and a highlight,
/// the helmet and visor shapes, the outline round the whole figure and the jet flame's hot core and
/// outer colour.
/// </summary>
public readonly record struct SkinColors(string Name, Color Trim, Color Armour, Color Visor, Color Highlight,
    Helmet Helmet, VisorStyle VisorShape, Color Outline, Color FlameCore, Color FlameOuter);
