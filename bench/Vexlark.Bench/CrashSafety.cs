using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Vexlark.Engine;
using Vexlark.Game.Records;

namespace Vexlark.Bench;

/// <summary>
/// Kills a process that is writing saved progress with SIGKILL at random moments, then checks the store:
/// it must open, every value must be one that was written whole, and nothing acknowledged as written may
/// be missing. Each round of the writer ends a run as the game does: the kinds of writes the game makes to
/// its saves (integers, floats, texts), then the run joins the leaderboard, whose ten best must afterwards
/// be exactly those of the runs written, every row whole.
/// </summary>
public static class CrashSafety
{
    private const string Counter = "Currency";

    /// <summary>The child: writes forever, printing the sequence number of each completed write.</summary>
    public static int Writer(string dir)
    {
        using var store = PreferenceStore.Open(dir);
        var board = Board(store, dir);
        long n = store.GetInt(Counter, 0);
        var stdout = Console.Out;
        while (true)
        {
            n++;
            store.SetString("PlayerID", Payload(n));
            store.SetFloat("volume", (n % 100) / 100f);
            store.SetInt("HighScore", (int)(n * 3));
            store.SetInt(Counter, (int)n);
            // Acknowledged only once the store says the round is on disk.
            if (!store.Flush(TimeSpan.FromSeconds(10))) return 1;
            board.AddRun(Payload(n), RunScore(n), RunDate(n), RunPicture(n));
            stdout.WriteLine(n);
            stdout.Flush();
        }
    }

    /// <summary>The game's leaderboard over the data folder, as the play scene holds it.</summary>
    private static Leaderboard Board(PreferenceStore store, string dir)
    {
        var rt = new Runtime(store, 1, new Log(), dir);
        Leaderboard board = null!;
        rt.Build(() => board = Leaderboard.Build(rt, "global"));
        return board;
    }

    // Run n of the writer: its score, date and picture follow from n, its name is the payload of n.
    private static int RunScore(long n) => (int)(n * 2654435761 % 1000);
    private static DateTime RunDate(long n) => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(n);
    private static string RunPicture(long n) => "skin" + n % 13;

    /// <summary>The ten best after adding runs one by one, as the leaderboard keeps them (equal scores in the order made).</summary>
    private static List<long> Best(List<long> best, long from, long to)
    {
        var list = new List<long>(best);
        for (long n = from; n <= to; n++)
        {
            list.Add(n);
            list = list.OrderByDescending(RunScore).Take(Leaderboard.Kept).ToList();
        }
        return list;
    }

