using System.Numerics;
using Raylib_cs;
using Vexlark.Engine;
using Camera = Vexlark.Engine.Camera;
using EColor = Vexlark.Engine.Color;
using RColor = Raylib_cs.Color;
using Material = Vexlark.Engine.Material;

namespace Vexlark.Desktop;

/// <summary>
/// Draws one frame: the world's sprite renderers in sorting order under the main camera (with the
/// glow when the camera asks for it), then every canvas on top, all inside the letterbox.
/// Per frame it allocates nothing: the draw order is sorted in a reused key array.
/// </summary>
internal sealed class ScenePainter : IDisposable
{
    private readonly Runtime _rt;
    private readonly TextureCache _textures;
    private readonly GlyphFont _font;
    private Bloom? _bloom;
    private bool _bloomFailed;
    private long[] _order = new long[256];
    private int _orderCount;
    private readonly List<Canvas> _canvases = new();

    /// <summary>The letterbox of the last frame drawn (input and screen capture use it).</summary>
    public Letterbox Box { get; private set; }
    /// <summary>Off in benchmarks that measure the plain drawing.</summary>
    public bool GlowAllowed { get; set; } = true;
    public bool GlowDrawn { get; private set; }

    /// <summary>The parts of a frame, in the order they are drawn (a bench times each).</summary>
    public enum Step { Cleared, Scene, BrightPass, GlowMaterials, Blur, Composite, Canvases }

    /// <summary>Told as each part of a frame has been handed to the driver; null in play.</summary>
    public Action<Step>? StepDone { get; set; }

    /// <param name="font">The window's font; the host keeps it for every game it shows and disposes it.</param>
    /// <param name="textures">Copies already uploaded (behind the title card), which the painter then owns; else none yet.</param>
    internal ScenePainter(Runtime rt, GlyphFont font, TextureCache? textures = null)
    {
        _rt = rt;
        _font = font;
        _textures = textures ?? new TextureCache();
    }

    public static Camera? ActiveCamera(Runtime rt)
    {
        var cams = rt.Cameras;
        for (int i = 0; i < cams.Count; i++) if (cams[i].IsActiveAndEnabled) return cams[i];
        return null;
    }

    /// <summary>The aspect to letterbox to: the main camera's, else the screen settings'.</summary>
    public static float AspectOf(Runtime rt) => ActiveCamera(rt)?.Aspect ?? rt.Screen.Aspect;

    /// <summary>Begins the window's frame and draws everything; the host ends the frame.</summary>
    public void Draw(int windowWidth, int windowHeight)
    {
        var cam = ActiveCamera(_rt);
        var box = Letterbox.Fit(windowWidth, windowHeight, cam?.Aspect ?? _rt.Screen.Aspect);
        Box = box;
        // The settings' QUALITY: LOW draws every texture at half size.
        _textures.Level = _rt.Screen.TextureQuality;
        Raylib.BeginDrawing();
        // The whole window takes the sky colour at once; the bars are painted black at the end,
        // which is cheaper than a second full-size fill.
        Raylib.ClearBackground(RlColor.Of(cam?.BackgroundColor ?? EColor.Black));
        StepDone?.Invoke(Step.Cleared);
        int bx = (int)box.X, by = (int)box.Y, bw = (int)box.Width, bh = (int)box.Height;
        if (bw <= 0 || bh <= 0) return;

        // Clipping to the viewport only matters when there are bars; each clip change costs a flush.
        bool clip = bx > 0 || by > 0 || bw < windowWidth || bh < windowHeight;
        SortRenderers();
        bool glow = cam != null && cam.Hdr && _rt.GlowSupported && GlowAllowed && EnsureBloom();
        GlowDrawn = glow;
        if (cam != null)
        {
            var view = new WorldView(cam.Transform.Position, cam.OrthographicSize, bw, bh);
            if (clip) Raylib.BeginScissorMode(bx, by, bw, bh);
            DrawWorld(view, new Vector2(bx, by), 1f, GlowPass.None);
            if (clip) Raylib.EndScissorMode();
            StepDone?.Invoke(Step.Scene);
            if (glow)
            {
                var bloom = _bloom!;
                bloom.BeginGlowLayer(bw, bh, cam.Glow.Threshold);
                DrawWorld(view, Vector2.Zero, bloom.LayerScale, GlowPass.Bright);
                bloom.EndBrightPass();
                StepDone?.Invoke(Step.BrightPass);
                Raylib.BeginBlendMode(BlendMode.Additive);
                DrawWorld(view, Vector2.Zero, bloom.LayerScale, GlowPass.Materials);
                Raylib.EndBlendMode();
                StepDone?.Invoke(Step.GlowMaterials);
                bloom.EndGlowLayer(cam.Glow.Intensity);
                StepDone?.Invoke(Step.Blur);
                bloom.Composite(bx, by);
                StepDone?.Invoke(Step.Composite);
            }
        }
        if (clip) Raylib.BeginScissorMode(bx, by, bw, bh);
        DrawCanvases(box);
        DrawFocus(box);
        if (clip) Raylib.EndScissorMode();
        DrawBars(windowWidth, windowHeight, bx, by, bw, bh);
        StepDone?.Invoke(Step.Canvases);
    }

