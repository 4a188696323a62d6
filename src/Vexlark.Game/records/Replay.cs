using System.Globalization;
using System.Numerics;
using Vexlark.Engine;

namespace Vexlark.Game.Records;

/// <summary>
/// A recorded game: the build it was played on, its seed, first scene and saved values at the start,
/// then every frame's time step, input and what the game saw of the screen. Played back through the
/// same game code it reaches the same end — score, state, saved values and report — in the window or
/// headless. The file is text, one frame a line:
/// <code>
/// vexlark-replay 1
/// build GAME-ENGINE-MODULE-IDS
/// seed 42
/// scene Level1
/// clock TICKS                        (the device clock at the start; it runs on with the game's real time)
/// watch F                            (optional: where a watcher's view begins; earlier frames run unseen)
/// score S                            (optional: the score the kept run ended with)
/// pref KEY int|float|text VALUE      (keys and texts percent-encoded)
/// screen W H DPI SPLASH              (what the game sees of the screen at the start)
/// frames
/// DELTA [dN] [uN] [@X,Y] [k] [b] [l] [pNAME] [sW,H,DPI,SPLASH]
/// end N
/// </code>
/// d/u: pointer presses and releases; @: the pointer's new place; k: the tap key; b: back/pause;
/// l: focus lost; p: a UI element pressed by name; s: the screen changed. Floats are written so they
/// read back to the same bits.
/// </summary>
public sealed class Replay
{
    public const string Magic = "vexlark-replay 1";

    public readonly record struct ScreenSeen(int Width, int Height, float Dpi, bool Splash)
    {
        public static ScreenSeen Of(ScreenInfo s) => new(s.Width, s.Height, s.Dpi, s.SplashShowing);
        public void ApplyTo(ScreenInfo s)
        {
            s.Width = Width;
            s.Height = Height;
            s.Dpi = Dpi;
            s.SplashShowing = Splash;
        }
    }

    public readonly record struct FrameInput(float Delta, QueuedInput Input, ScreenSeen Screen);

    public sealed class ReplayException(string message) : Exception(message);

    public required ulong Seed { get; init; }
    public required string Scene { get; init; }
    public required IReadOnlyList<(string Key, PrefValue Value)> Prefs { get; init; }
    public required ScreenSeen StartScreen { get; init; }
    public required IReadOnlyList<FrameInput> Frames { get; init; }
    /// <summary>The first frame a watcher sees; the frames before it are run without being shown.</summary>
    public int WatchFrom { get; init; }
    /// <summary>The score the run ended with, for a kept best run.</summary>
    public int? Score { get; init; }
    /// <summary>The device clock when the recorded game began.</summary>
    public DateTime Clock { get; init; }

    /// <summary>The game and engine as built: a replay only means the same thing to the same code.</summary>
    public static string BuildId =>
        typeof(Vexlark.Game.GameSetup).Module.ModuleVersionId.ToString("N") + "-" + typeof(Runtime).Module.ModuleVersionId.ToString("N");

