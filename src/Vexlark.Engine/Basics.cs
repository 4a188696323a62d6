using System.Numerics;

namespace Vexlark.Engine;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);

    public static Color FromRgb(int rgb, float a = 1f) =>
        new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => new(R, G, B, a);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}

/// <summary>An axis-aligned rectangle: position of the lower-left corner and size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public static Rect FromCenter(Vector2 c, Vector2 size) => new(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
}

public static class MathEx
{
    public const float Deg2Rad = MathF.PI / 180f;

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        var (s, c) = MathF.SinCos(degrees * Deg2Rad);
        return new(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDelta || len == 0 ? target : current + d / len * maxDelta;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}

/// <summary>
/// The one seedable random source. Integer ranges include the lower bound and exclude the upper;
/// float ranges include both bounds.
/// </summary>
public sealed class RandomSource
{
    private ulong _state;

    /// <summary>Integer draws a test has decided in advance, each for one range: (min, max, value).</summary>
    private readonly List<(int Min, int Max, int Value)> _forced = new();

    public RandomSource(ulong seed) => Reseed(seed);

    /// <summary>
    /// Decides the next integer draws over [<paramref name="min"/>, <paramref name="max"/>): they return
    /// <paramref name="values"/> in order, while draws over other ranges and float draws go on from the seed.
    /// For tests, which steer a roll without reaching into the component that makes it.
    /// </summary>
    public void Force(int min, int max, params int[] values)
    {
        foreach (int v in values)
        {
            if (v < min || v >= max) throw new ArgumentOutOfRangeException(nameof(values), $"{v} is not a draw in [{min}, {max}).");
            _forced.Add((min, max, v));
        }
    }

    public void Reseed(ulong seed) => _state = seed ^ 0x9E3779B97F4A7C15UL;

    /// <summary>Where the stream stands: <see cref="Restore"/> with it gives the same draws again.</summary>
    public ulong State => _state;
    public void Restore(ulong state) => _state = state;

    private ulong? _seedAtNextFrame;

    /// <summary>
    /// Reseeds as the next frame begins, so that what the rest of this frame draws does not depend on
    /// where in the frame the call came: a run started mid-frame replays from a frame's start.
    /// </summary>
    public void ReseedAtNextFrame(ulong seed) => _seedAtNextFrame = seed;

    internal void FrameBegins()
    {
        if (_seedAtNextFrame is not ulong seed) return;
        _seedAtNextFrame = null;
        Reseed(seed);
    }

    private ulong Next()
    {
        // splitmix64: tiny, fast and identical on every platform and runtime version.
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>An integer in [min, max); returns min when max is not above min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        if (_forced.Count > 0)
        {
            for (int i = 0; i < _forced.Count; i++)
            {
                if (_forced[i].Min != min || _forced[i].Max != max) continue;
                int v = _forced[i].Value;
                _forced.RemoveAt(i);
                return v;
            }
        }
        return min + (int)(Next() % (ulong)((long)max - min));
    }

    /// <summary>A float in [min, max], both bounds included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both bounds included.</summary>
    public float Value => (float)((Next() >> 40) / (double)((1UL << 24) - 1));
}

/// <summary>The engine's log: every line is kept in order and passed on to a sink.</summary>
public sealed class Log
{
    /// <summary>
    /// Outside text as it may appear in a log line or message: control characters and the marks that
    /// turn text around escaped (so nothing reaches the terminal as a control sequence), cut after
    /// <paramref name="max"/> characters with its length. The one escaping of the game: every text
    /// from a file or the command line goes through it before it is shown.
    /// </summary>
    public static string Shown(string text, int max = 2000)
    {
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, max) + 24);
        foreach (char c in text)
        {
            if (sb.Length >= max) { sb.Append($"... ({text.Length} characters)"); break; }
            if (char.IsControl(c) || c is >= '\u202a' and <= '\u202e' or >= '\u2066' and <= '\u2069') sb.Append($"\\u{(int)c:x4}");
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private readonly List<string> _lines = new();
    public Action<string>? Sink { get; set; }
    public IReadOnlyList<string> Lines => _lines;
    /// <summary>Lines beyond this many are passed to the sink but no longer kept (long soaks).</summary>
    public int KeepLimit { get; set; } = 100_000;

    public void Write(string line)
    {
        if (_lines.Count < KeepLimit) _lines.Add(line);
        Sink?.Invoke(line);
    }
}

/// <summary>Helpers for the runtime's registries (objects, renderers, colliders...).</summary>
internal static class Registry
{
    /// <summary>
    /// Removes <paramref name="item"/>, held at most once, searching from the end: what leaves is most
    /// often what came last (a burst, a popup), and the registries run to thousands.
    /// </summary>
    public static void RemoveOnce<T>(this List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], item)) { list.RemoveAt(i); return; }
    }
}
