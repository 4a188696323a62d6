/*
 * Picks a benchmark by the first command-line argument, "engine" when there is none, and returns
 * that bench's result as the process exit code. Arg and Given read the arguments after it by
 * position, where index 0 is the mode itself. Some modes are entry points for child processes:
 * Reliability starts this program again with window-stress, play-until-killed and
 * buy-until-killed. An unknown mode prints the list of modes to the error stream and returns 2.
 */
using Vexlark.Bench;

// Fixed-workload benchmarks. Run in Release:  dotnet run --project bench/Vexlark.Bench -c Release -- MODE
string mode = args.Length > 0 ? args[0] : "engine";
// A missing argument and one that is not a whole number both give the fallback: "level abc 50"
// runs 20,000 frames with a warmup of 50.
int Arg(int i, int fallback) => args.Length > i && int.TryParse(args[i], out int v) ? v : fallback;
// A "-" holds a place open so that a later argument can still be given: in "replay 5 - x.rec" the
// run is null and the replay is x.rec.
string? Given(int i) => args.Length > i && args[i] != "-" ? args[i] : null;
switch (mode)
{
    case "engine": return EngineBench.Run(Arg(1, 10_000), Arg(2, 2_000));
    case "level": return LevelBench.Run(Arg(1, 20_000), Arg(2, 3_000));
    case "level-boss": return LevelBench.SideBySide(Arg(1, 20_000), Arg(2, 3_000), Arg(3, 2));
    case "soak": return SoakBench.Run(Arg(1, 3600), Arg(2, 5));
    case "speed": return SoakBench.Speed(Arg(1, 3600), Arg(2, 10));
    case "motion": return MotionBench.Run(Arg(1, 10));
    case "micro": return MicroBenches.Run(args[1..]);
    case "pacing": return FramePacing.Run(Arg(1, 60), Arg(2, 1200), args.Length > 3 ? args[3] : null);
    case "frame-parts": return FrameParts.Run(Arg(1, 600), args[2], args.Length <= 3 || args[3] != "off");
    case "picture-diff": return PictureDiff.Run(args[1], args[2]);
    case "first-frame": return FirstFrame.Run(args.Length > 1 ? args[1] : "game", args.Length > 2 ? args[2] : null);
    case "window": return WindowBench.Run(Arg(1, 1500), Arg(2, 200), Arg(3, 3), typeof(WindowBench).Assembly.Location);
    case "window-case": return WindowBench.Case(args[1], Arg(2, 1500), Arg(3, 200));
    case "crash": return CrashSafety.Run(Arg(1, 1000), typeof(CrashSafety).Assembly.Location);
    case "crash-writer": return CrashSafety.Writer(args[1]);
    case "records": return RecordsBench.Run(Arg(1, 200));
    case "replay": return ReplayBench.Run(Given(2), Given(3), 300, Arg(1, 5), Given(4));
    case "replay-once": return ReplayBench.Once(args[1]);
    case "replay-record": return ReplayBench.RecordInto(args[1], 300);
    case "board-verify": return BoardBench.Verify(Arg(1, 4), Arg(2, Environment.ProcessorCount));
    case "board-read": return BoardBench.Read(args[1], Arg(2, 1_000_000), Arg(3, 2000));
    case "contrast": return ContrastBench.Run(args[1..]);
    // Reliability starts both programs by path: the game's assembly for its cases, and this
    // bench's own assembly for the children it kills or puts under stress.
    case "reliability": return Reliability.Run(typeof(Vexlark.Cli).Assembly.Location, typeof(Reliability).Assembly.Location, Arg(1, 20), Arg(2, 200), Arg(3, 50));
    case "window-stress": return Reliability.Stress(Arg(1, 200), args[2]);
    // Reliability passes this mode name and the next one as plain text when it starts its victims,
    // so a rename has to be made there too.
    case "play-until-killed": return Reliability.Player(args[1]);
    case "buy-until-killed": return Reliability.Buyer(args[1]);
    default:
        Console.Error.WriteLine($"Unknown bench '{mode}'. Modes: engine [frames] [warmup], level [frames] [warmup], level-boss [frames] [warmup] [rounds], soak [simulated seconds] [seeds], speed [simulated seconds] [seeds], motion [seconds], first-frame game|menu|to-menu|live-menu|past-walk|bare [DIR], pacing [fps] [frames] [DIR|run] (on a display), frame-parts FRAMES DIR [on|off] (on a display), picture-diff A.png B.png, window [frames] [warmup] [rounds] (on a display or under xvfb-run), crash [kills], records [runs], replay [rounds] [RUN|- [REPLAY|- [PROGRAM_DIR]]] (a five-minute run recorded and proved: in-process and whole processes), replay-record DIR, contrast PNG... (menu screenshots, one per world), reliability [window closes] [window stress actions] [kills] (needs Xvfb for the window cases; root for the full-disk case)");
        return 2;
}