    /// <summary>The runs of the leaderboard's rows, or null when a row is not one the writer wrote whole.</summary>
    private static List<long>? RunsOf(List<LeaderboardEntry> rows)
    {
        var runs = new List<long>();
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (r.Position != i + 1 || !PayloadValid(r.Name, out long n) || r.Score != RunScore(n) || r.Picture != RunPicture(n)
                || r.Date != RunDate(n).ToString(Leaderboard.DateFormat, System.Globalization.CultureInfo.InvariantCulture)) return null;
            runs.Add(n);
        }
        return runs;
    }

    /// <summary>A text that proves it was written whole: the number and a digest of it.</summary>
    private static string Payload(long n)
    {
        string body = $"{n}:" + new string('x', (int)(n % 300));
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(body)));
        return body + "|" + hash;
    }

    private static bool PayloadValid(string s, out long n)
    {
        n = 0;
        int bar = s.LastIndexOf('|'), colon = s.IndexOf(':');
        if (bar < 0 || colon < 0 || !long.TryParse(s[..colon], out n)) return false;
        return Payload(n) == s;
    }

    public static int Run(int kills, string exe)
    {
        var rng = new Random(20261223);
        string root = Directory.CreateTempSubdirectory("vexlark-crash-").FullName;
        int corrupt = 0, lost = 0, rolledBack = 0, opened = 0;
        int boardCorrupt = 0, boardWrong = 0, boardRolledBack = 0, runsCut = 0;
        var best = new List<long>();
        long counted = 0;
        long totalWrites = 0;
        string dir = Path.Combine(root, "store");
        Directory.CreateDirectory(dir);
        var sw = Stopwatch.StartNew();
        for (int k = 0; k < kills; k++)
        {
            long acked = 0;
            var psi = new ProcessStartInfo("dotnet", $"\"{exe}\" crash-writer \"{dir}\"")
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, e) => { if (long.TryParse(e.Data, out long v)) Interlocked.Exchange(ref acked, v); };
            p.BeginOutputReadLine();
            // Wait for the first write so every kill lands in the middle of writing, then a random moment.
            var wait = Stopwatch.StartNew();
            while (Interlocked.Read(ref acked) == 0 && !p.HasExited && wait.Elapsed.TotalSeconds < 20) Thread.Sleep(1);
            Thread.Sleep(rng.Next(0, 40));
            p.Kill(entireProcessTree: true); // SIGKILL on Linux
            p.WaitForExit();
            long lastAcked = Interlocked.Read(ref acked);

            try
            {
                using var store = PreferenceStore.Open(dir, new Log());
                opened++;
                long n = store.GetInt(Counter, -1);
                bool ok = PayloadValid(store.GetString("PlayerID", ""), out long textN)
                          && (textN == n || textN == n + 1) // the kill may land between the text and the counter
                          && store.GetInt("HighScore", -1) is int hs && (hs == n * 3 || hs == (n + 1) * 3);
                if (!ok) corrupt++;
                if (n < lastAcked) rolledBack++;
                if (n <= 0) lost++;
                totalWrites = Math.Max(totalWrites, n);
                CheckBoard(store, dir, k, lastAcked, n);
            }
            catch (Exception e)
            {
                corrupt++;
                Console.WriteLine($"kill {k}: store failed to open: {e.Message}");
            }
        }
        Directory.Delete(root, recursive: true);
        Console.WriteLine($"crash safety: {kills} SIGKILLs while writing, {totalWrites} write rounds acknowledged in all, {sw.Elapsed.TotalSeconds:F0} s");
        Console.WriteLine($"  store opened after {opened} of {kills} kills; corrupt or half-written values: {corrupt}; acknowledged writes lost (rolled back): {rolledBack}; stores lost: {lost}");
        Console.WriteLine($"  leaderboard: corrupt databases: {boardCorrupt}; tables not the ten best of the runs written, or rows half-written: {boardWrong}; acknowledged runs lost: {boardRolledBack}; runs cut off before their commit (never acknowledged): {runsCut}");
        return corrupt + rolledBack + lost + boardCorrupt + boardWrong + boardRolledBack == 0 ? 0 : 1;

        // The saves say the writer got to round n; its run n may or may not have reached the leaderboard.
        void CheckBoard(PreferenceStore store, string folder, int k, long lastAcked, long n)
        {
            var rows = new List<LeaderboardEntry>();
            try { Board(store, folder).ReadBest(rows); }
            catch (Microsoft.Data.Sqlite.SqliteException e)
            {
                boardCorrupt++;
                Console.WriteLine($"kill {k}: the leaderboard failed to read: {e.Message}");
                return;
            }
            var runs = RunsOf(rows);
            var withLast = Best(best, counted + 1, n);
            var withoutLast = Best(best, counted + 1, n - 1);
            if (runs != null && runs.SequenceEqual(withLast)) best = withLast;
            else if (runs != null && n > counted && runs.SequenceEqual(withoutLast))
            {
                // Killed between the saves and the leaderboard's commit: that run is simply not kept.
                if (n <= lastAcked) boardRolledBack++;
                runsCut++;
                best = withoutLast;
            }
            else
            {
                boardWrong++;
                Console.WriteLine($"kill {k}: the leaderboard holds runs [{string.Join(", ", runs ?? [])}], not the ten best of the runs written");
                best = runs ?? best;
            }
            counted = n;
        }
    }
}
