using System.Diagnostics;
using System.Runtime.InteropServices;
using Vexlark;
using Vexlark.Engine;
using Vexlark.Game;
using Vexlark.Game.Records;

namespace Vexlark.Bench;

/// <summary>
/// What proving a five-minute run costs: a real run is recorded (played by the bench, or given), then replayed by the
/// verifier in-process (CPU time of the verifying thread: the first verification in a fresh process,
/// and warm, as the service's worker does after its first), and as whole processes: the program's
/// <c>--verify RUN</c> and <c>--headless --replay FILE</c> (user + system CPU of the child, from start to exit).
/// </summary>
public static class ReplayBench
{
    /// <summary>A recorded run: its record (what --verify takes) and the session's recording (what --replay takes).</summary>
    private sealed record Recorded(string RunFile, string ReplayFile, RunRecord Run);

    /// <param name="programDir">The build whose program the whole-process figures run (another build's, for a before figure; a
    /// published folder, whose <c>vexlark</c> executable runs as it is); this bench's own by default.</param>
    public static int Run(string? runFile, string? replayFile, double minSeconds, int rounds, string? programDir = null)
    {
        string[] program;
        try { program = Program(programDir ?? AppContext.BaseDirectory); }
        catch (FileNotFoundException e)
        {
            Console.Error.WriteLine($"replay: {e.Message} (name the program's folder: replay ROUNDS RUN SESSION PROGRAM_DIR)");
            return 2;
        }

        string dir = Directory.CreateTempSubdirectory("vexlark-bench-replay-").FullName;
        try
        {
            var recorded = runFile != null
                ? new Recorded(runFile, replayFile ?? "", RunRecord.Parse(File.ReadAllBytes(runFile)))
                : Record(dir, minSeconds);
            var run = recorded.Run;
            Console.WriteLine($"run: {run.Seconds:F0} s of play, {run.FrameCount} frames, score {run.ClaimedScore} ({recorded.RunFile})");

            // The first verification of a fresh process, in a child process of its own (this one has run the game).
            var firsts = new List<double>();
            var firstsAll = new List<double>();
            for (int i = 0; i < rounds; i++)
            {
                var (code, output, _) = Child(ThisBench[0], [.. ThisBench[1..], "replay-once", recorded.RunFile]);
                if (code != 0) { Console.Error.WriteLine($"replay-once failed: {output}"); return 1; }
                var parts = output.Trim().Split(' ');
                firsts.Add(double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture));
                firstsAll.Add(double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            }
            Console.WriteLine($"verify in-process, first in a fresh process: {Median(firsts):F1} ms CPU on its thread, {Median(firstsAll):F1} ms on all threads (medians of {rounds}) (target <= 60)");

            var warm = new List<double>();
            var warmAll = new List<double>();
            for (int i = 0; i < Math.Max(rounds, 5) + 3; i++)
            {
                double ms = VerifyOnce(run, out var verdict, out double processMs);
                if (verdict != RunVerifier.Verdict.Match) { Console.Error.WriteLine($"the run did not verify: {verdict}"); return 1; }
                if (i < 3) continue;
                warm.Add(ms);
                warmAll.Add(processMs);
            }
            Console.WriteLine($"verify in-process, warm (as the service's worker): {Median(warm):F1} ms CPU on its thread, {Median(warmAll):F1} ms on all threads (medians of {warm.Count}) (target <= 60)");

            Console.WriteLine($"program: {string.Join(' ', program)}");
            Whole("vexlark --verify RUN", rounds, [.. program, "--verify", recorded.RunFile]);
            if (recorded.ReplayFile != "")
                Whole("vexlark --headless --replay FILE", rounds, [.. program, "--headless", "--replay", recorded.ReplayFile, "--data-dir", Path.Combine(dir, "replay-data")],
                    simulatedSeconds: (Replay.Load(recorded.ReplayFile).FrameCount ?? 0) / 60.0); // the bench's sessions step 1/60 s a frame
            return 0;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>replay-once RUN: one verification in this fresh process; prints the verifying thread's CPU milliseconds.</summary>
    public static int Once(string runFile)
    {
        var run = RunRecord.Parse(File.ReadAllBytes(runFile));
        double ms = VerifyOnce(run, out var verdict, out double processMs);
        if (verdict != RunVerifier.Verdict.Match) { Console.Error.WriteLine($"the run did not verify: {verdict}"); return 1; }
        Console.WriteLine(FormattableString.Invariant($"{ms:F2} {processMs:F2}"));
        return 0;
    }

    /// <summary>CPU milliseconds of the verifying thread (the figure); <paramref name="processMs"/> adds every other thread (the collector's, the compiler's).</summary>
    private static double VerifyOnce(RunRecord run, out RunVerifier.Verdict verdict) => VerifyOnce(run, out verdict, out _);

    private static double VerifyOnce(RunRecord run, out RunVerifier.Verdict verdict, out double processMs)
    {
        double before = ThreadCpuMs(), processBefore = ProcessCpuMs();
        verdict = RunVerifier.Verify(run).Verdict;
        processMs = ProcessCpuMs() - processBefore;
        return ThreadCpuMs() - before;
    }

    /// <summary>
    /// How to start this bench again: a built bench through the dotnet that runs it, a published one (which
    /// has no assembly file to hand to dotnet) as its own executable.
    /// </summary>
    private static readonly string[] ThisBench =
        Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet"
            ? [self, typeof(ReplayBench).Assembly.Location]
            : [Environment.ProcessPath ?? "Vexlark.Bench"];

    /// <summary>How to start a build's program: a built folder's vexlark.dll through dotnet, else a published folder's executable.</summary>
    private static string[] Program(string dir)
    {
        string dll = Path.Combine(dir, "vexlark.dll"), exe = Path.Combine(dir, "vexlark");
        return File.Exists(dll) ? ["dotnet", dll] : File.Exists(exe) ? [exe]
            : throw new FileNotFoundException($"no vexlark.dll or vexlark executable in {dir}");
    }

    /// <param name="simulatedSeconds">Game time the command plays, when it plays the session: its cold speed (simulated seconds per wall second of the whole process) is printed too.</param>
    private static void Whole(string what, int rounds, string[] command, double simulatedSeconds = 0)
    {
        var cpu = new List<double>();
        var wall = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            var (code, output, usage) = Child(command[0], command[1..]);
            if (code != 0) { Console.WriteLine($"{what}: exit {code}: {output.Trim()}"); return; }
            cpu.Add(usage.cpuMs);
            wall.Add(usage.wallMs);
        }
        Console.WriteLine($"{what} (whole process): {Median(cpu):F0} ms CPU, {Median(wall):F0} ms wall (medians of {rounds}) (target <= 60 CPU)");
        if (simulatedSeconds > 0)
            Console.WriteLine($"  cold, a fresh process from start to exit: {simulatedSeconds / (Median(wall) / 1000):F0} simulated seconds per wall second ({simulatedSeconds:F0} s of game)");
    }

    /// <summary>
    /// Plays like a player (Play, then the tap key whenever the character is under the alien nearest
    /// the city, or in a boss fight under the boss's weak spot, so it climbs to meet it and shoots it;
    /// the keep-going offer taken) until the run has lasted <paramref name="minSeconds"/>, then, outside
    /// a boss fight, stops tapping and declines the offer, so the run ends. The session is recorded whole for --replay; the run's record is the one to verify.
    /// </summary>
    /// <summary>replay-record DIR: records the run and its session into DIR (run.run, session.txt), for other builds' figures too.</summary>
    public static int RecordInto(string dir, double minSeconds)
    {
        Directory.CreateDirectory(dir);
        string work = Directory.CreateTempSubdirectory("vexlark-bench-replay-").FullName;
        try
        {
            var r = Record(work, minSeconds);
            File.Copy(r.RunFile, Path.Combine(dir, "run.run"), overwrite: true);
            File.Copy(r.ReplayFile, Path.Combine(dir, "session.txt"), overwrite: true);
            Console.WriteLine($"kept in {dir}: run.run, session.txt");
            return 0;
        }
        finally { Directory.Delete(work, recursive: true); }
    }

    private static Recorded Record(string dir, double minSeconds)
    {
        string replayFile = Path.Combine(dir, "session.txt");
        var o = Options.Parse(["--seed", "501", "--time-service", "off", "--record", replayFile, "--pref", "firstTime=int:1",
            "--pref", "tutorial_mainmenu_1=int:1", "--pref", "tut_hit_alien=int:1", "--pref", "tut_city=int:1", "--pref", "tut_powerup=int:1"]);
        string? written = null;
        string data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
        const int MaxFrames = 60 * 60 * 30;
        int frames = 0;
        using (var s = new Session(o, new Log(), data, keepBestRun: true))
        {
            s.Runs!.Written = p => written = p;
            string State() => GameSetup.Snapshot(s.Runtime).State ?? "";
            int stateFrames = 0, playFrames = 0;
            bool givenUp = false;
            string last = "";
            for (; written == null; frames++)
            {
                if (frames >= MaxFrames) throw new InvalidOperationException($"the run had not ended after {MaxFrames / 3600} minutes (now: {State()}, {playFrames / 60} s of play)");
                string state = State();
                stateFrames = state == last ? stateFrames + 1 : 0;
                last = state;
                if (state is "play" or "boss-fight") playFrames++;
                // Long enough: the player gives up at the next stretch of plain play (a boss fight is played out).
                if (playFrames >= minSeconds * 60 && state == "play") givenUp = true;
                bool climb = state == "play" ? !givenUp && BelowNearestAlien(s.Runtime) : state == "boss-fight" && BelowWeakSpot(s.Runtime);
                if (climb && frames % 2 == 0) s.Runtime.Input.QueueKeyTap();
                if (stateFrames > 0 && stateFrames % 45 == 0)
                {
                    var buttons = Report.ActiveButtons(s.Runtime);
                    string? press = state switch
                    {
                        "menu" => "PlayButton",
                        "keep-going" => buttons.Contains("VideoCloseButton") ? "VideoCloseButton"
                            : buttons.Contains("VideoSkipButton") ? "VideoSkipButton"
                            : givenUp ? "DeclineKeepGoingButton" : "KeepGoingButton",
                        _ => null,
                    };
                    if (press != null && buttons.Contains(press)) s.Runtime.Input.QueueElementPress(s.Runtime.FindByName(press)!);
                }
                s.Frame(1f / 60);
            }
        }
        var run = RunRecord.Parse(File.ReadAllBytes(written));
        Console.WriteLine($"session: {frames} frames ({frames / 60.0:F0} s), one run of {run.Seconds:F0} s");
        return new Recorded(written, replayFile, run);
    }

    /// <summary>Whether the character is under the alien nearest the city (the one to shoot first), or there is none.</summary>
    private static bool BelowNearestAlien(Runtime rt)
    {
        var pc = rt.FindObjectOfType<Vexlark.Game.Player.PlayerController>();
        var em = rt.FindObjectOfType<Vexlark.Game.Enemies.EnemyMaker>();
        if (pc == null || em == null) return true;
        GameObject? nearest = null;
        foreach (var pool in new[] { em.greenEnemies, em.blueEnemies, em.redEnemies })
            foreach (var alien in pool)
                if (alien.ActiveInHierarchy && (nearest == null || alien.Transform.Position.X < nearest.Transform.Position.X)) nearest = alien;
        return nearest == null || pc.Transform.Position.Y < nearest.Transform.Position.Y;
    }

    /// <summary>In a boss fight: whether the character is under the boss's first open weak spot, or there is none.</summary>
    private static bool BelowWeakSpot(Runtime rt)
    {
        var pc = rt.FindObjectOfType<Vexlark.Game.Player.PlayerController>();
        var spot = rt.FindObjectOfType<Vexlark.Game.Boss.WeakSpot>();
        return pc == null || spot == null || pc.Transform.Position.Y < spot.Transform.Position.Y;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private static (int code, string output, (double cpuMs, double wallMs) usage) Child(string file, string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        double cpuBefore = ChildrenCpuMs();
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double wall = clock.Elapsed.TotalMilliseconds;
        // Children's CPU is counted once they are waited for; one child runs at a time.
        return (p.ExitCode, output + stderr.Result, (ChildrenCpuMs() - cpuBefore, wall));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeVal { public long Seconds, Micros; }

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public TimeVal User, System;
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 14)] public long[] Rest;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrusage(int who, out RUsage usage);

    private const int Self = 0, Children = -1, Thread = 1;

    private static double Ms(in RUsage u) => (u.User.Seconds + u.System.Seconds) * 1000.0 + (u.User.Micros + u.System.Micros) / 1000.0;

    private static double ProcessCpuMs() => getrusage(Self, out var u) == 0 ? Ms(u) : double.NaN;

    private static double ChildrenCpuMs() => getrusage(Children, out var u) == 0 ? Ms(u) : double.NaN;

    /// <summary>CPU time of the calling thread (user + system).</summary>
    internal static double ThreadCpuMs() => getrusage(Thread, out var u) == 0 ? Ms(u) : double.NaN;
}
