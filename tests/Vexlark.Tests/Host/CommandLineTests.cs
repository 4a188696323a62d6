/*
 * Drives the game's command line, mostly in-process through Cli.Run and partly by calling the
 * parsers behind it, and checks exit codes, error text and reports. Tests that read error output
 * swap Console.Error for a StringWriter and restore it in a finally block; that stream belongs to
 * the whole process, so a missed restore would leak into later tests. xUnit builds a new instance
 * for each case, which gives each its own temporary folder until Dispose deletes it. The test of a
 * shared save folder starts a second process, because it has to kill the game that holds the
 * folder.
 */
using Vexlark;
using Vexlark.Engine;

namespace Vexlark.Tests.Host;

[Collection(ConsoleCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-cli-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Rows fail for different reasons: a value that does not parse, a flag nobody knows, a flag
    /// lacking its partner, or two flags that exclude each other. For example --headless alone is
    /// refused, while --headless with --frames 1 runs to exit code 0 further down.
    /// </summary>
    [Theory]
    [InlineData("--frames", "x")]
    [InlineData("--bogus")]
    [InlineData("--pref", "HighScore")]
    [InlineData("--pref", "HighScore=int:abc")]
    [InlineData("--pref", "volume=float:NaN")]
    [InlineData("--pref", "HighScore=long:5")]
    [InlineData("--headless")]
    [InlineData("--fps", "0")]
    [InlineData("--seed", "-1")]
    [InlineData("--at", "5")]
    [InlineData("--headless", "--frames", "1", "--scene", "NoSuchScene")]
    [InlineData("--headless", "--frames", "1", "--data-dir", "")]
    [InlineData("--headless", "--frames", "1", "--data-dir", "  ")]
    [InlineData("--headless", "--frames", "1", "--screenshot", "shot.png")]
    [InlineData("--headless", "--frames", "1", "--script", "")]
    [InlineData("--headless", "--frames", "1", "--report", "")]
    [InlineData("--headless", "--frames", "1", "--report", "/no/such/folder/r.json")]
    [InlineData("--headless", "--frames", "1", "--report", "/")]
    [InlineData("--headless", "--frames", "1", "--script", "/")]
    [InlineData("--quit-when-live", "--headless", "--frames", "1")]
    [InlineData("--quit-when-live", "--frames", "10")]
    [InlineData("--quit-when-live", "--screenshot", "shot.png")]
    [InlineData("--quit-when-live", "--replay", "game.rec")]
    [InlineData("--quit-when-live", "--scene", "Demo")]
    public void A_bad_flag_is_refused_up_front_with_exit_code_2(params string[] args)
    {
        // Rows with their own --data-dir run as written, because its empty or blank value is what
        // they test. The rest get folder d appended, so a run that slipped past the refusal would
        // leave that folder behind for the last assertion to find.
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        // A refusal comes before the game runs: nothing is written to the (otherwise default) save folder.
        try { Assert.Equal(2, Cli.Run(args.Any(a => a == "--data-dir") ? args : [.. args, "--data-dir", Path.Combine(_dir, "d")])); }
        finally { Console.SetError(old); }
        Assert.StartsWith("vexlark: ", err.ToString());
        Assert.False(Directory.Exists(Path.Combine(_dir, "d")), "a refused command line made the save folder");
    }

    public static TheoryData<string, string> UnsafeScriptLines => new()
    {
        // a bad line, a piece its echo must hold
        { new string('z', 50_000) + " tap", "(50004 characters)" },
        { "5 tap \u001b[2J\u001b]0;owned\u0007", "\\u001b[2J" },
    };

    [Theory]
    [MemberData(nameof(UnsafeScriptLines))]
    public void A_bad_script_line_is_echoed_short_with_control_characters_escaped(string line, string shown)
    {
        var e = Assert.Throws<Options.UsageException>(() => InputScript.Parse("1 tap\n" + line));
        Assert.Contains(shown, e.Message);
        // The upper bound proves the cut: echoing the first row whole would take over 50,000
        // characters.
        Assert.InRange(e.Message.Length, 1, 200);
        // A line break counts as a control character too, so this also keeps the message on one
        // line.
        Assert.DoesNotContain(e.Message, char.IsControl);
    }

    /// <summary>
    /// Only the first "=" and the first ":" after it separate the parts, so PlayerID=text:a=b:c
    /// keeps a=b:c as its value. An empty text value is accepted.
    /// </summary>
    [Theory]
    [InlineData("HighScore=int:42", PrefKind.Int, "42")]
    [InlineData("volume=float:0.25", PrefKind.Float, "0.25")]
    [InlineData("PlayerID=text:a=b:c", PrefKind.Text, "a=b:c")]
    [InlineData("name=text:", PrefKind.Text, "")]
    public void Prefs_parse_by_kind(string text, PrefKind kind, string value)
    {
        var (_, v) = Options.ParsePref(text);
        Assert.Equal(kind, v.Kind);
        Assert.Equal(value, v.ToString());
    }

    /// <summary>
    /// Comment lines and blank lines add no step, and a trailing # comment is dropped, so the
    /// second script's five lines of text and space come down to 2 steps. A tap may carry two
    /// coordinates, and these may be negative.
    /// </summary>
    [Theory]
    [InlineData("10 tap\n", 1)]
    [InlineData("# a comment\n\n5 tap 100 -200\n6 press PlayButton  # inline\n", 2)]
    public void Scripts_read_taps_and_presses(string text, int steps)
    {
        Assert.Equal(steps, InputScript.Parse(text).Steps.Count);
    }

    /// <summary>
    /// In order: no leading number, an unknown verb, one coordinate without the other, coordinates
    /// that are not numbers, a negative leading number, and a press without a button name.
    /// </summary>
    [Theory]
    [InlineData("tap")]
    [InlineData("5 jump")]
    [InlineData("5 tap 1")]
    [InlineData("5 tap x y")]
    [InlineData("-1 tap")]
    [InlineData("5 press")]
    public void A_bad_script_line_is_refused_naming_its_line(string line)
    {
        // A valid line goes first so that the bad one is the second, which shows that the message
        // counts lines from 1 and names the failing one.
        var e = Assert.Throws<Options.UsageException>(() => InputScript.Parse("1 tap\n" + line));
        Assert.Contains("line 2", e.Message);
    }

    /// <summary>
    /// The first value is the expected address and the rest are the arguments; the row with an
    /// address alone is a plain start, which uses the built-in board. Headless and recording runs
    /// default to off but follow an explicit --board. A replay stays off even when --board names an
    /// address.
    /// </summary>
    [Theory]
    [InlineData("off", "--headless", "--frames", "1")]
    [InlineData("http://127.0.0.1:5080", "--headless", "--frames", "1", "--board", "http://127.0.0.1:5080")]
    [InlineData("off", "--headless", "--frames", "1", "--board", "off")]
    [InlineData(Vexlark.Game.Scenes.Level1Tuning.BoardAddress)]
    [InlineData("off", "--record", "game.rec")]
    [InlineData("https://board.example.com", "--record", "game.rec", "--board", "https://board.example.com")]
    [InlineData("off", "--replay", "game.rec", "--board", "https://board.example.com")]
    public void The_board_is_asked_only_where_it_is_switched_on(string address, params string[] args) =>
        Assert.Equal(address, Session.BoardAddress(Options.Parse(args)));

    [Fact]
    public void Same_seed_script_and_prefs_give_a_byte_identical_report()
    {
        string script = Path.Combine(_dir, "s.txt");
        // The press of a button that does not exist must not fail the run: exit code 0 is
        // expected, and the name has to turn up in the report.
        File.WriteAllText(script, "30 tap\n40 tap 0 0\n50 press NoSuchButton\n");
        // Each run gets a fresh data folder, so the second cannot pick up saves left by the first.
        string Run(string name)
        {
            string data = Path.Combine(_dir, name);
            string report = Path.Combine(_dir, name + ".json");
            Assert.Equal(0, Cli.Run(new[] { "--headless", "--frames", "120", "--seed", "9", "--data-dir", data,
                // firstTime marks a store that was set up already; a fresh one is wiped on the first load.
                "--pref", "firstTime=int:1", "--pref", "HighScore=int:3", "--script", script, "--report", report,
                // The internet time answers when it answers: not part of what a seed makes the same.
                "--time-service", "off" }));
            return File.ReadAllText(report);
        }
        string a = Run("a"), b = Run("b");
        // The runs differ in folder and report name, so equality also shows that neither path gets
        // into the report.
        Assert.Equal(a, b);
        Assert.Contains("\"frame\": 120", a);
        Assert.Contains("\"HighScore\": 3", a);
        Assert.Contains("NoSuchButton", a);
    }

    [Fact]
    public void A_second_game_on_a_save_folder_is_refused_until_the_first_one_has_gone_even_when_killed()
    {
        string data = Path.Combine(_dir, "shared");
        var psi = new System.Diagnostics.ProcessStartInfo(DotnetHost.Path) { UseShellExecute = false, RedirectStandardOutput = true };
        // The huge frame count keeps the child running, and so holding the folder, until it is
        // killed.
        foreach (var a in new[] { typeof(Cli).Assembly.Location, "--headless", "--frames", "2000000000", "--data-dir", data })
            psi.ArgumentList.Add(a);
        using var first = System.Diagnostics.Process.Start(psi)!;
        try
        {
            var err = new StringWriter();
            var old = Console.Error;
            Console.SetError(err);
            int code;
            try
            {
                // The save file appears once the first game holds the folder.
                var wait = System.Diagnostics.Stopwatch.StartNew();
                while (!File.Exists(Path.Combine(data, "prefs.db")) && !first.HasExited && wait.Elapsed.TotalSeconds < 30) Thread.Sleep(20);
                // The wait ends when prefs.db exists, the child has exited or 30 seconds have
                // passed; the refusal checked below is expected only while the child still runs.
                code = Cli.Run(["--headless", "--frames", "1", "--data-dir", data]);
            }
            finally { Console.SetError(old); }
            Assert.Equal(2, code);
            Assert.Contains("is in use by another Vexlark", err.ToString());
        }
        finally
        {
            first.Kill(); // SIGKILL: the operating system drops its lock
            // Kill does not wait for the process to end. Without this the next run could still
            // find the folder held, and Dispose could meet open files.
            first.WaitForExit();
        }
        // The killed game left prefs.db behind, so success here shows that leftover files alone do
        // not block a new game.
        Assert.Equal(0, Cli.Run(["--headless", "--frames", "1", "--data-dir", data]));
    }

    [Fact]
    public void A_save_folder_that_cannot_be_made_exits_with_code_2()
    {
        // A plain file stands where the parent folder should be, so creating "sub" fails whatever
        // rights the user has.
        string file = Path.Combine(_dir, "plainfile");
        File.WriteAllText(file, "");
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, Cli.Run(new[] { "--headless", "--frames", "1", "--data-dir", Path.Combine(file, "sub") })); }
        finally { Console.SetError(old); }
        Assert.Contains("Cannot use the save folder", err.ToString());
    }
}
