using System.Diagnostics;
using Raylib_cs;
using Vexlark.Engine;
using Vexlark.Game.Records;
using Vexlark.Game;
using Vexlark.Game.Scenes;
using Vexlark.Game.Art;

namespace Vexlark.Desktop;

/// <summary>What a caller other than the player (the benchmark) changes about the window host.</summary>
public sealed class HostSettings
{
    /// <summary>Ignore the game's frame-rate and vertical-sync wishes and draw as fast as possible.</summary>
    public bool Uncapped;
    public bool GlowAllowed = true;
    /// <summary>Set the game up beside the opening window and start with it, as a run that must show a given frame does, rather than behind the title card.</summary>
    public bool GameAtOnce;
}

/// <summary>
/// The window host: a 540 x 960 resizable window letterboxed to the camera's aspect, the real clock,
/// real sound, mouse and keys. The loop reads top to bottom: input -> frame (the game draws through
/// the painter after its late steps) -> screenshot -> wait for the frame's slot -> show the frame.
/// </summary>
public sealed class DesktopHost : IDisposable, IReplayService
{
    public const int StartWidth = 540, StartHeight = 960;
    public const string Title = "Vexlark";
    public const int DefaultScreenshotFrame = 60;

    private readonly Options _options;
    private readonly HostSettings _settings;
    /// <summary>The game in the window; null while it still sets itself up behind the title card.</summary>
    private Session? _session;
    private ScenePainter? _painter;
    /// <summary>The game being set up on a worker while the title card shows; null before it starts and once it is in.</summary>
    private GameSetUp? _starting;
    private readonly InputScript? _script;
    private readonly Log _log;
    private readonly string _dataDir;
    /// <summary>The player asked to watch the kept best run; it starts after this frame.</summary>
    private bool _watchRequested;
    /// <summary>A kept run is playing in place of the game (not a --replay from the command line).</summary>
    private bool _watching;
    private InputPump? _input;
    private readonly WindowKeeper? _window;
    private readonly Log _hostLog;
    private RaylibAudio? _audio;
    private MutableOneShots? _oneShots;
    private readonly GlyphFont _font;
    /// <summary>The window's icon, drawn on a worker once the first frame is out; null before, and once set.</summary>
    private Task<Texture>? _icon;
    private bool _iconSet;
    /// <summary>The screen the window keeper restores into before the game is there to take it.</summary>
    private readonly ScreenInfo _screenBeforeGame = new();
    private readonly Action _draw;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly bool _fixedClock;
    private double _lastFrame, _deadline;
    /// <summary>When the game took the window (the host's clock); the title card fades from then.</summary>
    private double _gameInAt;
    /// <summary>When the title card was first shown alone (the host's clock); the game takes the window only after.</summary>
    private double? _cardShownAt;
    private bool _vsync, _drawn, _quit, _drawFailed, _artReadAhead, _closeRequested;
    private int _exitCode;
    /// <summary>The longest window side the graphics driver draws.</summary>
    private readonly int _largestSide;
    private bool _toldTooLarge;

    /// <summary>The game's runtime; while the game still sets itself up behind the title card, this waits for it.</summary>
    public Runtime Runtime => GameReady(wait: true)!.Runtime;
    /// <summary>The game's runtime once it is in; null while it still sets itself up behind the title card.</summary>
    public Runtime? RuntimeIfReady => _session?.Runtime;
    public bool GlowDrawn => _painter?.GlowDrawn ?? false;
    /// <summary>The painter of the game in the window (a bench times its parts); null before the game is in.</summary>
    internal ScenePainter? Painter => _painter;
    /// <summary>When the last frame of the game was handed to the screen, in seconds of the host's clock (a bench times the cadence).</summary>
    internal double LastShownAt { get; private set; }
    /// <summary>The last frame shown was the title card alone.</summary>
    public bool TitleCardOnly { get; private set; }
    /// <summary>The game is in and its title card has faded.</summary>
    public bool TitleCardGone => _session != null && !_session.Runtime.Screen.SplashShowing;

