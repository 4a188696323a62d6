/*
 * Registers the interface sprites in AddAll, which passes an ArtSink a name, a pixel size and a
 * drawing callback for each. Icon callbacks go through IconOf, which runs the shape method and
 * then adds the shared cyan halo, so the shape methods leave the halo out. The other drawings add
 * their own halo last where they have one. Holes and overlays are made by changing the painter's
 * blend mode between Save and Restore, and that pairing must be kept or later shapes would be
 * drawn in the wrong mode.
 */
using System.Numerics;
using Vexlark.Engine;
using static Vexlark.Game.Art.Palette;

namespace Vexlark.Game.Art;

/// <summary>
/// Panels, buttons and icons for the 1080x1920 canvas. Icons are drawn near-white with a cyan halo
/// so the UI can tint them; panels and buttons keep their corners inside a fixed margin so they
/// can be stretched by nine-slicing (<see cref="PanelCorner"/> px corners).
/// </summary>
internal static class UiArt
{
    /// <summary>
    /// The panel's outer corner ends at 4 + 28 = 32 px and the inner line's at 11 + 22 = 33, so
    /// both curves lie inside the 40 px that stretching leaves alone. Larger radii in Panel need a
    /// larger value here.
    /// </summary>
    public const int PanelCorner = 40;
    /// <summary>
    /// The icon shapes use fixed coordinates for a 96 px square, centred on 48. Changing this alone
    /// resizes the sprite but not the drawing in it.
    /// </summary>
    private const int Icon = 96;

    public static void AddAll(ArtSink add)
    {
        add.Add("panel", 192, 192, Panel);
        add.Add("button", 360, 120, p => Button(p, pressed: false));
        add.Add("button_pressed", 360, 120, p => Button(p, pressed: true));
        add.Add("button_round", 140, 140, RoundButton);
        add.Add("icon_pause", Icon, Icon, p => IconOf(p, Pause));
        add.Add("icon_play", Icon, Icon, p => IconOf(p, Play));
        add.Add("icon_settings", Icon, Icon, p => IconOf(p, Settings));
        // Sound takes an extra argument, so a second lambda adapts it to the Action<Painter> that
        // IconOf expects.
        add.Add("icon_sound_on", Icon, Icon, p => IconOf(p, q => Sound(q, on: true)));
        add.Add("icon_sound_off", Icon, Icon, p => IconOf(p, q => Sound(q, on: false)));
        add.Add("icon_trophy", Icon, Icon, p => IconOf(p, Trophy));
        add.Add("icon_skins", Icon, Icon, p => IconOf(p, Skins));
        add.Add("icon_shop", Icon, Icon, p => IconOf(p, Shop));
        add.Add("icon_back", Icon, Icon, p => IconOf(p, Back));
        add.Add("tap_hint", 160, 160, TapHint);
        add.Add("hologram", 256, 256, Hologram);
        add.Add("loading_circle", 128, 128, Loading);
        add.Add("cube", 64, 64, Cube);
        add.Add("white", 4, 4, p => p.Clear(Color.White));
        // A radius of 32 around the centre of a 64 px sprite lets the glow reach the sides without
        // being cut.
        add.Add("glow_dot", 64, 64, p => p.GlowDot(32, 32, 32, Color.White, 2f));
    }

    private static void Panel(Painter p)
    {
        float w = p.Width, h = p.Height;
        // Both ends of the gradient are slightly transparent, so what lies behind the panel shows
        // through faintly.
        p.FillRoundRect(4, 4, w - 8, h - 8, 28, Paint.Vertical(0, h, Color.FromRgb(0x1A1040, 0.88f), Color.FromRgb(0x0A0820, 0.92f)));
        p.StrokeRoundRect(4, 4, w - 8, h - 8, 28, 3, Cyan);
        p.StrokeRoundRect(11, 11, w - 22, h - 22, 22, 1.2f, Magenta.WithAlpha(0.5f));
        p.GlowHalo(4, 0.7f, Cyan);
    }

