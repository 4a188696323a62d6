using System.Numerics;
using Vexlark.Engine;

namespace Vexlark.Game.Art;

/// <summary>How a shape is coloured: one colour, or a gradient laid out in the shape's own (untransformed) coordinates.</summary>
public readonly struct Paint
{
    internal enum Kind : byte { Solid, Linear, Radial }

    internal readonly Kind Type;
    internal readonly Vector4 C0; // premultiplied
    internal readonly Vector4 C1; // premultiplied
    internal readonly Vector2 P0;
    internal readonly Vector2 P1;   // linear: end point; radial: (radius, unused)
    internal readonly float InvLenSq;

    private Paint(Kind type, Color c0, Color c1, Vector2 p0, Vector2 p1)
    {
        Type = type;
        C0 = Premultiply(c0);
        C1 = Premultiply(c1);
        P0 = p0;
        P1 = p1;
        InvLenSq = type switch
        {
            Kind.Linear => 1f / MathF.Max(1e-6f, Vector2.DistanceSquared(p0, p1)),
            Kind.Radial => 1f / MathF.Max(1e-6f, p1.X),
            _ => 0,
        };
    }

    public static Paint Solid(Color c) => new(Kind.Solid, c, c, default, default);

    /// <summary>Colour c0 at point a blending to c1 at point b, clamped beyond both.</summary>
    public static Paint Linear(Vector2 a, Vector2 b, Color c0, Color c1) => new(Kind.Linear, c0, c1, a, b);

    /// <summary>Top-to-bottom gradient between two heights (y grows downwards, as in the texture).</summary>
    public static Paint Vertical(float y0, float y1, Color top, Color bottom) =>
        new(Kind.Linear, top, bottom, new Vector2(0, y0), new Vector2(0, y1));

    public static Paint Horizontal(float x0, float x1, Color left, Color right) =>
        new(Kind.Linear, left, right, new Vector2(x0, 0), new Vector2(x1, 0));

    /// <summary>c0 at the centre fading to c1 at the radius.</summary>
    public static Paint Radial(Vector2 centre, float radius, Color c0, Color c1) =>
        new(Kind.Radial, c0, c1, centre, new Vector2(radius, 0));

    public static implicit operator Paint(Color c) => Solid(c);

    internal bool IsSolid => Type == Kind.Solid;

    internal Vector4 At(Vector2 p)
    {
        float t;
        switch (Type)
        {
            case Kind.Linear:
                t = Vector2.Dot(p - P0, P1 - P0) * InvLenSq;
                break;
            case Kind.Radial:
                t = Vector2.Distance(p, P0) * InvLenSq;
                break;
            default:
                return C0;
        }
        t = Math.Clamp(t, 0f, 1f);
        return C0 + (C1 - C0) * t;
    }

    internal static Vector4 Premultiply(Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
}

public enum BlendMode
{
    /// <summary>Source-over: the usual painter's layering.</summary>
    Normal,
    /// <summary>Adds light: for glows and hot cores.</summary>
    Add,
    /// <summary>Cuts the shape out of what is already there (uses only coverage and alpha).</summary>
    Erase,
    /// <summary>Paints only where something is already drawn, keeping that alpha (shading, highlights).</summary>
    Atop,
}

public enum FillRule
{
    NonZero,
    EvenOdd,
}
