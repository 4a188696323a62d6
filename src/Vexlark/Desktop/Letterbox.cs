using System.Numerics;
using Vexlark.Engine;

namespace Vexlark.Desktop;

/// <summary>
/// The largest rectangle of the camera's aspect that fits the window, centred; bars fill the rest.
/// Also maps window pixels to canvas units and world units to viewport pixels. Pure arithmetic, so the
/// mapping is tested without a window.
/// </summary>
public readonly struct Letterbox
{
    /// <summary>Viewport in window pixels: left, top, width, height (y down, as the window counts).</summary>
    public readonly float X, Y, Width, Height;

    public Letterbox(float x, float y, float width, float height)
    {
        X = x; Y = y; Width = width; Height = height;
    }

    public static Letterbox Fit(int windowWidth, int windowHeight, float aspect)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0, 0);
        if (!(aspect > 0) || float.IsInfinity(aspect)) aspect = 9f / 16f;
        float w = windowWidth, h = windowHeight;
        if (w / h > aspect) w = MathF.Round(h * aspect);
        else h = MathF.Round(w / aspect);
        // Whole pixels keep the picture sharp and the bars even.
        float x = MathF.Floor((windowWidth - w) / 2), y = MathF.Floor((windowHeight - h) / 2);
        return new Letterbox(x, y, w, h);
    }

    /// <summary>Viewport pixels per canvas unit (the canvas matches the viewport height).</summary>
    public float CanvasScale => Height / Canvas.ReferenceHeight;

    /// <summary>A window pixel to canvas units (1080 x 1920, origin at the centre, y up).</summary>
    public Vector2 WindowToCanvas(Vector2 window)
    {
        float s = CanvasScale;
        if (s <= 0) return Vector2.Zero;
        return new Vector2((window.X - X - Width / 2) / s, -(window.Y - Y - Height / 2) / s);
    }

    /// <summary>A canvas point to viewport pixels (relative to the viewport's top-left corner).</summary>
    public Vector2 CanvasToViewport(Vector2 canvas)
    {
        float s = CanvasScale;
        return new Vector2(Width / 2 + canvas.X * s, Height / 2 - canvas.Y * s);
    }

    public bool Contains(Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}

/// <summary>World units to pixels for one camera and one viewport size.</summary>
public readonly struct WorldView
{
    public readonly Vector2 Center;
    /// <summary>Pixels per world unit, the same on both axes.</summary>
    public readonly float Scale;
    public readonly float HalfWidthPx, HalfHeightPx;

    public WorldView(Vector2 cameraCenter, float orthographicSize, float viewportWidth, float viewportHeight)
    {
        Center = cameraCenter;
        Scale = orthographicSize > 0 ? viewportHeight / (2 * orthographicSize) : 0;
        HalfWidthPx = viewportWidth / 2;
        HalfHeightPx = viewportHeight / 2;
    }

    /// <summary>A world point to viewport pixels (y down).</summary>
    public Vector2 ToPixels(Vector2 world) =>
        new(HalfWidthPx + (world.X - Center.X) * Scale, HalfHeightPx - (world.Y - Center.Y) * Scale);
}
