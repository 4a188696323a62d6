using System.Diagnostics;
using Vexlark.Engine;
using Vexlark.Game.Records;

namespace Vexlark.Bench;

/// <summary>
/// What a run's end costs the frame it happens in: a run joining a full leaderboard (ten rows, one
/// transaction synced to the disk), and the read of the trophy screen. Fixed workload, median of the calls.
/// </summary>
public static class RecordsBench
{
    /// <summary>The share button's frame: a sticker of a noisy picture (the worst case for the encoder) written whole.</summary>
    private static void Sticker(string dir, int width, int height, int calls)
    {
        var image = new RgbImage(width, height);
        new Random(7).NextBytes(image.Pixels);
        var times = new double[Math.Max(1, calls)];
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            ImageFile.Save(image, Path.Combine(dir, Instagram.SharingStickerName));
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        Console.WriteLine($"  a {width} x {height} sticker encoded and written whole: median {times[times.Length / 2]:F1} ms");
    }

    public static int Run(int calls)
    {
        string dir = Directory.CreateTempSubdirectory("vexlark-records-bench-").FullName;
        try
        {
            var rt = new Runtime(PreferenceStore.InMemory(), 1, new Log(), dir);
            Leaderboard board = null!;
            rt.Build(() => board = Leaderboard.Build(rt, "global"));
            for (int i = 0; i < 20; i++) board.RecordRun("WARMUP01", i, "skin0");
            var rows = new List<LeaderboardEntry>();
            var add = new double[calls];
            var read = new double[calls];
            for (int i = 0; i < calls; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                board.RecordRun("PLAYER01", i * 7919 % 500, "skin0");
                long t1 = Stopwatch.GetTimestamp();
                board.TryReadBest(rows);
                long t2 = Stopwatch.GetTimestamp();
                add[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                read[i] = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
            }
            Array.Sort(add);
            Array.Sort(read);
            Console.WriteLine($"records: {calls} runs into a full leaderboard in {dir}");
            Console.WriteLine($"  a run joining the ten best: median {add[calls / 2]:F2} ms, 90th percentile {add[calls * 9 / 10]:F2} ms");
            Console.WriteLine($"  reading the ten best: median {read[calls / 2]:F2} ms, 90th percentile {read[calls * 9 / 10]:F2} ms");
            Sticker(dir, 540, 320, calls / 10);
            Sticker(dir, 1080, 640, calls / 10);
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
