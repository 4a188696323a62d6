using System.Numerics;

namespace Vexlark.Engine;

/// <summary>
/// An image in memory: RGBA pixels, row 0 at the top, packed as 0xAABBGGRR (R in the low byte).
/// Art is generated into textures at start-up; the window host uploads each one once.
/// </summary>
public sealed class Texture
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    private uint[]? _pixels;
    private Func<uint[]>? _load;
    // One bit per pixel for each alpha level a hit test has asked about, so the hit test needs no pixels.
    private readonly Dictionary<byte, ulong[]> _masks = new();
    private static readonly HashSet<byte> AskedLevels = new();

    /// <summary>The pixels; a texture made with a loader reads them the first time they are asked for, and again after <see cref="DropPixels"/>.</summary>
    public uint[] Pixels
    {
        get
        {
            var pixels = _pixels;
            if (pixels != null) return pixels;
            lock (this)
            {
                if (_pixels == null)
                {
                    var loaded = _load!();
                    if (loaded.Length != Width * Height) throw new InvalidDataException($"Texture {Name}: {loaded.Length} pixels loaded for {Width} x {Height}.");
                    _pixels = loaded;
                }
                return _pixels;
            }
        }
    }

    /// <summary>Takes a band of whole rows of pixels: the first row's index and the rows' pixels.</summary>
    public delegate void RowSink(int firstRow, ReadOnlySpan<uint> rows);

    /// <summary>Hands the kept pixels to a sink a band of rows at a time; false when there is no undamaged kept copy.</summary>
    private readonly Func<RowSink, bool>? _stream;

    /// <summary>
    /// Hands the pixels to <paramref name="sink"/> a band of rows at a time straight from where they are
    /// kept, never holding them all, and makes the hit-test masks asked for so far on the way. False
    /// when the pixels are held already or cannot be streamed (no kept copy, or it proved damaged part
    /// way: the sink may have had bands of it), and the caller reads <see cref="Pixels"/> instead.
    /// </summary>
    public bool TryStreamPixels(RowSink sink)
    {
        if (_stream == null || _pixels != null) return false;
        byte[] levels;
        lock (AskedLevels) levels = [.. AskedLevels];
        lock (this) levels = [.. levels.Where(l => !_masks.ContainsKey(l))];
        var masks = levels.Select(_ => new ulong[(Width * Height + 63) / 64]).ToArray();
        bool whole = _stream((firstRow, rows) =>
        {
            for (int m = 0; m < levels.Length; m++) AddToMask(masks[m], levels[m], firstRow * Width, rows);
            sink(firstRow, rows);
        });
        if (whole)
            lock (this)
                for (int m = 0; m < levels.Length; m++) _masks.TryAdd(levels[m], masks[m]);
        return whole;
    }

    private static void AddToMask(ulong[] mask, byte level, int start, ReadOnlySpan<uint> pixels)
    {
        for (int j = 0; j < pixels.Length; j++)
        {
            int i = start + j;
            if (pixels[j] >> 24 >= level) mask[i >> 6] |= 1UL << (i & 63);
        }
    }

    /// <summary>Whether the pixels are in memory now (a loaded texture's are read when first asked for).</summary>
    public bool PixelsHeld => _pixels != null;

    /// <summary>Whether <see cref="DropPixels"/> can let the pixels go: the texture has a loader to read or draw them again.</summary>
    public bool CanDropPixels => _load != null;

    /// <summary>
    /// Lets the pixels go once the host holds its own copy; they are read again (the loader) when next
    /// asked for. The hit-test masks asked for so far are made first, so presses need no pixels.
    /// Only a texture with a loader drops its pixels: nobody writes into those, so nothing is lost.
    /// </summary>
    public void DropPixels()
    {
        if (_load == null) return;
        lock (this)
        {
            if (_pixels == null) return;
            byte[] levels;
            lock (AskedLevels) levels = [.. AskedLevels];
            foreach (byte level in levels) MaskFor(level);
            _pixels = null;
        }
    }

    /// <summary>Changes where the pixels come back from after a drop, given the loader so far (art just drawn and kept reads the kept copy rather than draws again).</summary>
    public void LoadAgainWith(Func<Func<uint[]>, Func<uint[]>> reload)
    {
        lock (this)
        {
            if (_load == null) throw new InvalidOperationException($"Texture {Name} has no loader: its pixels are its own and stay.");
            _load = reload(_load);
        }
    }

    /// <summary>Whether the pixel's alpha (0 to 1) is at least <paramref name="threshold"/>: the same answer as <c>GetPixel(x, y).A &gt;= threshold</c>, from a one-bit mask when the pixels are dropped.</summary>
    public bool AlphaAtLeast(int x, int y, float threshold)
    {
        if (!(threshold <= 1f)) return false;
        int i = y * Width + x;
        byte level = LowestAlphaAtLeast(threshold);
        var pixels = _pixels;
        if (pixels != null)
        {
            // Noted so a later drop makes this level's mask.
            lock (AskedLevels) AskedLevels.Add(level);
            return pixels[i] >> 24 >= level;
        }
        ulong[] mask;
        lock (this) mask = MaskFor(level);
        return (mask[i >> 6] & (1UL << (i & 63))) != 0;
    }

    /// <summary>The lowest alpha byte a with a / 255 at least the threshold (at most 1).</summary>
    private static byte LowestAlphaAtLeast(float threshold)
    {
        int a = 0;
        while (a < 255 && a / 255f < threshold) a++;
        return (byte)a;
    }

    // Called under the texture's lock.
    private ulong[] MaskFor(byte level)
    {
        if (_masks.TryGetValue(level, out var mask)) return mask;
        lock (AskedLevels) AskedLevels.Add(level);
        bool wasHeld = _pixels != null;
        var pixels = Pixels;
        mask = new ulong[(pixels.Length + 63) / 64];
        AddToMask(mask, level, 0, pixels);
        _masks[level] = mask;
        // Asked about a new level after a drop: the pixels were read for the mask only.
        if (!wasHeld) _pixels = null;
        return mask;
    }

    /// <summary>Point sampling for pixel art, bilinear for smooth shapes.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>The host's handle for the uploaded copy (the engine never reads it).</summary>
    public object? HostHandle { get; set; }
    /// <summary>Bumped when the pixels change so the host uploads again.</summary>
    public int Version { get; private set; }

    public Texture(string name, int width, int height, uint[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels ?? new uint[width * height];
        if (_pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
    }

    /// <summary>A texture whose pixels are read by <paramref name="load"/> when first needed (kept art loads only what is drawn).</summary>
    /// <param name="stream">Hands the kept pixels to a sink a band of rows at a time (see <see cref="TryStreamPixels"/>); false when they are not kept whole.</param>
    public Texture(string name, int width, int height, Func<uint[]> load, Func<RowSink, bool>? stream = null)
    {
        _stream = stream;
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        _load = load;
    }

    public void MarkChanged() => Version++;

    public static uint Pack(Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
    }

    public static Color Unpack(uint p) =>
        new((p & 0xFF) / 255f, ((p >> 8) & 0xFF) / 255f, ((p >> 16) & 0xFF) / 255f, (p >> 24) / 255f);

    public Color GetPixel(int x, int y) => Unpack(Pixels[y * Width + x]);
}

/// <summary>A region of a texture drawn in the world (PixelsPerUnit pixels per world unit) or on the canvas.</summary>
public sealed class Sprite
{
    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Source rectangle in texture pixels (top-left origin).</summary>
    public Rect Source { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Pivot as a fraction of the sprite size, (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }

    public Sprite(Texture texture, Rect? source = null, float pixelsPerUnit = 100f, Vector2? pivot = null, string? name = null)
    {
        Texture = texture;
        Source = source ?? new Rect(0, 0, texture.Width, texture.Height);
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Name = name ?? texture.Name;
    }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Source.Width / PixelsPerUnit, Source.Height / PixelsPerUnit);
}

/// <summary>A named look: a tint and how strongly it feeds the glow. Additive looks brighten what is under them.</summary>
public sealed class Material
{
    public string Name { get; set; }
    public Color Tint { get; set; } = Color.White;
    /// <summary>0 = no glow; 1 = full glow (bright parts bloom when the camera's glow is on).</summary>
    public float Glow { get; set; }
    public bool Additive { get; set; }
    /// <summary>
    /// How much of the sprite the glow's bright pass sees (1 all of it): a bright sky fed in whole
    /// turns the glow over it white and washes out what is drawn on top.
    /// </summary>
    public float BrightPassWeight { get; set; } = 1f;

    public Material(string name, Color? tint = null, float glow = 0, bool additive = false)
    {
        Name = name;
        Tint = tint ?? Color.White;
        Glow = glow;
        Additive = additive;
    }

    public static readonly Material Default = new("Default");
}

/// <summary>Draws a sprite at its object's transform. Enabled is the visible flag.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public Material Material = Material.Default;
    public int SortingOrder;
    public bool FlipX;
    public bool FlipY;
    /// <summary>Draw size in world units; zero means the sprite's own size.</summary>
    public Vector2 DrawSize;

    public bool Visible { get => Enabled; set => Enabled = value; }

    public Vector2 Size => DrawSize != Vector2.Zero ? DrawSize : Sprite?.WorldSize ?? Vector2.Zero;

    private Rigidbody2D? _body;
    private int _bodyVersion = -1;

    /// <summary>The body that moves this sprite (on its object or a parent), looked up again only when bodies or parents change.</summary>
    private Rigidbody2D? Body
    {
        get
        {
            var physics = Runtime.Physics;
            if (_bodyVersion != physics.StructureVersion)
            {
                _body = GameObject.GetComponentInParent<Rigidbody2D>();
                _bodyVersion = physics.StructureVersion;
            }
            return _body;
        }
    }

    /// <summary>Where the sprite is drawn this frame: between its body's last two physics states (for hosts only).</summary>
    public Vector2 DrawnPosition => Runtime.Physics.DrawnPosition(Transform, Body);
    /// <summary>The rotation the sprite is drawn at this frame (for hosts only).</summary>
    public float DrawnRotation => Runtime.Physics.DrawnRotation(Transform, Body);

    internal override void OnCopied() => _bodyVersion = -1;

    /// <summary>Axis-aligned world bounds (rotation is ignored for the box).</summary>
    public Rect WorldBounds
    {
        get
        {
            var s = Size * Vector2.Abs(Transform.LossyScale);
            var pivot = Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
            var p = Transform.Position;
            return new Rect(p.X - s.X * pivot.X, p.Y - s.Y * pivot.Y, s.X, s.Y);
        }
    }
}

