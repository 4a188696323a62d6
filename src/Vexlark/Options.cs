using System.Globalization;
using Vexlark.Engine;
using Vexlark.Game.Records;

namespace Vexlark;

/// <summary>The command line, parsed. Unknown or malformed flags give one clear message and exit code 2.</summary>
public sealed class Options
{
    public bool Headless;
    public int Frames = -1;
    public ulong? Seed;
    public int Fps = 60;
    public bool FpsGiven;
    public string? DataDir;
    public readonly List<(string Key, PrefValue Value)> Prefs = new();
    public string? ScriptFile;
    public string? ReportFile;
    public string? ScreenshotFile;
    public int? ScreenshotFrame;
    public string? Scene;
    /// <summary>The internet time service's address, or "off" for none.</summary>
    public string? TimeService;
    /// <summary>The global leaderboard service's address, or "off" for none.</summary>
    public string? Board;
    public bool Help;
    public bool Version;
    /// <summary>Where the generated art and sound are kept; null keeps them in the data folder's cache folder.</summary>
    public string? CacheDir;
    /// <summary>A line the menu shows once at start (the last run crashed), or null.</summary>
    public string? StartNotice;
    public string? ExportIconFile;
    public string? RecordFile;
    public string? ReplayFile;
    /// <summary>The replay named by --replay, read and checked before the game starts.</summary>
    public Replay? Replay;
    /// <summary>A run's record to prove by replaying it (--verify).</summary>
    public string? VerifyFile;
    /// <summary>Every run starts at this score (a practice run: no best score, no gems); 0 plays normally.</summary>
    public int StartScore;
    /// <summary>Quit the first frame the menu's Play button takes presses (a launch timed or measured to its live menu).</summary>
    public bool QuitWhenLive;

    public const string Usage = """
        Usage: vexlark [options]
          (no options)                        play in a window
          --headless --frames N               simulate N frames without a window
          --seed N                            seed every random draw
          --fps N                             frames per second of the simulated clock (default 60)
          --data-dir DIR                      where saves, the leaderboard file and stickers live
          --pref KEY=int:V|float:V|text:V     write a preference before the scene loads (repeatable)
          --script FILE                       input by frame: "F tap", "F tap X Y", "F press NAME"
          --report FILE                       write a JSON report at exit
          --screenshot FILE [--at F]          save frame F (PNG for .png, else JPG) and quit (window)
          --scene NAME                        start in another registered scene (e.g. Demo)
          --export-icon FILE                  write the game's icon and quit (FILE.ico: Windows, FILE.icns:
                                              macOS, else a 256 x 256 PNG)
          --record FILE                       write every frame's time step and input to FILE
          --replay FILE                       play a recorded game back (window, or --headless)
          --time-service URL|off              where the free-gems clock asks the internet time
          --board URL|off                     the global leaderboard service (off by default)
          --start-score N                     every run starts at score N, to practise the boss (299:
                                              the next kill brings it); such runs save no best score
                                              and earn no gems
          --quit-when-live                    quit (exit 0) the first frame the menu takes a Play press
                                              (window); a new player's walk holds the buttons: exit 3
          --verify RUN                        replay a run's record on a fresh scene and check its score
                                              (exit 0 match, 1 mismatch, 2 unreadable or another build)
          --version                           print the version and the commit it was built from
          --help                              show this text
        """;

