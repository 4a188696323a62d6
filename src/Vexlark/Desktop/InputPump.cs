using Raylib_cs;
using Vexlark.Engine;

namespace Vexlark.Desktop;

/// <summary>
/// Turns the window's input into the engine's queued events. Read exactly once after every poll of
/// the window's events: a press and a release seen in one read are both queued, and the host polls
/// several times a frame while it waits for the next frame, so a quick click inside one frame is
/// still one tap. Keys come from the window's queue of presses, which keeps every press.
/// </summary>
internal sealed class InputPump
{
    private readonly Runtime _rt;
    private bool _focused = true;

    public Func<Letterbox> Box { get; init; } = () => default;
    /// <summary>F11 was pressed since the host last looked.</summary>
    public bool FullscreenToggleRequested;

    public InputPump(Runtime rt) => _rt = rt;

    /// <summary>Polls the window's events and reads them (between frames).</summary>
    public void PollAndRead()
    {
        Raylib.PollInputEvents();
        Read();
    }

    /// <summary>Reads what the last poll brought (the end of each frame polls once by itself).</summary>
    public void Read()
    {
        var input = _rt.Input;
        var canvas = Box().WindowToCanvas(Raylib.GetMousePosition());
        input.MovePointer(canvas);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.QueuePress(canvas);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.QueueRelease(canvas);

        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.Space: input.QueueKeyTap(); break;
                case KeyboardKey.Escape: input.QueueBack(); break;
                case KeyboardKey.F11: FullscreenToggleRequested = true; break;
            }
        }

        bool focused = Raylib.IsWindowFocused();
        if (_focused && !focused) input.QueueFocusLost();
        _focused = focused;
    }
}
