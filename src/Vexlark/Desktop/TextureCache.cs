using Raylib_cs;
using Texture = Vexlark.Engine.Texture;

namespace Vexlark.Desktop;

/// <summary>
/// GPU copies of the engine's textures: uploaded on first sight from the RGBA pixels, uploaded again
/// when the texture's version moves, filtered as its Smooth flag says. At a texture quality above 0
/// each is uploaded halved that many times (2 x 2 pixels averaged into one), and the draws scale
/// their source rectangles by <see cref="Scale"/>.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public required TextureCache Owner;
        public Texture2D Gpu;
        public int Version;
        public bool Smooth;
        public int Level;
    }

    /// <summary>Uploads halved this many times (the engine's texture quality: 0 full size, 1 half); a change uploads each texture again when next drawn.</summary>
    public int Level
    {
        get => _level;
        set => _level = Math.Clamp(value, 0, MaxLevel);
    }
    private int _level;
    private const int MaxLevel = 4;

    /// <summary>Source rectangles in the texture's own pixels times this give the uploaded copy's.</summary>
    public float Scale => 1f / (1 << _level);

    private readonly List<Entry> _all = new();

    public int Uploads { get; private set; }

    /// <summary>
    /// Whether a dropped atlas's memory goes back to the system before the upload returns (a full
    /// compacting collection, a few milliseconds): worth it behind the title card, where the window's
    /// thread waits for the set-up anyway; else a background collection frees it without the wait.
    /// </summary>
    public bool ReturnMemoryAtOnce { get; set; }

    public Texture2D Get(Texture t)
    {
        // A handle left by an earlier window (a second host in the same process) is not ours to use.
        if (t.HostHandle is Entry e && e.Owner == this)
        {
            if (e.Level != _level)
            {
                Raylib.UnloadTexture(e.Gpu);
                Upload(e, t);
            }
            else if (e.Version != t.Version)
            {
                var (pixels, _, _) = Halved(t, e.Level);
                fixed (uint* p = pixels) Raylib.UpdateTexture(e.Gpu, p);
                e.Version = t.Version;
                Uploads++;
                DropPixels(t);
            }
            if (e.Smooth != t.Smooth) SetFilter(e, t.Smooth);
            return e.Gpu;
        }
        var entry = new Entry { Owner = this };
        Upload(entry, t);
        t.HostHandle = entry;
        _all.Add(entry);
        return entry.Gpu;
    }

    private void Upload(Entry entry, Texture t)
    {
        double start = StartSteps.SinceStart;
        int w = t.Width, h = t.Height;
        if (_level > 0 || !TryStream(entry, t))
        {
            uint[] pixels;
            (pixels, w, h) = Halved(t, _level);
            fixed (uint* p = pixels)
            {
                var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                entry.Gpu = Raylib.LoadTextureFromImage(image);
            }
        }
        entry.Version = t.Version;
        entry.Level = _level;
        Raylib.SetTextureWrap(entry.Gpu, TextureWrap.Clamp);
        SetFilter(entry, t.Smooth);
        Uploads++;
        // The driver holds its copy now; an atlas's pixels come back from its loader if anything reads them again.
        DropPixels(t);
        StartSteps.Took($"uploaded {t.Name} {w} x {h}", start);
    }

    /// <summary>
    /// A kept atlas goes to the driver a band of rows at a time straight from its file: the process
    /// never holds its pixels beside the driver's copy (a full-size atlas is 16 MiB). A file found
    /// damaged part way leaves the texture to the ordinary upload, which reads (or draws) it afresh.
    /// </summary>
    private static bool TryStream(Entry entry, Texture t)
    {
        uint id = Rlgl.LoadTexture(null, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return false;
        var gpu = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        bool whole = t.TryStreamPixels((firstRow, rows) =>
        {
            fixed (uint* p = rows) Raylib.UpdateTextureRec(gpu, new Rectangle(0, firstRow, t.Width, rows.Length / t.Width), p);
        });
        if (!whole)
        {
            Raylib.UnloadTexture(gpu);
            return false;
        }
        entry.Gpu = gpu;
        return true;
    }

    /// <summary>
    /// Lets an atlas's pixels go once the driver holds its copy, and has the collector free their memory
    /// (see <see cref="ReturnMemoryAtOnce"/>): otherwise the process keeps a second copy of every atlas.
    /// </summary>
    private void DropPixels(Texture t)
    {
        double start = StartSteps.SinceStart;
        if (!t.CanDropPixels || !t.PixelsHeld)
        {
            // Streamed: nothing of the atlas to let go, but what the start-up left behind (the font's
            // making, the set-up's) goes back to the system while the card waits anyway.
            if (!ReturnMemoryAtOnce) return;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            StartSteps.Took("memory handed back", start);
            return;
        }
        t.DropPixels();
        if (ReturnMemoryAtOnce) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        else GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        StartSteps.Took($"pixels of {t.Name} let go", start);
    }

    /// <summary>The texture's pixels halved <paramref name="level"/> times: each pixel the average of the 2 x 2 above it (premultiplied by alpha, so clear edges do not darken).</summary>
    internal static (uint[] Pixels, int Width, int Height) Halved(Texture t, int level)
    {
        var pixels = t.Pixels;
        int w = t.Width, h = t.Height;
        for (int l = 0; l < level && (w > 1 || h > 1); l++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var next = new uint[nw * nh];
            for (int y = 0; y < nh; y++)
                for (int x = 0; x < nw; x++)
                {
                    int x1 = Math.Min(2 * x + 1, w - 1), y1 = Math.Min(2 * y + 1, h - 1);
                    next[y * nw + x] = Average(pixels[2 * y * w + 2 * x], pixels[2 * y * w + x1], pixels[y1 * w + 2 * x], pixels[y1 * w + x1]);
                }
            (pixels, w, h) = (next, nw, nh);
        }
        return (pixels, w, h);
    }

    /// <summary>Four RGBA pixels (red in the low byte) averaged with their colours weighted by alpha.</summary>
    private static uint Average(uint a, uint b, uint c, uint d)
    {
        uint alpha = (a >> 24) + (b >> 24) + (c >> 24) + (d >> 24);
        if (alpha == 0) return 0;
        uint result = (alpha + 2) / 4 << 24;
        for (int shift = 0; shift < 24; shift += 8)
        {
            uint sum = ((a >> shift) & 0xFF) * (a >> 24) + ((b >> shift) & 0xFF) * (b >> 24) + ((c >> shift) & 0xFF) * (c >> 24) + ((d >> shift) & 0xFF) * (d >> 24);
            result |= Math.Min(255u, (sum + alpha / 2) / alpha) << shift;
        }
        return result;
    }

    private static void SetFilter(Entry e, bool smooth)
    {
        Raylib.SetTextureFilter(e.Gpu, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        e.Smooth = smooth;
    }

    public void Dispose()
    {
        foreach (var e in _all) Raylib.UnloadTexture(e.Gpu);
        _all.Clear();
    }
}