    /// <summary>The main menu's Play button takes presses (its wait after the scene's load is over).</summary>
    public bool MenuLive =>
        RuntimeIfReady is { } rt
        && rt.FindObjectOfType<Vexlark.Game.Run.GameManager>()?.playGameButton is { } play
        && play.GetComponent<Engine.Button>() is { Enabled: true }
        && (rt.UI.Gate == null || rt.UI.Gate.Admits(play, out _));

    /// <summary>A page of the new player's walk through the menu is on screen (it keeps the menu's buttons off).</summary>
    public bool WalkOpen =>
        RuntimeIfReady?.FindObjectOfType<Vexlark.Game.Tutorial.TutorialManager>() is { } tm && tm.mainMenuItems.Exists(p => p.ActiveInHierarchy);

    /// <summary>How long --quit-when-live waits for the menu before it gives up with one line: far past any launch, short of a hang.</summary>
    public static readonly TimeSpan MenuWaitLimit = TimeSpan.FromSeconds(60);

    /// <summary>Exit codes of --quit-when-live when the menu never went live: the walk held it, or the wait ran out.</summary>
    public const int WalkHeldMenu = 3, MenuNeverLive = 4;

    private const string WindowGoneLine = "The window was destroyed from outside; the game quits and keeps its saves.";

    public static int Run(Options o, Log log, string dataDir, InputScript? script = null)
    {
        if (o.FpsGiven && o.ScreenshotFile == null)
            Console.Error.WriteLine("vexlark: --fps sets the simulated clock of --headless and --screenshot runs; the window keeps the real clock.");
        using var signalsEndTheLoop = EndSignals.LoopListens();
        var host = Open(o, log, dataDir, script, new HostSettings(), out string? error);
        if (host == null)
        {
            if (error == null)
            {
                Console.WriteLine(WindowGoneLine);
                return 0;
            }
            Console.Error.WriteLine(error);
            return 2;
        }
        using (host) return host.Loop();
    }

    /// <summary>Opens the window and starts the game in it; null with a one-line reason when there is no display.</summary>
    public static DesktopHost? Open(Options o, Log log, string dataDir, InputScript? script, HostSettings settings, out string? error)
    {
        error = DisplayCheck.NoDisplayMessage;
        // The one part of the game's set-up that runs beside the window's opening on a plain launch too.
        PreferenceStore.StartLoadingLibrary();
        var display = DisplayCheck.Hold();
        if (display == null) return null;
        // The window's own news (no sound device, a screenshot saved) goes to the terminal, not into the
        // game's log: the report and a replay of this game must not depend on which host ran it.
        var hostLog = new Log { Sink = line => Console.WriteLine(Log.Shown(line)) };
        // A plain launch shows the title card the moment the window is open and takes the game in behind
        // it; a run that must show a given frame or write its saves, report or recording whatever
        // happens sets the game up beside the opening window and starts with it.
        bool cardFirst = CardBeforeGame(o) && !settings.GameAtOnce;
        var game = cardFirst ? null : StartGame(o, log, dataDir, script, hostLog);
        try
        {
            // The library's own chatter stays quiet unless something is really wrong.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var flags = ConfigFlags.ResizableWindow;
            if (!settings.Uncapped) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            // Before the window opens: one destroyed from outside while it opens is a clean quit too.
            XErrors.Install();
            StartSteps.Mark("window opening");
            Raylib.InitWindow(StartWidth, StartHeight, Title);
            StartSteps.Mark("window open");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = $"vexlark: the window library could not be loaded ({e.Message}); simulate the game with --headless --frames N.";
            EndUnused(game);
            return null;
        }
        finally
        {
            // The window library has its own connection now (or never will).
            display.Dispose();
        }
        if (!Raylib.IsWindowReady() || XErrors.WindowGone)
        {
            // Destroyed by another program before it was ready: the player closed it; nothing to say.
            if (XErrors.WindowGone) error = null;
            EndUnused(game);
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            return null;
        }
        // Again: the window library may have put the X library's handler back while it opened.
        XErrors.Install();
        var font = GlyphFont.StartKept(DataFolder.CacheOf(o, dataDir), CacheWarning);
        StartSteps.Mark("host: font started");
        error = null;
        try { return new DesktopHost(o, log, dataDir, script, game, cardFirst, font, settings, hostLog); }
        catch
        {
            EndUnused(game);
            Raylib.CloseWindow();
            throw;
        }
    }

