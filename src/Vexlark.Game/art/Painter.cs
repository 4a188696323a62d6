using System.Numerics;
using System.Runtime.CompilerServices;
using Vexlark.Engine;

namespace Vexlark.Game.Art;

/// <summary>
/// A small software rasteriser used to generate all of the game's art at start-up.
/// Works in texture pixels with y growing downwards. Pixels are kept as premultiplied floats
/// so layered translucent glows blend without banding; <see cref="ToTexture"/> converts to the
/// engine's packed straight-alpha format.
/// Edges are anti-aliased analytically: curved shapes by their signed distance, polygons by exact
/// horizontal coverage on four sub-scanlines per pixel row.
/// </summary>
public sealed class Painter
{
    private Vector4[] _px;
    private readonly int _count;
    private bool _pooled;
    private readonly Stack<(Matrix3x2 transform, float opacity, BlendMode blend)> _saved = new();

    public int Width { get; }
    public int Height { get; }

    /// <summary>Applied to every shape's coordinates before it is drawn (not to <see cref="DrawPainter"/>).</summary>
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    /// <summary>Multiplies the coverage of everything drawn; used for fading whole frames.</summary>
    public float Opacity { get; set; } = 1f;

    public BlendMode Blend { get; set; } = BlendMode.Normal;

    public Painter(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A painter needs a positive size.");
        Width = width;
        Height = height;
        _count = width * height;
        _px = new Vector4[_count];
    }

    private Painter(int width, int height, Vector4[] pooled)
    {
        Width = width;
        Height = height;
        _count = width * height;
        _px = pooled;
        _pooled = true;
        Array.Clear(_px, 0, _count);
    }

    /// <summary>
    /// A painter on a pooled buffer, for generating many short-lived images without churning the
    /// large-object heap. Call <see cref="ReturnBuffer"/> when its pixels have been written out.
    /// </summary>
    internal static Painter Rent(int width, int height) =>
        new(width, height, System.Buffers.ArrayPool<Vector4>.Shared.Rent(width * height));

    internal void ReturnBuffer()
    {
        if (!_pooled) return;
        System.Buffers.ArrayPool<Vector4>.Shared.Return(_px);
        _px = [];
        _pooled = false;
    }

    /// <summary>Starts from the pixels of an existing texture (for drawing over it and writing back).</summary>
    public Painter(Texture texture) : this(texture.Width, texture.Height)
    {
        for (int i = 0; i < _count; i++)
        {
            uint p = texture.Pixels[i];
            float a = (p >> 24) / 255f;
            _px[i] = new Vector4((p & 0xFF) / 255f * a, ((p >> 8) & 0xFF) / 255f * a, ((p >> 16) & 0xFF) / 255f * a, a);
        }
    }

    // ---- state -------------------------------------------------------------------------------

    public void Save() => _saved.Push((Transform, Opacity, Blend));

    public void Restore()
    {
        if (_saved.Count == 0) throw new InvalidOperationException("Restore without a matching Save.");
        (Transform, Opacity, Blend) = _saved.Pop();
    }

    /// <summary>Moves the origin; like the other transform helpers it applies before the current transform.</summary>
    public void Translate(float x, float y) => Transform = Matrix3x2.CreateTranslation(x, y) * Transform;

    /// <summary>Rotates clockwise on screen (y is down) by the given degrees about the current origin.</summary>
    public void Rotate(float degrees) => Transform = Matrix3x2.CreateRotation(degrees * MathEx.Deg2Rad) * Transform;

    public void Scale(float sx, float sy) => Transform = Matrix3x2.CreateScale(sx, sy) * Transform;

    public void Scale(float s) => Scale(s, s);

    // ---- whole-image operations --------------------------------------------------------------

    public void Clear(Color c)
    {
        var v = Paint.Premultiply(c);
        Array.Fill(_px, v, 0, _count);
    }

    public Color GetPixel(int x, int y)
    {
        var v = _px[y * Width + x];
        return v.W <= 0 ? Color.Clear : new Color(v.X / v.W, v.Y / v.W, v.Z / v.W, MathF.Min(1, v.W));
    }

    /// <summary>Approximate gaussian blur of everything drawn so far (three box passes each way).</summary>
    public void Blur(float radius) => BoxBlur3(_px, Width, Height, radius);

