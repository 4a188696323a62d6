using Vexlark.Bench;

// Fixed-workload benchmarks. Run in Release:  dotnet run --project bench/Vexlark.Bench -c Release -- MODE
string mode = args.Length > 0 ? args[0] : "engine";
int Arg(int i, int fallback) => args.Length > i && int.TryParse(args[i], out int v) ? v : fallback;
switch (mode)
{
    case "engine": return EngineBench.Run(Arg(1, 10_000), Arg(2, 2_000));
    case "crash": return CrashSafety.Run(Arg(1, 1000), typeof(CrashSafety).Assembly.Location);
    case "crash-writer": return CrashSafety.Writer(args[1]);
    default:
        Console.Error.WriteLine($"Unknown bench '{mode}'. Modes: engine [frames] [warmup], crash [kills]");
        return 2;
}
