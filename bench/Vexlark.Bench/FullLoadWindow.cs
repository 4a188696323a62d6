/*
 * Measures the average wall time of a full-load frame by two routes that share the seed, the prefs
 * and the driver, so their results can be compared. Host steps the window host, which advances and
 * draws the game itself; Bare advances a headless session, then draws its renderers and first
 * canvas with raylib. In both, the driver starts the run, then every frame prepares the load
 * before the game moves and, once timing, counts it afterwards. Bare's texture cache is filled as
 * sprites are first drawn and is valid only while its window is open.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vexlark.Desktop;
using Vexlark.Engine;
using EColor = Vexlark.Engine.Color;

namespace Vexlark.Bench;

/// <summary>
/// The full-load "Level1" (see <see cref="FullLoad"/>) in a window: through the window host, and in a
/// bare window-library loop that runs the same game and draws the same sprite list (the same textures
/// in the same order, the same images and texts) with plain library calls. Each case runs in its own
/// process and prints milliseconds per frame.
/// </summary>
public static unsafe class FullLoadWindow
{
    public static double Host(int warmup, int frames, bool glow)
    {
        var data = Directory.CreateTempSubdirectory("vexlark-bench");
        try
        {
            var args = new List<string> { "--seed", "7", "--data-dir", data.FullName };
            foreach (var p in FullLoad.Prefs) { args.Add("--pref"); args.Add(p); }
            var o = Options.Parse(args.ToArray());
            using var host = DesktopHost.Open(o, new Log(), data.FullName, null, new HostSettings { Uncapped = true, GlowAllowed = glow }, out string? error)
                ?? throw new InvalidOperationException(error);
            var load = FullLoad.Start(host.Runtime, host.Step);
            var cam = host.Runtime.MainCamera!;
            void Step()
            {
                load.BeforeFrame();
                // Play keeps the glow off; the glowing case holds it on as an overlay would.
                cam.Hdr = glow;
                host.Step();
            }
            for (int f = 0; f < warmup; f++) Step();
            // Checked after the warm-up, once the flag set in Step has had frames to take effect,
            // so a time is never returned for the wrong glow case.
            if (host.GlowDrawn != glow) throw new InvalidOperationException($"the glow was {(host.GlowDrawn ? "on" : "off")}, not {(glow ? "on" : "off")}");
            load.ResetCounts();
            // The counter covers this thread alone, so allocations on other threads are not in the
            // bytes per frame.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            // The driver's own work, BeforeFrame and Count, falls inside the timed span; Bare
            // times the same calls, so it weighs on both results.
            for (int f = 0; f < frames; f++) { Step(); load.Count(); }
            clock.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Console.Error.WriteLine($"host, full load, glow {(glow ? "on" : "off")}: {load.Describe()}; {bytes / (double)frames:0.0} bytes per frame, {host.Runtime.Renderers.Count} renderers");
            return clock.Elapsed.TotalMilliseconds / frames;
        }
        finally { try { data.Delete(true); } catch (IOException) { } }
    }

    public static double Bare(int warmup, int frames)
    {
        var data = Directory.CreateTempSubdirectory("vexlark-bench");
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.SetConfigFlags(0);
            Raylib.InitWindow(DesktopHost.StartWidth, DesktopHost.StartHeight, "Vexlark bare loop");
            // InitWindow returns nothing, so a failed open shows only here; the calls below need a
            // live graphics context.
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window");
            Raylib.SetTargetFPS(0);
            var args = new List<string> { "--headless", "--frames", "0", "--seed", "7", "--data-dir", data.FullName };
            foreach (var p in FullLoad.Prefs) { args.Add("--pref"); args.Add(p); }
            using var session = new Session(Options.Parse(args.ToArray()), new Log(), data.FullName);
            var rt = session.Runtime;
            var clock = Stopwatch.StartNew();
            double last = 0;
            // Real seconds since the previous call, capped at 0.1 so a long stall does not become
            // one huge game step: a 0.4 s gap gives 0.1. Each call moves the mark, so it must be
            // called once per frame.
            float Delta() { double now = clock.Elapsed.TotalSeconds; float d = (float)Math.Min(now - last, 0.1); last = now; return d; }
            var textures = new Dictionary<Texture, Texture2D>();
            var order = new long[512];
            int drawn = 0;
            void Draw()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Rl(rt.MainCamera?.BackgroundColor ?? EColor.Black));
                var list = rt.Renderers;
                if (order.Length < list.Count) order = new long[list.Count * 2];
                int n = 0;
                // The key holds the sorting order in the high 32 bits and the list index in the
                // low 32, so equal orders keep list order although Array.Sort is not stable. Order
                // 2 at index 5 sorts after order 2 at index 4 and before order 3 at index 0.
                for (int i = 0; i < list.Count; i++)
                    if (list[i].Sprite != null && list[i].IsActiveAndEnabled) order[n++] = ((long)list[i].SortingOrder << 32) + i;
                Array.Sort(order, 0, n);
                const float unit = DesktopHost.StartHeight / 10f;
                var camPos = rt.MainCamera?.Transform.Position ?? Vector2.Zero;
                drawn = 0;
                for (int k = 0; k < n; k++)
                {
                    // The mask recovers the index for negative orders too: order -1 at index 5 is
                    // stored as -4294967291, whose low 32 bits are 5.
                    var r = list[(int)(order[k] & 0xFFFFFFFF)];
                    var t = r.Transform;
                    var size = r.Size * Vector2.Abs(t.LossyScale) * unit;
                    var p = (t.Position - camPos) * unit;
                    // What lies outside the view is not drawn (the host skips it too).
                    float reach = size.X + size.Y;
                    // Width plus height exceeds the half diagonal, so a sprite rotated to any
                    // angle is kept while a corner could still show: 30 by 40 pixels reaches 70,
                    // against a true 25.
                    if (size.X < 0.01f || size.Y < 0.01f || MathF.Abs(p.X) - reach > DesktopHost.StartWidth / 2f || MathF.Abs(p.Y) - reach > DesktopHost.StartHeight / 2f) continue;
                    var s = r.Sprite!.Source;
                    var c = r.Color * (r.Material ?? Vexlark.Engine.Material.Default).Tint;
                    // The destination point is where the origin, half the size, lands, so sprites
                    // turn about their centre. World y points up and screen y down, hence the
                    // subtracted y and the negated rotation.
                    Raylib.DrawTexturePro(Tex(textures, r.Sprite.Texture), new Rectangle(s.X, s.Y, s.Width, s.Height),
                        new Rectangle(DesktopHost.StartWidth / 2f + p.X, DesktopHost.StartHeight / 2f - p.Y, size.X, size.Y),
                        size / 2, -t.Rotation, Rl(c));
                    drawn++;
                }
                if (rt.Canvases.Count > 0) DrawUi(rt.Canvases[0].GameObject, textures);
                Raylib.EndDrawing();
            }
            // The start-up frames are drawn as well, so the textures they show are uploaded before
            // timing begins.
            var load = FullLoad.Start(rt, () => { session.Frame(Delta()); Draw(); });
            for (int f = 0; f < warmup; f++) { load.BeforeFrame(); session.Frame(Delta()); Draw(); }
            load.ResetCounts();
            var timer = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++) { load.BeforeFrame(); session.Frame(Delta()); Draw(); load.Count(); }
            timer.Stop();
            Console.Error.WriteLine($"bare, full load: {load.Describe()}; {drawn} sprites in the last frame");
            // Textures belong to the window's graphics context, so they are released before it
            // closes.
            foreach (var tex in textures.Values) Raylib.UnloadTexture(tex);
            Raylib.CloseWindow();
            return timer.Elapsed.TotalMilliseconds / frames;
        }
        finally { try { data.Delete(true); } catch (IOException) { } }
    }

    /// <summary>
    /// Draws an object's own graphics before its children's, so children land on top; an inactive
    /// object hides its whole subtree. Positions are scaled from the canvas reference height and
    /// ignore the camera.
    /// </summary>
    private static void DrawUi(GameObject go, Dictionary<Texture, Texture2D> textures)
    {
        if (!go.ActiveInHierarchy) return;
        const float k = DesktopHost.StartHeight / (float)Canvas.ReferenceHeight;
        foreach (var comp in go.Components)
        {
            if (comp is not Graphic g || !g.IsActiveAndEnabled) continue;
            var t = g.Transform;
            var size = t.Size * Vector2.Abs(t.LossyScale) * k;
            var centre = new Vector2(DesktopHost.StartWidth / 2f + t.Position.X * k, DesktopHost.StartHeight / 2f - t.Position.Y * k);
            if (g is UIImage img && img.Sprite != null)
            {
                var s = img.Sprite.Source;
                Raylib.DrawTexturePro(Tex(textures, img.Sprite.Texture), new Rectangle(s.X, s.Y, s.Width, s.Height),
                    new Rectangle(centre.X, centre.Y, size.X, size.Y), size / 2, -t.Rotation, Rl(img.Color));
            }
            else if (g is UIText text && text.Text.Length > 0)
                Raylib.DrawText(text.Text, (int)(centre.X - size.X / 2), (int)(centre.Y - size.Y / 2), (int)(text.FontSize * k), Rl(text.Color));
        }
        foreach (var child in go.Children) DrawUi(child, textures);
    }

    /// <summary>
    /// Uploads a texture on first use and returns the cached copy after that, so later changes to
    /// its pixels would not show.
    /// </summary>
    private static Texture2D Tex(Dictionary<Texture, Texture2D> cache, Texture t)
    {
        if (cache.TryGetValue(t, out var tex)) return tex;
        // The array is pinned only for the upload, which copies the pixels to the graphics card.
        // It must hold Width times Height four-byte pixels, since the library reads that many
        // through the raw pointer.
        fixed (uint* p = t.Pixels)
            tex = Raylib.LoadTextureFromImage(new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib.SetTextureFilter(tex, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        cache[t] = tex;
        return tex;
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest, and clamping comes before the cast so bright values cannot
    /// wrap: 0.5 gives 128 and 1.2 gives 255.
    /// </summary>
    private static Raylib_cs.Color Rl(EColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));
}