    /// <summary>
    /// Adds a soft halo behind what is drawn: a blurred copy of the image (or of its alpha, tinted)
    /// placed underneath, so bright strokes read as neon even before the glow post-effect.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void GlowHalo(float radius, float strength, Color? tint = null)
    {
        // The halo is soft, so it is blurred at half resolution (a quarter of the work) and
        // stretched back with bilinear filtering.
        int hw = (Width + 1) / 2, hh = (Height + 1) / 2;
        var pool = System.Buffers.ArrayPool<Vector4>.Shared;
        var halo = pool.Rent(hw * hh);
        Vector4? tv = tint is { } t ? Paint.Premultiply(t) : null;
        for (int y = 0; y < hh; y++)
            for (int x = 0; x < hw; x++)
            {
                int sx = x * 2, sy = y * 2;
                int sx1 = Math.Min(sx + 1, Width - 1), sy1 = Math.Min(sy + 1, Height - 1);
                var v = (_px[sy * Width + sx] + _px[sy * Width + sx1] + _px[sy1 * Width + sx] + _px[sy1 * Width + sx1]) * 0.25f;
                halo[y * hw + x] = tv is { } tc ? tc * MathF.Min(1, v.W) : v;
            }
        BoxBlur3(halo, hw, hh, radius / 2);
        for (int y = 0; y < Height; y++)
        {
            float fy = Math.Clamp((y + 0.5f) / 2 - 0.5f, 0, hh - 1);
            int y0 = (int)fy, y1 = Math.Min(y0 + 1, hh - 1);
            float ty = fy - y0;
            for (int x = 0; x < Width; x++)
            {
                float fx = Math.Clamp((x + 0.5f) / 2 - 0.5f, 0, hw - 1);
                int x0 = (int)fx, x1 = Math.Min(x0 + 1, hw - 1);
                float tx = fx - x0;
                var top = Vector4.Lerp(halo[y0 * hw + x0], halo[y0 * hw + x1], tx);
                var bottom = Vector4.Lerp(halo[y1 * hw + x0], halo[y1 * hw + x1], tx);
                var h = Vector4.Lerp(top, bottom, ty) * strength;
                if (h.W > 1) h /= h.W;
                ref var d = ref _px[y * Width + x];
                d += h * (1 - MathF.Min(1, d.W));
            }
        }
        pool.Return(halo);
    }

