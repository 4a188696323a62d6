/*
 * Measures two costs of the leaderboard service and prints them to the console; the two public
 * entry points share no data. Verify has RecordRuns play whole games by stepping a Session frame
 * by frame, keeps the parsed records in memory, and replays them through RunVerifier on one worker
 * and then on the requested number. Read makes sure the best_alltime table holds the wanted number
 * of players, filling it if needed, then times BoardStore reads against it. Its last timing takes
 * player ids from TopPlayer, which caches them in a static field.
 */
using System.Diagnostics;
using Npgsql;
using NpgsqlTypes;
using Vexlark;
using Vexlark.Engine;
using Vexlark.Game;
using Vexlark.Game.Records;
using Vexlark.Server;

/// <summary>
/// The leaderboard service's costs: runs proved per second per core (real recorded runs replayed by
/// the verifier on one worker and on one per core), and board reads on a board of a million players
/// in PostgreSQL (the top ten, and a player's neighbourhood), median and 99th percentile.
/// </summary>
public static class BoardBench
{
    /// <summary>Records <paramref name="count"/> real runs: Play, the tap key on a steady beat, the offer declined, the panel.</summary>
    private static List<RunRecord> RecordRuns(int count)
    {
        var dir = Directory.CreateTempSubdirectory("vexlark-bench-runs-").FullName;
        var records = new List<RunRecord>();
        try
        {
            for (int i = 0; i < count; i++)
            {
                // Seed and tap beat both follow from i, so the same count asks for the same set of
                // games; run 0 uses seed 100.
                var o = Options.Parse(["--seed", (100 + i).ToString(), "--time-service", "off", "--pref", "firstTime=int:1",
                    "--pref", "tutorial_mainmenu_1=int:1", "--pref", "tut_hit_alien=int:1", "--pref", "tut_city=int:1", "--pref", "tut_powerup=int:1"]);
                // Each run gets its own data folder, so no run starts from the saves of the one
                // before.
                string? written = null, data = Directory.CreateDirectory(Path.Combine(dir, i.ToString())).FullName;
                using var s = new Session(o, new Log(), data, keepBestRun: true);
                s.Runs!.Written = p => written = p;
                string State() => GameSetup.Snapshot(s.Runtime).State ?? "";
                void Press(string name)
                {
                    for (int f = 0; !Report.ActiveButtons(s.Runtime).Contains(name); f++) s.Frame(1f / 60);
                    s.Runtime.Input.QueueElementPress(s.Runtime.FindByName(name)!);
                    s.Frame(1f / 60);
                    s.Frame(1f / 60);
                }
                Press("PlayButton");
                // Gives up after 36,000 frames, ten minutes of game time at 60 frames a second.
                for (int f = 0; State() != "keep-going" && f < 60 * 600; f++)
                {
                    // The beat varies by run: run 0 taps every 5 frames (12 a second), run 3 every
                    // 8 (7.5 a second), and run 4 is back at 5.
                    if (State() == "play" && f % (5 + i % 4) == 0) s.Runtime.Input.QueueKeyTap();
                    s.Frame(1f / 60);
                }
                Press("DeclineKeepGoingButton");
                for (int f = 0; written == null; f++)
                {
                    if (f > 60 * 60) throw new InvalidOperationException("the run never reached its game-over panel");
                    s.Frame(1f / 60);
                }
                // Parsed into memory here because the finally block deletes the folder the file
                // lies in.
                records.Add(RunRecord.Parse(File.ReadAllBytes(written)));
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
        return records;
    }

    public static int Verify(int runs, int threads)
    {
        var records = RecordRuns(runs);
        double seconds = records.Sum(r => r.Seconds);
        Console.WriteLine($"{records.Count} recorded runs, {seconds:F0} s of play, scores {string.Join(" ", records.Select(r => r.ClaimedScore))}");
        // Each record must match once on this thread before any timing, so a mismatch further down
        // points to repetition or concurrency.
        foreach (var r in records) if (RunVerifier.Verify(r).Verdict != RunVerifier.Verdict.Match) { Console.Error.WriteLine("a run did not verify"); return 1; }  // and the warm-up
        foreach (int workers in new[] { 1, threads })
        {
            // Work grows with the workers: 1 worker makes 2 passes over the records, 8 make 16, so
            // each worker has about two passes' worth in either case.
            int rounds = Math.Max(2, workers * 2);
            int mismatched = 0;
            var clock = Stopwatch.StartNew();
            Parallel.For(0, rounds * records.Count, new ParallelOptions { MaxDegreeOfParallelism = workers }, i =>
            {
                // The lambda runs on several threads at once, hence the interlocked count.
                if (RunVerifier.Verify(records[i % records.Count]).Verdict != RunVerifier.Verdict.Match) Interlocked.Increment(ref mismatched);
            });
            double wall = clock.Elapsed.TotalSeconds, done = rounds * records.Count;
            if (mismatched > 0) { Console.Error.WriteLine($"{mismatched} verifications on {workers} workers did not match"); return 1; }
            Console.WriteLine($"{workers,3} worker(s): {done / wall:F1} runs verified/s, {done / wall / workers:F1} per core; {seconds * rounds / wall:F0} s of play replayed per second (the runs average {seconds / records.Count:F0} s)");
        }
        return 0;
    }

    public static int Read(string connection, int players, int reads)
    {
        using var store = BoardStore.Postgres(connection);
        using (var c = new NpgsqlConnection(connection))
        {
            c.Open();
            long have;
            using (var count = new NpgsqlCommand("SELECT COUNT(*) FROM best_alltime", c)) have = (long)count.ExecuteScalar()!;
            // A table that already has the right count is reused as it is. Filling truncates it
            // first, so the connection must name a database whose board may be lost.
            if (have != players || Environment.GetEnvironmentVariable("VEXLARK_BENCH_REFILL") == "1")
            {
                using (var clear = new NpgsqlCommand("TRUNCATE best_alltime", c)) clear.ExecuteNonQuery();
                var fill = Stopwatch.StartNew();
                // The fixed seed gives the same scores on every fill. A draw of 0.5 becomes 0.125
                // * 5000 = 625, so about half the players score below 625.
                var random = new Random(7);
                using (var copy = c.BeginBinaryImport("COPY best_alltime (player_id, score, day, achieved) FROM STDIN (FORMAT BINARY)"))
                {
                    for (int i = 0; i < players; i++)
                    {
                        // Binary COPY does not convert types: the writes must follow the column
                        // list in order, each with its column's exact type.
                        copy.StartRow();
                        copy.Write("P" + i.ToString("D7"), NpgsqlDbType.Text);
                        // Scores spread like a game's: many low, few high.
                        copy.Write((int)(Math.Pow(random.NextDouble(), 3) * 5000), NpgsqlDbType.Integer);
                        copy.Write("2026-12-26", NpgsqlDbType.Text);
                        copy.Write(1_700_000_000_000L + i, NpgsqlDbType.Bigint);
                    }
                    // Without this call, disposing the importer cancels the copy and the table
                    // stays empty.
                    copy.Complete();
                }
                // What autovacuum does on a live board: the visibility map lets a count read the index alone.
                using (var vacuum = new NpgsqlCommand("VACUUM ANALYZE best_alltime", c)) vacuum.ExecuteNonQuery();
                Console.WriteLine($"filled {players} players in {fill.Elapsed.TotalSeconds:F1} s");
            }
        }
        var rng = new Random(11);
        void Time(string what, Func<BoardStandings> read)
        {
            // Untimed reads warm things up first; for the top 1 % case they also absorb
            // TopPlayer's one-off query, which would otherwise land in a sample.
            for (int i = 0; i < 50; i++) read();
            var ms = new double[reads];
            for (int i = 0; i < reads; i++)
            {
                var t = Stopwatch.GetTimestamp();
                read();
                ms[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            Array.Sort(ms);
            // With 1000 reads these are sorted samples 500 and 990; reads must be at least 1.
            Console.WriteLine($"{what}: median {ms[reads / 2]:F2} ms, 99th percentile {ms[(int)(reads * 0.99)]:F2} ms ({reads} reads)");
        }
        Time("top 10", () => store.Read(null, 10, null, 0));
        // Builds the id in the same form as the fill, so the player drawn is on the board.
        Time("top 10 and the 5 above and below a random player", () => store.Read(null, 10, "P" + rng.Next(players).ToString("D7"), 5));
        Time("the same for a player in the top 1 %", () => store.Read(null, 10, TopPlayer(connection, rng), 5));
        return 0;
    }

    private static string[]? _topPlayers;
    private static string TopPlayer(string connection, Random rng)
    {
        if (_topPlayers == null)
        {
            using var c = new NpgsqlConnection(connection);
            c.Open();
            // The division is whole: 1,000,000 players give 10,000 ids, and at least 100 are
            // needed to give one.
            using var cmd = new NpgsqlCommand("SELECT player_id FROM best_alltime ORDER BY score DESC LIMIT (SELECT COUNT(*) / 100 FROM best_alltime)", c);
            using var r = cmd.ExecuteReader();
            var ids = new List<string>();
            while (r.Read()) ids.Add(r.GetString(0));
            _topPlayers = ids.ToArray();
        }
        return _topPlayers[rng.Next(_topPlayers.Length)];
    }
}
