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
    /// <summary>The file the frames are read from as they are played (<see cref="OpenFrames"/>): a long game is never held in memory.</summary>
    public required string Path { get; init; }
    /// <summary>Where the first frame line starts in the file.</summary>
    public long FramesAt { get; init; }
    /// <summary>The frames in the file when it was read through on loading; null when only its head was read.</summary>
    public int? FrameCount { get; private set; }
    /// <summary>The sum of the frames' time steps, in seconds, when it was read through on loading (0 otherwise).</summary>
    public double PlayedSeconds { get; private set; }
    /// <summary>The first frame a watcher sees; the frames before it are run without being shown.</summary>
    public int WatchFrom { get; init; }
    /// <summary>The score the run ended with, for a kept best run.</summary>
    public int? Score { get; init; }
    /// <summary>The device clock when the recorded game began.</summary>
    public DateTime Clock { get; init; }

    /// <summary>Days of play, read a frame at a time; a larger file is not a game.</summary>
    public const long MaxFileBytes = 1 * SafeFile.GiB;
    /// <summary>The longest line read (a saved text, percent-encoded, is the longest there is).</summary>
    public const int MaxLineBytes = 256 * 1024;
    /// <summary>Saved values in a head: the game keeps a few dozen.</summary>
    public const int MaxPrefs = 10_000;

    /// <summary>The game and engine as built: a replay only means the same thing to the same code.</summary>
    /// <remarks>Read once: the module IDs come through reflection, and every record read and written names them.</remarks>
    public static string BuildId { get; } =
        typeof(Vexlark.Game.GameSetup).Module.ModuleVersionId.ToString("N") + "-" + typeof(Runtime).Module.ModuleVersionId.ToString("N");

    /// <summary>The file is a replay recorded by this very build: its first two lines say so.</summary>
    public static bool IsPlayableHere(string path)
    {
        try
        {
            using var lines = new LineReader(SafeFile.OpenRead(path, MaxFileBytes, "the replay"), MaxLineBytes, path);
            return lines.Next() && lines.Line.SequenceEqual(Magic) && lines.Next() && lines.Line.SequenceEqual("build " + BuildId);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayException) { return false; }
    }

    /// <summary>
    /// Reads a replay's head and, with <paramref name="checkFrames"/>, every frame through to the end
    /// line without keeping them; anything off (another build, a damaged line, a missing end, not a
    /// plain file, too large) throws naming it in one line. Without the check, a damaged frame is found
    /// when it is played.
    /// </summary>
    public static Replay Load(string path, bool checkFrames = true)
    {
        string source = Log.Shown(path, 200);
        try
        {
            using var lines = new LineReader(SafeFile.OpenRead(path, MaxFileBytes, "the replay"), MaxLineBytes, source);
            var replay = ReadHead(lines, path, source);
            if (checkFrames) replay.CountFrames(lines, source);
            return replay;
        }
        catch (SafeFile.RefusedException e) { throw new ReplayException(e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"the replay {source} cannot be read: {Log.Shown(e.Message, 200)}");
        }
    }

    /// <summary>
    /// Reads a replay held in memory (a run's record sent to the leaderboard) as <see cref="Load"/> reads
    /// a file: the head, then every frame through to the end line. Its frames are read again from the
    /// same bytes by <see cref="OpenFrames(ReadOnlyMemory{byte})"/>.
    /// </summary>
    public static Replay Read(ReadOnlyMemory<byte> bytes, string source)
    {
        using var lines = new LineReader(bytes, 0, MaxLineBytes, source);
        var replay = ReadHead(lines, "", source);
        replay.CountFrames(lines, source);
        return replay;
    }

    /// <summary>The frames of a replay <see cref="Read(ReadOnlyMemory{byte}, string)"/> from these bytes.</summary>
    public FrameReader OpenFrames(ReadOnlyMemory<byte> bytes) =>
        new(new LineReader(bytes, (int)FramesAt, MaxLineBytes, "the record"), StartScreen);

    /// <summary>The frames from the first on, read from the file as they are asked for.</summary>
    public FrameReader OpenFrames()
    {
        var file = SafeFile.OpenRead(Path, MaxFileBytes, "the replay", 1 << 16);
        file.Position = FramesAt;
        return new FrameReader(new LineReader(file, MaxLineBytes, Log.Shown(Path, 200)), StartScreen);
    }

    private static Replay ReadHead(LineReader lines, string path, string source)
    {
        string Line()
        {
            if (!lines.Next()) throw new ReplayException($"{source} is damaged: it ends early (no end line).");
            return lines.Line.ToString();
        }
        ReplayException Bad(string what) => new($"{source} line {lines.Number}: {what}");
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
        var prefs = new List<(string, PrefValue)>();
        for (; l.StartsWith("pref ", StringComparison.Ordinal); l = Line())
        {
            if (prefs.Count >= MaxPrefs) throw Bad($"more than {MaxPrefs} saved values.");
            prefs.Add(ParsePref(l.Split(' ')) ?? throw Bad("a saved value that cannot be read."));
        }
        if (!l.StartsWith("screen ", StringComparison.Ordinal)) throw Bad("expected \"screen ...\".");
        var screen = ParseScreen(l["screen ".Length..].Replace(' ', ',')) ?? throw Bad("the screen line cannot be read.");
        if (Line() != "frames") throw Bad("expected \"frames\".");
        return new Replay
        {
            Seed = seed, Scene = scene, Prefs = prefs, StartScreen = screen, Path = path, FramesAt = lines.Position,
            WatchFrom = watch, Score = score, Clock = new DateTime(ticks),
        };
    }

    /// <summary>Reads every frame through to the end line, keeping none but their number and their time.</summary>
    private void CountFrames(LineReader lines, string source)
    {
        using var frames = new FrameReader(lines, default, leaveOpen: true);
        double seconds = 0;
        while (frames.Next(out var f)) seconds += f.Delta;
        if (frames.Error is { } error) throw new ReplayException(error);
        if (WatchFrom > frames.Count) throw new ReplayException($"{source} is damaged: it should be watched from frame {WatchFrom} of {frames.Count}.");
        FrameCount = frames.Count;
        PlayedSeconds = seconds;
    }

    /// <summary>
    /// A replay's frames one at a time, straight from the file: a line is read into a buffer of the
    /// reader's own and taken apart in place, so playing a long game back costs no memory and no garbage.
    /// </summary>
    public sealed class FrameReader : IDisposable
    {
        private readonly LineReader _lines;
        private readonly bool _leaveOpen;
        private Vector2 _at;
        private ScreenSeen _screen;
        private RepeatedStep _step;
        /// <summary>What a line of the step alone stands for: no input, the pointer and the screen as the lines before left them.</summary>
        private FrameInput _plain;
        /// <summary>The next frame, read one ahead so that the end is known as the last frame is handed out.</summary>
        private FrameInput _ahead;
        private bool _hasAhead;
        private int _read;

        /// <summary>Frames handed out so far.</summary>
        public int Count { get; private set; }
        /// <summary>Every frame has been handed out: the end line came, or a line that is not a frame (then <see cref="Error"/> says which).</summary>
        public bool Ended => !_hasAhead;
        public string? Error { get; private set; }

        internal FrameReader(LineReader lines, ScreenSeen startScreen, bool leaveOpen = false)
        {
            _lines = lines;
            _screen = startScreen;
            _leaveOpen = leaveOpen;
            _hasAhead = Read(out _ahead);
        }

        /// <summary>The next frame; false once every frame has been handed out.</summary>
        public bool Next(out FrameInput frame)
        {
            frame = _ahead;
            if (!_hasAhead) return false;
            Count++;
            _hasAhead = Read(out _ahead);
            return true;
        }

        private bool Read(out FrameInput frame)
        {
            // Most lines are the time step alone, as the line before wrote it: nothing else to read in them.
            if (_lines.NextIs(_step.Text))
            {
                frame = _plain;
                _read++;
                return true;
            }
            return ReadWhole(out frame);
        }

        // Apart from the common line above, so that it does not pay for this one's locals as it starts.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        private bool ReadWhole(out FrameInput frame)
        {
            frame = default;
            try
            {
                if (!_lines.Next()) return Stop($"{_lines.Source} is damaged: it ends early (no end line).");
                var l = _lines.Bytes;
                if (l.StartsWith("end "u8))
                {
                    if (!int.TryParse(l[4..], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count != _read)
                        return Stop($"{_lines.Source} line {_lines.Number}: the end line does not match the {_read} frames read.");
                    return false;
                }
                if (ParseFrame(l, ref _at, ref _screen, ref _step) is not { } f) return Stop($"{_lines.Source} line {_lines.Number}: a frame that cannot be read.");
                frame = f;
                _plain = new FrameInput(_step.Value, new QueuedInput(0, 0, _at, false, false, false, null), _screen);
                _read++;
                return true;
            }
            catch (Exception e) when (e is IOException or ReplayException)
            {
                return Stop(e is ReplayException ? e.Message : $"{_lines.Source} cannot be read: {Log.Shown(e.Message, 200)}");
            }
        }

        private bool Stop(string error)
        {
            Error = error;
            return false;
        }

        public void Dispose()
        {
            if (!_leaveOpen) _lines.Dispose();
        }
    }

    /// <summary>
    /// Lines of a file, each decoded into a buffer that is reused: <see cref="Line"/> is valid until the
    /// next call. A line longer than the limit is a damaged file, never a reason to take the memory.
    /// </summary>
    internal sealed class LineReader : IDisposable
    {
        private readonly Stream? _stream;
        private readonly int _maxLineBytes;
        private readonly string _source;
        private byte[] _bytes;
        private char[] _chars = new char[256];
        private int _start, _end, _length;
        private int _lineAt, _lineBytes;
        private bool _eof, _decoded;
        private long _consumed;

        public LineReader(Stream stream, int maxLineBytes, string source)
        {
            _stream = stream;
            _maxLineBytes = maxLineBytes;
            _source = source;
            _bytes = new byte[Math.Min(1 << 16, maxLineBytes + 1)];
            _consumed = stream.CanSeek ? stream.Position : 0;
        }

        /// <summary>
        /// The lines of bytes already in memory (a record sent whole), from <paramref name="from"/> on:
        /// read where they lie, with no buffer to fill and no copy.
        /// </summary>
        public LineReader(ReadOnlyMemory<byte> bytes, int from, int maxLineBytes, string source)
        {
            _maxLineBytes = maxLineBytes;
            _source = source;
            if (System.Runtime.InteropServices.MemoryMarshal.TryGetArray(bytes, out var segment))
            {
                _bytes = segment.Array!;
                _start = segment.Offset + from;
                _end = segment.Offset + segment.Count;
            }
            else
            {
                _bytes = bytes[from..].ToArray();
                _end = _bytes.Length;
            }
            _consumed = from;
            _eof = true;
        }

        public string Source => _source;
        /// <summary>The line read last, without its line end.</summary>
        public ReadOnlySpan<char> Line
        {
            get
            {
                if (!_decoded) Decode();
                return _chars.AsSpan(0, _length);
            }
        }

        /// <summary>The line read last as it is in the file (UTF-8), without its line end: frame lines are read from these.</summary>
        public ReadOnlySpan<byte> Bytes => _bytes.AsSpan(_lineAt, _lineBytes);
        /// <summary>Its number in the file, from 1.</summary>
        public int Number { get; private set; }
        /// <summary>Where the next line starts in the file.</summary>
        public long Position => _consumed;

        public bool Next()
        {
            while (true)
            {
                int nl = Array.IndexOf(_bytes, (byte)'\n', _start, _end - _start);
                if (nl >= 0) return Take(nl - _start, nl + 1);
                if (_eof) return _end > _start && Take(_end - _start, _end);
                if (_end - _start > _maxLineBytes) throw TooLong();
                if (_start > 0)
                {
                    Buffer.BlockCopy(_bytes, _start, _bytes, 0, _end - _start);
                    _end -= _start;
                    _start = 0;
                }
                if (_end == _bytes.Length) Array.Resize(ref _bytes, Math.Min(_bytes.Length * 2, _maxLineBytes + 2));
                int n = _stream!.Read(_bytes, _end, _bytes.Length - _end);
                if (n == 0) _eof = true;
                _end += n;
            }
        }

        /// <summary>Takes the next line only when it is exactly <paramref name="line"/> (not empty), already in memory: no search for its end.</summary>
        public bool NextIs(ReadOnlySpan<byte> line)
        {
            int end = _start + line.Length;
            return line.Length > 0 && end < _end && _bytes[end] == '\n' && _bytes.AsSpan(_start, line.Length).SequenceEqual(line) && Take(line.Length, end + 1);
        }

        private ReplayException TooLong() =>
            new($"{_source} line {Number + 1}: longer than {_maxLineBytes} bytes; the file is damaged.");

        private bool Take(int length, int next)
        {
            // Bytes in memory are not filled into a buffer of the limit's size, so the limit is checked here.
            if (_stream == null && length > _maxLineBytes) throw TooLong();
            if (length > 0 && _bytes[_start + length - 1] == '\r') length--;
            _lineAt = _start;
            _lineBytes = length;
            _decoded = false;
            _consumed += next - _start;
            _start = next;
            Number++;
            return true;
        }

        // Decoded only when asked for: the head's lines are, a frame's are read as bytes.
        private void Decode()
        {
            var bytes = Bytes;
            int chars = System.Text.Encoding.UTF8.GetMaxCharCount(bytes.Length);
            if (_chars.Length < chars) _chars = new char[Math.Max(chars, _chars.Length * 2)];
            _length = System.Text.Encoding.UTF8.GetChars(bytes, _chars);
            _decoded = true;
        }

        public void Dispose() => _stream?.Dispose();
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

    // A frame's screen change is rare, so it is decoded and read as the head's screen line is.
    private static ScreenSeen? ParseScreen(ReadOnlySpan<byte> utf8)
    {
        Span<char> text = utf8.Length < 64 ? stackalloc char[64] : new char[utf8.Length + 1];
        return ParseScreen(text[..System.Text.Encoding.UTF8.GetChars(utf8, text)]);
    }

    private static ScreenSeen? ParseScreen(ReadOnlySpan<char> s)
    {
        Span<Range> f = stackalloc Range[5];
        if (s.Split(f, ',') != 4 || !int.TryParse(s[f[0]], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(s[f[1]], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || !float.TryParse(s[f[2]], NumberStyles.Float, CultureInfo.InvariantCulture, out float dpi) || s[f[3]] is not ("0" or "1"))
            return null;
        return new ScreenSeen(w, h, dpi, s[f[3]] is "1");
    }

    /// <summary>
    /// The time step of the frame line before: a game steps the same time frame after frame, and the
    /// same text reads back to the same float, so a line whose step is written as the last one's is not
    /// parsed again (parsing the step was most of what reading a recorded run cost).
    /// </summary>
    private struct RepeatedStep
    {
        private byte[]? _text;
        private int _length;
        private float _value;

        /// <summary>The step's text as last read (empty before the first), and its value.</summary>
        public readonly ReadOnlySpan<byte> Text => _text.AsSpan(0, _length);
        public readonly float Value => _value;

        public bool TryRead(ReadOnlySpan<byte> text, out float value)
        {
            if (_text != null && text.SequenceEqual(_text.AsSpan(0, _length)))
            {
                value = _value;
                return true;
            }
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return false;
            _text ??= new byte[32];
            if (text.Length > _text.Length) return true;
            text.CopyTo(_text);
            _length = text.Length;
            _value = value;
            return true;
        }
    }

    /// <summary>One frame line, taken apart in place as bytes: nothing is allocated but a pressed element's name.</summary>
    private static FrameInput? ParseFrame(ReadOnlySpan<byte> line, ref Vector2 at, ref ScreenSeen screen, ref RepeatedStep step)
    {
        int space = line.IndexOf((byte)' ');
        var first = space < 0 ? line : line[..space];
        if (!step.TryRead(first, out float delta) || !float.IsFinite(delta) || delta < 0)
            return null;
        int downs = 0, ups = 0;
        bool key = false, back = false, lost = false;
        string? press = null;
        var rest = space < 0 ? ReadOnlySpan<byte>.Empty : line[(space + 1)..];
        while (space >= 0)
        {
            space = rest.IndexOf((byte)' ');
            var t = space < 0 ? rest : rest[..space];
            rest = space < 0 ? ReadOnlySpan<byte>.Empty : rest[(space + 1)..];
            if (t.Length == 0) return null;
            var arg = t[1..];
            switch ((char)t[0])
            {
                case 'd' when int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out downs): break;
                case 'u' when int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out ups): break;
                case '@':
                    int comma = arg.IndexOf((byte)',');
                    if (comma < 0 || !float.TryParse(arg[..comma], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                        || !float.TryParse(arg[(comma + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)) return null;
                    at = new Vector2(x, y);
                    break;
                case 'k' when arg.Length == 0: key = true; break;
                case 'b' when arg.Length == 0: back = true; break;
                case 'l' when arg.Length == 0: lost = true; break;
                case 'p' when arg.Length > 0: press = Uri.UnescapeDataString(System.Text.Encoding.UTF8.GetString(arg)); break;
                case 's':
                    if (ParseScreen(arg) is not ScreenSeen s) return null;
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
    public static void SaveKept(string path, Start start, Recorder recording, int watch, int score) =>
        SafeFile.WriteWhole(path, w => WriteKept(w, start, recording, watch, score));

    /// <summary>The kept run's bytes into <paramref name="w"/>: the new head, the recording's frame lines and the end line.</summary>
    public static void WriteKept(Stream w, Start start, Recorder recording, int watch, int score)
    {
        recording.Flush();
        if (recording.Failure is { } failure) throw new IOException(failure);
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

    /// <summary>
    /// Writes a game as it is played, a line a frame, through a buffered stream (so a long game costs no
    /// memory and no garbage per frame); the end line at close. Recording is never worth the game: a
    /// write that fails (a full disk) stops it, <see cref="Failure"/> says why, and play goes on.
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
        /// <summary>Why the recording stopped, or null while it goes on.</summary>
        public string? Failure { get; private set; }

        /// <summary>Records into <paramref name="file"/>, which it then owns.</summary>
        /// <exception cref="IOException">Not even the head could be written.</exception>
        public Recorder(FileStream file, Start start)
        {
            Path = file.Name;
            _out = new StreamWriter(file, new System.Text.UTF8Encoding(false), 1 << 16);
            try
            {
                WriteHead(_out, start);
                _out.Flush();
            }
            catch
            {
                try { _out.Dispose(); } catch (IOException) { }
                throw;
            }
            HeadLength = Length = _out.BaseStream.Position;
            _line = new LineFormat(start.Screen);
        }

        /// <summary>A recording the player asked for by name: the file is theirs, made or emptied.</summary>
        public static Recorder Create(string path, Start start) =>
            new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), start);

        /// <summary>The frame about to run: its time step, its queued input and the screen the game sees.</summary>
        public void Frame(float delta, in QueuedInput q, ScreenSeen screen)
        {
            if (Failure != null) return;
            try { _line.Write(_out, delta, q, screen); }
            catch (IOException e) { Stop(e); return; }
            Frames++;
        }

        /// <summary>Puts every recorded line on disk.</summary>
        public void Flush()
        {
            if (Failure != null) return;
            try
            {
                _out.Flush();
                Length = _out.BaseStream.Position;
            }
            catch (IOException e) { Stop(e); }
        }

        private void Stop(IOException e) => Failure = $"writing {Log.Shown(Path, 200)} failed ({Log.Shown(e.Message, 200)})";

        public void Dispose()
        {
            try
            {
                if (Failure == null) _out.Write($"end {Frames.ToString(CultureInfo.InvariantCulture)}\n");
                _out.Dispose();
            }
            catch (IOException e)
            {
                Failure ??= $"writing {Log.Shown(Path, 200)} failed ({Log.Shown(e.Message, 200)})";
                // The buffer that could not be written goes with the stream.
                try { _out.BaseStream.Dispose(); } catch (IOException) { }
            }
        }
    }
}