    private static void Button(Painter p, bool pressed)
    {
        float w = p.Width, h = p.Height;
        // The pressed button is drawn 2 px smaller on every side, so it seems to shrink as it
        // sinks.
        float inset = pressed ? 8 : 6;
        var top = pressed ? Mix(Magenta, Ink, 0.45f) : Mix(Magenta, White, 0.15f);
        var bottom = pressed ? Mix(Magenta, Ink, 0.7f) : Mix(Magenta, Violet, 0.5f);
        // The raised button shows its side under the face; pressed, the face sinks onto it.
        p.FillRoundRect(inset, inset + 4, w - inset * 2, h - inset * 2 - 4, 36, Mix(Violet, Ink, 0.45f));
        // Raised, the face covers y 6 to 110 over a side that covers 10 to 114, so 4 px of side
        // show below. Pressed, both cover 12 to 112 and the side disappears. The outline further
        // down repeats this offset and has to change with it.
        p.FillRoundRect(inset, inset + (pressed ? 4 : 0), w - inset * 2, h - inset * 2 - 4, 36, Paint.Vertical(inset, h - inset, top, bottom));
        if (!pressed) p.FillRoundRect(inset + 18, inset + 8, w - inset * 2 - 36, 14, 7, White.WithAlpha(0.28f));
        p.StrokeRoundRect(inset, inset + (pressed ? 4 : 0), w - inset * 2, h - inset * 2 - 4, 36, 3, pressed ? Magenta : Mix(Magenta, White, 0.5f));
        p.GlowHalo(5, pressed ? 0.5f : 0.8f);
    }

    private static void RoundButton(Painter p)
    {
        float c = p.Width / 2f;
        p.FillCircle(c, c, 60, Paint.Vertical(c - 60, c + 60, Mix(Cyan, Blue, 0.4f), Color.FromRgb(0x102060)));
        p.FillEllipse(c, c - 34, 36, 14, White.WithAlpha(0.22f));
        // A 3 px line at radius 58.5 covers 57 to 60, so its outer edge meets the rim of the disc.
        p.StrokeCircle(c, c, 58.5f, 3, Mix(Cyan, White, 0.4f));
        p.GlowHalo(5, 0.8f);
    }

    private static void IconOf(Painter p, Action<Painter> draw)
    {
        // The shape has to be complete before the halo is added, so that the glow follows its
        // final outline, including any holes erased from it.
        draw(p);
        p.GlowHalo(6, 0.9f, Cyan);
    }

    private static readonly Color Stroke = White;

    private static void Pause(Painter p)
    {
        p.FillRoundRect(26, 20, 16, 56, 5, Stroke);
        p.FillRoundRect(54, 20, 16, 56, 5, Stroke);
    }

    private static void Play(Painter p)
    {
        Vector2[] tri = [new(30, 18), new(78, 48), new(30, 78)];
        p.FillPolygon(tri, Stroke);
        // Stroking the filled triangle in the same colour grows it by about 3 px on all sides.
        p.StrokePolygon(tri, 6, Stroke);
    }

    private static void Settings(Painter p)
    {
        float c = 48;
        var gear = new List<Vector2>();
        int teeth = 8;
        for (int i = 0; i < teeth * 4; i++)
        {
            float a = i * MathF.Tau / (teeth * 4);
            // Four points make one tooth: two at radius 36, then two at 27. With 32 points at
            // 11.25 degrees each, a tooth and its gap take 45 degrees.
            float r = (i % 4) < 2 ? 36 : 27;
            gear.Add(new Vector2(c + MathF.Cos(a) * r, c + MathF.Sin(a) * r));
        }
        p.FillPolygon(gear.ToArray(), Stroke);
        p.Save();
        // In Erase mode the fill removes what is there, so its colour does not show; opaque white
        // clears the hole fully.
        p.Blend = BlendMode.Erase;
        p.FillCircle(c, c, 12, White);
        p.Restore();
    }