/// <summary>Settings of the glow (bloom) post-effect.</summary>
public struct GlowSettings
{
    public float Threshold;
    public float Intensity;
    public static GlowSettings Default => new() { Threshold = 0.6f, Intensity = 1.2f };
}

/// <summary>The world camera: orthographic, centred on its object.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize = 5f;
    /// <summary>Width / height of what the camera shows; the host letterboxes the window to it.</summary>
    public float Aspect = 9f / 16f;
    public Color BackgroundColor = Color.FromRgb(0x05030F);
    /// <summary>High dynamic range: when on (and the host supports it) the glow effect runs.</summary>
    public bool Hdr;
    public GlowSettings Glow = GlowSettings.Default;
    /// <summary>Normalised viewport rectangle (0..1) of the window area the camera draws to.</summary>
    public Rect PixelRect = new(0, 0, 1, 1);

    public float HalfHeight => OrthographicSize;
    public float HalfWidth => OrthographicSize * Aspect;

    public Rect WorldView
    {
        get
        {
            var p = Transform.Position;
            return new Rect(p.X - HalfWidth, p.Y - HalfHeight, HalfWidth * 2, HalfHeight * 2);
        }
    }
}

/// <summary>
/// Reads the pixels the host has drawn this frame (the screenshot and the sticker use it). Valid from the
/// end of drawing until the frame is shown, which is where end-of-frame sequences run.
/// </summary>
public interface IScreenReader
{
    /// <summary>The whole drawn picture (without letterbox bars), RGBA.</summary>
    Texture Capture();

