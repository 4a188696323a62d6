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
    /// <summary>The outlines, made on a worker from the first outline asked for; the first one asked for after it is done takes them in.</summary>
    private Task<Enlarged>? _outlining;
    private Texture2D _outlineAtlas;
    private Enlarged? _outline;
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
    internal sealed record Enlarged(byte[] Pixels, int Width, int Height, int Mipmaps, Rectangle[] Source, float[] Advance, bool[] Has, char[] Beyond, int Factor = Factor, float Pad = 0);

    private const int Direct = 0x180;

    /// <summary>
    /// The enlarged font on a worker: read from the cache folder when a launch of this build kept it
    /// (a few milliseconds, and a quarter of the memory: enlarging takes a tenth of a second and the
    /// title card waits for it), else made and kept. Without a cache folder it is made.
    /// </summary>
    public static Task<Enlarged> StartKept(string? cacheFolder, Action<string>? warn) =>
        Task.Run(() => Vexlark.Game.Assets.AssetCache.GetOrMake(cacheFolder, warn, KeptName, MakeEnlarged, Write, Read));

    private const string KeptName = "font";
    /// <summary>The build that drew the kept font: the cache's own stamp covers the game's code, not this program's.</summary>
    private static readonly Guid Build = typeof(GlyphFont).Assembly.ManifestModule.ModuleVersionId;

    private static void Write(BinaryWriter w, Enlarged e)
    {
        w.Write(Build.ToByteArray());
        w.Write(e.Width);
        w.Write(e.Height);
        w.Write(e.Mipmaps);
        w.Write(e.Factor);
        w.Write(e.Pad);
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
        int width = r.ReadInt32(), height = r.ReadInt32(), mipmaps = r.ReadInt32(), factor = r.ReadInt32();
        float pad = r.ReadSingle();
        const int most = 1 << 24;
        var e = new Enlarged(Vexlark.Game.Assets.AssetCache.ReadArray<byte>(r, most), width, height, mipmaps,
            Vexlark.Game.Assets.AssetCache.ReadArray<Rectangle>(r, most), Vexlark.Game.Assets.AssetCache.ReadArray<float>(r, most),
            Vexlark.Game.Assets.AssetCache.ReadArray<bool>(r, most), Vexlark.Game.Assets.AssetCache.ReadArray<char>(r, most), factor, pad);
        int slots = e.Source.Length;
        if (width <= 0 || height <= 0 || mipmaps <= 0 || factor <= 0 || !(pad >= 0) || e.Pixels.Length < width * height || e.Advance.Length != slots || e.Has.Length != slots || slots != Direct + e.Beyond.Length)
            throw new InvalidDataException("the kept font's parts do not fit together");
        return e;
    }

    /// <summary>Lays the glyphs out and enlarges them on a worker, so the window host can go on setting up meanwhile.</summary>
    public static Task<Enlarged> StartEnlarging() => Task.Run(MakeEnlarged);

    private static Enlarged MakeEnlarged() => LayOut(spacing: 1, Rounds, outline: 0);

    /// <summary>How far a text's outline reaches beyond its glyphs, in text sizes (the painter's outline of a label).</summary>
    public const float OutlineReach = 0.1f;

    /// <summary>
    /// Space around every glyph of the outline atlas, in font pixels: room for the outline on both
    /// neighbours, and for the smaller mipmap levels not to let one neighbour's outline into the next.
    /// </summary>
    private const int OutlineSpacing = 3;

    /// <summary>Lays out and enlarges the glyphs' outlines on a worker (see <see cref="LayOut"/>), as finely as the glyphs themselves.</summary>
    internal static Task<Enlarged> StartOutlining() => Task.Run(() => LayOut(OutlineSpacing, Rounds, OutlineReach * Base));

    /// <summary>
    /// Lays the glyphs out in an atlas, <paramref name="spacing"/> font pixels apart, and enlarges them
    /// 2^<paramref name="rounds"/> times; with an <paramref name="outline"/> reach (font pixels) each
    /// glyph becomes its outline: the union of eight copies of it moved that far around it, as a
    /// label's eight outline draws cover, and its source takes in the reach on every side.
    /// </summary>
    private static Enlarged LayOut(int spacing, int rounds, float outline)
    {
        int factor = 1 << rounds;
        float reach = outline * factor;
        var glyphs = FontGlyphs.All;
        var beyond = glyphs.Keys.Where(c => c >= Direct).Order().ToArray();
        int slots = Direct + beyond.Length;
        var source = new Rectangle[slots];
        var advance = new float[slots];
        var has = new bool[slots];
        // Shelf packing, space around every glyph so that neither the enlarging nor the softening
        // (nor the outline) lets one bleed into the next.
        var placed = new List<(int X, int Y, FontGlyphs.Glyph G)>();
        int x = spacing, y = spacing;
        // The reach, and the soft edge of a glyph touching its cell, read between pixels.
        int pad = outline > 0 ? (int)MathF.Ceiling(reach) + 2 : 0;
        foreach (var (c, g) in glyphs.OrderBy(kv => kv.Key))
        {
            if (x + g.Width + spacing > AtlasWidth) { x = spacing; y += FontGlyphs.Rows + spacing; }
            int slot = c < Direct ? c : Direct + Array.BinarySearch(beyond, c);
            source[slot] = new Rectangle(x * factor - pad, y * factor - pad, g.Width * factor + 2 * pad, FontGlyphs.Rows * factor + 2 * pad);
            advance[slot] = g.Width;
            has[slot] = true;
            placed.Add((x, y, g));
            x += g.Width + spacing;
        }
        int h = y + FontGlyphs.Rows + spacing;
        var bits = new bool[AtlasWidth * h];
        foreach (var (gx, gy, g) in placed)
            for (int row = 0; row < FontGlyphs.Rows; row++)
                for (int col = 0; col < g.Width; col++)
                    if (g[col, row]) bits[(gy + row) * AtlasWidth + gx + col] = true;
        var (pixels, width, height, levels) = Enlarge(bits, AtlasWidth, h, rounds, reach);
        return new Enlarged(pixels, width, height, levels, source, advance, has, beyond, factor, pad);
    }

    /// <summary>
    /// Scales the glyph bits up, softens their edges (outlines them) and makes the mipmaps (on a worker,
    /// before the first frame), all in the one buffer handed to the driver: the top level is written
    /// straight into it and each smaller level is made from the one before it in place.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (byte[] Pixels, int Width, int Height, int Levels) Enlarge(bool[] bits, int w, int h, int rounds, float outline)
    {
        var big = bits;
        int bw = w, bh = h;
        for (int r = 0; r < rounds; r++) { big = PixelScale.Scale2x(big, bw, bh); bw *= 2; bh *= 2; }
        var (pixels, levels) = MipmapBuffer(bw, bh);
        var top = pixels.AsSpan(0, bw * bh);
        if (outline > 0) Outlined(PixelScale.Soften(big, bw, bh), bw, bh, outline, top);
        else PixelScale.Soften(big, bw, bh, top);
        MakeMipmaps(pixels, bw, bh);
        return (pixels, bw, bh, levels);
    }

    /// <summary>
    /// The cover of eight copies of the picture moved <paramref name="reach"/> pixels to each side and
    /// corner, laid over one another as alpha blending lays them: one minus the product of what each leaves clear.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Outlined(byte[] alpha, int w, int h, float reach, Span<byte> result)
    {
        // A copy moved by (dx, dy) shows at p what the picture has at p - (dx, dy), read between pixels.
        Span<int> ix = stackalloc int[8], iy = stackalloc int[8];
        Span<float> fx = stackalloc float[8], fy = stackalloc float[8];
        for (int i = 0; i < 8; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.PI / 4);
            float sx = -cos * reach, sy = -sin * reach;
            ix[i] = (int)MathF.Floor(sx);
            iy[i] = (int)MathF.Floor(sy);
            fx[i] = sx - ix[i];
            fy[i] = sy - iy[i];
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float clear = 1f;
                for (int i = 0; i < 8; i++)
                {
                    int x0 = x + ix[i], y0 = y + iy[i];
                    float top = At(alpha, w, h, x0, y0) * (1 - fx[i]) + At(alpha, w, h, x0 + 1, y0) * fx[i];
                    float bottom = At(alpha, w, h, x0, y0 + 1) * (1 - fx[i]) + At(alpha, w, h, x0 + 1, y0 + 1) * fx[i];
                    clear *= 1f - (top * (1 - fy[i]) + bottom * fy[i]) / 255f;
                }
                result[y * w + x] = (byte)((1f - clear) * 255f + 0.5f);
            }
    }

    private static float At(byte[] alpha, int w, int h, int x, int y) =>
        x < 0 || y < 0 || x >= w || y >= h ? 0f : alpha[y * w + x];

    /// <summary>
    /// The coverage, one byte a pixel (drawn as white with it as alpha: a quarter of what full colour
    /// takes to make and to hand the driver), followed by room for every smaller level down to one pixel.
    /// </summary>
    private static (byte[] Pixels, int Levels) MipmapBuffer(int w, int h)
    {
        int total = 0, levels = 0;
        for (int lw = w, lh = h; ; lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            total += lw * lh;
            levels++;
            if (lw == 1 && lh == 1) break;
        }
        return (new byte[total], levels);
    }

    /// <summary>
    /// Fills the smaller levels after the top one, each the average of the four pixels above it: made
    /// here on the worker, since having the graphics driver make them costs the window's thread a
    /// tenth of a second on a software driver.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MakeMipmaps(byte[] pixels, int w, int h)
    {
        int at = 0;
        for (int lw = w, lh = h; lw > 1 || lh > 1; )
        {
            int nw = Math.Max(1, lw / 2), nh = Math.Max(1, lh / 2);
            var level = pixels.AsSpan(at, lw * lh);
            var next = pixels.AsSpan(at + lw * lh, nw * nh);
            for (int y = 0; y < nh; y++)
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, lw - 1), x1 = Math.Min(2 * x + 1, lw - 1);
                    int y0 = Math.Min(2 * y, lh - 1), y1 = Math.Min(2 * y + 1, lh - 1);
                    int sum = level[y0 * lw + x0] + level[y0 * lw + x1] + level[y1 * lw + x0] + level[y1 * lw + x1];
                    next[y * nw + x] = (byte)((sum + 2) / 4);
                }
            at += lw * lh;
            lw = nw;
            lh = nh;
        }
    }

    /// <param name="enlarged">The font from <see cref="StartEnlarging"/>; made here when not given.</param>
    public GlyphFont(Task<Enlarged>? enlarged = null)
    {
        var e = (enlarged ?? StartEnlarging()).GetAwaiter().GetResult();
        _source = e.Source;
        _beyond = e.Beyond;
        _advance = e.Advance;
        _has = e.Has;
        _atlas = Upload(e);
    }

    private static Texture2D Upload(Enlarged e)
    {
        if (!AlphaTexture.TryLoad(e.Pixels, e.Width, e.Height, e.Mipmaps, out var t))
        {
            // Grey and alpha where the graphics library cannot read one channel as alpha.
            var greyAlpha = new ushort[e.Pixels.Length];
            for (int i = 0; i < greyAlpha.Length; i++) greyAlpha[i] = (ushort)(0x00FF | (e.Pixels[i] << 8));
            fixed (ushort* p = greyAlpha)
                t = Raylib.LoadTextureFromImage(new Image { Data = p, Width = e.Width, Height = e.Height, Mipmaps = e.Mipmaps, Format = PixelFormat.UncompressedGrayAlpha });
        }
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    /// <summary>
    /// Outlines from their atlas once it is made; off, every outline is eight draws, as in a picture of
    /// frame F, which must come out alike on every machine however soon the atlas would be ready.
    /// </summary>
    public bool OutlineAtlas { get; init; } = true;

    /// <summary>The outline atlas once it is made (taken in on the drawing thread); null before.</summary>
    private Enlarged? Outline()
    {
        if (_outline != null) return _outline;
        // Made when first wanted, not at start-up: the menu's first frames are not kept waiting for it.
        if (!OutlineAtlas) return null;
        var done = _outlining ??= StartOutlining();
        if (!done.IsCompleted) return null;
        _outlining = null;
        double start = StartSteps.SinceStart;
        _outline = UploadOutline(done);
        // Only its layout is kept: the pixels are the driver's now. A background collection frees them
        // without holding this frame of the menu (a blocking one held an atlas's frame 20-40 ms).
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        StartSteps.Took($"outline atlas uploaded {_outline.Width} x {_outline.Height}", start);
        return _outline;
    }

    /// <summary>Uploads the outline atlas and gives back its layout alone (no frame of the caller holds the pixels after).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Enlarged UploadOutline(Task<Enlarged> done)
    {
        var e = done.GetAwaiter().GetResult();
        _outlineAtlas = Upload(e);
        return e with { Pixels = [] };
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
    public void Draw(ReadOnlySpan<char> text, float boxX, float boxY, float boxW, float boxH, float size, Engine.TextAlign align, Color color) =>
        Draw(_atlas, _source, Factor, 0, text, boxX, boxY, boxW, boxH, size, align, color);

    /// <summary>
    /// Draws the outline of text laid out as <see cref="Draw(ReadOnlySpan{char}, float, float, float, float, float, Engine.TextAlign, Color)"/>
    /// lays it: the glyphs widened by <see cref="OutlineReach"/> of the size on every side, one draw a
    /// glyph; false (nothing drawn) while the outlines are still being made.
    /// </summary>
    public bool DrawOutline(ReadOnlySpan<char> text, float boxX, float boxY, float boxW, float boxH, float size, Engine.TextAlign align, Color color)
    {
        if (Outline() is not { } o) return false;
        Draw(_outlineAtlas, o.Source, o.Factor, o.Pad, text, boxX, boxY, boxW, boxH, size, align, color);
        return true;
    }

    /// <param name="pad">Atlas pixels each glyph's source takes in beyond its cell on every side.</param>
    private void Draw(Texture2D atlas, Rectangle[] source, int factor, float pad, ReadOnlySpan<char> text, float boxX, float boxY, float boxW, float boxH, float size, Engine.TextAlign align, Color color)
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
                    var src = source[code];
                    float beyond = pad / factor * k;
                    Raylib.DrawTexturePro(atlas, src, new Rectangle(x - beyond, y + size / 2 - CapMiddle * k - beyond, src.Width / factor * k, src.Height / factor * k), Vector2.Zero, 0, color);
                }
                x += adv + Spacing * k;
            }
            start = i + 1;
            y += lineHeight;
        }
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_atlas);
        if (_outline != null) Raylib.UnloadTexture(_outlineAtlas);
    }
}
