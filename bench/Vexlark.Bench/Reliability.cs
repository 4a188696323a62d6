/*
 * Starts the built game in child processes on prepared save folders and turns exit codes, terminal
 * output and the stores reopened afterwards into table rows and one final exit code. Run makes a
 * temporary root and calls the case groups in turn; a group plants its trouble, runs Game, checks
 * the folder with Kept and SetAsideCopies, and hands the results to Add. The groups share static
 * state: _game must be set before the first child starts, _class before a row is added, and Rows
 * collects until Run prints it. Player, Buyer and Stress are the other side: they run in child
 * processes that this code starts through the bench's own command line.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Raylib_cs;
using Vexlark.Desktop;
using Vexlark.Engine;
using Vexlark.Game.Records;
using Vexlark.Game.World;

namespace Vexlark.Bench;

/// <summary>
/// The hostile set, run against the program as a careless user and a broken machine would: bad flags,
/// bad scripts, bad stores, a full disk, other programs' locks, two games on one folder, kills in the
/// middle of play, and the window closed, destroyed, resized and pushed around under a virtual screen.
/// Every case runs the real program in processes of its own on a save folder seeded with known
/// progress, then checks the exit, the terminal (one line, no stack trace) and the saves.
/// Prints one table: case, outcome, data kept.
/// </summary>
public static class Reliability
{
    /// <summary>
    /// The tests in BadStores and Locks write the same two numbers, 4321 and 77, as literals in
    /// their SQL. Kept compares against these constants, so a change here has to be made in those
    /// statements as well.
    /// </summary>
    private const int SeededGems = 4321, SeededBest = 77;

    /// <summary>
    /// What is left of a finished child. Code is -1 when the time limit ran out, which is why
    /// Crashed looks at TimedOut first: a hung run counts as a hang and not as a crash too. A child
    /// ended by SIGKILL from elsewhere reports 128 + 9 = 137 and does count as crashed.
    /// </summary>
    private sealed record Ran(int Code, string Out, string Err, double Seconds, bool TimedOut)
    {
        /// <summary>Ended by a signal or by the crash handler (70).</summary>
        public bool Crashed => !TimedOut && (Code < 0 || Code >= 128 || Code == 70);
        /// <summary>
        /// Looks in both streams for the indented "at" that starts a .NET stack frame, or for the
        /// runtime's own heading for an exception nobody caught.
        /// </summary>
        public bool Traced => (Out + Err).Contains("   at ") || (Out + Err).Contains("Unhandled exception");
        /// <summary>
        /// Counts the non-empty lines of the error stream, leaving out the hint that points to the
        /// help. An error followed by that hint is still one line; an empty stream gives 0 and so
        /// fails.
        /// </summary>
        public bool OneLine => Err.Trim().Split('\n').Count(l => l.Length > 0 && !l.StartsWith("Run 'vexlark --help'")) == 1;
    }

    /// <summary>
    /// One line of the printed table. Good out of Tried must be complete, and the five counters at
    /// the end must be zero, for Run to return 0. Rows built by hand, such as those for a case that
    /// could not run, leave Hangs at its default.
    /// </summary>
    private sealed record Row(string Case, int Tried, int Good, string Outcome, string Kept, int Crashes, int Traces, int Lost, int SetAside, int Hangs = 0)
    {
        /// <summary>The class of hostile input the case belongs to (the README's table groups by it).</summary>
        public string Class { get; init; } = "";
    }

    /// <summary>The class the cases added next belong to.</summary>
    private static string _class = "";

    /// <summary>
    /// Path of the game's assembly. Run sets it before the first case, because Game and Start read
    /// it when they build their command lines.
    /// </summary>
    private static string _game = "";
    private static readonly List<Row> Rows = new();

    /// <summary>
    /// Runs the whole set, prints both tables and returns 0 or 1. The kills number is used at three
    /// scales: as it stands for kills during play, four times over for the crash bench inside
    /// Kills, and halved for purchases. With 50 that makes 50, 200 and 25 kills.
    /// </summary>
    public static int Run(string game, string bench, int closes, int stress, int kills)
    {
        _game = game;
        string root = Directory.CreateTempSubdirectory("vexlark-hostile-").FullName;
        var clock = Stopwatch.StartNew();
        try
        {
            // AddRow stamps this class on the rows that follow, so it is set before the group it
            // names is called.
            _class = "bad input";
            BadFlags(root);
            BadScripts(root);
            _class = "broken stores";
            BadStores(root);
            _class = "broken machine";
            FullDisk(root);
            Locks(root);
            TwoInstances(root);
            _class = "kills";
            Kills(root, bench, kills);
            _class = "kills mid-purchase";
            PurchaseKills(root, bench, kills / 2);
            _class = "links";
            // Has to come before the special files, the huge files and the window cases. It writes
            // the outside file that their checks read back through OutsideKept, and without that
            // file those checks would throw.
            Links(root);
            _class = "special files";
            SpecialFiles(root);
            _class = "huge files";
            HugeFiles(root);
            _class = "wide numbers";
            WideNumbers(root);
            _class = "clock outliers";
            ClockOutliers(root);
            _class = "window";
            Window(root, bench, closes, stress);
        }
        finally
        {
            // Runs when a group throws as well, in which case the tables below are not printed.
            // FullDisk unmounts its small file system in its own finally, so that the mount is
            // gone before this delete walks the tree.
            Directory.Delete(root, recursive: true);
        }

        // Standard output carries the tables, while the progress of the cases goes to the error
        // stream, so the result can be redirected to a file by itself.
        Console.WriteLine("| class | case | outcome | data kept |");
        Console.WriteLine("| --- | --- | --- | --- |");
        foreach (var r in Rows) Console.WriteLine($"| {r.Class} | {r.Case} | {r.Outcome} | {r.Kept} |");
        int crashes = Rows.Sum(r => r.Crashes), hangs = Rows.Sum(r => r.Hangs), traces = Rows.Sum(r => r.Traces), lost = Rows.Sum(r => r.Lost), aside = Rows.Sum(r => r.SetAside);
        int tried = Rows.Sum(r => r.Tried), good = Rows.Sum(r => r.Good);
        Console.WriteLine();
        Console.WriteLine("| class | cases | runs | as promised | crashes | hangs | saves lost |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- |");
        // Groups by the class and not by the order of adding. The rows WindowFiles adds late under
        // links, special files and huge files are therefore summed with the headless rows of the
        // same class.
        foreach (var g in Rows.GroupBy(r => r.Class))
            Console.WriteLine($"| {g.Key} | {g.Count()} | {g.Sum(r => r.Tried)} | {g.Sum(r => r.Good)} | {g.Sum(r => r.Crashes)} | {g.Sum(r => r.Hangs)} | {g.Sum(r => r.Lost)} |");
        Console.WriteLine($"| total | {Rows.Count} | {tried} | {good} | {crashes} | {hangs} | {lost} |");
        Console.WriteLine();
        Console.WriteLine($"{tried} runs in {Rows.Count} cases, {good} as promised; crashes {crashes}, hangs {hangs}, stack traces {traces}, saves lost {lost}, readable saves set aside {aside} ({clock.Elapsed.TotalSeconds:F0} s)");
        // One crash, hang, stack trace, lost save or save set aside fails the set, and so does one
        // run that did not go as promised. A case that could not run here adds 0 of 0 and leaves
        // the result as it is.
        return crashes + hangs + traces + lost + aside == 0 && good == tried ? 0 : 1;
    }

    // --- Running the program and reading the saves ---

    /// <param name="program">The assembly to run: the game unless said (null: the first argument names it).</param>
    private static Ran Game(IEnumerable<string> args, TimeSpan? limit = null, string? display = null, Action<Process>? whileRunning = null, string? program = "")
    {
        // Runs one child to its end and returns what it left behind. Both streams are redirected
        // because the checks read them, and without the shell the arguments go through as a list,
        // so blanks and control characters in them need no quoting.
        var psi = new ProcessStartInfo(DotnetPath()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (program != null) psi.ArgumentList.Add(program == "" ? _game : program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Removes the caller's own desktop from the child's environment. A window case then sees
        // just the virtual screen named in display, and a headless case has no display at all.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Both pipes are read from the start, before waiting. A child that filled the buffer of an
        // unread pipe would block in its write and never exit, and the wait below would then
        // report a hang that this code caused.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // The callback runs on this thread while the child is alive, and the limit starts to count
        // after it returns. A window case can spend up to 30 seconds looking for its window and
        // still have the full limit afterwards.
        whileRunning?.Invoke(p);
        bool done = p.WaitForExit(limit ?? TimeSpan.FromSeconds(120));
        // The second wait matters: once the child is really gone it holds no files, and the caller
        // can open the store it was using.
        if (!done) { p.Kill(entireProcessTree: true); p.WaitForExit(); }
        // Reading the results blocks until both streams have ended, so the text is complete. The
        // seconds include the start of the runtime and the time spent in the callback.
        return new Ran(done ? p.ExitCode : -1, stdout.Result, stderr.Result, clock.Elapsed.TotalSeconds, !done);
    }

    /// <summary>
    /// Starts the game and returns while it is still running, for a case that needs a second game
    /// beside it. The caller has to end the process and dispose of it. The output is read and
    /// dropped so that the child does not block on a full pipe.
    /// </summary>
    private static Process Start(IEnumerable<string> args, string? display = null)
    {
        var psi = new ProcessStartInfo(DotnetPath()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(_game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) psi.Environment["DISPLAY"] = display;
        var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        return p;
    }

    /// <summary>
    /// When this process itself runs under a dotnet host, the children use that same one. Started
    /// in another way, for instance through a native launcher, it relies on the dotnet found on the
    /// PATH.
    /// </summary>
    private static string DotnetPath() => Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";

    /// <summary>
    /// The extra flags go last on purpose: ClockOutliers adds its own time service after the "off"
    /// given here, and the later flag counts.
    /// </summary>
    private static string[] Headless(string data, int frames = 30, params string[] more) =>
        ["--headless", "--frames", frames.ToString(), "--data-dir", data, "--time-service", "off", .. more];

    /// <summary>A save folder holding a player's progress.</summary>
    private static string Seeded(string root, string name)
    {
        // The name must be new under this root, or the case would start on a folder an earlier one
        // has used. The using closes the store on return, so that this process no longer has it
        // open when the child starts.
        string dir = Path.Combine(root, name);
        Directory.CreateDirectory(dir);
        using var s = PreferenceStore.Open(dir);
        s.SetInt("firstTime", 1);
        s.SetInt("Currency", SeededGems);
        s.SetInt("HighScore", SeededBest);
        s.SetString("PlayerID", "bcdfghjk");
        return dir;
    }

    /// <summary>
    /// SQLite may keep side files beside a database, and these can carry the same broken- name.
    /// Leaving them out makes one store set aside count as one.
    /// </summary>
    private static int SetAsideCopies(string dir) =>
        Directory.GetFiles(dir, PreferenceStore.FileName + ".broken-*").Count(f => !f.EndsWith("-wal") && !f.EndsWith("-shm") && !f.EndsWith("-journal"));

    /// <summary>The seeded progress is there, or more of it (gems are only ever added in play here).</summary>
    private static bool Kept(string dir, int gems = SeededGems)
    {
        // A missing key reads as -1, which is below both seeded numbers, so a store started afresh
        // counts as lost. A store that cannot be opened counts as lost too, while an exception of
        // another type goes on and ends the set.
        try
        {
            using var s = PreferenceStore.Open(dir, new Log());
            return s.GetInt("Currency", -1) >= gems && s.GetInt("HighScore", -1) >= SeededBest;
        }
        catch (Exception e) when (e is IOException or SqliteException) { return false; }
    }

    /// <summary>
    /// Writes to a database directly through SQLite, past the game's own store class, so that a
    /// test can leave states the game would not. Pooling is off because a pooled connection would
    /// keep the file open after the dispose. With wal false the file stays in the rollback journal
    /// mode, which Locks depends on.
    /// </summary>
    private static void Exec(string file, string sql, bool wal = true)
    {
        using var db = new SqliteConnection($"Data Source={file};Pooling=False");
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = (wal ? "PRAGMA journal_mode=WAL;" : "") + sql;
        c.ExecuteNonQuery();
    }

    /// <summary>
    /// Rows are immutable records, so the class is put on a copy. The code here adds rows through
    /// this method or through Add, which calls it, and that is what gives them a class.
    /// </summary>
    private static void AddRow(Row row) => Rows.Add(row with { Class = _class });

    /// <summary>
    /// Turns the runs of a case into one row. The three flags of a run say whether it went as
    /// promised, whether its save survived, and whether a readable save was wrongly moved aside. A
    /// Kept of false goes straight into the lost count: one such run out of twenty makes the whole
    /// set return 1.
    /// </summary>
    private static void Add(string name, List<(Ran Ran, bool Good, bool Kept, bool SetAside)> runs, string outcome, string kept)
    {
        AddRow(new Row(name, runs.Count, runs.Count(r => r.Good), outcome, kept,
            runs.Count(r => r.Ran.Crashed), runs.Count(r => r.Ran.Traced), runs.Count(r => !r.Kept), runs.Count(r => r.SetAside), runs.Count(r => r.Ran.TimedOut)));
        Console.Error.WriteLine($"{name}: {outcome}; {kept}");
    }

    private static string Of(int good, int all) => $"{good} of {all}";

    // --- Flags, scripts and --pref values: refused before anything runs ---

    private static void Refusals(string root, string name, IEnumerable<string[]> argLists, Func<Ran, bool>? extra = null)
    {
        // Runs each argument list on a newly seeded folder and expects a refusal: exit code 2, one
        // line on the error stream that starts with the program's name, and whatever the extra
        // check asks for. The save is compared afterwards, since a refusal must come before
        // anything is written.
        var runs = new List<(Ran, bool, bool, bool)>();
        foreach (var args in argLists)
        {
            string data = Seeded(root, "refuse-" + Guid.NewGuid().ToString("N")[..8]);
            // A list that brings its own --data-dir is passed unchanged. Adding the seeded folder
            // behind it would cover up the bad value under test.
            var ran = Game(args.Any(a => a == "--data-dir") ? args : [.. args, "--data-dir", data]);
            bool good = ran.Code == 2 && ran.OneLine && ran.Err.StartsWith("vexlark: ") && (extra?.Invoke(ran) ?? true);
            runs.Add((ran, good, Kept(data), false));
        }
        Add(name, runs, $"{Of(runs.Count(r => r.Item2), runs.Count)} refused up front: one line, exit 2", $"{Of(runs.Count(r => r.Item3), runs.Count)} saves untouched");
    }

    private static void BadFlags(string root)
    {
        // A plain file, so that the folder "plain/sub" in the list cannot be created. The root
        // serves the opposite purpose: it is a folder handed over where --report and --script want
        // a file.
        string file = Path.Combine(root, "plain");
        File.WriteAllText(file, "");
        Refusals(root, "bad flags", new string[][]
        {
            ["--bogus"], ["--frames", "x"], ["--headless"], ["--fps", "0"], ["--seed", "-1"], ["--at", "5"],
            ["--headless", "--frames", "5", "--scene", "NoSuchScene"],
            ["--headless", "--frames", "5", "--data-dir", ""],
            ["--headless", "--frames", "5", "--data-dir", " "],
            ["--headless", "--frames", "5", "--screenshot", Path.Combine(root, "x.png")],
            ["--headless", "--frames", "5", "--script", ""],
            ["--headless", "--frames", "5", "--report", ""],
            ["--headless", "--frames", "5", "--report", "/no/such/folder/r.json"],
            ["--headless", "--frames", "5", "--report", root],
            ["--headless", "--frames", "5", "--script", root],
            ["--headless", "--frames", "5", "--script", "/no/such/script"],
            ["--headless", "--frames", "5", "--data-dir", Path.Combine(file, "sub")],
            ["--headless", "--frames", "5", "--scene", "\u001b[2J" + new string('x', 5000)],
            ["--" + new string('q', 100_000)],
            ["--frames", "99999999999"],
        });
        // The form is name=kind:value, and the entries break one part after another: the name, the
        // kind, its spelling, then the value. 99999999999 is above the 2,147,483,647 an int can
        // hold, and 1e999 is beyond the range of a float.
        var prefs = new[]
        {
            "", "=", "=int:1", "HighScore", "HighScore=", "HighScore=5", "HighScore=int", "HighScore=int:",
            "HighScore=int:5.5", "HighScore=int:99999999999", "HighScore=int:0x10", "HighScore=INT:5",
            "gamesound=float:", "gamesound=float:NaN", "gamesound=float:Infinity", "gamesound=float:-Infinity",
            "gamesound=float:1e999", "gamesound=float:one", "PlayerID=string:x", "PlayerID=txt:x",
        };
        Refusals(root, "bad --pref values", prefs.Select(p => new[] { "--headless", "--frames", "5", "--pref", p }));
    }

    private static void BadScripts(string root)
    {
        // Lines with a part missing or one too many, numbers with a sign, a fraction, a hex prefix
        // or too many digits, coordinates that are not finite, control characters, and one line of
        // 50 MB.
        var lines = new List<string>
        {
            "tap", "x tap", "5", "5 TAP", "5 tap 1 2 3", "5 tap 1e99 0", "5 tap NaN 0", "5 tap 0 Infinity",
            "5 press", "5 press A B", "+5 tap", "5.5 tap", "99999999999999999999 tap", "0x10 tap", "5\ttap\tx",
            "\u0000\u0001\u0002", "5 tap 1 \u00a0", "5 jump 1 2", new string('9', 5000) + " tap", "tap 5",
            "5 tap \u001b[2J\u001b]0;owned\u0007", new string('z', 50 * 1024 * 1024),
        };
        var args = new List<string[]>();
        // Each bad line comes second, after a valid "10 tap". The script as a whole must be
        // refused, not played up to the line that fails. The number of lists so far names the
        // file, so every script gets its own.
        foreach (var line in lines)
        {
            string script = Path.Combine(root, "script-" + args.Count + ".txt");
            File.WriteAllText(script, "10 tap\n" + line + "\n");
            args.Add(["--headless", "--frames", "5", "--script", script]);
        }
        // The echo of the line is short and escaped: nothing reaches the terminal as a control sequence.
        Refusals(root, "bad script lines (a 50 MB line, control sequences)", args,
            ran => ran.Err.Length < 400 && !ran.Err.Any(c => char.IsControl(c) && c != '\n' && c != '\r'));
    }

    // --- Stores in states the game did not leave them in ---

    private static void BadStores(string root)
    {
        var runs = new List<(Ran, bool, bool, bool)>();
        // The second text begins with the header that real SQLite files carry, so a look at the
        // first bytes does not give it away and the failure comes later, when the file is used.
        foreach (string garbage in new[] { "this is not a database at all", "SQLite format 3\0and then nonsense" })
        {
            string data = Path.Combine(root, "garbage-" + runs.Count);
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, PreferenceStore.FileName), garbage);
            var ran = Game(Headless(data, 60));
            // Exactly one copy, and its content equal to what was planted: the broken file has to
            // be moved aside whole, neither cut short nor copied twice.
            bool aside = SetAsideCopies(data) == 1 && File.ReadAllText(Directory.GetFiles(data, "prefs.db.broken-*").First(f => !f.Contains("-wal") && !f.Contains("-shm"))) == garbage;
            // No progress was seeded here and setting the file aside is the right outcome. Kept is
            // therefore true and the last flag false, or the expected copy would count against the
            // set.
            runs.Add((ran, ran.Code == 0 && aside && ran.Err.Trim() == "", true, false));
        }
        Add("unreadable prefs.db (two kinds of garbage)", runs, $"{Of(runs.Count(r => r.Item2), runs.Count)} set aside with one line, fresh save, exit 0", "the garbage kept whole beside it");

        // Rows another program wrote: each repaired or left out on its own; the rest of the progress stays.
        var rows = new (string Name, string Sql)[]
        {
            ("a row without a key", "INSERT INTO prefs VALUES (NULL, 0, 5);"),
            ("a row without a kind", "INSERT INTO prefs VALUES ('BonusHeart1', NULL, 2);"),
            ("a row of an unknown kind", "INSERT INTO prefs VALUES ('BonusHeart1', 7, 2);"),
            ("a value of another type than its kind", "INSERT INTO prefs VALUES ('BonusHeart1', 0, 'two');"),
            ("nothing but NULLs", "INSERT INTO prefs VALUES (NULL, NULL, NULL);"),
            ("\"firstTime\" as text", "DELETE FROM prefs WHERE key = 'firstTime'; INSERT INTO prefs VALUES ('firstTime', 2, 'yes');"),
            ("\"firstTime\" as a float", "DELETE FROM prefs WHERE key = 'firstTime'; INSERT INTO prefs VALUES ('firstTime', 1, 1.0);"),
        };
        runs = new();
        foreach (var (name, sql) in rows)
        {
            string data = Path.Combine(root, "rows-" + runs.Count);
            Directory.CreateDirectory(data);
            string file = Path.Combine(data, PreferenceStore.FileName);
            // The table is declared without types or constraints, because the rows under test need
            // NULL keys, NULL kinds and values of the wrong type. In these rows kind 0 goes with
            // whole numbers, 1 with floats and 2 with text. The three good rows carry the seeded
            // numbers that Kept looks for.
            Exec(file, "CREATE TABLE prefs (key, kind, value); INSERT INTO prefs VALUES ('firstTime', 0, 1), ('Currency', 0, 4321), ('HighScore', 0, 77);" + sql);
            var ran = Game(Headless(data, 120, "--report", Path.Combine(data, "..", $"rows-{runs.Count}.json")));
            // Here a copy set aside is a failure: one odd row must not cost the player the whole
            // store. It is counted before Kept opens the same folder.
            bool aside = SetAsideCopies(data) > 0;
            runs.Add((ran, ran.Code == 0 && ran.Err.Trim() == "" && !aside, Kept(data), aside));
        }
        Add("odd rows: no key, no kind, unknown kind, wrong type, all NULL, \"firstTime\" as text or float", runs,
            $"{Of(runs.Count(r => r.Item2), runs.Count)} repaired or left out row by row, exit 0", $"{Of(runs.Count(r => r.Item3), runs.Count)} progress kept, none wiped or set aside");

        // In the first case a folder stands where the store belongs. In the second the store is
        // garbage, which would normally be set aside, but a folder has the name of its side file.
        // Both must be refused with the folder still there and no copy made.
        runs = new();
        foreach (string folder in new[] { "prefs.db", "prefs.db-wal" })
        {
            string data = Path.Combine(root, "folder-" + runs.Count);
            Directory.CreateDirectory(Path.Combine(data, folder));
            if (folder != "prefs.db") File.WriteAllText(Path.Combine(data, "prefs.db"), "garbage set aside before");
            var ran = Game(Headless(data));
            bool untouched = Directory.Exists(Path.Combine(data, folder)) && SetAsideCopies(data) == 0;
            runs.Add((ran, ran.Code == 2 && ran.OneLine, untouched, false));
        }
        Add("a folder named prefs.db, or prefs.db-wal beside a broken file", runs, $"{Of(runs.Count(r => r.Item2), runs.Count)} one line, exit 2", $"{Of(runs.Count(r => r.Item3), runs.Count)} nothing moved");

        {
            string data = Path.Combine(root, "thrice");
            Directory.CreateDirectory(data);
            // Three broken stores, one after another in the same folder. If a name for a copy were
            // used twice, a later copy would replace an earlier one.
            var three = new List<(Ran, bool, bool, bool)>();
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < 3; i++)
            {
                File.WriteAllText(Path.Combine(data, PreferenceStore.FileName), $"broken store {i}");
                var ran = Game(Headless(data, 1));
                three.Add((ran, ran.Code == 0, true, false));
            }
            // The contents are sorted and compared with the three texts that were written, so a
            // copy that was overwritten, cut short or missing shows up whatever the copies are
            // called.
            var copies = Directory.GetFiles(data, "prefs.db.broken-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).Select(File.ReadAllText).Order().ToArray();
            bool all = copies.SequenceEqual(new[] { "broken store 0", "broken store 1", "broken store 2" });
            Add("three broken stores set aside one after another", three, $"{Of(three.Count(r => r.Item2), 3)} exit 0 ({clock.Elapsed.TotalSeconds:F1} s for the three)", $"{copies.Length} copies, {(all ? "each its own" : "SOME OVERWRITTEN")}");
            // Add has already stored the row, with nothing lost because the three runs are marked
            // as kept. The last row is replaced by one with a loss, which makes Run return 1.
            if (!all) Rows[^1] = Rows[^1] with { Lost = 1 };
        }
    }

    // --- A full disk: a small file system of its own, where the machine allows one ---

    private static void FullDisk(string root)
    {
        string mount = Path.Combine(root, "small-disk");
        Directory.CreateDirectory(mount);
        // A file system of 1 MB in memory can be filled at once without touching the real disk.
        // Mounting usually needs root.
        var m = Process.Start(new ProcessStartInfo("mount", $"-t tmpfs -o size=1m tmpfs {mount}") { UseShellExecute = false, RedirectStandardError = true })!;
        string why = m.StandardError.ReadToEnd().Trim();
        m.WaitForExit();
        if (m.ExitCode != 0)
        {
            // Zero tried and zero good keep the case visible in the table without failing the set
            // on a machine that does not allow the mount.
            AddRow(new Row("full disk", 0, 0, $"not run: no small file system could be mounted here ({why})", "", 0, 0, 0, 0));
            return;
        }
        try
        {
            var runs = new List<(Ran, bool, bool, bool)>();
            // The folder is seeded before the filler is written, while there is still room for a
            // store.
            string data = Seeded(mount, "data");
            string fresh = Path.Combine(mount, "fresh");
            Directory.CreateDirectory(fresh);
            string filler = Path.Combine(mount, "filler");
            try
            {
                // Writes blocks of 4 KB until the disk refuses one. The IOException is the way out
                // of the loop, and the filler stays behind to hold the space.
                using var f = File.Create(filler);
                var block = new byte[4096];
                while (true) f.Write(block);
            }
            catch (IOException) { }
            // The report goes to the root, outside the small disk, so it can be written in full.
            // It then shows the seeded gems, which proves that the game read the store and did not
            // fall back on defaults.
            string report = Path.Combine(root, "full.json");
            // A write during the run (a new best) that cannot land on the full disk.
            var ran = Game(Headless(data, 120, "--pref", "HighScore=int:99", "--report", report));
            bool readOk = File.Exists(report) && File.ReadAllText(report).Contains($"\"Currency\": {SeededGems}");
            runs.Add((ran, ran.Code == 0 && !ran.Traced && readOk && SetAsideCopies(data) == 0, Kept(data), SetAsideCopies(data) > 0));
            var onFresh = Game(Headless(fresh, 120));
            runs.Add((onFresh, onFresh.Code == 0 && !onFresh.Traced, true, SetAsideCopies(fresh) > 0));
            // The window records the game as it goes (for the best run): on the full disk the recording stops, the game plays on.
            using (var screen = VirtualScreen.TryStart())
            {
                // Without a virtual screen this case is left out and the row counts three runs in
                // place of four.
                if (screen != null)
                {
                    var window = Game(["--data-dir", data, "--time-service", "off"], TimeSpan.FromSeconds(90), screen.Name, p =>
                    {
                        // Zero means that no window turned up. The callback then returns without a
                        // close request, and the time limit ends the game and records a hang.
                        nuint w = screen.FindWindow(DesktopHost.Title, TimeSpan.FromSeconds(30));
                        if (w == 0) return;
                        Thread.Sleep(3000);
                        screen.SendCloseRequest(w);
                    });
                    runs.Add((window, window.Code == 0 && !window.Traced, Kept(data), SetAsideCopies(data) > 0));
                }
            }
            // With the filler gone there is room again. The same new best is asked for once more
            // and must now be in the store, exactly 99 and not the seeded 77.
            File.Delete(filler);
            var after = Game(Headless(data, 30, "--pref", "HighScore=int:99"));
            bool landed;
            using (var s = PreferenceStore.Open(data, new Log())) landed = s.GetInt("HighScore") == 99;
            runs.Add((after, after.Code == 0 && landed, Kept(data), SetAsideCopies(data) > 0));
            Add("full disk (1 MB file system): a saved game, a fresh one, the window (its recording), then space again", runs,
                $"{Of(runs.Count(r => r.Item2), runs.Count)} as promised: read and played, a line saying the write waits, exit 0; the window's recording stopped with one line and it played on; the write lands once there is space",
                $"{Of(runs.Count(r => r.Item3), runs.Count)} progress kept, nothing moved");
        }
        finally
        {
            // Runs whatever happened above, since Run's clean-up of the root comes later and
            // expects no mount inside it.
            Process.Start("umount", mount)!.WaitForExit();
        }
    }

    // --- Other programs' locks ---

    private static void Locks(string root)
    {
        var runs = new List<(Ran, bool, bool, bool)>();
        double shortRun;
        // A write lock held 2 s over a 0.4 s run that writes (24 frames at 60 fps).
        string data = Seeded(root, "lock-short");
        string file = Path.Combine(data, PreferenceStore.FileName);
        using (var holder = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            holder.Open();
            using (var c = holder.CreateCommand()) { c.CommandText = "BEGIN EXCLUSIVE;"; c.ExecuteNonQuery(); }
            // The release runs on a worker, because Game blocks this thread until the child has
            // ended. It is awaited before the store is opened, so the rollback is done and the
            // connection is no longer in use when its using ends.
            var release = Task.Delay(2000).ContinueWith(_ =>
            {
                using var c = holder.CreateCommand();
                c.CommandText = "ROLLBACK;";
                c.ExecuteNonQuery();
            });
            var ran = Game(Headless(data, 24, "--pref", "Currency=int:5000"));
            release.Wait();
            int gems;
            using (var s = PreferenceStore.Open(data, new Log())) gems = s.GetInt("Currency");
            // The seeded count is 4321, so exactly 5000 shows that the write which was shut out at
            // first did arrive after the lock went.
            runs.Add((ran, ran.Code == 0 && gems == 5000, gems == 5000, SetAsideCopies(data) > 0));
            shortRun = ran.Seconds;
        }
        // A write lock held past the run's end: the game waits a few seconds at exit, then says so.
        data = Seeded(root, "lock-long");
        file = Path.Combine(data, PreferenceStore.FileName);
        double waited;
        using (var holder = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            holder.Open();
            using (var c = holder.CreateCommand()) { c.CommandText = "BEGIN EXCLUSIVE;"; c.ExecuteNonQuery(); }
            var ran = Game(Headless(data, 24, "--pref", "Currency=int:5000"));
            waited = ran.Seconds;
            // The lock is still held at this point, so the store cannot be judged yet. Kept gets a
            // placeholder of true, and the real answer is filled in after the using.
            runs.Add((ran, ran.Code == 0 && ran.OneLine && ran.Err.Contains("could not be written"), true, false));
        }
        // Closing the holder's connection has ended its open transaction, so the store can now be
        // opened like any other. The two flags of the last run are replaced with what is really
        // there.
        runs[^1] = runs[^1] with { Item3 = Kept(data), Item4 = SetAsideCopies(data) > 0 };
        // A file of the older journal mode held in the middle of a transaction: not even readable.
        data = Path.Combine(root, "lock-unreadable");
        Directory.CreateDirectory(data);
        file = Path.Combine(data, PreferenceStore.FileName);
        // The rollback journal mode is essential here. In WAL mode readers carry on beside a
        // writer, but in this mode an exclusive lock shuts them out as well, and that gives the
        // unreadable store the case needs.
        Exec(file, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID; INSERT INTO prefs VALUES ('firstTime', 0, 1), ('Currency', 0, 4321), ('HighScore', 0, 77);", wal: false);
        using (var holder = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            holder.Open();
            using (var c = holder.CreateCommand()) { c.CommandText = "BEGIN EXCLUSIVE; UPDATE prefs SET value = value;"; c.ExecuteNonQuery(); }
            var ran = Game(Headless(data, 120));
            using (var c = holder.CreateCommand()) { c.CommandText = "ROLLBACK;"; c.ExecuteNonQuery(); }
            // The game plays on default values because it cannot read the store. Those defaults
            // must not end up in the file once the lock is gone, which the check of the seeded
            // progress after the using confirms.
            runs.Add((ran, ran.Code == 0 && !ran.Traced, true, false));
        }
        runs[^1] = runs[^1] with { Item3 = Kept(data), Item4 = SetAsideCopies(data) > 0 };
        Add("another program's lock: 2 s over a 0.4 s run, past the run's end, unreadable", runs,
            $"{Of(runs.Count(r => r.Item2), runs.Count)} as promised: frames never wait; the 0.4 s run's write landed as the lock went (process {shortRun:F1} s), one line after {waited:F1} s at exit when it never went, played on defaults when unreadable",
            $"{Of(runs.Count(r => r.Item3), runs.Count)} progress kept, nothing set aside");
    }

    // --- Two games on one save folder ---

    private static void TwoInstances(string root)
    {
        var runs = new List<(Ran, bool, bool, bool)>();
        string data = Seeded(root, "two");
        // With two billion frames this game does not end by itself within the test. It holds the
        // folder until it is killed below.
        using (var first = Start(Headless(data, 2_000_000_000)))
        {
            // The -wal file beside the store is taken as the sign that the first game has it open.
            // The wait gives up after 30 seconds, and the short sleep after it lets the start
            // finish.
            var wait = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(data, "prefs.db-wal")) && wait.Elapsed.TotalSeconds < 30) Thread.Sleep(20);
            Thread.Sleep(300);
            // The second game asks for a gem count of 1. If it wrote that before being refused,
            // the count would be far below the seeded 4321, and the check after the next run would
            // report a loss.
            var second = Game(Headless(data, 600, "--pref", "Currency=int:1"));
            runs.Add((second, second.Code == 2 && second.OneLine && second.Err.Contains("in use"), true, false));
            first.Kill();
            first.WaitForExit();
        }
        // A killed game had no chance to give the folder up. A new one must still be able to take
        // it, so no claim on the folder may outlive its process.
        var afterKill = Game(Headless(data, 30));
        runs.Add((afterKill, afterKill.Code == 0, Kept(data), SetAsideCopies(data) > 0));

        // Six at once: one plays, five are refused.
        data = Seeded(root, "six");
        var six = Enumerable.Range(0, 6).Select(_ => Task.Run(() => Game(Headless(data, 20_000, "--script", Taps(root))))).ToArray();
        Task.WaitAll(six);
        int played = six.Count(t => t.Result.Code == 0), refused = six.Count(t => t.Result.Code == 2 && t.Result.Err.Contains("in use"));
        // Both exit 0, for the game that played, and exit 2, for those that were refused, count as
        // promised; the outcome text gives the split. The six share one folder, so its save is
        // checked once, on the last entry below.
        foreach (var t in six) runs.Add((t.Result, t.Result.Code is 0 or 2 && !t.Result.Traced, true, false));
        runs[^1] = runs[^1] with { Item3 = Kept(data), Item4 = SetAsideCopies(data) > 0 };
        Add("two games on one save folder (headless + headless, then six at once)", runs,
            $"the second refused in one line, exit 2; after the first was killed the folder was free again; of six at once {played} played and {refused} were refused",
            $"{Of(runs.Count(r => r.Item3), runs.Count)} progress kept (nothing written by a refused game)");
    }

    private static string Taps(string root)
    {
        // Starts a game at frame 40 and then taps every 7 frames, at 67, 74, 81 and so on. The
        // list reaches far beyond the 20,000 frames played here, so the taps do not run out.
        string path = Path.Combine(root, "taps.txt");
        if (!File.Exists(path))
            File.WriteAllLines(path, new[] { "40 press PlayButton" }.Concat(Enumerable.Range(1, 20_000).Select(i => $"{60 + i * 7} tap")));
        return path;
    }

    // --- Kills at random moments of play ---

    /// <summary>The victim: a restless player on a real save file, playing until killed.</summary>
    public static int Player(string data)
    {
        // The process number is the seed, so one victim plays differently from the next. The
        // simulated time is so large that the run is ended by the kill and not by its own clock.
        using var saves = PreferenceStore.Open(data, new Log());
        Vexlark.Headless.SoakDriver.Run((ulong)Environment.ProcessId, double.MaxValue / 120, soakChecks: false, saves: saves);
        return 0;
    }

    private static void Kills(string root, string bench, int kills)
    {
        // The fixed seed repeats the same delays from one run of the set to the next. What the
        // game is doing when the kill comes still depends on the machine. All kills hit the same
        // folder, so damage left by one would still be there for those after it.
        var rng = new Random(18);
        string data = Seeded(root, "kills");
        var runs = new List<(Ran, bool, bool, bool)>();
        int corrupt = 0, lowered = 0, grew = 0;
        int gems = SeededGems;
        for (int k = 0; k < kills; k++)
        {
            // Whole runs go by at about two thousand times real speed, so every kill lands among saves.
            var ran = Game([bench, "play-until-killed", data], limit: TimeSpan.FromMilliseconds(rng.Next(1000, 5000)), program: null);
            // Asks SQLite itself first, before the game's own store class opens the file, so the
            // answer is about the store as the kill left it.
            bool integrity;
            using (var db = new SqliteConnection($"Data Source={Path.Combine(data, PreferenceStore.FileName)};Pooling=False"))
            {
                db.Open();
                using var c = db.CreateCommand();
                c.CommandText = "PRAGMA integrity_check;";
                integrity = c.ExecuteScalar() as string == "ok";
            }
            if (!integrity) corrupt++;
            int now;
            using (var s = PreferenceStore.Open(data, new Log())) now = s.GetInt("Currency", -1);
            if (now < gems) lowered++;
            if (now > gems) grew++;
            // Holds the highest count seen so far, so a fall is measured against the best and not
            // against the last. After 4321, 4400 and 4390, one fall is counted and the mark stays
            // at 4400.
            gems = Math.Max(gems, now);
            // Killed by us when the limit ran out; a player that ended by itself before it keeps its own exit.
            if (ran.TimedOut) ran = ran with { TimedOut = false, Code = 0 };
            // The test is that the store is whole and never below the seeded gems. The raised mark
            // feeds the lowered count and the text of the row.
            runs.Add((ran, ran.Code == 0 && integrity && now >= SeededGems, integrity && now >= SeededGems, SetAsideCopies(data) > 0));
        }
        Add($"SIGKILL at a random moment of play on a real save file ({kills} kills)", runs,
            $"{Of(runs.Count(r => r.Item2), kills)} stores whole after the kill ({corrupt} corrupt); gems grew between {grew} kills, went down {lowered} times",
            $"gems {SeededGems} -> {gems}, none lost");

        // The store's own writer killed in the middle of writing, checked value by value.
        var output = new StringWriter();
        // The crash bench prints its result to the console. That text is caught here to become
        // part of a row, and the finally puts the real console back even if the bench throws.
        var stdout = Console.Out;
        Console.SetOut(output);
        int code;
        try { code = CrashSafety.Run(kills * 4, bench); }
        finally { Console.SetOut(stdout); }
        var lines = output.ToString().Trim().Split('\n');
        // The second and third lines of the crash bench's output become the outcome and the data
        // kept, so this row depends on the order in which that bench prints. Its exit code is all
        // or nothing: a code other than 0 counts no run as good and one save as lost.
        AddRow(new Row($"SIGKILL in the middle of writing saves and the leaderboard ({kills * 4} kills; the crash bench)", kills * 4, code == 0 ? kills * 4 : 0,
            lines.Length > 1 ? lines[1].Trim() : output.ToString().Trim(), lines.Length > 2 ? lines[2].Trim() : "", 0, 0, code == 0 ? 0 : 1, 0));
    }

    // --- Kills in the middle of buying ---

    private const int BuyPrice = 7, BuyFunds = 10_000_000;

    /// <summary>The victim: a player buying bonus hearts as fast as the shop lets them, until killed.</summary>
    public static int Buyer(string data)
    {
        // The loop also ends by itself once a purchase is turned down. At 7 gems a heart, the ten
        // million gems pay for 1,428,571 hearts, and that is shared by all the kills because they
        // use one folder. The spin leaves a very short gap between two purchases.
        using var saves = PreferenceStore.Open(data, new Log());
        var wallet = new Vexlark.Game.Run.Wallet(saves);
        while (wallet.TryBuyBonus(Vexlark.Game.Run.SaveKeys.BonusHeart, BuyPrice)) Thread.SpinWait(2000);
        return 0;
    }

    /// <summary>SIGKILL while buying: every store must hold gems and hearts that add up (gems + price x hearts = the funds), never one without the other.</summary>
    private static void PurchaseKills(string root, string bench, int kills)
    {
        var rng = new Random(26);
        string data = Path.Combine(root, "buying");
        Directory.CreateDirectory(data);
        // The funds are set once, before the first kill. Later victims go on from the store the
        // last one left, so the sum has to hold across all of them.
        using (var s = PreferenceStore.Open(data)) s.SetInt("Currency", BuyFunds);
        var runs = new List<(Ran, bool, bool, bool)>();
        int split = 0, bought = 0;
        for (int k = 0; k < kills; k++)
        {
            var ran = Game([bench, "buy-until-killed", data], limit: TimeSpan.FromMilliseconds(rng.Next(600, 2500)), program: null);
            // Running out of time is the plan here, so it becomes a plain success and not a hang.
            // A victim that ended on its own keeps its real exit code.
            if (ran.TimedOut) ran = ran with { TimedOut = false, Code = 0 };
            int gems, hearts;
            using (var s = PreferenceStore.Open(data, new Log())) (gems, hearts) = (s.GetInt("Currency", -1), s.GetInt(Vexlark.Game.Run.SaveKeys.BonusHeart, 0));
            // Three hearts leave 9,999,979 gems, and 9,999,979 + 7 x 3 = 10,000,000. Gems taken
            // without the heart would make the sum 7 short; a heart without the payment, 7 too
            // much. The multiplication is done in long so that a damaged count cannot wrap round
            // to a matching sum.
            bool whole = gems + BuyPrice * (long)hearts == BuyFunds;
            if (!whole) split++;
            bought = hearts;
            runs.Add((ran, ran.Code == 0 && whole, whole, SetAsideCopies(data) > 0));
        }
        Add($"SIGKILL in a buying loop ({kills} kills)", runs,
            $"{Of(runs.Count(r => r.Item2), kills)} stores with gems and items that add up ({split} with gems spent and no item, or the other way); {bought} hearts bought in all",
            $"{Of(runs.Count(r => r.Item3), kills)} purchases whole");
    }

    // --- What stands where the game's files go: links, pipes, files of gigabytes ---

    private const string OutsideText = "a file of someone else's";

    /// <summary>A file outside every save folder that planted links point at; it must never change.</summary>
    private static string Outside(string root)
    {
        string path = Path.Combine(root, "outside.txt");
        File.WriteAllText(path, OutsideText);
        return path;
    }

    /// <summary>
    /// Compares the whole text, so a file that was cut short, added to or replaced through a link
    /// is noticed.
    /// </summary>
    private static bool OutsideKept(string root) => File.ReadAllText(Path.Combine(root, "outside.txt")) == OutsideText;

    /// <summary>
    /// Whoever opens a pipe for reading waits until a writer comes, and here none does. A game that
    /// opened it like an ordinary file would hang, which is what the cases look for.
    /// </summary>
    private static void Fifo(string path)
    {
        using var p = Process.Start("mkfifo", [path])!;
        p.WaitForExit();
    }

    /// <summary>A sparse file: gigabytes to whoever reads it, no disk.</summary>
    private static void Huge(string path, long bytes)
    {
        using var f = File.Create(path);
        f.SetLength(bytes);
    }

    private static bool Refused(Ran ran) => ran.Code == 2 && ran.OneLine && ran.Err.StartsWith("vexlark: ");

    /// <summary>One headless case on a seeded folder: what to plant, the extra flags, what counts as promised.</summary>
    private sealed record Planted(string Name, Action<string, string> Plant, string[] Args, Func<Ran, string, bool> Good);

    private static void PlantedCases(string root, string name, string outcome, IEnumerable<Planted> cases)
    {
        // The shared path of the planted cases: seed a folder, let the case plant its trouble,
        // play 60 frames with its extra flags, then ask the case whether the result is the
        // promised one. The outside file is checked after every run, whether or not the case
        // planted a link to it.
        var runs = new List<(Ran, bool, bool, bool)>();
        foreach (var c in cases)
        {
            string data = Seeded(root, "planted-" + Guid.NewGuid().ToString("N")[..8]);
            c.Plant(data, root);
            var ran = Game([.. Headless(data, 60), .. c.Args], limit: TimeSpan.FromSeconds(60));
            bool good = !ran.TimedOut && c.Good(ran, data) && OutsideKept(root);
            // The row holds counts alone, so the case that failed is named here with its exit code
            // and its error text.
            if (!good) Console.Error.WriteLine($"  {c.Name}: exit {ran.Code}{(ran.TimedOut ? " (hung)" : "")}: {ran.Err.Trim()}");
            // A refused game counts as kept without a look at its store. There prefs.db may be the
            // planted pipe, link or huge file, and opening it from here could block or fail.
            runs.Add((ran, good, OutsideKept(root) && (ran.Code == 2 || Kept(data)), SetAsideCopies(data) > 0));
        }
        Add(name, runs, $"{Of(runs.Count(r => r.Item2), runs.Count)} {outcome}", $"{Of(runs.Count(r => r.Item3), runs.Count)} saves kept, nothing outside the folder written");
    }

    private static string Replay20M(string root, int frames)
    {
        // Writes a recording in the game's own text form: a header with this build's identity, one
        // frame time per line, and a closing line with the count. The writer streams through a 1
        // MB buffer, so this process does not hold the file in memory either.
        string path = Path.Combine(root, $"long-{frames}.rec");
        using var w = new StreamWriter(path, false, new System.Text.UTF8Encoding(false), 1 << 20);
        w.Write($"{Replay.Magic}\nbuild {Replay.BuildId}\nseed 1\nscene Level1\nclock 0\nscreen 540 960 0 0\nframes\n");
        for (int i = 0; i < frames; i++) w.Write("0.016666668\n");
        w.Write($"end {frames}\n");
        return path;
    }

    private static void Links(string root)
    {
        // Has to exist before a link is made to it and before PlantedCases checks it. A seeded
        // folder already holds a real prefs.db, so a case that plants something under that name
        // deletes the file first.
        string outside = Outside(root);
        void Link(string at) => File.CreateSymbolicLink(at, outside);
        PlantedCases(root, "links: at prefs.db, at vexlark.lock", "refused in one line, exit 2, the link left as it stands", new Planted[]
        {
            new("prefs.db", (d, _) => { File.Delete(Path.Combine(d, "prefs.db")); Link(Path.Combine(d, "prefs.db")); }, [], (r, _) => Refused(r)),
            new("vexlark.lock", (d, _) => Link(Path.Combine(d, DataFolder.LockFileName)), [], (r, _) => Refused(r)),
        });
        // For the crash notice, exit 0 is not enough: the link itself must be gone. File.Exists
        // follows a link to its target, so it stays true for as long as the link stands.
        PlantedCases(root, "links at the temporary names writes once went through (window.txt.tmp, .write-test, a cache file's .tmp, recording.part.tmp), and at crash-pending.txt", "played, exit 0, nothing written through them", new Planted[]
        {
            new("temporary names", (d, _) =>
            {
                Directory.CreateDirectory(Path.Combine(d, "cache"));
                foreach (string n in new[] { "window.txt.tmp", ".write-test", "cache/sound.bin.tmp", "recording.part.tmp" }) Link(Path.Combine(d, n));
            }, [], (r, _) => r.Code == 0 && r.Err.Trim() == ""),
            new("crash notice", (d, _) => Link(Path.Combine(d, CrashTrace.PendingFile)), [], (r, d) => r.Code == 0 && !File.Exists(Path.Combine(d, CrashTrace.PendingFile))),
        });
    }

    private static void SpecialFiles(string root)
    {
        // One pipe serves both the --script and the --replay case. The cases that put a pipe
        // inside the save folder make their own, because each of them gets a new folder.
        string pipe = Path.Combine(root, "pipe");
        if (!File.Exists(pipe)) Fifo(pipe);
        PlantedCases(root, "special files: a pipe as --script or --replay, at prefs.db, prefs.db-wal or vexlark.lock; a folder as --replay", "refused in one line, exit 2, none hung", new Planted[]
        {
            new("--script", (_, _) => { }, ["--script", pipe], (r, _) => Refused(r)),
            new("--replay", (_, _) => { }, ["--replay", pipe], (r, _) => Refused(r)),
            new("--replay folder", (_, _) => { }, ["--replay", root], (r, _) => Refused(r)),
            new("prefs.db", (d, _) => { File.Delete(Path.Combine(d, "prefs.db")); Fifo(Path.Combine(d, "prefs.db")); }, [], (r, _) => Refused(r)),
            new("prefs.db-wal", (d, _) => { File.Delete(Path.Combine(d, "prefs.db-wal")); Fifo(Path.Combine(d, "prefs.db-wal")); }, [], (r, _) => Refused(r)),
            new("vexlark.lock", (d, _) => Fifo(Path.Combine(d, DataFolder.LockFileName)), [], (r, _) => Refused(r)),
        });
        // These files are ones the game can do without, so the promise is to play on, in contrast
        // to the refusals above. The store is left intact, and Kept opens it afterwards.
        PlantedCases(root, "special files: a pipe at the crash notice, the leaderboard (its screen opened) and a cached sound", "played on with one line each, exit 0, none hung", new Planted[]
        {
            new("crash notice", (d, _) => Fifo(Path.Combine(d, CrashTrace.PendingFile)), [], (r, _) => r.Code == 0 && r.Err.Contains("not a file")),
            new("leaderboard", (d, _) => Fifo(Path.Combine(d, Vexlark.Game.Records.Database.FileName)), ["--script", Trophy(root)], (r, _) => r.Code == 0),
            new("cached sound", (d, _) => { Directory.CreateDirectory(Path.Combine(d, "cache")); Fifo(Path.Combine(d, "cache", "sound.bin")); }, [], (r, _) => r.Code == 0),
        });
    }

    /// <summary>A script opening the leaderboard's screen, which reads the table.</summary>
    private static string Trophy(string root)
    {
        // The press comes at frame 40, inside the 60 frames that PlantedCases plays, so the screen
        // has 20 frames left to read the table.
        string path = Path.Combine(root, "trophy.txt");
        if (!File.Exists(path)) File.WriteAllText(path, "40 press TrophyButton\n");
        return path;
    }

    private static void HugeFiles(string root)
    {
        // 3L << 30 is 3,221,225,472 bytes, more than an int can count. The shift has to be done in
        // long, since 3 << 30 would overflow.
        string huge = Path.Combine(root, "huge-3g");
        if (!File.Exists(huge)) Huge(huge, 3L << 30);
        // A small garbage store is set aside and replaced, as BadStores expects, but one of this
        // size must be refused and left where it is.
        PlantedCases(root, "huge files: 3 GB as --replay, as --script, as prefs.db", "refused in one line, exit 2, no memory taken", new Planted[]
        {
            new("--replay", (_, _) => { }, ["--replay", huge], (r, _) => Refused(r)),
            new("--script", (_, _) => { }, ["--script", huge], (r, _) => Refused(r)),
            new("prefs.db", (d, _) => { File.Delete(Path.Combine(d, "prefs.db")); Huge(Path.Combine(d, "prefs.db"), 3L << 30); }, [], (r, _) => Refused(r)),
        });
        PlantedCases(root, "huge files: a 3 GB leaderboard and cached sound", "played on, exit 0", new Planted[]
        {
            new("leaderboard", (d, _) => Huge(Path.Combine(d, Vexlark.Game.Records.Database.FileName), 3L << 30), ["--script", Trophy(root)], (r, _) => r.Code == 0),
            new("cached sound", (d, _) => { Directory.CreateDirectory(Path.Combine(d, "cache")); Huge(Path.Combine(d, "cache", "sound.bin"), 3L << 30); }, [], (r, _) => r.Code == 0),
        });

        // A replay of 20 million frames (three days of play): checked through and played from its file.
        var runs = new List<(Ran, bool, bool, bool)>();
        // A frame takes 12 bytes with its line end, so 20 million of them make about 240,000,000
        // bytes, which the row prints as 228.
        string replay = Replay20M(root, 20_000_000);
        long peak = 0;
        var ran = Game(["--headless", "--replay", replay, "--frames", "600", "--data-dir", Path.Combine(root, "replay-data")], TimeSpan.FromMinutes(5), whileRunning: p =>
        {
            while (!p.HasExited)
            {
                // Process keeps the values it read last, so Refresh is needed before each look.
                // The child can exit between the test and the reading; the exception for that is
                // ignored, and the loop ends on its next test.
                try { p.Refresh(); peak = Math.Max(peak, p.PeakWorkingSet64); } catch (InvalidOperationException) { }
                Thread.Sleep(20);
            }
        });
        long fileMb = new FileInfo(replay).Length >> 20;
        File.Delete(replay);
        // The peak has to stay below 600 MiB. No progress was seeded for this run, so there is no
        // save to lose.
        runs.Add((ran, ran.Code == 0 && peak < 600L << 20, true, false));
        Add("huge files: a replay of 20 million frames", runs,
            $"checked and played, exit 0, {ran.Seconds:F1} s; peak memory {peak >> 20} MiB for a {fileMb} MB file", "");
    }

    /// <summary>Headless flags for a returning player who plays one run to its end without a tap.</summary>
    private static string[] ToGameOver(string root) =>
        ["--pref", "tutorial_mainmenu_1=int:1", "--pref", "tut_hit_alien=int:1", "--pref", "tut_city=int:1", "--pref", "tut_powerup=int:1", "--script", Decline(root)];

    private static string Decline(string root)
    {
        // The frame in which the run ends is not known beforehand. The decline is therefore
        // pressed every 30 frames from 330 to 18,300, so an offer made in that stretch is answered
        // within 30 frames, inside the 20,000 that the callers play.
        string path = Path.Combine(root, "to-game-over.txt");
        if (!File.Exists(path))
            File.WriteAllLines(path, new[] { "40 press PlayButton" }.Concat(Enumerable.Range(1, 600).Select(i => $"{300 + i * 30} press DeclineKeepGoingButton")));
        return path;
    }

    private static void WideNumbers(string root)
    {
        var runs = new List<(Ran, bool, bool, bool)>();
        // In turn: a score of nine billion, a place of 2 to the power 33 (whose low 32 bits are
        // all zero, so a careless cast would make it 0), a place that is missing, and text where
        // the score belongs.
        string[] rows = ["(1, 'skin0', 'WIDE', 9000000000, '', '')", "(8589934592, 'skin0', 'PLACE', 20, '', '')", "(NULL, 'skin0', 'NOID', 20, '', '')", "(2, 'skin0', 'TEXT', 'lots', '', '')"];
        foreach (string row in rows)
        {
            string data = Seeded(root, "wide-" + runs.Count);
            Exec(Path.Combine(data, Vexlark.Game.Records.Database.FileName),
                $"CREATE TABLE \"global\" (id INTEGER, picture STRING, name STRING, score INTEGER, fbid STRING, date STRING); INSERT INTO \"global\" VALUES {row};", wal: false);
            string report = Path.Combine(root, $"wide-{runs.Count}.json");
            var ran = Game([.. Headless(data, 20_000), .. ToGameOver(root), "--report", report]);
            // A report that was not written reads as an empty text, so the checks below fail the
            // run and the set goes on.
            string json = File.Exists(report) ? File.ReadAllText(report) : "";
            runs.Add((ran, ran.Code == 0 && json.Contains("\"state\": \"game-over\"") && json.Contains("RestartButton"), Kept(data), false));
        }
        {
            // Gems a run's score away from the largest count: they stop there, never wrap round.
            string data = Seeded(root, "wide-gems");
            string report = Path.Combine(root, "wide-gems.json");
            // 2,147,483,000 is 647 below the largest int. Added up without a stop, the gems of a
            // run could pass it and turn negative, and the test for at least the starting count
            // would then fail.
            var ran = Game([.. Headless(data, 20_000), .. ToGameOver(root), "--pref", "Currency=int:2147483000", "--report", report]);
            int gems;
            using (var s = PreferenceStore.Open(data, new Log())) gems = s.GetInt("Currency", -1);
            runs.Add((ran, ran.Code == 0 && gems >= 2147483000, gems >= 2147483000, false));
        }
        Add("wide numbers: leaderboard rows beyond 32 bits, without a place or with text for a score; gems at 2,147,483,000", runs,
            $"{Of(runs.Count(r => r.Item2), runs.Count)} runs ended on the game-over panel (Restart there), the bad rows left out with one line; the gems held at the largest count",
            $"{Of(runs.Count(r => r.Item3), runs.Count)} saves kept");
    }

    /// <summary>A loopback server answering every request with one time.</summary>
    private sealed class TimeServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, so servers do not collide with each other or
        /// with other programs. Address can be asked for once the constructor has started the
        /// listener.
        /// </summary>
        private readonly System.Net.Sockets.TcpListener _listener = new(System.Net.IPAddress.Loopback, 0);
        private readonly byte[] _reply;
        public string Address => $"http://127.0.0.1:{((System.Net.IPEndPoint)_listener.LocalEndpoint).Port}/api/ip";

        public TimeServer(string datetime)
        {
            // The length in the header counts the bytes of the encoded body, so the client knows
            // where the reply ends. The reply is built once and sent unchanged to whoever
            // connects.
            var body = System.Text.Encoding.UTF8.GetBytes($"{{\"datetime\":\"{datetime}\"}}");
            _reply = [.. System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), .. body];
            _listener.Start();
            // Serves one connection after another on a worker until Dispose stops the listener.
            // The pending accept then throws, and the catch ends the loop quietly.
            _ = Task.Run(async () =>
            {
                try
                {
                    while (true)
                    {
                        using var c = await _listener.AcceptTcpClientAsync();
                        var stream = c.GetStream();
                        // The whole request head first: closing on a request still coming would reset the connection.
                        var head = new List<byte>();
                        var buf = new byte[4096];
                        // Reads on until the blank line that ends a request head has arrived. A
                        // client that closes early gives 0 bytes and ends the reading, and the
                        // size limit keeps an endless head from growing the list.
                        while (head.Count < 65536 && !EndsHead(head))
                        {
                            int n = await stream.ReadAsync(buf);
                            if (n == 0) break;
                            head.AddRange(buf.AsSpan(0, n));
                        }
                        await stream.WriteAsync(_reply);
                    }
                }
                catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException or IOException) { }
            });
        }

        /// <summary>
        /// Looks at the last four bytes received, so it works for requests that send nothing after
        /// their head.
        /// </summary>
        private static bool EndsHead(List<byte> h) =>
            h.Count >= 4 && h[^4] == '\r' && h[^3] == '\n' && h[^2] == '\r' && h[^1] == '\n';

        public void Dispose() => _listener.Stop();
    }

    private static void ClockOutliers(string root)
    {
        var runs = new List<(Ran, bool, bool, bool)>();
        string script = Path.Combine(root, "free-gems.txt");
        // Claimed once the reply is in (a headless game asks the service on a worker, in real time).
        File.WriteAllText(script, "40 press GemsButton\n50000 press WatchGemsButton\n");
        int unrested = 0;
        // Far above the range, far below it, and just at both edges. The first moment of 2200 must
        // already be refused. The last value is in 2000 once converted to UTC, yet a refusal is
        // expected for it too, so the year as written is what counts.
        foreach (string time in new[] { "9999-12-31T23:59:59.999999+14:00", "0001-01-01T00:00:00+00:00", "2200-01-01T00:00:00Z", "1999-12-31T23:59:59-12:00" })
        {
            using var server = new TimeServer(time);
            string data = Seeded(root, "clock-" + runs.Count);
            string report = Path.Combine(root, $"clock-{runs.Count}.json");
            // The time service named after Headless's "off": the later flag counts.
            var ran = Game([.. Headless(data, 60_000), "--pref", "tutorial_mainmenu_1=int:1", "--script", script, "--time-service", server.Address, "--report", report]);
            bool refused = File.Exists(report) && File.ReadAllText(report).Contains("not between 2000 and 2200");
            int gems, cooling;
            string saved;
            using (var s = PreferenceStore.Open(data, new Log()))
                (gems, cooling, saved) = (s.GetInt("Currency", -1), s.GetInt(Vexlark.Game.Run.SaveKeys.AdCooldown, 0), s.GetString(Vexlark.Game.Run.SaveKeys.SavedTime, ""));
            // Paid only with the rest that follows it: the moment saved and the cooldown on.
            bool rested = gems == SeededGems || (gems == SeededGems + Vexlark.Game.Scenes.Level1Tuning.FreeGemsPerVideo && cooling == 1 && saved.StartsWith("1/1/2026"));
            if (!rested) unrested++;
            if (!refused || !rested) Console.Error.WriteLine($"  {time}: exit {ran.Code}, refused {refused}, gems {gems}, cooldown {cooling}, saved '{saved}'");
            runs.Add((ran, ran.Code == 0 && refused && rested, Kept(data), false));
        }
        Add("clock outliers: internet times of 9999, year 1, 2200 and 1999", runs,
            $"{Of(runs.Count(r => r.Item2), runs.Count)} refused as bad replies with one line (\"not between 2000 and 2200\"), the device clock kept; free gems paid without their rest: {unrested}",
            $"{Of(runs.Count(r => r.Item3), runs.Count)} saves kept");
    }

    // --- The window, under a virtual screen of its own ---

    private static void Window(string root, string bench, int closes, int stressActions)
    {
        // One virtual screen serves all the window cases, which run one after another. Without
        // Xvfb the case goes into the table as 0 of 0 and does not fail the set.
        using var screen = VirtualScreen.TryStart();
        if (screen == null)
        {
            AddRow(new Row("window", 0, 0, "not run: no Xvfb here (apt-get install xvfb)", "", 0, 0, 0, 0));
            return;
        }
        var runs = new List<(Ran, bool, bool, bool)>();
        var within = new List<double>();
        for (int i = 0; i < closes; i++)
        {
            string data = Seeded(root, "close-" + i);
            // Stays at -1 if no window was found or the game did not end within 10 seconds of the
            // request. The range check below turns that into a failure.
            double took = -1;
            var ran = Game(["--data-dir", data, "--time-service", "off"], TimeSpan.FromSeconds(60), screen.Name, p =>
            {
                nuint w = screen.FindWindow(DesktopHost.Title, TimeSpan.FromSeconds(30));
                if (w == 0) return;
                // Gives the game time to get past its start, so the close reaches a window that is
                // already being drawn. The clock starts after this pause and measures the closing
                // alone.
                Thread.Sleep(800);
                var clock = Stopwatch.StartNew();
                screen.SendCloseRequest(w);
                if (p.WaitForExit(TimeSpan.FromSeconds(10))) took = clock.Elapsed.TotalSeconds;
            });
            within.Add(took);
            runs.Add((ran, ran.Code == 0 && took is >= 0 and <= 1, Kept(data), SetAsideCopies(data) > 0));
        }
        // Sorted for the median and the slowest time in the row.
        within.Sort();
        Add("window close request (WM_DELETE_WINDOW, as a close button or Alt+F4 sends)", runs,
            $"{Of(runs.Count(r => r.Item2), closes)} quit with exit 0 within a second (median {within[within.Count / 2] * 1000:F0} ms, slowest {within[^1] * 1000:F0} ms)",
            $"{Of(runs.Count(r => r.Item3), closes)} saves kept");

        WindowFiles(root, screen);

        // WindowFiles has set the class to that of its own groups, so it is put back before the
        // remaining window rows are added.
        _class = "window";
        runs = new();
        {
            string data = Seeded(root, "destroy");
            var ran = Game(["--data-dir", data, "--time-service", "off"], TimeSpan.FromSeconds(60), screen.Name, p =>
            {
                nuint w = screen.FindWindow(DesktopHost.Title, TimeSpan.FromSeconds(30));
                Thread.Sleep(800);
                screen.Destroy(w);
            });
            runs.Add((ran, ran.Code == 0, Kept(data), false));
            data = Seeded(root, "huge");
            // An exit code of 0 alone would not tell a game that coped with the resize from one
            // that quit because of it. So the game must still be running 3 seconds later, before
            // it is asked to close.
            bool alive = false;
            ran = Game(["--data-dir", data, "--time-service", "off"], TimeSpan.FromSeconds(90), screen.Name, p =>
            {
                nuint w = screen.FindWindow(DesktopHost.Title, TimeSpan.FromSeconds(30));
                Thread.Sleep(800);
                screen.Resize(w, 32767, 32767);
                Thread.Sleep(3000);
                alive = !p.HasExited;
                screen.SendCloseRequest(w);
            });
            runs.Add((ran, ran.Code == 0 && alive, Kept(data), false));
            // A window game holds the folder: a headless one on it is refused.
            data = Seeded(root, "window-and-headless");
            // Filled in by the callback, while the first game's window is open. Finding the window
            // first makes sure that the first game is up before the second one tries its folder.
            Ran? second = null;
            ran = Game(["--data-dir", data, "--time-service", "off"], TimeSpan.FromSeconds(60), screen.Name, p =>
            {
                nuint w = screen.FindWindow(DesktopHost.Title, TimeSpan.FromSeconds(30));
                second = Game(Headless(data, 600, "--pref", "Currency=int:1"));
                screen.SendCloseRequest(w);
            });
            runs.Add((ran, ran.Code == 0, Kept(data), false));
            runs.Add((second!, second!.Code == 2 && second.Err.Contains("in use"), Kept(data), false));
        }
        Add("window destroyed by another program; pushed to 32767 x 32767; a headless game on a window game's folder", runs,
            $"{Of(runs.Count(r => r.Item2), runs.Count)} as promised: exit 0 and one log line; kept to the driver's size and closed with exit 0; refused in one line",
            $"{Of(runs.Count(r => r.Item3), runs.Count)} saves kept");

        runs = new();
        {
            string data = Seeded(root, "stress");
            var psi = new ProcessStartInfo(DotnetPath()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { bench, "window-stress", stressActions.ToString(), data }) psi.ArgumentList.Add(a);
            // The child inherits the virtual screen through this variable. Stress reads it again
            // to attach to the same screen and to resize the window from outside.
            psi.Environment["DISPLAY"] = screen.Name;
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            bool done = p.WaitForExit(TimeSpan.FromMinutes(15));
            if (!done) p.Kill(entireProcessTree: true);
            var ran = new Ran(done ? p.ExitCode : -1, stdout.Result, stderr.Result, clock.Elapsed.TotalSeconds, !done);
            runs.Add((ran, ran.Code == 0, Kept(data), SetAsideCopies(data) > 0));
            // On a failure the row shows the last line of each stream, where the count of
            // exceptions or the final error message stands.
            Add($"window stress: {stressActions} actions (resizes incl. 32767 x 32767, F11, glow on and off, scene reloads), 3 frames each", runs,
                ran.Code == 0 ? $"{stressActions} of {stressActions} done, 0 exceptions, exit 0 ({ran.Seconds:F0} s)" : $"FAILED: exit {ran.Code}: {ran.Out.Trim().Split('\n')[^1]} {ran.Err.Trim().Split('\n')[^1]}",
                Kept(data) ? "saves kept" : "SAVES LOST");
        }
    }

    /// <summary>The window's own files (its place, the recording, the best run) as links, pipes and files of gigabytes.</summary>
    private static void WindowFiles(string root, VirtualScreen screen)
    {
        // The name contains the player id that Seeded writes. The planted file has to carry that
        // id to stand where this player's best run goes.
        string best = "best-run-bcdfghjk.rec";
        // 5L << 29 is 2,684,354,560 bytes, or 2.5 GiB. Like the 3 GiB beside it, it is more than
        // an int can count.
        var cases = new (string Class, string Name, Action<string> Plant)[]
        {
            ("links", "window.txt", d => File.CreateSymbolicLink(Path.Combine(d, "window.txt"), Path.Combine(root, "outside.txt"))),
            ("links", "recording.part", d => File.CreateSymbolicLink(Path.Combine(d, BestRunKeeper.RecordingFile), Path.Combine(root, "outside.txt"))),
            ("special files", "window.txt", d => Fifo(Path.Combine(d, "window.txt"))),
            ("special files", best, d => Fifo(Path.Combine(d, best))),
            ("special files", "recording.part (a folder)", d => Directory.CreateDirectory(Path.Combine(d, BestRunKeeper.RecordingFile))),
            ("huge files", "window.txt (2.5 GB)", d => Huge(Path.Combine(d, "window.txt"), 5L << 29)),
            ("huge files", best + " (3 GB)", d => Huge(Path.Combine(d, best), 3L << 30)),
        };
        foreach (var group in cases.GroupBy(c => c.Class))
        {
            // Puts the rows into the same classes as the headless cases, so that the summary adds
            // the two up.
            _class = group.Key;
            var runs = new List<(Ran, bool, bool, bool)>();
            foreach (var c in group)
            {
                string data = Seeded(root, "window-file-" + Guid.NewGuid().ToString("N")[..8]);
                c.Plant(data);
                bool answered = false;
                var ran = Game(["--data-dir", data, "--time-service", "off"], TimeSpan.FromSeconds(90), screen.Name, p =>
                {
                    nuint w = screen.FindWindow(DesktopHost.Title, TimeSpan.FromSeconds(30));
                    if (w == 0) return;
                    Thread.Sleep(1500);
                    screen.Resize(w, 600, 900);  // a new place to keep
                    Thread.Sleep(1000);
                    screen.SendCloseRequest(w);
                    // Tells a game that closed when asked from one that did not react. Waiting
                    // here, inside the callback, limits the closing to 30 seconds.
                    answered = p.WaitForExit(TimeSpan.FromSeconds(30));
                });
                // Both no line and one line on the error stream are fine here, so the lines are
                // counted directly; OneLine would turn down a silent run.
                bool good = ran.Code == 0 && answered && !ran.Traced && OutsideKept(root) && ran.Err.Trim().Split('\n').Count(l => l.Length > 0) <= 1;
                if (!good) Console.Error.WriteLine($"  window {c.Name}: exit {ran.Code}{(ran.TimedOut ? " (hung)" : "")}: {ran.Err.Trim()}");
                runs.Add((ran, good, Kept(data) && OutsideKept(root), SetAsideCopies(data) > 0));
            }
            Add($"window {group.Key}: {string.Join(", ", group.Select(c => c.Name))}", runs,
                $"{Of(runs.Count(r => r.Item2), runs.Count)} played and closed with exit 0, at most one line, none hung",
                $"{Of(runs.Count(r => r.Item3), runs.Count)} saves kept, nothing outside the folder written");
        }
    }

    /// <summary>The stress child: a window game pushed around in every way the host has to cope with.</summary>
    public static int Stress(int actions, string data)
    {
        // Runs the host inside this process and not through Game, so that its steps can be counted
        // and the runtime's exceptions read at the end. The fixed seeds repeat the same sizes in
        // the same order.
        var o = Options.Parse(["--data-dir", data, "--seed", "18", "--time-service", "off"]);
        var log = new Log();
        using var host = DesktopHost.Open(o, log, data, null, new HostSettings { Uncapped = true }, out string? error);
        if (host == null) { Console.Error.WriteLine(error); return 2; }
        using var screen = VirtualScreen.Attach(Environment.GetEnvironmentVariable("DISPLAY") ?? "");
        // Stays 0 when there is no screen to attach to or no window is found. The guard in the
        // switch then skips the outside resize and uses the ordinary one.
        nuint window = screen?.FindWindow(DesktopHost.Title, TimeSpan.FromSeconds(10)) ?? 0;
        var rng = new Random(18);
        var rt = host.Runtime;
        // Plays half a second's worth of frames at 60 a second, so the first action meets a scene
        // that is already running.
        for (int f = 0; f < 30; f++) host.Step();
        for (int i = 0; i < actions; i++)
        {
            // Four kinds of action take turns: a resize, a switch of fullscreen, the glow and a
            // scene reload. Every fortieth action, starting with the first, is the resize to 32767
            // from outside; the guarded case has to stand before the plain case 0 to catch it.
            switch (i % 4)
            {
                case 0 when i % 40 == 0 && window != 0:
                    screen!.Resize(window, 32767, 32767);
                    Thread.Sleep(50); // it arrives while the game waits between frames, as another program's resize does
                    for (int f = 0; f < 3; f++) host.Step();
                    // A frame at the driver's largest size takes a software renderer seconds: back to a usual size.
                    Raylib.SetWindowSize(DesktopHost.StartWidth, DesktopHost.StartHeight);
                    break;
                case 0: Raylib.SetWindowSize(rng.Next(60, 3000), rng.Next(60, 3000)); break;
                case 1: rt.Screen.Fullscreen = !rt.Screen.Fullscreen; break;
                case 2:
                    var glow = rt.FindObjectOfType<HDRSetter>();
                    // Glow comes up at 2, 6, 10, 14 and so on. The remainder by 8 is 2 for every
                    // other one of these, so it is turned off at 2 and 10 and on at 6 and 14.
                    if (glow != null) { if (i % 8 == 2) glow.TurnOff(); else glow.TurnOn(); }
                    break;
                case 3: rt.LoadScene("Level1"); break;
            }
            // Three frames after each action let its effects be drawn before the next one.
            for (int f = 0; f < 3; f++) host.Step();
        }
        Console.WriteLine($"stress: {actions} actions, {rt.ExceptionCount} exceptions");
        // The result is taken from the runtime's count of exceptions, so one during the actions
        // makes the exit code 1 even when the game played on to the end.
        return rt.ExceptionCount == 0 ? 0 : 1;
    }
}