    /// <summary>The file is a replay recorded by this very build: its first two lines say so.</summary>
    public static bool IsPlayableHere(string path)
    {
        try
        {
            using var r = new StreamReader(path);
            return r.ReadLine() == Magic && r.ReadLine() == "build " + BuildId;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public static Replay Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"the replay {path} cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Reads a replay whole; anything off (another build, a damaged line, a missing end) throws naming it.</summary>
    public static Replay Parse(string text, string source = "replay")
    {
        var lines = text.Split('\n');
        int lineCount = lines.Length > 0 && lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;  // the last newline ends a line, not starts one
        int n = 0;
        string Line()
        {
            if (n >= lineCount) throw new ReplayException($"{source} is damaged: it ends early (no end line).");
            return lines[n++].TrimEnd('\r');
        }
        ReplayException Bad(string what) => new($"{source} line {n}: {what}");
        string Field(string name)
        {
            string l = Line();
            if (!l.StartsWith(name + " ", StringComparison.Ordinal)) throw Bad($"expected \"{name} ...\".");
            return l[(name.Length + 1)..];
        }

        if (Line() != Magic) throw new ReplayException($"{source} is not a replay of this game (or one of a format this version cannot read).");
        if (Field("build") != BuildId)
            throw new ReplayException($"{source} was recorded with another version of the game; it would not play out the same here.");
        if (!ulong.TryParse(Field("seed"), NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed)) throw Bad("the seed is not a number.");
        string scene = Field("scene");
        if (!long.TryParse(Field("clock"), NumberStyles.None, CultureInfo.InvariantCulture, out long ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw Bad("the clock is not a moment.");
        int watch = 0;
        int? score = null;
        string l;
        while ((l = Line()).StartsWith("watch ", StringComparison.Ordinal) || l.StartsWith("score ", StringComparison.Ordinal))
        {
            if (!int.TryParse(l[6..], NumberStyles.None, CultureInfo.InvariantCulture, out int v)) throw Bad("a number that cannot be read.");
            if (l[0] == 'w') watch = v; else score = v;
        }
        n--;
        var prefs = new List<(string, PrefValue)>();
        while ((l = Line()).StartsWith("pref ", StringComparison.Ordinal))
            prefs.Add(ParsePref(l.Split(' ')) ?? throw Bad("a saved value that cannot be read."));
        n--;
        var screen = ParseScreen(Field("screen").Replace(' ', ',')) ?? throw Bad("the screen line cannot be read.");
        if (Line() != "frames") throw Bad("expected \"frames\".");

        var frames = new List<FrameInput>();
        var at = Vector2.Zero;
        while (true)
        {
            l = Line();
            if (l.StartsWith("end ", StringComparison.Ordinal))
            {
                if (!int.TryParse(l[4..], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count != frames.Count)
                    throw Bad($"the end line does not match the {frames.Count} frames read.");
                break;
            }
            frames.Add(ParseFrame(l, ref at, ref screen) ?? throw Bad("a frame that cannot be read."));
        }
        if (watch > frames.Count) throw new ReplayException($"{source} is damaged: it should be watched from frame {watch} of {frames.Count}.");
        return new Replay { Seed = seed, Scene = scene, Prefs = prefs, StartScreen = screen, Frames = frames, WatchFrom = watch, Score = score, Clock = new DateTime(ticks) };
    }

    private static (string, PrefValue)? ParsePref(string[] f)
    {
        if (f.Length != 4) return null;
        string key = Uri.UnescapeDataString(f[1]);
        switch (f[2])
        {
            case "int" when long.TryParse(f[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long i):
                return (key, new PrefValue(PrefKind.Int, i, 0, null));
            case "float" when double.TryParse(f[3], NumberStyles.Float, CultureInfo.InvariantCulture, out double d):
                return (key, new PrefValue(PrefKind.Float, 0, d, null));
            case "text":
                return (key, new PrefValue(PrefKind.Text, 0, 0, Uri.UnescapeDataString(f[3])));
            default:
                return null;
        }
    }

    private static ScreenSeen? ParseScreen(string s)
    {
        var f = s.Split(',');
        if (f.Length != 4 || !int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || !float.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float dpi) || f[3] is not ("0" or "1"))
            return null;
        return new ScreenSeen(w, h, dpi, f[3] == "1");
    }

    private static FrameInput? ParseFrame(string line, ref Vector2 at, ref ScreenSeen screen)
    {
        var f = line.Split(' ');
        if (!float.TryParse(f[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float delta) || !float.IsFinite(delta) || delta < 0)
            return null;
        int downs = 0, ups = 0;
        bool key = false, back = false, lost = false;
        string? press = null;
        for (int i = 1; i < f.Length; i++)
        {
            string t = f[i];
            if (t.Length == 0) return null;
            string rest = t[1..];
            switch (t[0])
            {
                case 'd' when int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out downs): break;
                case 'u' when int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out ups): break;
                case '@':
                    int comma = rest.IndexOf(',');
                    if (comma < 0 || !float.TryParse(rest[..comma], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                        || !float.TryParse(rest[(comma + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)) return null;
                    at = new Vector2(x, y);
                    break;
                case 'k' when rest.Length == 0: key = true; break;
                case 'b' when rest.Length == 0: back = true; break;
                case 'l' when rest.Length == 0: lost = true; break;
                case 'p' when rest.Length > 0: press = Uri.UnescapeDataString(rest); break;
                case 's':
                    if (ParseScreen(rest) is not ScreenSeen s) return null;
                    screen = s;
                    break;
                default: return null;
            }
        }
        return new FrameInput(delta, new QueuedInput(downs, ups, at, key, back, lost, press), screen);
    }

    /// <summary>The start of a recording: what the game began from.</summary>
    /// <param name="Clock">The device clock when the game began; it then runs with the game's real time.</param>
    public readonly record struct Start(ulong Seed, string Scene, IReadOnlyList<(string Key, PrefValue Value)> Prefs, ScreenSeen Screen, DateTime Clock = default)
    {
        public static Start Of(ulong seed, string scene, PreferenceStore prefs, ScreenInfo screen, DateTime clock) =>
            new(seed, scene, prefs.All().Select(kv => (kv.Key, kv.Value)).ToList(), ScreenSeen.Of(screen), clock);
    }

    private static void WriteHead(TextWriter w, Start start, int watch = 0, int? score = null)
    {
        w.Write($"{Magic}\nbuild {BuildId}\nseed {start.Seed.ToString(CultureInfo.InvariantCulture)}\nscene {start.Scene}\n");
        w.Write($"clock {start.Clock.Ticks.ToString(CultureInfo.InvariantCulture)}\n");
        if (watch > 0) w.Write($"watch {watch.ToString(CultureInfo.InvariantCulture)}\n");
        if (score is int sc) w.Write($"score {sc.ToString(CultureInfo.InvariantCulture)}\n");
        foreach (var (key, v) in start.Prefs)
        {
            string value = v.Kind switch
            {
                PrefKind.Int => "int " + v.Int.ToString(CultureInfo.InvariantCulture),
                PrefKind.Float => "float " + v.Float.ToString("R", CultureInfo.InvariantCulture),
                _ => "text " + Uri.EscapeDataString(v.Text ?? ""),
            };
            w.Write($"pref {Uri.EscapeDataString(key)} {value}\n");
        }
        var sc2 = start.Screen;
        w.Write($"screen {sc2.Width} {sc2.Height} {sc2.Dpi.ToString("R", CultureInfo.InvariantCulture)} {(sc2.Splash ? 1 : 0)}\nframes\n");
    }

    /// <summary>
    /// Formats frame lines into its own buffer, writing only what changed since the last line (the
    /// pointer's place, the screen), so recording a long game makes no garbage.
    /// </summary>
    private struct LineFormat(ScreenSeen screen)
    {
        private readonly char[] _buf = new char[512];
        private Vector2 _at;
        private ScreenSeen _screen = screen;

        public void Write(TextWriter w, float delta, in QueuedInput q, ScreenSeen seen)
        {
            var b = _buf.AsSpan();
            int n = 0;
            static void Put(ReadOnlySpan<char> s, Span<char> into, ref int at) { s.CopyTo(into[at..]); at += s.Length; }
            static void Num(float v, Span<char> into, ref int at) { v.TryFormat(into[at..], out int w, "R", CultureInfo.InvariantCulture); at += w; }
            static void Int(int v, Span<char> into, ref int at) { v.TryFormat(into[at..], out int w, default, CultureInfo.InvariantCulture); at += w; }

            Num(delta, b, ref n);
            if (q.Downs > 0) { Put(" d", b, ref n); Int(q.Downs, b, ref n); }
            if (q.Ups > 0) { Put(" u", b, ref n); Int(q.Ups, b, ref n); }
            if (q.Position != _at)
            {
                _at = q.Position;
                Put(" @", b, ref n); Num(q.Position.X, b, ref n); Put(",", b, ref n); Num(q.Position.Y, b, ref n);
            }
            if (q.KeyTap) Put(" k", b, ref n);
            if (q.Back) Put(" b", b, ref n);
            if (q.FocusLost) Put(" l", b, ref n);
            if (seen != _screen)
            {
                _screen = seen;
                Put(" s", b, ref n); Int(seen.Width, b, ref n); Put(",", b, ref n); Int(seen.Height, b, ref n);
                Put(",", b, ref n); Num(seen.Dpi, b, ref n); Put(seen.Splash ? ",1" : ",0", b, ref n);
            }
            w.Write(b[..n]);
            if (q.PressName != null)
            {
                // Rare (scripted presses), so the name may cost its encoding.
                w.Write(" p");
                w.Write(Uri.EscapeDataString(q.PressName));
            }
            w.Write('\n');
        }
    }

    /// <summary>
    /// A kept run made from a recording still being written: a new head (with where to watch from and
    /// the score), the recording's frame lines as they are on disk, and the end line; written to a side
    /// file and renamed over the old one, so a crash leaves one or the other.
    /// </summary>
    public static void SaveKept(string path, Start start, Recorder recording, int watch, int score)
    {
        string temp = path + ".tmp";
        using (var w = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            WriteKept(w, start, recording, watch, score);
            w.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The kept run's bytes into <paramref name="w"/>: the new head, the recording's frame lines and the end line.</summary>
    public static void WriteKept(Stream w, Start start, Recorder recording, int watch, int score)
    {
        recording.Flush();
        {
            using (var head = new StreamWriter(w, new System.Text.UTF8Encoding(false), leaveOpen: true)) WriteHead(head, start, watch, score);
            using (var lines = new FileStream(recording.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                lines.Position = recording.HeadLength;
                var left = recording.Length - recording.HeadLength;
                var buffer = new byte[64 * 1024];
                while (left > 0)
                {
                    int n = lines.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
                    if (n <= 0) throw new IOException($"the recording {recording.Path} ended early");
                    w.Write(buffer, 0, n);
                    left -= n;
                }
            }
            w.Write(System.Text.Encoding.UTF8.GetBytes($"end {recording.Frames.ToString(CultureInfo.InvariantCulture)}\n"));
        }
    }

    /// <summary>
    /// Writes a game as it is played, a line a frame, through a buffered stream (so a long game costs no
    /// memory and no garbage per frame); the end line at close.
    /// </summary>
    public sealed class Recorder : IDisposable
    {
        private readonly StreamWriter _out;
        private LineFormat _line;

        public string Path { get; }
        /// <summary>Frames recorded so far.</summary>
        public int Frames { get; private set; }
        /// <summary>Bytes of the head on disk: the frame lines start there.</summary>
        public long HeadLength { get; }
        /// <summary>Bytes on disk after the last <see cref="Flush"/>.</summary>
        public long Length { get; private set; }

        public Recorder(string path, Start start)
        {
            Path = path;
            _out = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false));
            WriteHead(_out, start);
            _out.Flush();
            HeadLength = Length = _out.BaseStream.Position;
            _line = new LineFormat(start.Screen);
        }

        /// <summary>The frame about to run: its time step, its queued input and the screen the game sees.</summary>
        public void Frame(float delta, in QueuedInput q, ScreenSeen screen)
        {
            _line.Write(_out, delta, q, screen);
            Frames++;
        }

        /// <summary>Puts every recorded line on disk.</summary>
        public void Flush()
        {
            _out.Flush();
            Length = _out.BaseStream.Position;
        }

        public void Dispose()
        {
            _out.Write($"end {Frames.ToString(CultureInfo.InvariantCulture)}\n");
            _out.Dispose();
        }
    }
}
