using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Vexlark.Desktop;

/// <summary>
/// The game's one font: our own pixel font (<see cref="FontGlyphs"/>), enlarged eight times with Scale2x
/// and softened by one pixel, kept in a mipmapped atlas. Every size from small labels to the big score
/// reads clean. Drawing and measuring walk the string's characters and allocate nothing.
/// </summary>
internal sealed unsafe class GlyphFont : IDisposable
{
    private const int Rounds = 3;
    private const int Factor = 1 << Rounds;
    /// <summary>Width of the one-bit atlas the glyphs are laid out in, before enlarging.</summary>
    private const int AtlasWidth = 256;
    /// <summary>
    /// Rows of the cell a text's size spans: the labels were laid out for capitals of about 0.8 of
    /// their size, and accents and descenders stand beyond it as other fonts' do.
    /// </summary>
    private const float Base = 8.5f;
    /// <summary>The middle of the capitals, in rows from the cell's top: drawn at the middle of the size.</summary>
    private const float CapMiddle = (FontGlyphs.CapTop + FontGlyphs.Baseline + 1) / 2f;

    private readonly Texture2D _atlas;
    private readonly Rectangle[] _source;
    private readonly float[] _advance;
    private readonly bool[] _has;
    private readonly char[] _beyond;
    private const float Spacing = 1f;
    /// <summary>Distance from one line of a label to the next, in font sizes.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>
    /// The enlarged font: atlas pixels and where each glyph sits in it, by slot: a character below
    /// <see cref="Direct"/> is its own slot, the few beyond it (dashes, quotes, the euro) follow in
    /// the order of <see cref="Beyond"/>.
    /// </summary>
    internal sealed record Enlarged(ushort[] Pixels, int Width, int Height, int Mipmaps, Rectangle[] Source, float[] Advance, bool[] Has, char[] Beyond);

    private const int Direct = 0x180;

    /// <summary>
    /// The enlarged font on a worker: read from the data folder's cache when a launch of this build
    /// kept it (a few milliseconds; enlarging takes a tenth of a second and the title card waits for
    /// it), else made and kept. Without a cache folder it is made.
    /// </summary>
    public static Task<Enlarged> StartKept() => Task.Run(() => Vexlark.Game.Assets.AssetCache.GetOrMake(KeptName, MakeEnlarged, Write, Read));

    private const string KeptName = "font";
    /// <summary>The build that drew the kept font: the cache's own stamp covers the game's code, not this program's.</summary>
    private static readonly Guid Build = typeof(GlyphFont).Assembly.ManifestModule.ModuleVersionId;

    private static void Write(BinaryWriter w, Enlarged e)
    {
        w.Write(Build.ToByteArray());
        w.Write(e.Width);
        w.Write(e.Height);
        w.Write(e.Mipmaps);
        Vexlark.Game.Assets.AssetCache.WriteArray(w, e.Pixels);
        Vexlark.Game.Assets.AssetCache.WriteArray(w, e.Source);
        Vexlark.Game.Assets.AssetCache.WriteArray(w, e.Advance);
        Vexlark.Game.Assets.AssetCache.WriteArray(w, e.Has);
        Vexlark.Game.Assets.AssetCache.WriteArray(w, e.Beyond);
    }

    /// <summary>The kept font, or null when another build kept it (the rest is read past, so the file checks whole and is made afresh).</summary>
    private static Enlarged Read(BinaryReader r)
    {
        if (new Guid(r.ReadBytes(16)) != Build)
        {
            r.BaseStream.CopyTo(Stream.Null);
            return null!;
        }
        int width = r.ReadInt32(), height = r.ReadInt32(), mipmaps = r.ReadInt32();
        const int most = 1 << 24;
        var e = new Enlarged(Vexlark.Game.Assets.AssetCache.ReadArray<ushort>(r, most), width, height, mipmaps,
            Vexlark.Game.Assets.AssetCache.ReadArray<Rectangle>(r, most), Vexlark.Game.Assets.AssetCache.ReadArray<float>(r, most),
            Vexlark.Game.Assets.AssetCache.ReadArray<bool>(r, most), Vexlark.Game.Assets.AssetCache.ReadArray<char>(r, most));
        int slots = e.Source.Length;
        if (width <= 0 || height <= 0 || mipmaps <= 0 || e.Pixels.Length < width * height || e.Advance.Length != slots || e.Has.Length != slots || slots != Direct + e.Beyond.Length)
            throw new InvalidDataException("the kept font's parts do not fit together");
        return e;
    }

    /// <summary>Lays the glyphs out and enlarges them on a worker, so the window host can go on setting up meanwhile.</summary>
    public static Task<Enlarged> StartEnlarging() => Task.Run(MakeEnlarged);

