/*
 * Feeds malformed script lines, preferences and save files to the program and checks the exit
 * code, the error text and what is left on disk. Most tests call Cli.Run in this process through
 * the Run helper, while the unreadable-save test starts the program as a process of its own. Bad
 * arguments, or a folder in a save file's place, end with exit code 2; damaged save contents are
 * repaired or set aside, and the game still exits with 0.
 */
using System.Diagnostics;
using Vexlark;
using Xunit;

namespace Vexlark.Tests.Host;

/// <summary>Garbage on the command line, in a script or in the save file, through the program's own entry.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so a case starts with an empty folder
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-bad-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The frame number must be plain decimal digits within range, so "+5", "5.5", "0x10" and
    /// twenty nines are refused. Coordinates come as a finite pair, which rules out NaN, Infinity
    /// and 1e99, and "5 TAP" shows that the action's case matters.
    /// </summary>
    public static TheoryData<string> ScriptLines => new()
    {
        "tap", "x tap", "5", "5 TAP", "5 tap 1 2 3", "5 tap 1e99 0", "5 tap NaN 0", "5 tap 0 Infinity",
        "5 press", "5 press A B", "+5 tap", "5.5 tap", "99999999999999999999 tap", "0x10 tap", "5\ttap\tx",
        "\u0000\u0001\u0002", "5 tap 1 \u00a0", "5 jump 1 2", new string('9', 5000) + " tap", "tap 5",
    };

    [Theory]
    [MemberData(nameof(ScriptLines))]
    public void A_garbage_script_line_stops_the_program_with_exit_2_naming_the_line(string line)
    {
        string script = Path.Combine(_dir, "s.txt");
        File.WriteAllText(script, "10 tap\n" + line + "\n");
        var (code, err) = Run("--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "d"), "--script", script);
        Assert.Equal(2, code);
        Assert.StartsWith("vexlark: ", err);
        Assert.Contains("line 2", err);
    }

    /// <summary>
    /// A spec has the form key=kind:value. The rows leave out one piece at a time, then try values
    /// that do not fit the kind: 99999999999 overflows an int, and floats must be finite.
    /// </summary>
    public static TheoryData<string> PrefSpecs => new()
    {
        "", "=", "=int:1", "HighScore", "HighScore=", "HighScore=5", "HighScore=int", "HighScore=int:",
        "HighScore=int:5.5", "HighScore=int:99999999999", "HighScore=int:0x10", "HighScore=INT:5",
        "gamesound=float:", "gamesound=float:NaN", "gamesound=float:Infinity", "gamesound=float:-Infinity",
        "gamesound=float:1e999", "gamesound=float:one", "PlayerID=string:x", "PlayerID=txt:x",
    };

    [Theory]
    [MemberData(nameof(PrefSpecs))]
    public void A_garbage_pref_is_refused_with_exit_2(string text)
    {
        var (code, err) = Run("--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "d"), "--pref", text);
        Assert.Equal(2, code);
        Assert.StartsWith("vexlark: ", err);
        // The refusal has to come before the save store is opened, or a mistyped command line
        // would leave a database behind.
        Assert.False(File.Exists(Path.Combine(_dir, "d", "prefs.db")), "a refused command line wrote saves");
    }

    [Theory]
    [InlineData("prefs.db")]
    [InlineData("prefs.db-wal")]
    public void A_folder_where_a_save_file_goes_gives_one_line_and_exit_2_and_nothing_is_moved(string name)
    {
        string data = Path.Combine(_dir, "d");
        Directory.CreateDirectory(Path.Combine(data, name));
        // In the -wal case prefs.db itself is garbage, which alone would get it renamed to
        // prefs.db.broken-*. The blocking folder must be noticed before that happens, as the last
        // assertion checks.
        if (name != "prefs.db") File.WriteAllText(Path.Combine(data, "prefs.db"), "not a database"); // set aside last time
        var (code, err) = Run("--headless", "--frames", "5", "--data-dir", data);
        Assert.Equal(2, code);
        Assert.Contains("is a folder", Assert.Single(err.Trim().Split('\n')));
        Assert.True(Directory.Exists(Path.Combine(data, name)));
        Assert.Empty(Directory.GetFiles(data, "prefs.db.broken-*"));
    }

    [Fact]
    public void Rows_with_no_key_or_no_kind_are_left_out_or_repaired_and_the_game_plays()
    {
        string data = Path.Combine(_dir, "d");
        Directory.CreateDirectory(data);
        // Without pooling, disposing the connection really closes the file, so the game can open
        // it and Dispose can delete it.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(data, "prefs.db")};Pooling=False"))
        {
            db.Open();
            using var c = db.CreateCommand();
            // The columns have no types or constraints, so SQLite accepts the NULLs. The row with
            // a value but no key is dropped and reported, while Currency, which lacks only its
            // kind, keeps its 90.
            c.CommandText = "CREATE TABLE prefs (key, kind, value); INSERT INTO prefs VALUES ('firstTime', 0, 1), ('HighScore', 0, 31), (NULL, 0, 5), ('Currency', NULL, 90), (NULL, NULL, NULL);";
            c.ExecuteNonQuery();
        }
        string report = Path.Combine(_dir, "r.json");
        var (code, err) = Run("--headless", "--frames", "60", "--data-dir", data, "--report", report);
        Assert.Equal(0, code);
        Assert.Equal("", err);
        string json = File.ReadAllText(report);
        Assert.Contains("\"HighScore\": 31", json);
        Assert.Contains("\"Currency\": 90", json);
        Assert.Contains("without a key", json);
        Assert.Empty(Directory.GetFiles(data, "prefs.db.broken-*"));
    }

    /// <summary>
    /// Console.Error belongs to the whole process, so it is restored even when Cli.Run throws. The
    /// tuple is evaluated from left to right, which means the buffer is read only after the program
    /// has finished.
    /// </summary>
    private static (int Code, string Err) Run(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { return (Cli.Run(args), err.ToString()); }
        finally { Console.SetError(old); }
    }

    /// <summary>
    /// The second row starts with the genuine SQLite header, so looking at the first bytes alone
    /// would not expose it as unreadable.
    /// </summary>
    [Theory]
    [InlineData("this is not a database at all")]
    [InlineData("SQLite format 3\0and then nonsense")]
    public async Task An_unreadable_save_file_is_set_aside_with_a_log_line_and_the_game_starts(string garbage)
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.db"), garbage);
        string report = Path.Combine(_dir, "r.json");
        var psi = new ProcessStartInfo(Vexlark.Tests.Host.DotnetHost.Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { typeof(Cli).Assembly.Location, "--headless", "--frames", "120", "--seed", "1",
                     "--data-dir", data, "--pref", "firstTime=int:1", "--pref", "HighScore=int:12", "--report", report })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs; a full pipe would block the child, and it
        // would never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        // When the limit passes the wait throws, so a hung game fails the test instead of stalling
        // the suite.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        await p.WaitForExitAsync(limit.Token);

        Assert.Equal(0, p.ExitCode);
        Assert.Equal("", (await stderr).Trim());
        string json = File.ReadAllText(report);
        Assert.Contains("could not be read", json);
        Assert.Contains("\"scene\": \"Level1\"", json);
        Assert.Contains("\"HighScore\": 12", json);
        // The database's -wal and -shm companions may be set aside too, so they are filtered out
        // before exactly one file is demanded.
        var aside = Assert.Single(Directory.GetFiles(data, "prefs.db.broken-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(garbage, File.ReadAllText(aside));
    }
}
