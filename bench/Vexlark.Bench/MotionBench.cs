using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Scenes;

namespace Vexlark.Bench;

/// <summary>
/// How evenly a body at constant speed moves on screen: a sprite on a body flying at a green alien's
/// top speed, run at several frame rates on the engine's fixed physics step. For every drawn frame
/// the displacement from the frame before is taken twice: at the simulated position (what was drawn
/// before drawing blended the physics states) and at the blended position the window host draws now.
/// Prints the spread of the per-frame displacement (max - min, and the standard deviation) against
/// its mean. An even motion has a spread of zero.
/// </summary>
public static class MotionBench
{
    public static int Run(int seconds = 10)
    {
        float speed = Level1Tuning.GreenSpeedPerInterval / Level1Tuning.GreenIntervalFloor;
        Console.WriteLine($"motion: a body at {speed:0.00} world units a second (a green alien at top speed), {seconds} s at each rate; per-frame displacement, spread as a share of the mean");
        Console.WriteLine("   fps | drawn at     | mean (units) | min      | max      | max-min | std dev");
        foreach (int fps in new[] { 60, 75, 120, 144 })
            foreach (bool blended in new[] { false, true })
            {
                var rt = new Runtime(PreferenceStore.InMemory(), 7);
                SpriteRenderer sprite = null!;
                rt.Build(() =>
                {
                    var go = rt.CreateObject("Alien");
                    var body = go.AddComponent<Rigidbody2D>();
                    body.GravityScale = 0;
                    body.Velocity = new Vector2(-speed, 0);
                    sprite = go.AddComponent<SpriteRenderer>();
                });
                float delta = 1f / fps;
                for (int i = 0; i < fps; i++) rt.Frame(delta);
                int frames = seconds * fps;
                var steps = new double[frames];
                float last = X(sprite, blended);
                for (int i = 0; i < frames; i++)
                {
                    rt.Frame(delta);
                    float x = X(sprite, blended);
                    steps[i] = last - x;
                    last = x;
                }
                double mean = steps.Average(), min = steps.Min(), max = steps.Max();
                double sd = Math.Sqrt(steps.Sum(d => (d - mean) * (d - mean)) / frames);
                Console.WriteLine($"  {fps,4} | {(blended ? "blended" : "simulated"),-12} | {mean,12:0.00000} | {min,8:0.00000} | {max,8:0.00000} | {(max - min) / mean,6:0.0%} | {sd / mean,6:0.0%}");
            }
        return 0;
    }

    private static float X(SpriteRenderer s, bool blended) => blended ? s.DrawnPosition.X : s.Transform.Position.X;
}
