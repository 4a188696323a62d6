using System.Diagnostics;

namespace Vexlark;

/// <summary>
/// When each step of a launch was reached, in ms from the process start, for the start-up bench
/// (VEXLARK_PHASES=1); off, marking a step costs one branch.
/// </summary>
public static class StartSteps
{
    public static readonly bool On = Environment.GetEnvironmentVariable("VEXLARK_PHASES") == "1";
    private static readonly List<(string What, double Ms, int Thread, long Rss)> Marks = new();

    // Read only when marking: asking the system for the process's start costs a file read at launch.
    private static readonly Lazy<DateTime> ProcessStart = new(() => Process.GetCurrentProcess().StartTime);
    /// <summary>Milliseconds since the process started; 0 when steps are not marked.</summary>
    public static double SinceStart => On ? (DateTime.Now - ProcessStart.Value).TotalMilliseconds : 0;

    public static void Mark(string what) => MarkAt(what, SinceStart);

    /// <summary>A step reached at <paramref name="ms"/> from the process start.</summary>
    public static void MarkAt(string what, double ms)
    {
        if (!On) return;
        lock (Marks) Marks.Add((what, ms, Environment.CurrentManagedThreadId, Environment.WorkingSet));
    }

    /// <summary>A step's time taken, with its end marked.</summary>
    public static void Took(string what, double startMs)
    {
        if (!On) return;
        double ms = SinceStart;
        lock (Marks) Marks.Add(($"{what} ({ms - startMs:0.0} ms)", ms, Environment.CurrentManagedThreadId, Environment.WorkingSet));
    }

    public static void Print(TextWriter to)
    {
        lock (Marks)
            foreach (var (what, ms, thread, rss) in Marks.OrderBy(m => m.Ms))
                to.WriteLine($"{ms,8:0.0} ms  {rss / 1048576.0,6:0.0} MiB  {(thread == 1 ? "main" : "worker"),-6}  {what}");
    }
}
