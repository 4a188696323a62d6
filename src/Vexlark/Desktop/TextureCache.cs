using Raylib_cs;
using Texture = Vexlark.Engine.Texture;

namespace Vexlark.Desktop;

/// <summary>
/// GPU copies of the engine's textures: uploaded on first sight from the RGBA pixels, uploaded again
/// when the texture's version moves, filtered as its Smooth flag says.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public required TextureCache Owner;
        public Texture2D Gpu;
        public int Version;
        public bool Smooth;
    }

    private readonly List<Entry> _all = new();

    public int Uploads { get; private set; }

    public Texture2D Get(Texture t)
    {
        // A handle left by an earlier window (a second host in the same process) is not ours to use.
        if (t.HostHandle is Entry e && e.Owner == this)
        {
            if (e.Version != t.Version)
            {
                fixed (uint* p = t.Pixels) Raylib.UpdateTexture(e.Gpu, p);
                e.Version = t.Version;
                Uploads++;
            }
            if (e.Smooth != t.Smooth) SetFilter(e, t.Smooth);
            return e.Gpu;
        }
        var entry = new Entry { Owner = this, Version = t.Version };
        fixed (uint* p = t.Pixels)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            entry.Gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureWrap(entry.Gpu, TextureWrap.Clamp);
        SetFilter(entry, t.Smooth);
        t.HostHandle = entry;
        _all.Add(entry);
        Uploads++;
        return entry.Gpu;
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