    /// <summary>
    /// The title card comes first and the game follows when nothing but play is asked for: a picture of
    /// frame F (the same on every machine), a replay (it brings its own screen), or saves, a report or a
    /// recording the run must write even when the window is closed at once all start with the game.
    /// </summary>
    private static bool CardBeforeGame(Options o) =>
        o.ScreenshotFile == null && o.Replay == null && o.ReportFile == null && o.RecordFile == null && o.Prefs.Count == 0;

    /// <summary>A damaged file of the cache, made afresh: told on the terminal, not in the game's log.</summary>
    private static void CacheWarning(string line) => Console.Error.WriteLine($"vexlark: {line}");

    /// <summary>The game as set up beside the opening window: its session and the sound it plays through.</summary>
    private sealed record StartedGame(Session Session, RaylibAudio? Audio, MutableOneShots OneShots);

    /// <summary>A game setting itself up on workers, and the way to tell it it will not be played.</summary>
    private sealed record GameSetUp(Task<StartedGame> Task, CancellationTokenSource Abandon);

    /// <summary>
    /// Sets the game up on workers: the art and sound are made (or loaded from the data folder's cache)
    /// side by side while the saves are opened, the sound device found and the first scene built.
    /// </summary>
    private static GameSetUp StartGame(Options o, Log log, string dataDir, InputScript? script, Log hostLog)
    {
        StartSteps.Mark("game set-up started");
        if (o.Scene != DemoScene.Name) GameSetup.PrepareAssets(DataFolder.CacheOf(o, dataDir), CacheWarning);
        var abandon = new CancellationTokenSource();
        var token = abandon.Token;
        return new GameSetUp(Task.Run(() => SetUpGame(o, log, dataDir, script, hostLog, token)), abandon);
    }