    private static void Sound(Painter p, bool on)
    {
        p.FillPolygon([new(14, 36), new(30, 36), new(50, 18), new(50, 78), new(30, 60), new(14, 60)], Stroke);
        if (on)
        {
            // Arc angles are in degrees with 0 pointing right, so -45 to 45 opens the two sound
            // waves away from the speaker.
            p.Arc(50, 48, 16, 6, -45, 45, Stroke);
            p.Arc(50, 48, 30, 6, -45, 45, Stroke);
        }
        else
        {
            p.Line(62, 34, 84, 62, 7, Stroke);
            p.Line(84, 34, 62, 62, 7, Stroke);
        }
    }

    private static void Trophy(Painter p)
    {
        p.FillPolygon([new(26, 16), new(70, 16), new(66, 44), new(56, 56), new(40, 56), new(30, 44)], Stroke);
        p.Arc(26, 30, 11, 5, 90, 270, Stroke);
        p.Arc(70, 30, 11, 5, -90, 90, Stroke);
        p.FillRect(44, 54, 8, 14, Stroke);
        p.FillRoundRect(30, 66, 36, 12, 3, Stroke);
        p.Save();
        p.Blend = BlendMode.Erase;
        // The star must come after the cup, since erasing can only cut into what is already
        // painted.
        p.FillPolygon(PickupArt.StarShape(48, 34, 10, 4.5f), White);
        p.Restore();
    }

    private static void Skins(Painter p)
    {
        // A helmet with a visor: the hero's outfits.
        p.FillCircle(48, 46, 30, Stroke);
        p.FillRect(22, 64, 52, 16, Stroke);
        p.Save();
        p.Blend = BlendMode.Erase;
        // The visor is cut out first and then partly refilled at 60 percent, which leaves a clear
        // rim around a dimmer glass.
        p.FillRoundRect(40, 36, 36, 16, 8, White);
        p.Restore();
        p.FillRoundRect(48, 40, 22, 8, 4, Stroke.WithAlpha(0.6f));
    }

    private static void Shop(Painter p)
    {
        p.Polyline([new(10, 22), new(22, 22), new(32, 64), new(74, 64), new(82, 32), new(26, 32)], 6, Stroke);
        p.FillCircle(38, 78, 6, Stroke);
        p.FillCircle(68, 78, 6, Stroke);
        p.FillRect(34, 40, 42, 16, Stroke.WithAlpha(0.5f));
    }

    private static void Back(Painter p)
    {
        p.Polyline([new(46, 20), new(20, 48), new(46, 76)], 10, Stroke);
        p.Line(22, 48, 78, 48, 10, Stroke);
    }

    private static void TapHint(Painter p)
    {
        float c = 80;
        p.StrokeCircle(c - 14, c - 18, 30, 4, Cyan.WithAlpha(0.9f));
        p.StrokeCircle(c - 14, c - 18, 44, 2, Cyan.WithAlpha(0.45f));
        p.GlowDot(c - 14, c - 18, 22, Cyan.WithAlpha(0.6f));
        // A pointing finger touching the ring's centre.
        Vector2[] hand = [new(c - 20, c - 18), new(c - 8, c - 18), new(c - 6, c + 8), new(c + 12, c + 10), new(c + 26, c + 18), new(c + 26, c + 48), new(c + 10, c + 66), new(c - 12, c + 66),
            new(c - 24, c + 42), new(c - 34, c + 22), new(c - 30, c + 16), new(c - 20, c + 26)];
        // The fingertip's top edge runs from x 60 to 72 at y 62, so its middle is the ring centre
        // (66, 62). Moving the ring or the hand alone would break the contact.
        p.FillPolygon(hand, Paint.Vertical(c - 18, c + 66, White, Color.FromRgb(0xC8D8FF)));
        p.Polyline(hand, 2.5f, Ink, closed: true);
        p.FillRoundRect(c - 18, c - 16, 8, 7, 3, Color.FromRgb(0xE8F0FF));
        p.GlowHalo(4, 0.6f, Cyan);
    }