    /// <summary>Where the camera draws on the screen, in pixels from the screen's lower-left corner.</summary>
    PixelRect CameraPixelRect(Camera camera);

    /// <summary>
    /// Copies <paramref name="source"/> of the screen into <paramref name="into"/> with the two lower-left corners
    /// together, clipped to the image: an image lower than the source receives the source's lowest rows.
    /// False when the host draws nothing and so has no pixels to give.
    /// </summary>
    bool ReadPixels(PixelRect source, RgbImage into);
}

/// <summary>The headless host's reader: it draws nothing, so it reports sizes but has no pixels.</summary>
public sealed class NullScreenReader : IScreenReader
{
    public static readonly NullScreenReader Instance = new();
    public Texture Capture() => new("screen", 54, 96);

    /// <summary>The camera's share of the screen size the host reports (1080 x 1920 unless set).</summary>
    public PixelRect CameraPixelRect(Camera camera)
    {
        var screen = camera.Runtime.Screen;
        return ScreenShare(camera.PixelRect, screen.Width, screen.Height);
    }

    public bool ReadPixels(PixelRect source, RgbImage into) => false;

    /// <summary>A normalised camera rectangle (0..1) over a screen area of whole pixels.</summary>
    public static PixelRect ScreenShare(Rect normalised, int width, int height) => new(
        (int)MathF.Round(normalised.X * width), (int)MathF.Round(normalised.Y * height),
        (int)MathF.Round(normalised.Width * width), (int)MathF.Round(normalised.Height * height));
}
