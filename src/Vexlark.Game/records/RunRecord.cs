using System.Globalization;
using System.Text;
using Vexlark.Engine;

namespace Vexlark.Game.Records;

/// <summary>
/// One run that stands alone: who played it, where it started from and every frame's input from the
/// Play press to the game-over panel, with the score it claims. The file is text: a short head of
/// its own, then the run as a replay (whose seed is the run's seed, whose saved values are the ones
/// that shape the run and whose score is the claimed one):
/// <code>
/// vexlark-run 1
/// player PLAYERID
/// day YYYY-MM-DD | -                 (the daily run's UTC day, or none)
/// practice N                         (optional: a practice run from score N)
/// start HEARTS CITY WORLD BONUS      (BONUS: none, heart or building)
/// runclock TIME REAL ACCUMULATOR     (the game clock at the Play press, read back to the same bits)
/// loadrandom STATE                   (the random stream as the run's scene was built)
/// vexlark-replay 1
/// ...                                (see Replay)
/// </code>
/// </summary>
public sealed class RunRecord
{
    public const string Magic = "vexlark-run 1";
    /// <summary>The largest record read: an hour at well over 200 frames a second fits.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;
    /// <summary>The longest run a record may hold, in seconds of play.</summary>
    public const double MaxSeconds = 3600;
    /// <summary>The head is read from this many bytes at most.</summary>
    private const int MaxHeadBytes = 4096;
    /// <summary>The most frames a record may hold: an hour at over 270 frames a second (frames of no time still cost a replay).</summary>
    public const int MaxFrames = 1_000_000;

    public required string PlayerId { get; init; }
    public DateOnly? Day { get; init; }
    public int PracticeFrom { get; init; }
    public required int Hearts { get; init; }
    public required int City { get; init; }
    public required int World { get; init; }
    public StartBonus Bonus { get; init; }
    public ClockState Clock { get; init; }
    public ulong LoadRandom { get; init; }
    /// <summary>The run's seed, saved values, screen, frames and claimed score.</summary>
    public required Replay Run { get; init; }
    /// <summary>SHA-256 of the run as played (the replay part): the same run under another head is still the same run.</summary>
    /// <remarks>Made when first asked for: only the board keeps it, and a proof alone would load the system's crypto library for it.</remarks>
    public byte[] RunHash => _runHash ??= System.Security.Cryptography.SHA256.HashData(Body.Span);
    private byte[]? _runHash;

    public ulong Seed => Run.Seed;
    /// <summary>The score the run claims to have ended with.</summary>
    public int ClaimedScore => Run.Score ?? -1;
    /// <summary>The record's replay part, as sent.</summary>
    public required ReadOnlyMemory<byte> Body { get; init; }
    /// <summary>Seconds of play the record holds (the sum of its frames' time steps).</summary>
    public required double Seconds { get; init; }
    public int FrameCount => Run.FrameCount ?? 0;

    /// <summary>The run's frames, read from the record's bytes one at a time.</summary>
    public Replay.FrameReader OpenFrames() => Run.OpenFrames(Body);

    /// <summary>Why a record cannot be read; <see cref="Build"/> is set when it is only of another build.</summary>
    public sealed class RunRecordException(string message, string? build = null) : Exception(message)
    {
        public string? Build { get; } = build;
    }

    public static RunRecord Parse(string text) => Parse(Encoding.UTF8.GetBytes(text));

