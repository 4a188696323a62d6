using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.Frontend;

/// <summary>Where a screen lies: a screen of a higher layer covers every screen of a lower one.</summary>
public enum ScreenLayer { Menu, MenuScreen, Window, RunPanel, Pause, Tutorial, Video }

/// <summary>
/// One screen or overlay of the stack. It is open while its <see cref="Root"/> is shown; what shows and hides
/// it stays with the operations that always did (the menu's, the run's, the tutorial's).
/// </summary>
public sealed class Screen(string name, GameObject root, ScreenLayer layer)
{
    public readonly string Name = name;
    public readonly GameObject Root = root;
    public readonly ScreenLayer Layer = layer;
    /// <summary>The report's <c>screen</c> while this is the top menu screen; null: not a menu screen.</summary>
    public string? ReportedAs;
    /// <summary>The report's <c>state</c> while this is on top; null: the screen under it says (the video).</summary>
    public string? State;
    /// <summary>What the back key presses; null: the key does nothing here.</summary>
    public Button? Back;
    /// <summary>The screen this is a window of: presses go to the whole of it, the back key to the window first.</summary>
    public Screen? Inside;
    /// <summary>Objects outside the root whose presses belong to this screen (the play screen's resume beside the pause panel).</summary>
    public readonly List<GameObject> AlsoTakes = new();
    /// <summary>Closes it when the run ends or the keep-going offer opens; null: those leave it alone.</summary>
    public Action? CloseWithRun;
    /// <summary>Seconds (real time) after it opens during which it takes no press: a mash meant for the play field cannot answer it.</summary>
    public float DeafSeconds;
    /// <summary>It opens with no button focused, so a key meant for the play field cannot answer it either.</summary>
    public bool OpensUnfocused;

    internal bool Open;
    internal double OpenedAt;

    /// <summary>A screen of the menu: the report names it, its state is "menu", the back key presses <paramref name="back"/>.</summary>
    public Screen Menu(string reportedAs, Button? back = null)
    {
        ReportedAs = reportedAs;
        State = "menu";
        Back = back;
        return this;
    }

    /// <summary>A screen of the run: its state, and what the back key presses on it (nothing by default).</summary>
    public Screen Run(string state, Button? back = null)
    {
        State = state;
        Back = back;
        return this;
    }
}

/// <summary>
/// The one owner of what is on screen: every menu screen, window, panel and overlay is an entry here, and the
/// one on top takes the presses and the keys. The play field takes taps only when nothing covers it; while a move
/// between screens runs (a press state and the zoom after it) nothing takes a press; the back key means "back" on
/// the top screen (in play, pause), and nothing on a screen without a way back (a video). The report's
/// <c>state</c> and <c>screen</c> are read from it.
/// </summary>
/// <remarks>
/// A new screen is one <see cref="Add"/> in the section that builds it: its root, its layer, and what it
/// means (report names, back button, whether a run's end closes it). Nothing else needs to know about it.
/// </remarks>
public sealed class ScreenStack : Component, IPressGate
{
    // --- Configuration ---
    /// <summary>The run whose flags say the state when nothing covers the play field.</summary>
    public GameManager? gm;
    /// <summary>The menu, whose press sequences are moves between screens.</summary>
    public StartScreen? start;
    /// <summary>What the back key presses on an uncovered play field: the play screen's pause button.</summary>
    public Button? pauseButton;

    /// <summary>Bottom to top: by layer, then in the order added.</summary>
    private readonly List<Screen> _screens = new();
    private readonly List<PressMove> _pressButtons = new();
    private Screen? _top;
    /// <summary>The open screens as the last look found them, bottom to top: what the reports' reads walk.</summary>
    private readonly List<Screen> _open = new();
    /// <summary>The runtime's count of shown-state changes at the last look; -1: look again.</summary>
    private long _lookedAt = -1;

    public IReadOnlyList<Screen> Screens => _screens;
    public int FocusResets { get; private set; }

    /// <summary>Adds a screen to the stack above every screen of its layer added before it.</summary>
    public Screen Add(string name, GameObject root, ScreenLayer layer)
    {
        var screen = new Screen(name, root, layer);
        int at = _screens.Count;
        while (at > 0 && _screens[at - 1].Layer > layer) at--;
        _screens.Insert(at, screen);
        _lookedAt = -1;
        return screen;
    }

    /// <summary>A window inside <paramref name="screen"/>: the back key closes it first.</summary>
    public Screen AddWindow(Screen screen, GameObject window, Button back)
    {
        var w = Add(screen.Name + "-window-" + window.Name, window, ScreenLayer.Window);
        w.Inside = screen;
        w.Back = back;
        w.ReportedAs = screen.ReportedAs;
        w.State = screen.State;
        return w;
    }