    public sealed class UsageException(string message) : Exception(message);

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length) throw new UsageException($"{a} needs a value.");
                return args[++i];
            }
            // An empty path would quietly mean "the default" or "here"; say so instead.
            string NextPath()
            {
                string path = Next();
                if (string.IsNullOrWhiteSpace(path)) throw new UsageException($"{a} needs a file or folder name, not an empty text.");
                return path;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = ParseInt(a, Next(), 0, int.MaxValue); break;
                case "--seed":
                    string s = Next();
                    if (!ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                        throw new UsageException($"--seed wants a whole number of 0 or more, not '{Log.Shown(s, 80)}'.");
                    o.Seed = seed;
                    break;
                case "--fps": o.Fps = ParseInt(a, Next(), 1, 1000); o.FpsGiven = true; break;
                case "--data-dir": o.DataDir = NextPath(); break;
                case "--pref": o.Prefs.Add(ParsePref(Next())); break;
                case "--script": o.ScriptFile = NextPath(); break;
                case "--report": o.ReportFile = NextPath(); break;
                case "--screenshot": o.ScreenshotFile = NextPath(); break;
                case "--at": o.ScreenshotFrame = ParseInt(a, Next(), 0, int.MaxValue); break;
                case "--scene": o.Scene = Next(); break;
                case "--export-icon": o.ExportIconFile = NextPath(); break;
                case "--record": o.RecordFile = NextPath(); break;
                case "--replay": o.ReplayFile = NextPath(); break;
                case "--time-service": o.TimeService = Next(); break;
                case "--board": o.Board = Next(); break;
                case "--start-score": o.StartScore = ParseInt(a, Next(), 0, Vexlark.Game.Run.PracticeRun.MaxStartScore); break;
                case "--verify": o.VerifyFile = NextPath(); break;
                case "--quit-when-live": o.QuitWhenLive = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                default: throw new UsageException($"Unknown option '{Log.Shown(a, 80)}'.");
            }
        }
        if (o.VerifyFile != null && args.Length != (o.Headless ? 3 : 2))
            throw new UsageException("--verify replays a run's record as it is; it goes alone (or with --headless).");
        if (o.VerifyFile != null) return o;
        if (o.ReplayFile != null)
        {
            // A replay brings its own seed, saves, first scene and input.
            string? clash = o.RecordFile != null ? "--record" : o.Seed != null ? "--seed" : o.Prefs.Count > 0 ? "--pref"
                : o.ScriptFile != null ? "--script" : o.Scene != null ? "--scene" : o.StartScore > 0 ? "--start-score" : null;
            if (clash != null) throw new UsageException($"--replay plays a recorded game as it was; it cannot go with {clash}.");
        }
        else if (o.Headless && o.Frames < 0) throw new UsageException("--headless needs --frames N.");
        // A recording keeps the saves and the input but not the start score, so it would replay another game.
        if (o.RecordFile != null && o.StartScore > 0) throw new UsageException("--record cannot go with --start-score: a practice run is not recorded.");
        if (o.ScreenshotFrame != null && o.ScreenshotFile == null) throw new UsageException("--at goes with --screenshot FILE.");
        if (o.Headless && o.ScreenshotFile != null) throw new UsageException("--screenshot needs the window; it cannot go with --headless.");
        if (o.QuitWhenLive)
        {
            // Each of these ends the run elsewhere or never shows the menu.
            string? clash = o.Headless ? "--headless" : o.Frames >= 0 ? "--frames" : o.ScreenshotFile != null ? "--screenshot"
                : o.ReplayFile != null ? "--replay" : o.Scene != null ? "--scene" : o.ExportIconFile != null ? "--export-icon" : null;
            if (clash != null) throw new UsageException($"--quit-when-live quits at the live menu of a window launch; it cannot go with {clash}.");
        }
        return o;
    }

    /// <summary>
    /// The checks that need the outside world, made before anything runs: the start scene exists and
    /// the files the run will write at its end can be written, so a long run never ends in a refusal.
    /// </summary>
    /// <param name="scenes">The registered scenes' names; asked only when --scene names one (it sets up a game to ask).</param>
    public void CheckBeforeRun(Func<IReadOnlyCollection<string>> scenes)
    {
        if (Scene != null && scenes() is var names && !names.Contains(Scene))
            throw new UsageException($"No scene called '{Log.Shown(Scene, 80)}'; the scenes are {string.Join(", ", names.Order(StringComparer.Ordinal))}.");
        if (ReportFile != null) CheckWritable("--report", ReportFile);
        if (RecordFile != null) CheckWritable("--record", RecordFile);
        if (ReplayFile != null)
        {
            try { Replay = Replay.Load(ReplayFile); }
            catch (Replay.ReplayException e) { throw new UsageException(e.Message); }
        }
        if (ScreenshotFile != null) CheckWritable("--screenshot", ScreenshotFile);
    }

    /// <summary>Opens the file for writing and closes it again; a file that did not exist is removed again.</summary>
    private static void CheckWritable(string flag, string path)
    {
        try
        {
            bool existed = File.Exists(path);
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new UsageException($"{flag} {Log.Shown(path, 80)} cannot be written: {e.Message}");
        }
    }

    private static int ParseInt(string flag, string v, int min, int max)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new UsageException($"{flag} wants a whole number from {min} to {max}, not '{Log.Shown(v, 80)}'.");
        return n;
    }

    /// <summary>KEY=int:V, KEY=float:V or KEY=text:V.</summary>
    public static (string, PrefValue) ParsePref(string text)
    {
        int eq = text.IndexOf('=');
        int colon = eq < 0 ? -1 : text.IndexOf(':', eq);
        if (eq <= 0 || colon < 0) throw new UsageException($"--pref wants KEY=int:V, KEY=float:V or KEY=text:V, not '{Log.Shown(text, 80)}'.");
        string key = text[..eq], kind = text[(eq + 1)..colon], value = text[(colon + 1)..];
        switch (kind)
        {
            case "int" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i):
                return (key, new PrefValue(PrefKind.Int, i, 0, null));
            case "float" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f):
                return (key, new PrefValue(PrefKind.Float, 0, f, null));
            case "text":
                return (key, new PrefValue(PrefKind.Text, 0, 0, value));
            default:
                throw new UsageException($"--pref '{Log.Shown(text, 80)}': the value is not a valid {Log.Shown(kind, 20)} (use int:, float: or text:).");
        }
    }
}
