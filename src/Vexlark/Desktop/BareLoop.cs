/*
 * Opens a window of its own, bounces and draws the balls in it, and returns the mean wall-clock
 * time per frame. One call does the whole run in order: window, sprite texture, seeded balls,
 * untimed warm-up frames, timed frames, teardown.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Vexlark.Desktop;

/// <summary>
/// The yardstick for the window host's cost: a plain window-library loop that moves and draws the
/// demo scene's 300 balls and nothing else, uncapped. The benchmark sets the host against it.
/// </summary>
internal static unsafe class BareLoop
{
    public static double MillisecondsPerFrame(int warmup, int frames, int count = 300)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(DesktopHost.StartWidth, DesktopHost.StartHeight, "Vexlark bare loop");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window");
        Raylib.SetTargetFPS(0);
        var pixels = new uint[32 * 32];
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                float dx = x - 15.5f, dy = y - 15.5f;
                // Alpha is full up to 15 pixels from the centre and zero from 16 on, which leaves
                // a one-pixel soft edge: at distance 15.25 it is 0.75.
                float a = Math.Clamp(16f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                pixels[y * 32 + x] = 0x00FFFFFFu | ((uint)(a * 255f + 0.5f) << 24);
            }
        Texture2D tex;
        fixed (uint* p = pixels)
            tex = Raylib.LoadTextureFromImage(new Image { Data = p, Width = 32, Height = 32, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);

        // The fixed seed gives repeated runs the same starting balls, so their timings compare.
        var rng = new Random(1);
        var pos = new Vector2[count];
        var vel = new Vector2[count];
        var tint = new Color[count];
        for (int i = 0; i < count; i++)
        {
            pos[i] = new Vector2(rng.NextSingle() * 5 - 2.5f, rng.NextSingle() * 9 - 4.5f);
            vel[i] = new Vector2(rng.NextSingle() * 4 - 2, rng.NextSingle() * 4 - 2);
            tint[i] = (i % 3) switch { 0 => new Color(0x39, 0xFF, 0x88, 0xFF), 1 => new Color(0x3A, 0xC8, 0xFF, 0xFF), _ => new Color(0xFF, 0x3A, 0x6E, 0xFF) };
        }
        const float unit = 96f, size = 0.35f * unit;
        var src = new Rectangle(0, 0, 32, 32);
        var origin = new Vector2(size / 2, size / 2);
        var background = new Color(0x05, 0x03, 0x0F, 0xFF);
        var clock = new Stopwatch();
        for (int f = 0; f < warmup + frames; f++)
        {
            // Starting here keeps window start-up and the warm-up frames out of the mean.
            if (f == warmup) clock.Start();
            for (int i = 0; i < count; i++)
            {
                // The step is fixed, not measured, so a frame moves the balls equally far however
                // fast the loop runs.
                pos[i] += vel[i] * (1 / 60f);
                // Only outward motion is reversed; without that test a ball still past the edge on
                // the next frame would flip back and stick there.
                if ((pos[i].X < -2.7f && vel[i].X < 0) || (pos[i].X > 2.7f && vel[i].X > 0)) vel[i].X = -vel[i].X;
                if ((pos[i].Y < -4.8f && vel[i].Y < 0) || (pos[i].Y > 4.8f && vel[i].Y > 0)) vel[i].Y = -vel[i].Y;
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            // World y points up and screen y down, around the window's centre: a ball at (1, 2) is
            // drawn at (366, 288).
            for (int i = 0; i < count; i++)
                Raylib.DrawTexturePro(tex, src, new Rectangle(270 + pos[i].X * unit, 480 - pos[i].Y * unit, size, size), origin, 0, tint[i]);
            Raylib.EndDrawing();
        }
        // Stopped before the texture and window are released, so teardown is not timed.
        clock.Stop();
        Raylib.UnloadTexture(tex);
        Raylib.CloseWindow();
        return clock.Elapsed.TotalMilliseconds / frames;
    }
}
