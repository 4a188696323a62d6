using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Vexlark.Engine;
using Vexlark.Game.Enemies;

namespace Vexlark.Bench;

/// <summary>
/// The engine's in-process micro benches in the ecosystem's harness, each with its memory
/// diagnoser: one frame with one physics step of the real "Level1" at full load, the contact pass
/// alone on a crowded spawn line, copying an alien template, and writing the report.
/// Run: dotnet run --project bench/Vexlark.Bench -c Release -- micro [harness arguments, e.g. --filter *Contact*]
/// </summary>
public static class MicroBenches
{
    public static int Run(string[] args)
    {
        // In this process, so the benches time the same build the other modes do and need no
        // generated project of their own.
        var config = DefaultConfig.Instance
            .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(6).WithIterationCount(15))
            .WithOptions(ConfigOptions.DisableOptimizationsValidator);
        var summaries = BenchmarkSwitcher.FromTypes([typeof(FullLoadStep), typeof(ContactPass), typeof(TemplateCopy), typeof(ReportWrite)])
            .Run(args.Length == 0 ? ["--filter", "*"] : args, config);
        return summaries.Any(s => s.HasCriticalValidationErrors) ? 1 : 0;
    }

    /// <summary>The full-load run of the level bench, warmed up; its temporary data folder goes at the end.</summary>
    public sealed class WarmFullLoad : IDisposable
    {
        private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("vexlark-micro");
        public readonly Session Session;
        public readonly FullLoad Load;

        public WarmFullLoad()
        {
            var args = new List<string> { "--headless", "--frames", "0", "--seed", "7", "--data-dir", _data.FullName };
            foreach (var p in FullLoad.Prefs) { args.Add("--pref"); args.Add(p); }
            Session = new Session(Options.Parse(args.ToArray()), new Log(), _data.FullName);
            Load = FullLoad.Start(Session.Runtime, () => Session.Frame(1f / 60f));
            for (int i = 0; i < 600; i++) { Load.BeforeFrame(); Session.Frame(1f / 60f); }
        }

        public void Dispose()
        {
            Session.Dispose();
            try { _data.Delete(true); } catch (IOException) { }
        }
    }
}

/// <summary>A bench on the warmed-up full-load run.</summary>
public abstract class OnFullLoad
{
    private protected MicroBenches.WarmFullLoad _run = null!;

    [GlobalSetup] public virtual void Setup() => _run = new MicroBenches.WarmFullLoad();
    [GlobalCleanup] public void Cleanup() => _run.Dispose();
}

/// <summary>One frame of exactly one physics step (0.02 s) of "Level1" at full load: every step, the contacts, the sequences.</summary>
[MemoryDiagnoser]
public class FullLoadStep : OnFullLoad
{
    [Benchmark]
    public void Step()
    {
        _run.Load.BeforeFrame();
        _run.Session.Frame(0.02f);
    }
}

/// <summary>
/// The physics step alone on still bodies (so every call does the same work): thirty aliens sharing
/// one spawn line, seventy shots fanned out from the character, a floor and walls.
/// </summary>
[MemoryDiagnoser]
public class ContactPass
{
    private Runtime _rt = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rt = new Runtime(PreferenceStore.InMemory(), 7);
        var rng = new Random(7);
        _rt.Build(() =>
        {
            for (int i = 0; i < 30; i++)
            {
                var alien = _rt.CreateObject($"alien{i}");
                alien.Transform.Position = new Vector2(3.2f, -3f + 0.2f * i);
                var body = alien.AddComponent<Rigidbody2D>();
                body.GravityScale = 0;
                alien.AddComponent<PolygonCollider2D>().Points = [new(-0.35f, -0.3f), new(0.35f, -0.3f), new(0.4f, 0.2f), new(0, 0.4f), new(-0.4f, 0.2f)];
            }
            for (int i = 0; i < 70; i++)
            {
                var shot = _rt.CreateObject($"shot{i}");
                float angle = (i % 7 - 3) * 6f;
                shot.Transform.Position = new Vector2(-2.5f + 0.5f * (i / 7) * MathF.Cos(angle * MathEx.Deg2Rad), -1f + 0.5f * (i / 7) * MathF.Sin(angle * MathEx.Deg2Rad));
                shot.Transform.LocalRotation = angle;
                shot.AddComponent<Rigidbody2D>().GravityScale = 0;
                shot.AddComponent<BoxCollider2D>().Size = new Vector2(0.35f, 0.12f);
            }
            foreach (var (name, at, size) in new[] { ("floor", new Vector2(0, -4.6f), new Vector2(6, 0.5f)), ("ceiling", new Vector2(0, 5.2f), new Vector2(6, 0.5f)), ("deathwall", new Vector2(-3.3f, 0), new Vector2(0.4f, 10)) })
            {
                var wall = _rt.CreateObject(name);
                wall.Transform.Position = at;
                wall.AddComponent<BoxCollider2D>().Size = size;
            }
        });
        _rt.Frame(0.02f);
    }

    [Benchmark]
    public void Step() => _rt.Physics.Step(0.02f);
}

/// <summary>Copying the green alien template of the real scene (its flight, art and effects) and destroying the copy.</summary>
[MemoryDiagnoser]
public class TemplateCopy : OnFullLoad
{
    private GameObject _template = null!;

    public override void Setup()
    {
        base.Setup();
        _template = _run.Session.Runtime.FindObjectOfType<EnemyMaker>()!.enemy ?? throw new InvalidOperationException("no alien template");
    }

    [Benchmark]
    public GameObject Copy()
    {
        var copy = _run.Session.Runtime.Instantiate(_template);
        _run.Session.Runtime.Destroy(copy);
        return copy;
    }

    /// <summary>The copies destroyed during an iteration leave at the end of a frame.</summary>
    [IterationCleanup] public void Flush() => _run.Session.Runtime.Frame(0);
}

/// <summary>The JSON report of the full-load run (its log, prefs, buttons and tags), written to nowhere.</summary>
[MemoryDiagnoser]
public class ReportWrite : OnFullLoad
{
    [Benchmark]
    public void Write() => Report.Write(_run.Session.Runtime, Stream.Null);
}