    /// <summary>A line of news across the top of the picture (watching a kept run).</summary>
    public void DrawBanner(string text)
    {
        var b = Box;
        if (b.Width <= 0 || b.Height <= 0) return;
        float k = b.Height / Canvas.ReferenceHeight;
        // Low on the picture, over the street, clear of the score and hearts at the top.
        float top = b.Y + b.Height - 230 * k;
        Raylib.DrawRectangle((int)b.X, (int)top, (int)b.Width, (int)(90 * k), RlColor.Of(EColor.FromRgb(0x05030F).WithAlpha(0.7f)));
        _font.Draw(text, b.X, top + 10 * k, b.Width, 70 * k, 46 * k, TextAlign.Center, RlColor.Of(EColor.FromRgb(0xFF4FD8)));
    }

    /// <summary>Begins the window's frame with a bar filled to <paramref name="done"/> (0 to 1) and a line above it, on black.</summary>
    public void DrawProgress(int windowWidth, int windowHeight, float done, string text)
    {
        Box = Letterbox.Fit(windowWidth, windowHeight, AspectOf(_rt));
        GlowDrawn = false;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var b = Box;
        if (b.Width <= 0 || b.Height <= 0) return;
        float k = b.Height / Canvas.ReferenceHeight;
        float width = b.Width * 0.7f, left = b.X + (b.Width - width) / 2, top = b.Y + b.Height / 2;
        var pink = RlColor.Of(EColor.FromRgb(0xFF4FD8));
        _font.Draw(text, b.X, top - 110 * k, b.Width, 70 * k, 46 * k, TextAlign.Center, pink);
        Raylib.DrawRectangleLines((int)left, (int)top, (int)width, (int)(40 * k), pink);
        Raylib.DrawRectangle((int)(left + 6 * k), (int)(top + 6 * k), (int)((width - 12 * k) * Math.Clamp(done, 0f, 1f)), (int)(28 * k), pink);
    }

    /// <summary>
    /// Begins the window's frame with the start-up title card alone: while the card is fully opaque
    /// nothing under it shows, so the first frames need neither the art's textures nor the glow.
    /// </summary>
    public void DrawTitleCardOnly(int windowWidth, int windowHeight)
    {
        Box = Letterbox.Fit(windowWidth, windowHeight, AspectOf(_rt));
        GlowDrawn = false;
        DrawTitleCardOnly(_font, Box);
    }