    /// <summary>The entry named <paramref name="name"/>; null when there is none.</summary>
    public Screen? Named(string name)
    {
        foreach (var s in _screens)
            if (s.Name == name) return s;
        return null;
    }

    public override void Awake() => Runtime.UI.Gate = this;

    public override void OnDestroy()
    {
        if (Runtime.UI.Gate == this) Runtime.UI.Gate = null;
    }

    /// <summary>The screen on top, or null when nothing covers the play field.</summary>
    public Screen? Top
    {
        get
        {
            Refresh();
            return _top;
        }
    }

    /// <summary>Something is up over the run (an offer, a panel, a prompt, the pause): nothing spawns and the city does not rebuild.</summary>
    public bool HoldsPlay => Top is { Layer: >= ScreenLayer.RunPanel };

    /// <summary>
    /// Notes what opened since the last look (the moment, for the deaf time, and a fresh focus where asked) and
    /// which screen is on top. It is asked many times a frame, so the look is taken again only when some
    /// object was shown or hidden since the last one (or a screen was added): until then it would find the same.
    /// </summary>
    private void Refresh()
    {
        long shown = Runtime.ShownChanges;
        if (shown == _lookedAt) return;
        _lookedAt = shown;
        _top = null;
        _open.Clear();
        for (int i = 0; i < _screens.Count; i++)
        {
            var s = _screens[i];
            bool open = s.Root.ActiveInHierarchy;
            if (open && !s.Open)
            {
                s.OpenedAt = Time.RealTimeExact;
                if (s.OpensUnfocused) FocusResets++;
            }
            s.Open = open;
            if (!open) continue;
            _top = s;
            _open.Add(s);
        }
    }

    /// <summary>A button whose press state ends in a move between screens: while it plays, nothing else takes a press.</summary>
    public void AddMoveButton(Button button)
    {
        if (button.GetComponent<PressMove>() is { } press) _pressButtons.Add(press);
    }

    /// <summary>A move between screens is under way: a press state playing, or the menu's zoom after it.</summary>
    public bool Moving
    {
        get
        {
            if (start is { Moving: true }) return true;
            for (int i = 0; i < _pressButtons.Count; i++)
                if (_pressButtons[i].Pressing) return true;
            return false;
        }
    }

    public bool CoversPlayField => Top != null;

    public bool Admits(GameObject element, out string why)
    {
        why = "";
        if (Moving) { why = "came while a screen change was under way"; return false; }
        var top = Top;
        if (top == null) return true;
        var owner = top.Inside ?? top;
        if (!Takes(owner, element)) { why = $"is under the '{top.Name}' screen"; return false; }
        if (Deaf(top)) { why = $"came in the first moments of the '{top.Name}' screen"; return false; }
        return true;
    }

    private bool Deaf(Screen s) => s.DeafSeconds > 0 && Time.RealTimeExact - s.OpenedAt < s.DeafSeconds - 1e-6;

    private static bool Takes(Screen s, GameObject element)
    {
        if (IsWithin(element, s.Root)) return true;
        foreach (var also in s.AlsoTakes)
            if (IsWithin(element, also)) return true;
        return false;
    }

    private static bool IsWithin(GameObject element, GameObject root)
    {
        for (var g = element; g != null; g = g.Parent)
            if (g == root) return true;
        return false;
    }

    /// <summary>The run as reports see it: the top screen's meaning, else the run's own flags.</summary>
    public string State
    {
        get
        {
            Refresh();
            for (int i = _open.Count - 1; i >= 0; i--)
                if (_open[i].State is { } state) return state;
            return gm?.FieldState() ?? "menu";
        }
    }

    /// <summary>The menu screen showing for reports ("main", "skins", ...), null once a run has taken the menu away.</summary>
    public string? ReportedScreen
    {
        get
        {
            Refresh();
            for (int i = _open.Count - 1; i >= 0; i--)
                if (_open[i].ReportedAs is { } name) return name;
            return null;
        }
    }

    /// <summary>The run has ended or the keep-going offer opened: whatever the run had open over the field goes (the boss screen, every prompt).</summary>
    public void CloseRunOverlays()
    {
        Refresh();
        for (int i = _screens.Count - 1; i >= 0; i--)
            if (_screens[i].Open && _screens[i].CloseWithRun is { } close) close();
    }

    public override void Update()
    {
        Refresh();
        if (Input.BackPressed) Back();
    }

    /// <summary>The back key: the top screen's way back, pause on the open play field, nothing during a move or a video.</summary>
    private void Back()
    {
        if (Moving) return;
        var top = _top;
        var button = top == null ? pauseButton : top.Back;
        if (top != null && Deaf(top)) return;
        if (button != null && button.IsActiveAndEnabled && button.Interactable) Runtime.UI.PressAndClick(button.GameObject);
    }
}