    private static void Hologram(Painter p)
    {
        float w = p.Width, h = p.Height;
        p.FillRoundRect(4, 4, w - 8, h - 8, 16, Paint.Vertical(0, h, Cyan.WithAlpha(0.22f), Blue.WithAlpha(0.12f)));
        p.Save();
        // Atop limits the scan lines to the sheet, so they do not spill past its rounded corners,
        // and leaves its transparency as it was.
        p.Blend = BlendMode.Atop;
        for (float y = 6; y < h; y += 6) p.FillRect(0, y, w, 2, Cyan.WithAlpha(0.18f));
        p.FillRect(0, h * 0.3f, w, 10, White.WithAlpha(0.12f));
        p.Restore();
        p.StrokeRoundRect(4, 4, w - 8, h - 8, 16, 2.5f, Cyan.WithAlpha(0.9f));
        // Corner brackets of a projected screen.
        foreach (var (x, y, sx, sy) in new[] { (10f, 10f, 1f, 1f), (w - 10, 10f, -1f, 1f), (10f, h - 10, 1f, -1f), (w - 10, h - 10, -1f, -1f) })
            p.Polyline([new(x, y + sy * 26), new(x, y), new(x + sx * 26, y)], 4, Mix(Cyan, White, 0.5f));
        p.GlowHalo(5, 0.6f, Cyan);
    }

    private static void Loading(Painter p)
    {
        float c = 64;
        p.StrokeCircle(c, c, 44, 10, Cyan.WithAlpha(0.12f));
        // A bright head with a fading tail; the game spins the sprite.
        int steps = 28;
        for (int i = 0; i < steps; i++)
        {
            float t = i / (float)steps;
            // Each of the 28 pieces spans 270 / 28, about 9.6 degrees, plus 1 degree of overlap to
            // hide the joins. Opacity grows with the square of t, from 0.1 at the tail to about
            // 0.94 in the last piece.
            p.Arc(c, c, 44, 10, -90 + t * 270, -90 + (t + 1f / steps) * 270 + 1, Mix(Magenta, Cyan, t).WithAlpha(0.1f + 0.9f * t * t));
        }
        // The arc ends at -90 + 270 = 180 degrees, so the dot sits there, on the left. Arc takes
        // degrees but MathF takes radians, hence the conversion.
        p.FillCircle(c + 44 * MathF.Cos(180 * MathEx.Deg2Rad), c + 44 * MathF.Sin(180 * MathEx.Deg2Rad), 6, White);
        p.GlowHalo(5, 0.8f);
    }

    private static void Cube(Painter p)
    {
        // An isometric neon cube (the premium currency).
        var c = new Vector2(32, 33);
        float s = 22;
        var top = c + new Vector2(0, -s);
        // 0.87 and 0.5 approximate the cosine and sine of 30 degrees, the slope of isometric
        // edges. The six outer corners surround c, which is the front corner shared by all three
        // visible faces.
        var left = c + new Vector2(-s * 0.87f, -s * 0.5f);
        var right = c + new Vector2(s * 0.87f, -s * 0.5f);
        var bl = c + new Vector2(-s * 0.87f, s * 0.5f);
        var br = c + new Vector2(s * 0.87f, s * 0.5f);
        var bottom = c + new Vector2(0, s);
        p.FillPolygon([top, right, c, left], Mix(Green, White, 0.5f));
        p.FillPolygon([left, c, bottom, bl], Green);
        p.FillPolygon([c, right, br, bottom], Mix(Green, Ink, 0.45f));
        p.StrokePolygon([top, right, br, bottom, bl, left], 2, Mix(Green, White, 0.3f));
        p.Polyline([left, c, right], 1.5f, White.WithAlpha(0.7f));
        p.Line(c, bottom, 1.5f, White.WithAlpha(0.5f));
        p.GlowHalo(4, 0.8f);
    }
}