    /// <summary>Begins the window's frame with the title card alone in <paramref name="box"/> (before any game is there to draw).</summary>
    public static void DrawTitleCardOnly(GlyphFont font, Letterbox box)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RColor.Black);
        TitleCard.Draw(font, box, 1f);
    }

    /// <summary>The start-up title card over the picture, at the given opacity.</summary>
    public void DrawSplash(float alpha) => TitleCard.Draw(_font, Box, alpha);

    private static void DrawBars(int ww, int wh, int bx, int by, int bw, int bh)
    {
        if (bx > 0) Raylib.DrawRectangle(0, 0, bx, wh, RColor.Black);
        if (bx + bw < ww) Raylib.DrawRectangle(bx + bw, 0, ww - bx - bw, wh, RColor.Black);
        if (by > 0) Raylib.DrawRectangle(0, 0, ww, by, RColor.Black);
        if (by + bh < wh) Raylib.DrawRectangle(0, by + bh, ww, wh - by - bh, RColor.Black);
    }

    private enum GlowPass { None, Bright, Materials }

    private bool EnsureBloom()
    {
        if (_bloom != null) return true;
        if (_bloomFailed) return false;
        var b = new Bloom();
        if (!b.Ready)
        {
            b.Dispose();
            _bloomFailed = true;
            HostLog.Write("Glow is off: the graphics driver did not take its shaders.");
            return false;
        }
        _bloom = b;
        return true;
    }

    // --- World ---

    private void SortRenderers()
    {
        var list = _rt.Renderers;
        if (_order.Length < list.Count) _order = new long[Math.Max(list.Count, _order.Length * 2)];
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Sprite == null || !r.IsActiveAndEnabled) continue;
            // Sorting order first, then creation order, so equal orders never flicker.
            _order[n++] = ((long)r.SortingOrder << 32) + i;
        }
        Array.Sort(_order, 0, n);
        _orderCount = n;
    }

    /// <param name="scale">1 for the picture; the glow layer's size for the glow pass.</param>
    /// <param name="pass">The picture itself; every sprite through the bright pass into the glow layer;
    /// or only the glowing materials, at their glow strength, added to the glow layer.</param>
    private void DrawWorld(WorldView view, Vector2 offset, float scale, GlowPass pass)
    {
        var list = _rt.Renderers;
        float vw = view.HalfWidthPx * 2 * scale, vh = view.HalfHeightPx * 2 * scale;
        bool additive = false;
        for (int k = 0; k < _orderCount; k++)
        {
            var r = list[(int)(_order[k] & 0xFFFFFFFF)];
            var sprite = r.Sprite!;
            var material = r.Material ?? Material.Default;
            if (pass == GlowPass.Materials && material.Glow <= 0) continue;

            var t = r.Transform;
            var ls = t.LossyScale;
            var size = r.Size * Vector2.Abs(ls) * (view.Scale * scale);
            if (size.X < 0.01f || size.Y < 0.01f) continue;
            // Bodies are drawn between their last two physics states, so motion is even at any frame rate.
            var p = view.ToPixels(r.DrawnPosition) * scale;
            float reach = size.X + size.Y;
            if (p.X + reach < 0 || p.X - reach > vw || p.Y + reach < 0 || p.Y - reach > vh) continue;

            var c = r.Color * material.Tint;
            if (pass == GlowPass.Materials) c = new EColor(c.R * material.Glow, c.G * material.Glow, c.B * material.Glow, c.A);
            else if (pass == GlowPass.Bright && material.BrightPassWeight < 1f)
            {
                // Dimmed but still opaque: it hides the shine of what lies behind it as before.
                float w = MathF.Max(0f, material.BrightPassWeight);
                c = new EColor(c.R * w, c.G * w, c.B * w, c.A);
            }
            if (pass != GlowPass.Materials && material.Additive != additive)
            {
                if (additive) Raylib.EndBlendMode();
                else Raylib.BeginBlendMode(BlendMode.Additive);
                additive = material.Additive;
            }

            var tex = _textures.Get(sprite.Texture);
            var s = sprite.Source;
            float q = _textures.Scale;
            bool flipX = r.FlipX ^ (ls.X < 0), flipY = r.FlipY ^ (ls.Y < 0);
            var src = new Rectangle(s.X * q, s.Y * q, (flipX ? -s.Width : s.Width) * q, (flipY ? -s.Height : s.Height) * q);
            var pivot = sprite.Pivot;
            var origin = new Vector2(size.X * (flipX ? 1 - pivot.X : pivot.X), size.Y * (flipY ? pivot.Y : 1 - pivot.Y));
            DrawRegion(tex, sprite.Texture.Smooth, src, new Rectangle(p.X + offset.X, p.Y + offset.Y, size.X, size.Y), origin, -r.DrawnRotation, RlColor.Of(c));
        }
        if (additive) Raylib.EndBlendMode();
    }

    /// <summary>
    /// Draws a texture region. One drawn texel for pixel, unturned, at a whole-pixel place (the sky
    /// behind the menu) gets the same colours read nearest as smoothed, since every pixel's centre
    /// falls on a texel's centre; a software renderer fills it nearest for much less work.
    /// </summary>
    private static void DrawRegion(Texture2D tex, bool smooth, Rectangle src, Rectangle dest, Vector2 origin, float rotation, RColor color)
    {
        bool nearest = smooth && rotation == 0 && TexelForPixel(src, dest, origin);
        if (nearest)
        {
            // The filter is the texture's, read when the batch is drawn: the batch so far goes out first.
            Rlgl.DrawRenderBatchActive();
            Raylib.SetTextureFilter(tex, TextureFilter.Point);
        }
        Raylib.DrawTexturePro(tex, src, dest, origin, rotation, color);
        if (nearest)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
    }

    internal static bool TexelForPixel(Rectangle src, Rectangle dest, Vector2 origin)
    {
        const float Tolerance = 1e-3f;
        static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < Tolerance;
        return MathF.Abs(MathF.Abs(src.Width) - dest.Width) < Tolerance && MathF.Abs(MathF.Abs(src.Height) - dest.Height) < Tolerance
            && Whole(src.X) && Whole(src.Y) && Whole(dest.X - origin.X) && Whole(dest.Y - origin.Y);
    }

    // --- UI ---

    /// <summary>Where the painter tells of its own troubles (the window host's terminal lines).</summary>
    public Log HostLog { get; init; } = new();

    /// <summary>The button the keyboard or gamepad has focused, ringed so the player sees it; null for none.</summary>
    public GameObject? Focused { get; set; }

    private void DrawFocus(Letterbox box)
    {
        if (Focused is not { ActiveInHierarchy: true } go || go.GetComponent<Graphic>() is not { } g) return;
        var r = g.CanvasRect;
        float k = box.CanvasScale, pad = 18 * k;
        var centre = box.CanvasToViewport(r.Center) + new Vector2(box.X, box.Y);
        var ring = new Rectangle(centre.X - r.Width * k / 2 - pad, centre.Y - r.Height * k / 2 - pad, r.Width * k + 2 * pad, r.Height * k + 2 * pad);
        // A slow pulse between the neon cyan and white, thick enough to read at a glance.
        float pulse = 0.5f + 0.5f * MathF.Sin(_rt.Time.RealTime * 6f);
        var colour = EColor.Lerp(EColor.FromRgb(0x19F0FF), EColor.White, pulse * 0.6f);
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.35f, 8, MathF.Max(2f, 10 * k), RlColor.Of(colour));
    }

    private void DrawCanvases(Letterbox box)
    {
        _canvases.Clear();
        var all = _rt.Canvases;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled) continue;
            int at = _canvases.Count;
            while (at > 0 && _canvases[at - 1].SortOrder > c.SortOrder) at--;
            _canvases.Insert(at, c);
        }
        for (int i = 0; i < _canvases.Count; i++) DrawTree(_canvases[i].GameObject, box);
    }

    private void DrawTree(GameObject go, Letterbox box)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled)
            {
                if (g is UIImage img) DrawImage(img, box);
                else if (g is UIText text) DrawText(text, box);
            }
        }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i], box);
    }

    /// <summary>A button's graphic is dimmed while it cannot be used and tinted while held down.</summary>
    private EColor ButtonTint(GameObject go)
    {
        var b = go.GetComponent<Button>();
        if (b == null) return EColor.White;
        if (!b.Interactable || !b.Enabled) return b.DisabledTint;
        return _rt.UI.Pressed == go ? b.PressedTint : EColor.White;
    }

    private void DrawImage(UIImage img, Letterbox box)
    {
        var c = img.Color * (img.Material ?? Material.Default).Tint * ButtonTint(img.GameObject);
        if (c.A <= 0.002f) return;
        var t = img.Transform;
        float k = box.CanvasScale;
        var size = t.Size * Vector2.Abs(t.LossyScale) * k;
        float fill = Math.Clamp(img.FillAmount, 0f, 1f);
        if (fill <= 0 || size.X < 0.01f || size.Y < 0.01f) return;
        var centre = box.CanvasToViewport(t.Position) + new Vector2(box.X, box.Y);
        bool additive = img.Material != null && img.Material.Additive;
        if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
        var sprite = img.Sprite;
        if (sprite == null)
        {
            var origin = new Vector2(size.X / 2, size.Y / 2);
            Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, size.X * fill, size.Y), origin, -t.Rotation, RlColor.Of(c));
        }
        else
        {
            var s = sprite.Source;
            if (img.PreserveAspect && s.Width > 0 && s.Height > 0)
            {
                float fit = MathF.Min(size.X / s.Width, size.Y / s.Height);
                size = new Vector2(s.Width * fit, s.Height * fit);
            }
            var origin = new Vector2(size.X / 2, size.Y / 2);
            var tex = _textures.Get(sprite.Texture);
            float q = _textures.Scale;
            var src = new Rectangle(s.X * q, s.Y * q, s.Width * fill * q, s.Height * q);
            DrawRegion(tex, sprite.Texture.Smooth, src, new Rectangle(centre.X, centre.Y, size.X * fill, size.Y), origin, -t.Rotation, RlColor.Of(c));
        }
        if (additive) Raylib.EndBlendMode();
    }

    /// <summary>The thinnest outline a label gets, in pixels.</summary>
    private const float MinOutline = 1.5f;

    private void DrawText(UIText text, Letterbox box)
    {
        Span<char> digits = stackalloc char[12];
        var s = text.Chars(digits);
        if (s.IsEmpty) return;
        var c = text.Color * (text.Material ?? Material.Default).Tint;
        if (c.A <= 0.002f) return;
        var t = text.Transform;
        var ls = Vector2.Abs(t.LossyScale);
        float k = box.CanvasScale;
        var size = t.Size * ls * k;
        float px = text.FontSize * ls.Y * k;
        // A label never spills out of its box: a line too wide for it is drawn smaller, as a button's label must stay on the button.
        px = GlyphFont.FitToWidth(px, _font.Measure(s, px).X, size.X);
        var centre = box.CanvasToViewport(t.Position) + new Vector2(box.X, box.Y);
        float x = centre.X - size.X / 2, y = centre.Y - size.Y / 2;
        if (text.OutlineColor.A > 0.002f)
        {
            var oc = RlColor.Of(text.OutlineColor);
            // Thick enough to be what lies behind the glyphs on any backdrop: a tenth of the size, at
            // least a pixel and a half. The font's outline atlas draws it in one go; small text, and
            // text before that atlas is made, takes eight copies of the glyphs moved around them.
            float d = px * GlyphFont.OutlineReach;
            if (d < MinOutline || !_font.DrawOutline(s, x, y, size.X, size.Y, px, text.Align, oc))
            {
                d = MathF.Max(MinOutline, d);
                for (int i = 0; i < 8; i++)
                {
                    var (sin, cos) = MathF.SinCos(i * MathF.PI / 4);
                    _font.Draw(s, x + cos * d, y + sin * d, size.X, size.Y, px, text.Align, oc);
                }
            }
        }
        _font.Draw(s, x, y, size.X, size.Y, px, text.Align, RlColor.Of(c));
    }

    public void Dispose()
    {
        _bloom?.Dispose();
        _textures.Dispose();
    }
}