    /// <summary>
    /// Puts a solid outline of <paramref name="c"/> round everything drawn: the coverage grown by
    /// <paramref name="width"/> pixels (a square reach, softened at the edge) placed underneath.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Outline(Color c, int width = 2)
    {
        var pool = System.Buffers.ArrayPool<float>.Shared;
        var rows = pool.Rent(_count);
        var grown = pool.Rent(_count);
        // Separable max: along each row, then along each column.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float m = 0;
                for (int dx = -width; dx <= width; dx++)
                {
                    int sx = x + dx;
                    if ((uint)sx < (uint)Width) m = MathF.Max(m, _px[y * Width + sx].W);
                }
                rows[y * Width + x] = m;
            }
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float m = 0;
                for (int dy = -width; dy <= width; dy++)
                {
                    int sy = y + dy;
                    if ((uint)sy < (uint)Height) m = MathF.Max(m, rows[sy * Width + x]);
                }
                grown[y * Width + x] = m;
            }
        var line = Paint.Premultiply(c);
        for (int i = 0; i < _count; i++)
        {
            ref var d = ref _px[i];
            float a = MathF.Min(1, grown[i] * 1.5f);
            d += line * a * (1 - MathF.Min(1, d.W));
        }
        pool.Return(rows);
        pool.Return(grown);
    }

    /// <summary>Composites another painter's pixels with its top-left corner at (x, y) in whole pixels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawPainter(Painter src, int x, int y, float opacity = 1f, BlendMode blend = BlendMode.Normal)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = Math.Min(Width, x + src.Width), y1 = Math.Min(Height, y + src.Height);
        for (int py = y0; py < y1; py++)
        {
            int srow = (py - y) * src.Width - x;
            int drow = py * Width;
            for (int px = x0; px < x1; px++)
            {
                var s = src._px[srow + px];
                if (s.W <= 0 && blend != BlendMode.Add) continue;
                BlendPixel(ref _px[drow + px], s, opacity, blend);
            }
        }
    }

    /// <summary>Multiplies every pixel's colour (not alpha) by a colour: used for shading whole frames.</summary>
    public void Multiply(Color c)
    {
        var m = new Vector4(c.R, c.G, c.B, 1);
        for (int i = 0; i < _count; i++) _px[i] *= m;
    }

    /// <summary>Moves every pixel's colour towards a flat colour, keeping alpha (hit flashes).</summary>
    public void Flash(Color c, float amount)
    {
        var v = new Vector3(c.R, c.G, c.B);
        for (int i = 0; i < _count; i++)
        {
            var p = _px[i];
            var rgb = new Vector3(p.X, p.Y, p.Z);
            rgb = Vector3.Lerp(rgb, v * p.W, amount);
            _px[i] = new Vector4(rgb, p.W);
        }
    }

    public Texture ToTexture(string name)
    {
        var t = new Texture(name, Width, Height);
        WriteTo(t, 0, 0);
        return t;
    }

    /// <summary>Writes the pixels into a texture (an atlas) with the top-left corner at (x, y).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WriteTo(Texture t, int x, int y)
    {
        for (int py = 0; py < Height; py++)
        {
            int ty = y + py;
            if ((uint)ty >= (uint)t.Height) continue;
            for (int px = 0; px < Width; px++)
            {
                int tx = x + px;
                if ((uint)tx >= (uint)t.Width) continue;
                t.Pixels[ty * t.Width + tx] = PackPremultiplied(_px[py * Width + px]);
            }
        }
        t.MarkChanged();
    }

    /// <summary>The pixels in the engine's packed straight-alpha format, row 0 at the top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal uint[] ToPacked()
    {
        var result = new uint[_count];
        for (int i = 0; i < _count; i++) result[i] = PackPremultiplied(_px[i]);
        return result;
    }

    internal static uint PackPremultiplied(Vector4 v)
    {
        float a = Math.Clamp(v.W, 0f, 1f);
        if (a <= 0.5f / 255f) return 0;
        float inv = 1f / MathF.Max(v.W, 1e-6f);
        static uint B(float f) => (uint)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
        return B(v.X * inv) | (B(v.Y * inv) << 8) | (B(v.Z * inv) << 16) | (B(a) << 24);
    }

    // ---- shapes --------------------------------------------------------------------------------

    public void FillRect(float x, float y, float w, float h, Paint paint) =>
        FillShape(new BoxShape(new Vector2(x + w / 2, y + h / 2), new Vector2(w / 2, h / 2), 0), x, y, x + w, y + h, paint);

    public void FillRoundRect(float x, float y, float w, float h, float radius, Paint paint) =>
        FillShape(new BoxShape(new Vector2(x + w / 2, y + h / 2), new Vector2(w / 2, h / 2), MathF.Min(radius, MathF.Min(w, h) / 2)), x, y, x + w, y + h, paint);

    /// <summary>An outline whose stroke lies inside the rectangle, so the outer size stays as given.</summary>
    public void StrokeRoundRect(float x, float y, float w, float h, float radius, float thickness, Paint paint) =>
        FillShape(new InnerStroke<BoxShape>(new BoxShape(new Vector2(x + w / 2, y + h / 2), new Vector2(w / 2, h / 2), MathF.Min(radius, MathF.Min(w, h) / 2)), thickness / 2),
            x, y, x + w, y + h, paint);

    public void FillCircle(float cx, float cy, float r, Paint paint) => FillEllipse(cx, cy, r, r, paint);

    public void FillEllipse(float cx, float cy, float rx, float ry, Paint paint) =>
        FillShape(new EllipseShape(new Vector2(cx, cy), new Vector2(rx, ry)), cx - rx, cy - ry, cx + rx, cy + ry, paint);

    /// <summary>A ring centred on the circle of radius r.</summary>
    public void StrokeCircle(float cx, float cy, float r, float thickness, Paint paint) => StrokeEllipse(cx, cy, r, r, thickness, paint);

    public void StrokeEllipse(float cx, float cy, float rx, float ry, float thickness, Paint paint)
    {
        float h = thickness / 2;
        FillShape(new Stroke<EllipseShape>(new EllipseShape(new Vector2(cx, cy), new Vector2(rx, ry)), h), cx - rx - h, cy - ry - h, cx + rx + h, cy + ry + h, paint);
    }

    /// <summary>A thick line with round caps.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Paint paint)
    {
        float h = thickness / 2;
        FillShape(new SegmentShape(a, b, h), MathF.Min(a.X, b.X) - h, MathF.Min(a.Y, b.Y) - h, MathF.Max(a.X, b.X) + h, MathF.Max(a.Y, b.Y) + h, paint);
    }

    public void Line(float x0, float y0, float x1, float y1, float thickness, Paint paint) =>
        Line(new Vector2(x0, y0), new Vector2(x1, y1), thickness, paint);

    /// <summary>
    /// A connected thick line with round joins. Drawn as one shape, so translucent strokes do not
    /// darken where segments meet.
    /// </summary>
    public void Polyline(ReadOnlySpan<Vector2> points, float thickness, Paint paint, bool closed = false)
    {
        if (points.Length == 0) return;
        float h = thickness / 2;
        var (x0, y0, x1, y1) = Bounds(points);
        FillShape(new PolylineShape(points.ToArray(), closed, h), x0 - h, y0 - h, x1 + h, y1 + h, paint);
    }

    public void StrokePolygon(ReadOnlySpan<Vector2> points, float thickness, Paint paint) => Polyline(points, thickness, paint, closed: true);

    /// <summary>An arc of a circle; angles in degrees, 0 = right, growing clockwise on screen.</summary>
    public void Arc(float cx, float cy, float r, float thickness, float startDeg, float endDeg, Paint paint)
    {
        if (endDeg < startDeg) (startDeg, endDeg) = (endDeg, startDeg);
        float h = thickness / 2;
        float mid = (startDeg + endDeg) / 2 * MathEx.Deg2Rad, half = (endDeg - startDeg) / 2 * MathEx.Deg2Rad;
        FillShape(new ArcShape(new Vector2(cx, cy), r, new Vector2(MathF.Cos(mid), MathF.Sin(mid)), half, h), cx - r - h, cy - r - h, cx + r + h, cy + r + h, paint);
    }

    /// <summary>
    /// A soft round light: full colour at the centre falling smoothly to nothing at the radius.
    /// Added as light by default, which is what a glow is.
    /// </summary>
    public void GlowDot(float cx, float cy, float radius, Color color, float falloff = 2f, bool additive = true)
    {
        var save = Blend;
        if (additive) Blend = BlendMode.Add;
        FillShape(new GlowShape(new Vector2(cx, cy), radius, falloff), cx - radius, cy - radius, cx + radius, cy + radius, Paint.Solid(color), glow: true);
        Blend = save;
    }

    /// <summary>Fills a polygon of any shape (concave and self-crossing ones follow the fill rule).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillPolygon(ReadOnlySpan<Vector2> points, Paint paint, FillRule rule = FillRule.NonZero)
    {
        if (points.Length < 3) return;
        var pts = new Vector2[points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = Vector2.Transform(points[i], Transform);
        var (bx0, by0, bx1, by1) = Bounds(pts);
        int x0 = Math.Max(0, (int)MathF.Floor(bx0)), x1 = Math.Min(Width, (int)MathF.Ceiling(bx1));
        int y0 = Math.Max(0, (int)MathF.Floor(by0)), y1 = Math.Min(Height, (int)MathF.Ceiling(by1));
        if (x0 >= x1 || y0 >= y1) return;

        Matrix3x2.Invert(Transform, out var inv);
        var cov = new float[x1 - x0 + 1];
        var xs = new List<(float x, int dir)>(16);
        const int Sub = 4;
        for (int y = y0; y < y1; y++)
        {
            Array.Clear(cov);
            for (int s = 0; s < Sub; s++)
            {
                float sy = y + (s + 0.5f) / Sub;
                xs.Clear();
                for (int i = 0; i < pts.Length; i++)
                {
                    var a = pts[i];
                    var b = pts[(i + 1) % pts.Length];
                    if (a.Y == b.Y) continue;
                    bool down = b.Y > a.Y;
                    var (lo, hi) = down ? (a, b) : (b, a);
                    if (sy < lo.Y || sy >= hi.Y) continue;
                    float t = (sy - lo.Y) / (hi.Y - lo.Y);
                    xs.Add((lo.X + (hi.X - lo.X) * t, down ? 1 : -1));
                }
                if (xs.Count < 2) continue;
                xs.Sort((p, q) => p.x.CompareTo(q.x));
                int winding = 0;
                for (int k = 0; k < xs.Count - 1; k++)
                {
                    winding += xs[k].dir;
                    bool inside = rule == FillRule.NonZero ? winding != 0 : (k & 1) == 0;
                    if (!inside) continue;
                    AddSpan(cov, x0, x1, xs[k].x, xs[k + 1].x, 1f / Sub);
                }
            }
            int row = y * Width;
            for (int x = x0; x < x1; x++)
            {
                float c = MathF.Min(1f, cov[x - x0]) * Opacity;
                if (c <= 0) continue;
                var color = paint.IsSolid ? paint.C0 : paint.At(Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), inv));
                BlendPixel(ref _px[row + x], color, c, Blend);
            }
        }
    }

    private static void AddSpan(float[] cov, int x0, int x1, float a, float b, float weight)
    {
        a = MathF.Max(a, x0);
        b = MathF.Min(b, x1);
        if (b <= a) return;
        int ia = (int)MathF.Floor(a), ib = (int)MathF.Floor(b);
        if (ia == ib)
        {
            cov[ia - x0] += (b - a) * weight;
            return;
        }
        cov[ia - x0] += (ia + 1 - a) * weight;
        for (int i = ia + 1; i < ib; i++) cov[i - x0] += weight;
        if (ib < x1) cov[ib - x0] += (b - ib) * weight;
    }

    private static (float x0, float y0, float x1, float y1) Bounds(ReadOnlySpan<Vector2> pts)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return (x0, y0, x1, y1);
    }

    // ---- the distance-field core ----------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillShape<T>(in T shape, float lx0, float ly0, float lx1, float ly1, Paint paint, bool glow = false) where T : struct, IShape
    {
        var m = Transform;
        // Pixel bounds of the transformed local box, one pixel wider for the anti-aliased rim.
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = Vector2.Transform(new Vector2(lx0, ly0), m);
        corners[1] = Vector2.Transform(new Vector2(lx1, ly0), m);
        corners[2] = Vector2.Transform(new Vector2(lx0, ly1), m);
        corners[3] = Vector2.Transform(new Vector2(lx1, ly1), m);
        var (bx0, by0, bx1, by1) = Bounds(corners);
        int x0 = Math.Max(0, (int)MathF.Floor(bx0) - 1), x1 = Math.Min(Width, (int)MathF.Ceiling(bx1) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(by0) - 1), y1 = Math.Min(Height, (int)MathF.Ceiling(by1) + 1);
        if (x0 >= x1 || y0 >= y1) return;

        if (!Matrix3x2.Invert(m, out var inv)) return;
        float scale = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        var stepX = new Vector2(inv.M11, inv.M12);
        var stepY = new Vector2(inv.M21, inv.M22);
        var origin = Vector2.Transform(new Vector2(x0 + 0.5f, y0 + 0.5f), inv);
        bool solid = paint.IsSolid;
        var c0 = paint.C0;
        float opacity = Opacity;
        var blend = Blend;

        for (int y = y0; y < y1; y++)
        {
            var p = origin + stepY * (y - y0);
            int row = y * Width;
            for (int x = x0; x < x1; x++, p += stepX)
            {
                if (glow)
                {
                    float g = shape.Distance(p);
                    if (g <= 0) continue;
                    BlendPixel(ref _px[row + x], c0, g * opacity, blend);
                    continue;
                }
                float d = shape.Distance(p) * scale;
                float cov = 0.5f - d;
                if (cov <= 0) continue;
                if (cov > 1) cov = 1;
                BlendPixel(ref _px[row + x], solid ? c0 : paint.At(p), cov * opacity, blend);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void BlendPixel(ref Vector4 d, Vector4 s, float cov, BlendMode mode)
    {
        switch (mode)
        {
            case BlendMode.Normal:
                d = s * cov + d * (1 - s.W * cov);
                break;
            case BlendMode.Add:
                d += s * cov;
                break;
            case BlendMode.Erase:
                d *= 1 - s.W * cov;
                break;
            case BlendMode.Atop:
                float k = 1 - s.W * cov;
                float a = d.W;
                d = new Vector4(s.X * cov * a + d.X * k, s.Y * cov * a + d.Y * k, s.Z * cov * a + d.Z * k, a);
                break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxBlur3(Vector4[] px, int w, int h, float radius)
    {
        int r = Math.Max(1, (int)MathF.Round(radius / 2f));
        var tmp = new Vector4[Math.Max(w, h)];
        for (int pass = 0; pass < 3; pass++)
        {
            for (int y = 0; y < h; y++) BoxLine(px, y * w, 1, w, r, tmp);
            for (int x = 0; x < w; x++) BoxLine(px, x, w, h, r, tmp);
        }
    }

    // One box pass along a line, treating everything beyond the edges as transparent.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxLine(Vector4[] px, int start, int stride, int n, int r, Vector4[] tmp)
    {
        float inv = 1f / (2 * r + 1);
        var sum = Vector4.Zero;
        for (int i = 0; i < Math.Min(r, n); i++) sum += px[start + i * stride];
        for (int i = 0; i < n; i++)
        {
            int add = i + r;
            if (add < n) sum += px[start + add * stride];
            tmp[i] = sum * inv;
            int rem = i - r;
            if (rem >= 0) sum -= px[start + rem * stride];
        }
        for (int i = 0; i < n; i++) px[start + i * stride] = tmp[i];
    }

    // ---- shapes as signed distances (negative inside), in the shape's local units ------------

    private interface IShape
    {
        float Distance(Vector2 p);
    }

    private readonly struct BoxShape(Vector2 centre, Vector2 half, float radius) : IShape
    {
        public float Distance(Vector2 p)
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            var outside = Vector2.Max(q, Vector2.Zero).Length();
            return outside + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
        }
    }

    private readonly struct EllipseShape(Vector2 centre, Vector2 radii) : IShape
    {
        public float Distance(Vector2 p)
        {
            var d = p - centre;
            if (radii.X == radii.Y) return d.Length() - radii.X;
            // First-order distance to an ellipse: the implicit value over its gradient length.
            var k = d / radii;
            float f = k.Length();
            if (f < 1e-5f) return -MathF.Min(radii.X, radii.Y);
            var g = d / (radii * radii);
            return (f - 1) * f / MathF.Max(1e-6f, g.Length());
        }
    }

    private readonly struct SegmentShape(Vector2 a, Vector2 b, float halfWidth) : IShape
    {
        public float Distance(Vector2 p) => SegDistance(p, a, b) - halfWidth;
    }

    private readonly struct PolylineShape(Vector2[] pts, bool closed, float halfWidth) : IShape
    {
        public float Distance(Vector2 p)
        {
            float best = float.MaxValue;
            int n = closed ? pts.Length : pts.Length - 1;
            if (pts.Length == 1) return Vector2.Distance(p, pts[0]) - halfWidth;
            for (int i = 0; i < n; i++) best = MathF.Min(best, SegDistance(p, pts[i], pts[(i + 1) % pts.Length]));
            return best - halfWidth;
        }
    }

    /// <summary>Not a distance: returns the glow strength (0..1) at the point.</summary>
    private readonly struct GlowShape(Vector2 centre, float radius, float falloff) : IShape
    {
        public float Distance(Vector2 p)
        {
            float t = 1 - Vector2.Distance(p, centre) / radius;
            if (t <= 0) return 0;
            return MathF.Pow(t, falloff);
        }
    }

    /// <summary>A round-capped stroke along part of a circle: 'half' radians either side of the direction 'mid'.</summary>
    private readonly struct ArcShape(Vector2 centre, float r, Vector2 mid, float half, float halfWidth) : IShape
    {
        private readonly float _cosHalf = MathF.Cos(half);
        private readonly Vector2 _endA = centre + r * Rot(mid, -half);
        private readonly Vector2 _endB = centre + r * Rot(mid, half);

        private static Vector2 Rot(Vector2 v, float a)
        {
            var (s, c) = MathF.SinCos(a);
            return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
        }

        public float Distance(Vector2 p)
        {
            var d = p - centre;
            float len = d.Length();
            if (half >= MathF.PI || (len > 0 && Vector2.Dot(d / len, mid) >= _cosHalf))
                return MathF.Abs(len - r) - halfWidth;
            return MathF.Min(Vector2.Distance(p, _endA), Vector2.Distance(p, _endB)) - halfWidth;
        }
    }

    private readonly struct Stroke<T>(T inner, float halfWidth) : IShape where T : struct, IShape
    {
        public float Distance(Vector2 p) => MathF.Abs(inner.Distance(p)) - halfWidth;
    }

    private readonly struct InnerStroke<T>(T inner, float halfWidth) : IShape where T : struct, IShape
    {
        public float Distance(Vector2 p) => MathF.Abs(inner.Distance(p) + halfWidth) - halfWidth;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SegDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        float len = Vector2.Dot(ba, ba);
        float h = len <= 0 ? 0 : Math.Clamp(Vector2.Dot(pa, ba) / len, 0f, 1f);
        return (pa - ba * h).Length();
    }
}
