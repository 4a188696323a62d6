using RlColorT = Raylib_cs.Color;

namespace Vexlark.Desktop;

/// <summary>Engine colours (float channels) to the window library's byte colours.</summary>
internal static class RlColor
{
    public static RlColorT Of(Engine.Color c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    private static byte B(float v) => v <= 0 ? (byte)0 : v >= 1 ? (byte)255 : (byte)(v * 255f + 0.5f);
}