    private static Enlarged MakeEnlarged()
    {
        var glyphs = FontGlyphs.All;
        var beyond = glyphs.Keys.Where(c => c >= Direct).Order().ToArray();
        int slots = Direct + beyond.Length;
        var source = new Rectangle[slots];
        var advance = new float[slots];
        var has = new bool[slots];
        // Shelf packing, one pixel of space around every glyph so that neither the enlarging nor the
        // softening lets one bleed into the next.
        var placed = new List<(int X, int Y, FontGlyphs.Glyph G)>();
        int x = 1, y = 1;
        foreach (var (c, g) in glyphs.OrderBy(kv => kv.Key))
        {
            if (x + g.Width + 1 > AtlasWidth) { x = 1; y += FontGlyphs.Rows + 1; }
            int slot = c < Direct ? c : Direct + Array.BinarySearch(beyond, c);
            source[slot] = new Rectangle(x * Factor, y * Factor, g.Width * Factor, FontGlyphs.Rows * Factor);
            advance[slot] = g.Width;
            has[slot] = true;
            placed.Add((x, y, g));
            x += g.Width + 1;
        }
        int h = y + FontGlyphs.Rows + 1;
        var bits = new bool[AtlasWidth * h];
        foreach (var (gx, gy, g) in placed)
            for (int row = 0; row < FontGlyphs.Rows; row++)
                for (int col = 0; col < g.Width; col++)
                    if (g[col, row]) bits[(gy + row) * AtlasWidth + gx + col] = true;
        return Enlarge(bits, AtlasWidth, h, source, advance, has, beyond);
    }

    /// <summary>Scales the glyph bits up, softens their edges and makes the mipmaps (on a worker, before the first frame).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Enlarged Enlarge(bool[] bits, int w, int h, Rectangle[] source, float[] advance, bool[] has, char[] beyond)
    {
        var big = bits;
        int bw = w, bh = h;
        for (int r = 0; r < Rounds; r++) { big = PixelScale.Scale2x(big, bw, bh); bw *= 2; bh *= 2; }
        var alpha = PixelScale.Soften(big, bw, bh);
        var (pixels, levels) = WithMipmaps(alpha, bw, bh);
        return new Enlarged(pixels, bw, bh, levels, source, advance, has, beyond);
    }

    /// <summary>
    /// White pixels with the coverage as alpha (grey and alpha, two bytes a pixel: half what full colour
    /// takes to make and to hand the driver), followed by every smaller level down to one pixel,
    /// each the average of the four pixels above it: made here on the worker, since having the
    /// graphics driver make them costs the window's thread a tenth of a second on a software driver.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (ushort[] Pixels, int Levels) WithMipmaps(byte[] alpha, int w, int h)
    {
        int total = 0, levels = 0;
        for (int lw = w, lh = h; ; lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            total += lw * lh;
            levels++;
            if (lw == 1 && lh == 1) break;
        }
        var pixels = new ushort[total];
        var level = alpha;
        int at = 0;
        for (int lw = w, lh = h; ; )
        {
            for (int i = 0; i < level.Length; i++) pixels[at + i] = (ushort)(0x00FF | (level[i] << 8));
            at += level.Length;
            if (lw == 1 && lh == 1) break;
            int nw = Math.Max(1, lw / 2), nh = Math.Max(1, lh / 2);
            var next = new byte[nw * nh];
            for (int y = 0; y < nh; y++)
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, lw - 1), x1 = Math.Min(2 * x + 1, lw - 1);
                    int y0 = Math.Min(2 * y, lh - 1), y1 = Math.Min(2 * y + 1, lh - 1);
                    int sum = level[y0 * lw + x0] + level[y0 * lw + x1] + level[y1 * lw + x0] + level[y1 * lw + x1];
                    next[y * nw + x] = (byte)((sum + 2) / 4);
                }
            level = next;
            lw = nw;
            lh = nh;
        }
        return (pixels, levels);
    }

    /// <param name="enlarged">The font from <see cref="StartEnlarging"/>; made here when not given.</param>
    public GlyphFont(Task<Enlarged>? enlarged = null)
    {
        var e = (enlarged ?? StartEnlarging()).GetAwaiter().GetResult();
        _source = e.Source;
        _beyond = e.Beyond;
        _advance = e.Advance;
        _has = e.Has;
        fixed (ushort* p = e.Pixels)
        {
            var big = new Image { Data = p, Width = e.Width, Height = e.Height, Mipmaps = e.Mipmaps, Format = PixelFormat.UncompressedGrayAlpha };
            _atlas = Raylib.LoadTextureFromImage(big);
        }
        Raylib.SetTextureFilter(_atlas, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_atlas, TextureWrap.Clamp);
    }

    /// <summary>The glyph slot that draws <paramref name="c"/>: a question mark for what the font lacks.</summary>
    private int Code(char c)
    {
        if (c < Direct) return _has[c] ? c : '?';
        int beyond = Array.BinarySearch(_beyond, c);
        return beyond >= 0 ? Direct + beyond : '?';
    }

    /// <summary>Width in pixels of the widest line and the number of lines at a cell height of <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        float k = size / Base, line = 0, widest = 0;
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

    /// <summary>
    /// The size at which text <paramref name="textWidth"/> pixels wide at <paramref name="size"/> fits a box
    /// <paramref name="boxWidth"/> pixels wide: smaller when it is too wide, never larger; a box without width leaves it as it is.
    /// </summary>
    public static float FitToWidth(float size, float textWidth, float boxWidth) =>
        boxWidth > 0f && textWidth > boxWidth ? size * (boxWidth / textWidth) : size;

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
        float k = size / Base;
        int lines = 1;
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') lines++;
        float lineHeight = size * LineSpacing;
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
                    Raylib.DrawTexturePro(_atlas, src, new Rectangle(x, y + size / 2 - CapMiddle * k, src.Width / Factor * k, src.Height / Factor * k), Vector2.Zero, 0, color);
                }
                x += adv + Spacing * k;
            }
            start = i + 1;
            y += lineHeight;
        }
    }

    public void Dispose() => Raylib.UnloadTexture(_atlas);
}