    /// <summary>Reads a record from its bytes; anything off (garbage, truncation, another build) throws saying what.</summary>
    public static RunRecord Parse(byte[] bytes)
    {
        if (bytes.Length > MaxBytes) throw new RunRecordException($"the record is larger than {MaxBytes} bytes.");
        // The head is a few short lines before the replay; it is looked for only near the start.
        var start = bytes.AsSpan(0, Math.Min(bytes.Length, MaxHeadBytes));
        if (!start.StartsWith(Encoding.ASCII.GetBytes(Magic + "\n"))) throw new RunRecordException("this is not a run record of this game.");
        int split = start.IndexOf(Encoding.ASCII.GetBytes("\n" + Replay.Magic + "\n"));
        if (split < 0) throw new RunRecordException("the record's head is damaged or its run is missing.");
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, 0, split + 1); }
        catch (DecoderFallbackException) { throw new RunRecordException("the record's head is not text."); }
        var body = new ReadOnlyMemory<byte>(bytes, split + 1, bytes.Length - split - 1);

        int at = 0, line = 0;
        string Line()
        {
            int end = text.IndexOf('\n', at);
            if (end < 0) throw new RunRecordException("the record's head ends early.");
            line++;
            string l = text[at..end].TrimEnd('\r');
            at = end + 1;
            return l;
        }
        RunRecordException Bad(string what) => new($"record line {line}: {what}");
        string Field(string name)
        {
            string l = Line();
            if (!l.StartsWith(name + " ", StringComparison.Ordinal)) throw Bad($"expected \"{name} ...\".");
            return l[(name.Length + 1)..];
        }
        static int Int(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
        static double Exact(string s) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) ? d : double.NaN;

        Line();
        string player = Field("player");
        string dayText = Field("day");
        DateOnly? day = null;
        if (dayText != "-")
        {
            if (!DateOnly.TryParseExact(dayText, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) throw Bad("the day is not a date.");
            day = d;
        }
        string l = Line();
        int practice = 0;
        if (l.StartsWith("practice ", StringComparison.Ordinal))
        {
            practice = Int(l[9..]);
            if (practice < 0) throw Bad("the practice score is not a number.");
            l = Line();
        }
        if (!l.StartsWith("start ", StringComparison.Ordinal)) throw Bad("expected \"start ...\".");
        var s = l[6..].Split(' ');
        if (s.Length != 4 || Int(s[0]) < 0 || Int(s[1]) < 0 || Int(s[2]) < 0) throw Bad("the start cannot be read.");
        StartBonus bonus = s[3] switch
        {
            "none" => StartBonus.None,
            "heart" => StartBonus.Heart,
            "building" => StartBonus.Building,
            _ => throw Bad("the bonus item is none, heart or building."),
        };
        var c = Field("runclock").Split(' ');
        if (c.Length != 3 || c.Select(Exact).Any(double.IsNaN)) throw Bad("the clock cannot be read.");
        var clock = new ClockState(Exact(c[0]), Exact(c[1]), Exact(c[2]));
        if (!ulong.TryParse(Field("loadrandom"), NumberStyles.None, CultureInfo.InvariantCulture, out ulong loadRandom)) throw Bad("the random state is not a number.");
        if (at != text.Length) throw Bad("a line that does not belong in the head.");

        // Another build would play the same input differently: say which build it was made with.
        var bodyStart = body.Span[..Math.Min(body.Length, 256)];
        var second = bodyStart[(Replay.Magic.Length + 1)..];
        int buildEnd = second.IndexOf((byte)'\n');
        string buildLine = buildEnd < 0 ? "" : Encoding.ASCII.GetString(second[..buildEnd]);
        if (buildLine.StartsWith("build ", StringComparison.Ordinal) && buildLine[6..] != Replay.BuildId)
            throw new RunRecordException($"the record was made with another build of the game ({Log.Shown(buildLine[6..], 80)}).", buildLine[6..]);
        Replay run;
        try { run = Replay.Read(body, "the record's run"); }
        catch (Replay.ReplayException e) { throw new RunRecordException(e.Message); }
        return new RunRecord
        {
            PlayerId = player, Day = day, PracticeFrom = practice, Hearts = Int(s[0]), City = Int(s[1]), World = Int(s[2]),
            Bonus = bonus, Clock = clock, LoadRandom = loadRandom, Run = run, Body = body, Seconds = run.PlayedSeconds,
        };
    }

    /// <summary>The run-record head of <paramref name="start"/>, before its replay.</summary>
    public static string Head(RunStart start)
    {
        var inv = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append(Magic).Append('\n');
        b.Append("player ").Append(start.PlayerId).Append('\n');
        b.Append("day ").Append(start.Day?.ToString("yyyy-MM-dd", inv) ?? "-").Append('\n');
        if (start.PracticeFrom > 0) b.Append("practice ").Append(start.PracticeFrom.ToString(inv)).Append('\n');
        b.Append("start ").Append(start.Hearts.ToString(inv)).Append(' ').Append(start.City.ToString(inv)).Append(' ')
            .Append(start.World.ToString(inv)).Append(' ').Append(start.Bonus.ToString().ToLowerInvariant()).Append('\n');
        b.Append("runclock ").Append(start.Clock.Time.ToString("R", inv)).Append(' ').Append(start.Clock.RealTime.ToString("R", inv))
            .Append(' ').Append(start.Clock.Accumulator.ToString("R", inv)).Append('\n');
        b.Append("loadrandom ").Append(start.LoadRandom.ToString(inv)).Append('\n');
        return b.ToString();
    }

    /// <summary>The replay start a run's recording is made with.</summary>
    public static Replay.Start ReplayStart(RunStart start, ScreenInfo screen) =>
        new(start.Seed, Scenes.Level1Scene.Name, start.Prefs, Replay.ScreenSeen.Of(screen), start.DeviceClock);

    /// <summary>Writes the whole record: the head, then the recording as a replay claiming <paramref name="score"/>.</summary>
    public static void Write(FileStream into, RunStart start, Replay.Start replayStart, Replay.Recorder recording, int score)
    {
        into.Write(Encoding.UTF8.GetBytes(Head(start)));
        Replay.WriteKept(into, replayStart, recording, watch: 0, score);
    }
}
