using System.Diagnostics;
using System.Numerics;
using Vexlark.Engine;

namespace Vexlark.Bench;

/// <summary>
/// A fixed workload: 300 moving bodies with trigger colliders, bouncing in the field and touching each
/// other, stepped for a number of frames after a warm-up. Prints nanoseconds and bytes allocated per frame.
/// </summary>
public static class EngineBench
{
    public const int Bodies = 300;

    public static Runtime MakeScene(ulong seed = 7)
    {
        var rt = new Runtime(PreferenceStore.InMemory(), seed);
        rt.Build(() =>
        {
            rt.CreateObject("Main Camera").AddComponent<Camera>();
            for (int i = 0; i < Bodies; i++)
            {
                var go = rt.CreateObject("Body" + i);
                go.Tag = i % 2 == 0 ? "Enemy" : "Shot";
                go.Transform.Position = new Vector2(rt.Random.Range(-2.6f, 2.6f), rt.Random.Range(-4.6f, 4.6f));
                var body = go.AddComponent<Rigidbody2D>();
                body.GravityScale = 0;
                body.Velocity = new Vector2(rt.Random.Range(-3f, 3f), rt.Random.Range(-3f, 3f));
                go.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, 0.3f);
                go.AddComponent<Wall>();
            }
        });
        return rt;
    }

    /// <summary>Turns a body back at the field's edges and counts the contacts it is told about.</summary>
    private sealed class Wall : Component
    {
        public static long Contacts;
        private Rigidbody2D _body = null!;
        public override void Awake() => _body = GetComponent<Rigidbody2D>()!;
        public override void FixedUpdate()
        {
            var p = Transform.Position;
            if ((p.X < -2.7f && _body.Velocity.X < 0) || (p.X > 2.7f && _body.Velocity.X > 0)) _body.Velocity.X = -_body.Velocity.X;
            if ((p.Y < -4.8f && _body.Velocity.Y < 0) || (p.Y > 4.8f && _body.Velocity.Y > 0)) _body.Velocity.Y = -_body.Velocity.Y;
        }
        public override void OnTriggerEnter(Collider2D other) => Contacts++;
    }

    public static int Run(int frames = 10_000, int warmup = 2_000)
    {
        var rt = MakeScene();
        const float delta = 1f / 60f;
        // Warm up by frames and by wall time: the JIT moves hot code to its optimised tier only after
        // a quiet spell, so a short warm-up would time half-optimised code.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < warmup || warm.Elapsed.TotalSeconds < 2.0; i++) rt.Frame(delta);
        long contactsBefore = Wall.Contacts;
        GC.Collect();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) rt.Frame(delta);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double nsPerFrame = sw.Elapsed.TotalNanoseconds / frames;
        Console.WriteLine($"engine: {Bodies} bodies with triggers, {frames} frames at 60 fps after a warm-up of at least {warmup} frames and 2 s");
        Console.WriteLine($"  {nsPerFrame / 1000.0:F1} us per frame ({nsPerFrame:F0} ns)");
        Console.WriteLine($"  {bytes / (double)frames:F2} bytes allocated per frame ({bytes} in all)");
        Console.WriteLine($"  {(Wall.Contacts - contactsBefore) / (double)frames:F2} contact events per frame");
        return 0;
    }
}
