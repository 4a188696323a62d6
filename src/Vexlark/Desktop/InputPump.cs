using System.Numerics;
using Raylib_cs;
using Vexlark.Engine;

namespace Vexlark.Desktop;

/// <summary>
/// Turns the window's input into the engine's queued events. Read exactly once after every poll of
/// the window's events. The left button comes as counted events where the X server offers them (a
/// press and release inside one frame is still one tap), else from the window's state comparison;
/// the host also polls while it waits for the next frame. Keys come from the window's queue of
/// presses, which keeps every press.
/// </summary>
internal sealed class InputPump : IDisposable
{
    private Runtime _rt;
    private readonly RawButtons? _raw;
    private bool _focused;
    /// <summary>Presses counted on this window that still wait for their release.</summary>
    private int _down;

    public Func<Letterbox> Box { get; init; } = () => default;
    /// <summary>True while the run is being played, when the tap keys tap; elsewhere they work the menus.</summary>
    public Func<bool> Playing { get; init; } = () => false;
    public FocusNavigator Focus { get; private set; }
    /// <summary>Esc, P or Start was pressed since the host last asked (the host ends a watched run with it).</summary>
    private bool _backPressed;

    /// <summary>The game the input goes to; a new one when the host swaps games (watching a kept run and back).</summary>
    public Runtime Runtime
    {
        get => _rt;
        set { _rt = value; Focus = new FocusNavigator(value); }
    }

    public bool TakeBackPress()
    {
        bool was = _backPressed;
        _backPressed = false;
        return was;
    }
    /// <summary>F11 was pressed since the host last looked.</summary>
    public bool FullscreenToggleRequested;
    /// <summary>The window was asked to close (its close button, Alt+F4, a close request from outside).</summary>
    public bool CloseRequested { get; private set; }
    public bool CountsEvents => _raw != null;

    public InputPump(Runtime rt)
    {
        _rt = rt;
        _raw = RawButtons.TryOpen();
        Focus = new FocusNavigator(rt);
    }

    /// <summary>Polls the window's events and reads them (between frames).</summary>
    public void PollAndRead()
    {
        Raylib.PollInputEvents();
        Read();
    }

    /// <summary>Reads what the last poll brought (the end of each frame polls once by itself).</summary>
    public void Read()
    {
        // The library forgets a close request at its next poll, and the host polls many times a frame
        // while it waits, so the request is kept here the moment a poll brings it.
        if (Raylib.WindowShouldClose()) CloseRequested = true;
        var input = _rt.Input;
        var canvas = Box().WindowToCanvas(Raylib.GetMousePosition());
        input.MovePointer(canvas);
        if (_raw != null)
        {
            _raw.Drain(out int presses, out int releases);
            // The server reports clicks anywhere on the screen: presses count over our window only,
            // and releases only as many as there are presses of ours to end.
            if (!Raylib.IsCursorOnScreen()) presses = 0;
            var counts = ButtonCounts.Apply(ref _down, presses, releases);
            if (counts.Presses > 0) { Focus.Clear(); input.LastDevice = InputDevice.Pointer; }
            for (int i = 0; i < counts.Presses; i++) input.QueuePress(canvas);
            for (int i = 0; i < counts.Releases; i++) input.QueueRelease(canvas);
        }
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) { Focus.Clear(); input.LastDevice = InputDevice.Pointer; input.QueuePress(canvas); }
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.QueueRelease(canvas);
        }

        int key;
        while ((key = Raylib.GetKeyPressed()) != 0) Control(Controls.ForKey((KeyboardKey)key), InputDevice.Keyboard);
        if (Raylib.IsGamepadAvailable(0))
            foreach (var button in Controls.PadButtons)
                if (Raylib.IsGamepadButtonPressed(0, button)) Control(Controls.ForPad(button), InputDevice.Gamepad);

        // Only a window that had the focus can lose it (a virtual screen never gives it at all).
        bool focused = Raylib.IsWindowFocused();
        if (_focused && !focused) input.QueueFocusLost();
        _focused = focused;
    }

    private void Control(Control c, InputDevice device)
    {
        var input = _rt.Input;
        if (c != Desktop.Control.None) input.LastDevice = device;
        bool playing = Playing();
        switch (c)
        {
            case Desktop.Control.TapAlways: input.QueueKeyTap(); break;
            case Desktop.Control.Back: input.QueueBack(); _backPressed = true; break;
            case Desktop.Control.Fullscreen: FullscreenToggleRequested = true; break;
            case Desktop.Control.Confirm when playing: input.QueueKeyTap(); break;
            case Desktop.Control.Confirm: if (!Focus.Press()) Focus.Move(+1); break;
            case Desktop.Control.Up when playing: input.QueueKeyTap(); break;
            case Desktop.Control.Up when !playing: Focus.MoveToward(new Vector2(0, 1)); break;
            case Desktop.Control.Down when !playing: Focus.MoveToward(new Vector2(0, -1)); break;
            case Desktop.Control.Left when !playing: Focus.MoveToward(new Vector2(-1, 0)); break;
            case Desktop.Control.Right when !playing: Focus.MoveToward(new Vector2(1, 0)); break;
            case Desktop.Control.Next when !playing:
                Focus.Move(Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? -1 : +1);
                break;
        }
    }

    public void Dispose() => _raw?.Dispose();
}

/// <summary>What a key or gamepad button does; see the README's controls table.</summary>
public enum Control { None, TapAlways, Confirm, Up, Down, Left, Right, Next, Back, Fullscreen }

/// <summary>The bindings: keys and the gamepad's buttons to controls.</summary>
public static class Controls
{
    public static readonly GamepadButton[] PadButtons =
    [
        GamepadButton.RightFaceDown, GamepadButton.MiddleRight,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
    ];

    public static Control ForKey(KeyboardKey key) => key switch
    {
        KeyboardKey.Space => Control.TapAlways,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Control.Confirm,
        KeyboardKey.Up => Control.Up,
        KeyboardKey.Down => Control.Down,
        KeyboardKey.Left => Control.Left,
        KeyboardKey.Right => Control.Right,
        KeyboardKey.Tab => Control.Next,
        KeyboardKey.Escape or KeyboardKey.P => Control.Back,
        KeyboardKey.F11 => Control.Fullscreen,
        _ => Control.None,
    };

    public static Control ForPad(GamepadButton button) => button switch
    {
        GamepadButton.RightFaceDown => Control.Confirm,   // the south face button
        GamepadButton.MiddleRight => Control.Back,        // Start
        GamepadButton.LeftFaceUp => Control.Up,           // the d-pad
        GamepadButton.LeftFaceDown => Control.Down,
        GamepadButton.LeftFaceLeft => Control.Left,
        GamepadButton.LeftFaceRight => Control.Right,
        _ => Control.None,
    };
}

/// <summary>Pairs counted button events with the presses that began on our window.</summary>
public static class ButtonCounts
{
    public readonly record struct Counted(int Presses, int Releases);

    /// <param name="down">Presses of ours still held; updated.</param>
    /// <param name="presses">Presses that landed on our window since the last read.</param>
    /// <param name="releases">Releases anywhere since the last read.</param>
    public static Counted Apply(ref int down, int presses, int releases)
    {
        int ours = Math.Min(releases, down + presses);
        down = down + presses - ours;
        return new Counted(presses, ours);
    }
}
