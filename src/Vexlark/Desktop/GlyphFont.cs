using System.Numerics;
using Raylib_cs;

namespace Vexlark.Desktop;

/// <summary>
/// The game's one font: the window library's built-in pixel font, enlarged eight times with Scale2x
/// and softened by one pixel, kept in a mipmapped atlas. Every size from small labels to the big score
/// reads clean. Drawing and measuring walk the string's characters and allocate nothing.
/// </summary>
internal sealed unsafe class GlyphFont : IDisposable
{
    private const int Rounds = 3;
    private const int Factor = 1 << Rounds;

    private readonly Texture2D _atlas;
    private readonly Rectangle[] _source = new Rectangle[256];
    private readonly float[] _advance = new float[256];
    private readonly bool[] _has = new bool[256];
    /// <summary>Cell height of the built-in font in its own pixels.</summary>
    private readonly float _base;
    private const float Spacing = 1f;

    public GlyphFont()
    {
        Font font = Raylib.GetFontDefault();
        _base = font.BaseSize;
        Image image = Raylib.LoadImageFromTexture(font.Texture);
        int w = image.Width, h = image.Height;
        Color* colors = Raylib.LoadImageColors(image);
        var bits = new bool[w * h];
        for (int i = 0; i < bits.Length; i++) bits[i] = colors[i].A > 127;
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);

        for (int r = 0; r < Rounds; r++) { bits = PixelScale.Scale2x(bits, w, h); w *= 2; h *= 2; }
        var cover = PixelScale.Soften(bits, w, h);
        var pixels = new uint[w * h];
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = 0x00FFFFFFu | ((uint)(cover[i] * 255f + 0.5f) << 24);
        fixed (uint* p = pixels)
        {
            var big = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _atlas = Raylib.LoadTextureFromImage(big);
        }
        Raylib.GenTextureMipmaps(ref _atlas);
        Raylib.SetTextureFilter(_atlas, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_atlas, TextureWrap.Clamp);

        for (int i = 0; i < font.GlyphCount; i++)
        {
            int code = font.Glyphs[i].Value;
            if (code < 0 || code > 255) continue;
            var rec = font.Recs[i];
            _source[code] = new Rectangle(rec.X * Factor, rec.Y * Factor, rec.Width * Factor, rec.Height * Factor);
            _advance[code] = font.Glyphs[i].AdvanceX > 0 ? font.Glyphs[i].AdvanceX : rec.Width;
            _has[code] = true;
        }
    }

    private int Code(char c) => c < 256 && _has[c] ? c : '?';

    /// <summary>Width in pixels of the widest line and the number of lines at a cell height of <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        float k = size / _base, line = 0, widest = 0;
        int lines = 1;
        bool first = true;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') { widest = MathF.Max(widest, line); line = 0; lines++; first = true; continue; }
            if (!first) line += Spacing * k;
            line += _advance[Code(c)] * k;
            first = false;
        }
        return new Vector2(MathF.Max(widest, line), lines);
    }

    private float LineWidth(ReadOnlySpan<char> text, int start, float k)
    {
        float w = 0;
        bool first = true;
        for (int i = start; i < text.Length && text[i] != '\n'; i++)
        {
            if (!first) w += Spacing * k;
            w += _advance[Code(text[i])] * k;
            first = false;
        }
        return w;
    }

    /// <summary>
    /// Draws text in a box (pixels, top-left origin): each line aligned inside the box's width, the
    /// block centred on the box's height.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, float boxX, float boxY, float boxW, float boxH, float size, Engine.TextAlign align, Color color)
    {
        if (text.Length == 0 || size <= 0.5f) return;
        float k = size / _base;
        int lines = 1;
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') lines++;
        float lineHeight = size * 1.15f;
        float y = boxY + (boxH - (lines - 1) * lineHeight - size) / 2;
        int start = 0;
        while (start <= text.Length)
        {
            float w = LineWidth(text, start, k);
            float x = align switch
            {
                Engine.TextAlign.Left => boxX,
                Engine.TextAlign.Right => boxX + boxW - w,
                _ => boxX + (boxW - w) / 2,
            };
            int i = start;
            for (; i < text.Length && text[i] != '\n'; i++)
            {
                int code = Code(text[i]);
                float adv = _advance[code] * k;
                if (text[i] != ' ')
                {
                    var src = _source[code];
                    Raylib.DrawTexturePro(_atlas, src, new Rectangle(x, y, src.Width / Factor * k, src.Height / Factor * k), Vector2.Zero, 0, color);
                }
                x += adv + Spacing * k;
            }
            start = i + 1;
            y += lineHeight;
        }
    }

    public void Dispose() => Raylib.UnloadTexture(_atlas);
}
