using System.Numerics;

namespace Vexlark.Engine;

/// <summary>What a host queued for one frame: pointer presses and releases, the pointer's place, the keys, a pressed element's name.</summary>
public readonly record struct QueuedInput(int Downs, int Ups, Vector2 Position, bool KeyTap, bool Back, bool FocusLost, string? PressName);

/// <summary>The kinds of control a player can use: what prompts name.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>
/// The primary pointer and a few keys, latched once per frame. Hosts queue raw events at any time;
/// a press and release that both fall inside one frame still count as one tap.
/// </summary>
public sealed class InputState
{
    private int _queuedDowns, _queuedUps;
    private bool _queuedKeyTap, _queuedBack, _queuedFocusLost;
    private Vector2 _queuedPosition;
    private GameObject? _queuedPress;
    private bool _held;

    /// <summary>The pointer went down this frame (mouse, touch or the tap key).</summary>
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public bool PointerHeld => _held;
    /// <summary>This frame's press came from the keyboard: a tap on the play field that skips UI elements.</summary>
    public bool FromKeyboard { get; private set; }
    /// <summary>Pointer position on the canvas (1080 x 1920 units, origin at the centre, y up).</summary>
    public Vector2 PointerCanvas { get; private set; }
    public Vector2 PointerWorld { get; private set; }
    /// <summary>The press of this frame landed on a UI element.</summary>
    public bool PointerOverUI { get; internal set; }
    /// <summary>Device tilt (accelerometer x); 0 on desktop.</summary>
    public float Tilt { get; set; }
    public bool BackPressed { get; private set; }
    public bool FocusLost { get; private set; }
    /// <summary>A UI element a script pressed this frame.</summary>
    internal GameObject? ForcedPress { get; private set; }
    public int TapsTotal { get; private set; }
    /// <summary>
    /// The kind of control the player used last, as the host saw it: it changes only what prompts
    /// say (a replay and a headless run keep the pointer), never what the game does.
    /// </summary>
    public InputDevice LastDevice { get; set; }

    // --- Host side ---

    public void MovePointer(Vector2 canvas) => _queuedPosition = canvas;
    public void QueuePress(Vector2 canvas) { _queuedPosition = canvas; _queuedDowns++; }
    public void QueueRelease(Vector2 canvas) { _queuedPosition = canvas; _queuedUps++; }
    /// <summary>A whole tap (press and release) at a canvas point.</summary>
    public void QueueTap(Vector2 canvas) { QueuePress(canvas); QueueRelease(canvas); }
    /// <summary>The tap key: a tap on the play field.</summary>
    public void QueueKeyTap() => _queuedKeyTap = true;
    public void QueueBack() => _queuedBack = true;
    public void QueueFocusLost() => _queuedFocusLost = true;
    /// <summary>Presses and clicks a UI element by its object (scripts and tests).</summary>
    public void QueueElementPress(GameObject element) => _queuedPress = element;

    /// <summary>Everything queued for the coming frame, as a value a recording can keep.</summary>
    public QueuedInput Queued => new(_queuedDowns, _queuedUps, _queuedPosition, _queuedKeyTap, _queuedBack, _queuedFocusLost, _queuedPress?.Name);

    /// <summary>Replaces the queue with a recorded one; <paramref name="press"/> is the object its press names.</summary>
    public void Requeue(in QueuedInput q, GameObject? press)
    {
        _queuedDowns = q.Downs;
        _queuedUps = q.Ups;
        _queuedPosition = q.Position;
        _queuedKeyTap = q.KeyTap;
        _queuedBack = q.Back;
        _queuedFocusLost = q.FocusLost;
        _queuedPress = press;
    }

    internal void Prepare(Runtime rt)
    {
        PointerCanvas = _queuedPosition;
        FromKeyboard = false;
        PointerDown = _queuedDowns > 0;
        PointerUp = _queuedUps > 0;
        if (PointerDown) _held = true;
        if (PointerUp && _queuedUps >= _queuedDowns) _held = false;
        if (_queuedKeyTap && !PointerDown)
        {
            PointerDown = PointerUp = true;
            FromKeyboard = true;
            PointerCanvas = new Vector2(0, -300);
        }
        if (PointerDown) TapsTotal++;
        PointerWorld = rt.CanvasToWorld(PointerCanvas);
        BackPressed = _queuedBack;
        FocusLost = _queuedFocusLost;
        ForcedPress = _queuedPress;
        PointerOverUI = false;
        _queuedDowns = _queuedUps = 0;
        _queuedKeyTap = _queuedBack = _queuedFocusLost = false;
        _queuedPress = null;
    }

    internal void EndFrame()
    {
        PointerDown = PointerUp = BackPressed = FocusLost = false;
        ForcedPress = null;
    }
}