    private static StartedGame SetUpGame(Options o, Log log, string dataDir, InputScript? script, Log hostLog, CancellationToken abandoned)
    {
        // The sound device is found on a worker of its own while the saves are opened here.
        var finding = Task.Run(() =>
        {
            double start = StartSteps.SinceStart;
            var device = RaylibAudio.TryOpen(hostLog);
            StartSteps.Took("sound device", start);
            return device;
        });
        PreferenceStore? store = null;
        RaylibAudio? audio = null;
        try
        {
            if (o.Replay == null) store = Session.OpenStore(dataDir, log);
            audio = finding.GetAwaiter().GetResult();
            // The window closed meanwhile: the game is not built at all.
            abandoned.ThrowIfCancellationRequested();
            var oneShots = new MutableOneShots((IAudioOutput?)audio ?? NullAudio.Instance);
            // The window's real size and density are filled in once it is open, before the first frame.
            var session = new Session(o, log, dataDir, script, rt => PlugServices(rt, oneShots, titleCard: true, fullscreen: false, StartWidth, StartHeight),
                keepBestRun: o.Replay == null && o.ScreenshotFile == null, store: store);
            return new StartedGame(session, audio, oneShots);
        }
        catch
        {
            store?.Dispose();
            // The device may still be being found (the store failed first): closed once it is.
            finding.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result?.Dispose(); }, TaskScheduler.Default);
            throw;
        }
    }

    /// <summary>
    /// Closes the saves and the sound device of a game that will not be played (the window did not
    /// open, or closed first). One still setting itself up is told so and closes itself on its worker
    /// once its step is done: the window's quit never waits for it. (A process that ends before then
    /// leaves nothing of the player's behind: the store writes whole transactions or none.)
    /// </summary>
    private static void EndUnused(GameSetUp? game)
    {
        if (game == null) return;
        game.Abandon.Cancel();
        if (game.Task.IsCompleted) Close(game.Task);
        else game.Task.ContinueWith(Close, TaskScheduler.Default);

        static void Close(Task<StartedGame> set)
        {
            if (!set.IsCompletedSuccessfully) return;
            set.Result.Session.Dispose();
            set.Result.Audio?.Dispose();
        }
    }

    /// <summary>What a game needs of the host before its scene is built; none of it needs the window.</summary>
    private static void PlugServices(Runtime rt, IAudioOutput audio, bool titleCard, bool fullscreen, int width, int height)
    {
        rt.Audio = audio;
        rt.GlowSupported = true;
        rt.Screen.SplashShowing = titleCard;
        rt.Screen.Fullscreen = fullscreen;
        rt.Screen.Width = width;
        rt.Screen.Height = height;
    }

    private static unsafe void SetIcon(Texture icon)
    {
        fixed (uint* p = icon.Pixels)
            Raylib.SetWindowIcon(new Image { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    private DesktopHost(Options o, Log log, string dataDir, InputScript? script, GameSetUp? game, bool cardFirst, Task<GlyphFont.Enlarged> font, HostSettings settings, Log hostLog)
    {
        _options = o;
        _settings = settings;
        // A screenshot run uses the simulated clock, so frame F shows the same moment on every machine.
        _fixedClock = o.ScreenshotFile != null;
        _vsync = !settings.Uncapped;
        Raylib.SetExitKey(KeyboardKey.Null);
        StartSteps.Mark("host: making");
        _largestSide = GpuLimits.LargestSide();
        StartSteps.Mark("host: driver limits read");
        Raylib.SetWindowMaxSize(_largestSide, _largestSide);
        Raylib.SetWindowMinSize(StartWidth / 3, StartHeight / 3);
        Raylib.SetTargetFPS(0);
        _hostLog = hostLog;
        _log = log;
        _dataDir = dataDir;
        _script = script;
        // A screenshot run keeps the start size so a scripted picture is the same on every machine.
        _window = _fixedClock ? null : new WindowKeeper(dataDir, () => Screen, _hostLog);
        // The title card shows in the window's kept place; a game already set up takes the kept
        // fullscreen straight into its own screen settings.
        StartSteps.Mark("host: window keeper made");
        if (cardFirst) _window?.Restore(StartWidth / 3, StartHeight / 3);
        StartSteps.Mark("host: window place restored");
        _font = new GlyphFont(font) { OutlineAtlas = !_fixedClock };
        StartSteps.Mark("host: font made");
        _draw = DrawFrame;
        _lastFrame = _deadline = Now;
        if (!cardFirst)
        {
            TakeGame(game!.Task.GetAwaiter().GetResult());
            _window?.Restore(StartWidth / 3, StartHeight / 3);
        }
    }

    /// <summary>The game's screen settings, or the window keeper's until the game is there.</summary>
    private ScreenInfo Screen => _session?.Runtime.Screen ?? _screenBeforeGame;

    /// <summary>Plugs a set-up game into the window; its clock starts now.</summary>
    private void TakeGame(StartedGame game)
    {
        _starting = null;
        _audio = game.Audio;
        _oneShots = game.OneShots;
        _session = game.Session;
        var rt = _session.Runtime;
        _painter = AttachWindow(rt);
        _input = new InputPump(rt)
        {
            Box = () => _painter.Box,
            Playing = () => GameSetup.Snapshot(Runtime).State is "play" or "boss-fight",
        };
        _lastFrame = _deadline = _gameInAt = Now;
        StartSteps.Mark("game taken into the window");
    }

    /// <summary>The game once it is set up: started the frame after the first title card showed, taken in when ready (or at once with <paramref name="wait"/>).</summary>
    private Session? GameReady(bool wait)
    {
        if (_session != null) return _session;
        // A plain launch's game starts setting itself up once the first title card is out: the card's
        // frame shares the machine with nothing of the game (on a loaded machine the set-up beside it made
        // it 1.09x slower for a live menu 0.90x sooner), and a run that quits on its first frame starts
        // none. Not while the window opens either: the window library waits there for the X server to
        // show the window, and a window destroyed in that wait, the opening slowed by the set-up's
        // workers, left the library waiting for ever.
        if (_starting == null && (_cardShownAt != null || wait))
        {
            _starting = StartGame(_options, _log, _dataDir, _script, _hostLog);
            // The atlases are found beside the set-up and uploaded behind the card, so the menu's first frames do not wait for them.
            if (!wait) ReadArtAhead();
        }
        if (!wait && (_starting == null || !_starting.Task.IsCompleted)) return null;
        TakeGame(_starting!.Task.GetAwaiter().GetResult());
        _session!.Runtime.Screen.Fullscreen = _screenBeforeGame.Fullscreen;
        return _session;
    }

    private double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>A game in the window: the session with the host's sound, screen and painter plugged in.</summary>
    private (Session, ScenePainter) OpenSession(Options o, InputScript? script, bool keepBestRun, bool fullscreen)
    {
        // The title card opens the program, not a swap.
        var session = new Session(o, _log, _dataDir, script,
            rt => PlugServices(rt, _oneShots!, titleCard: false, fullscreen, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), keepBestRun);
        return (session, AttachWindow(session.Runtime));
    }

    /// <summary>Plugs the window into a game: its size and density, the painter and screen capture, watching runs.</summary>
    private ScenePainter AttachWindow(Runtime rt)
    {
        rt.Replays = this;
        rt.Screen.Width = Raylib.GetScreenWidth();
        rt.Screen.Height = Raylib.GetScreenHeight();
        rt.Screen.Dpi = MonitorDpi();
        // The game's frames are not held for a blocking collection: from here a background one frees what an upload lets go.
        if (_uploadedBehindCard != null) _uploadedBehindCard.ReturnMemoryAtOnce = false;
        var painter = new ScenePainter(rt, _font, _uploadedBehindCard) { GlowAllowed = _settings.GlowAllowed, HostLog = _hostLog };
        _uploadedBehindCard = null;
        rt.ScreenReader = new ScreenCapture(() => painter.Box);
        return painter;
    }

    // --- Watching the kept best run ---

    public KeptRun? BestRun => _session?.BestRun?.KeptFor(_session.Runtime);

    public void WatchBestRun() => _watchRequested = true;

    /// <summary>The kept run replaces the game: its frames before the run's own scene run unseen and unheard, then it plays.</summary>
    private void StartWatching()
    {
        _watchRequested = false;
        string? path = _session!.BestRun?.PathFor(_session.Runtime);
        Replay replay;
        // The head alone: the frames are read as they play (a damaged one ends the watching with one line).
        try { replay = Replay.Load(path ?? throw new Replay.ReplayException("no best run is kept"), checkFrames: false); }
        catch (Replay.ReplayException e)
        {
            _hostLog.Write($"The best run cannot be watched: {e.Message}");
            return;
        }
        SwapTo(new Options { Replay = replay, TimeService = _options.TimeService, CacheDir = _options.CacheDir }, keepBestRun: false);
        _unseenTotal = _unseenLeft = replay.WatchFrom;
        _oneShots!.Muted = _unseenLeft > 0;
        if (_unseenLeft > 0) _hostLog.Write($"The best run starts after {_unseenLeft} earlier frames; they are run unseen first.");
        _watching = true;
    }

    /// <summary>Frames of the kept run still to run unseen before it shows, out of how many.</summary>
    private int _unseenLeft, _unseenTotal;

    /// <summary>How long one window frame may spend running unseen frames: the window keeps answering (a close, Esc) meanwhile.</summary>
    private const double FastForwardSlice = 0.012;

    /// <summary>Runs the kept run's unseen frames for one slice of time and shows how far it has come.</summary>
    private void FastForward(Session session)
    {
        double until = Now + FastForwardSlice;
        do
        {
            session.Frame(0);
            _unseenLeft--;
        }
        while (_unseenLeft > 0 && !session.ReplayEnded && Now < until);
        if (_unseenLeft == 0 || session.ReplayEnded)
        {
            _unseenLeft = 0;
            _oneShots!.Muted = false;
        }
        _painter!.DrawProgress(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 1f - (float)_unseenLeft / _unseenTotal, Texts.BestRunGettingThere);
        _drawn = true;
    }

    /// <summary>Back to the game, at the menu, from the saves.</summary>
    private void StopWatching()
    {
        _watching = false;
        _unseenLeft = 0;
        _oneShots!.Muted = false;
        SwapTo(new Options { TimeService = _options.TimeService, CacheDir = _options.CacheDir, Board = _options.Board }, keepBestRun: true);
    }

    /// <summary>The game in the window gives way to another; the old one is closed first, so its saves and recording are done with.</summary>
    private void SwapTo(Options o, bool keepBestRun)
    {
        bool fullscreen = Screen.Fullscreen;
        _painter?.Dispose();
        _session?.Dispose();
        (_session, _painter) = OpenSession(o, null, keepBestRun, fullscreen);
        _input!.Runtime = _session.Runtime;
    }

    /// <summary>The monitor's density from its pixel and physical widths; 0 when the display does not say.</summary>
    private static float MonitorDpi()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int pixels = Raylib.GetMonitorWidth(monitor), millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        return pixels > 0 && millimetres > 0 ? pixels * 25.4f / millimetres : 0f;
    }

    /// <summary>Runs frames until the game quits or the window is closed; a close quits after the frame it arrives in.</summary>
    public int Loop()
    {
        while (!_quit && !CloseRequested && !EndSignals.Asked && !XErrors.WindowGone) Step();
        if (XErrors.WindowGone) _hostLog.Write(WindowGoneLine);
        if (StartSteps.On) StartSteps.Print(Console.Error);
        // The same report as headless, so a run played with real clicks can be checked.
        if (_options.ReportFile != null && Report.WriteAtExit(Runtime, _options.ReportFile) != 0) _exitCode = 1;
        return _exitCode;
    }

    private bool CloseRequested => _closeRequested || (_input?.CloseRequested ?? false);

    /// <summary>One frame in the window: the game's, or the title card alone while the game sets itself up.</summary>
    public void Step()
    {
        if (GameReady(wait: false) is { } session) GameFrame(session);
        else CardFrame();
        SetIconWhenDrawn();
    }

    /// <summary>Nothing on the first frame needs the icon: it is drawn behind it and set the frame it is ready.</summary>
    private void SetIconWhenDrawn()
    {
        if (_iconSet) return;
        _icon ??= Task.Run(() => GameIcon.Draw(64));
        if (!_icon.IsCompleted) return;
        SetIcon(_icon.GetAwaiter().GetResult());
        _icon = null;
        _iconSet = true;
    }

    private void GameFrame(Session session)
    {
        var rt = session.Runtime;
        ApplyScreenSettings(rt.Screen);

        double now = Now;
        float delta = _fixedClock ? 1f / _options.Fps : (float)Math.Min(now - _lastFrame, 0.1);
        _lastFrame = now;

        _drawn = false;
        if (_unseenLeft > 0) FastForward(session);
        else
        {
            if (session.Runtime.Time.FrameCount == 0) StartSteps.Mark("first game frame: running");
            session.Frame(delta, _draw);
        }
        // The game's first frame is out: the kept art's index is read on a worker while the title
        // card shows, and its atlases go to the driver behind the card.
        ReadArtAhead();
        if (_watchRequested) StartWatching();
        else if (_watching && (_session!.ReplayEnded || _input!.TakeBackPress())) StopWatching();
        _input!.TakeBackPress();
        _audio?.Update();
        if (!_drawn)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }
        if (_options.ScreenshotFile != null && rt.Time.FrameCount >= (_options.ScreenshotFrame ?? DefaultScreenshotFrame))
            TakeScreenshot(_options.ScreenshotFile);
        // Drawn first, then the wait for the frame's slot, then shown: each frame comes out on its slot
        // however long it took to draw, as long as it fit.
        int fps = _settings.Uncapped || _fixedClock ? 0 : rt.Screen.TargetFrameRate;
        if (fps > 0)
        {
            DrawingFinish.Now();
            Pace(fps);
        }
        Raylib.EndDrawing();
        LastShownAt = Now;
        if (rt.Time.FrameCount == 1) StartSteps.Mark("first game frame shown");
        _input.Read();
        _window?.Track();
        if ((_options.Frames >= 0 && rt.Time.FrameCount >= _options.Frames) || (_session!.ReplayEnded && !_watching)) _quit = true;
        if (_options.QuitWhenLive) QuitIfLive();
        if (fps <= 0) Pace(0);
    }

    /// <summary>--quit-when-live: the frame just shown let a Play press through, or it never will.</summary>
    private void QuitIfLive()
    {
        if (MenuLive) _quit = true;
        else if (WalkOpen) QuitWithout(WalkHeldMenu, "--quit-when-live: this is a new player's game; the walk through the menu holds its buttons, so the menu never goes live by itself.");
        else if (Now > MenuWaitLimit.TotalSeconds) QuitWithout(MenuNeverLive, $"--quit-when-live: the menu took no Play press within {MenuWaitLimit.TotalSeconds:0} s.");
    }

    private void QuitWithout(int exitCode, string line)
    {
        Console.Error.WriteLine(line);
        _exitCode = exitCode;
        _quit = true;
    }

    private void ReadArtAhead()
    {
        if (_artReadAhead) return;
        _artReadAhead = true;
        if (_options.Scene != DemoScene.Name) _readAhead = Task.Run(ArtLibrary.AtlasesSoFar);
    }

    /// <summary>The atlases found ahead (their pixels stream from the kept files as they go up); uploaded one a card frame while the game still sets itself up.</summary>
    private Task<IReadOnlyList<Engine.Texture>>? _readAhead;
    /// <summary>The copies uploaded behind the title card, handed to the game's painter when it comes in.</summary>
    private TextureCache? _uploadedBehindCard;
    private int _uploadedAhead;

    /// <summary>
    /// One atlas found ahead goes to the graphics driver in a frame of the card alone (the window's
    /// thread waits for the set-up then), so the game's first frame does not spend its time on them.
    /// </summary>
    private void UploadAheadBehindCard()
    {
        if (_readAhead is not { IsCompletedSuccessfully: true } read || _uploadedAhead >= read.Result.Count) return;
        _uploadedBehindCard ??= new TextureCache { ReturnMemoryAtOnce = true };
        _uploadedBehindCard.Get(read.Result[_uploadedAhead++]);
    }

    /// <summary>The title card's frames before the game is in are drawn at this rate.</summary>
    private const int CardFrameRate = 60;
    private int _cardFrames;

    /// <summary>The title card alone, drawn while the game sets itself up on workers; it counts as none of the game's frames.</summary>
    private void CardFrame()
    {
        ApplyScreenSettings(_screenBeforeGame);
        ScenePainter.DrawTitleCardOnly(_font, Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _screenBeforeGame.Aspect));
        _cardShownAt ??= Now;
        TitleCardOnly = true;
        Raylib.EndDrawing();
        // Not after the very first card: a run that quits once its first frame is out does not wait for it.
        if (_cardFrames++ == 0) StartSteps.Mark("title card shown");
        else UploadAheadBehindCard();
        if (Raylib.WindowShouldClose()) _closeRequested = true;
        _window?.Track();
        if (_options.Frames == 0) _quit = true;
        Pace(_settings.Uncapped ? 0 : CardFrameRate);
    }

    private void DrawFrame()
    {
        _drawn = true;
        var painter = _painter!;
        try
        {
            painter.Focused = _input!.Focus.Focused;
            var rt = _session!.Runtime;
            var screen = rt.Screen;
            // The card's time: the game's clock in a picture of frame F, else the time since the game took
            // the window (till then the card showed alone, however long the set-up took).
            float t = _fixedClock ? rt.Time.RealTime : (float)(Now - _gameInAt);
            TitleCardOnly = screen.SplashShowing && t <= TitleCard.Hold;
            if (TitleCardOnly)
            {
                // The card hides everything: the scene is drawn from the first frame it shows through.
                painter.DrawTitleCardOnly(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                return;
            }
            bool first = rt.Time.FrameCount == 1;
            if (first) StartSteps.Mark("first scene drawing");
            painter.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (first) StartSteps.Mark("first scene drawn");
            if (_watching) painter.DrawBanner(Texts.BestRunReturn(rt.Input.LastDevice == InputDevice.Gamepad));
            if (screen.SplashShowing)
            {
                if (t >= TitleCard.Hold + TitleCard.Fade) screen.SplashShowing = false;
                else painter.DrawSplash(1f - (t - TitleCard.Hold) / TitleCard.Fade);
            }
        }
        catch (Exception e)
        {
            if (!_drawFailed) _hostLog.Write($"Drawing failed: {e.GetType().Name}: {e.Message}");
            _drawFailed = true;
        }
    }

    private void TakeScreenshot(string path)
    {
        _quit = true;
        try
        {
            // The run ends with the picture: what the set-up and the frames left goes back to the system
            // before the read-back and the encoder take their share.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            StartSteps.Mark("screenshot: capturing");
            var picture = Runtime.ScreenReader.Capture();
            StartSteps.Mark("screenshot: captured");
            ImageFile.Save(picture, path);
            StartSteps.Mark("screenshot: saved");
            _hostLog.Write($"Screenshot of frame {Runtime.Time.FrameCount} saved to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"vexlark: could not save the screenshot {path}: {e.Message}");
            _exitCode = 1;
        }
    }

    /// <summary>Carries the game's screen wishes (frame rate, sync, fullscreen) to the window, and the window's size back.</summary>
    private void ApplyScreenSettings(ScreenInfo s)
    {
        KeepWithinDriver();
        if (_input?.FullscreenToggleRequested == true)
        {
            _input.FullscreenToggleRequested = false;
            s.Fullscreen = !s.Fullscreen;
        }
        if (s.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        bool vsync = s.VSync && !_settings.Uncapped && !_fixedClock;
        if (vsync != _vsync)
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = vsync;
        }
        s.Width = Raylib.GetScreenWidth();
        s.Height = Raylib.GetScreenHeight();
    }

    /// <summary>
    /// A window pushed past what the graphics driver draws is put back within it before the next
    /// frame is drawn (the window manager is told the limit too, but not every one obeys, nor does a script).
    /// </summary>
    private void KeepWithinDriver()
    {
        // The driver reads the window's size from the X server as it draws: look at the latest one first.
        Poll();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= _largestSide && h <= _largestSide) return;
        if (!_toldTooLarge) (_session?.Runtime.Log ?? _hostLog).Write($"The window was made {w} x {h}, larger than the graphics driver draws; it is kept to {_largestSide} pixels a side.");
        _toldTooLarge = true;
        Raylib.SetWindowSize(Math.Min(w, _largestSide), Math.Min(h, _largestSide));
    }

    /// <summary>Polls the window's events: the game's input once the game is in, before it only a close request.</summary>
    private void Poll()
    {
        XErrors.Install();
        if (_input != null) { _input.PollAndRead(); return; }
        Raylib.PollInputEvents();
        if (Raylib.WindowShouldClose()) _closeRequested = true;
    }

    /// <summary>
    /// Waits for the game's target frame rate, polling input all the while so no click is lost. Frames
    /// keep to a grid of whole periods, so the rate does not drift; a frame that ran past its slot
    /// starts the grid afresh from now rather than rushing the next one out to catch up (a long
    /// interval followed by a short one is the uneven motion a player sees). The wait sleeps while a
    /// sleep's late wake-up cannot overshoot, then spins the last moments.
    /// </summary>
    private void Pace(int fps)
    {
        double now = Now;
        if (fps <= 0) { _deadline = now; return; }
        _deadline += 1.0 / fps;
        if (_deadline < now) { _deadline = now; return; }
        while ((now = Now) < _deadline)
        {
            if (_deadline - now > SleepMargin) Thread.Sleep(1);
            else Thread.Yield();
            Poll();
        }
    }

    /// <summary>Time before a frame's slot within which the wait no longer sleeps (a one-millisecond sleep can wake this late).</summary>
    private const double SleepMargin = 0.002;

    /// <summary>The sound output, with the short sounds held back while a kept run is fast-forwarded to its start.</summary>
    private sealed class MutableOneShots(IAudioOutput inner) : IAudioOutput
    {
        public bool Muted;
        public void Play(AudioSource source) => inner.Play(source);
        public void Stop(AudioSource source) => inner.Stop(source);
        public void SetVolume(AudioSource source) => inner.SetVolume(source);
        public void PlayOneShot(AudioClip clip, float volume)
        {
            if (!Muted) inner.PlayOneShot(clip, volume);
        }
    }

    public void Dispose()
    {
        // A window destroyed from outside has no place left to keep: asked, the library gives junk.
        if (!XErrors.WindowGone) _window?.Save();
        _input?.Dispose();
        _painter?.Dispose();
        _font.Dispose();
        _audio?.Dispose();
        _session?.Dispose();
        _uploadedBehindCard?.Dispose();
        Raylib.CloseWindow();
        // A game still setting itself up when the window closed is closed once it is ready.
        EndUnused(_starting);
    }
}
