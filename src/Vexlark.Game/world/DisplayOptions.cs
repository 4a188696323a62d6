using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.World;

/// <summary>
/// The player's display options over the frame-rate set-up: made after <see cref="TargetFrameRate"/>,
/// it hands the saved sync, cap and fullscreen to the host, and keeps a fullscreen switched by key
/// (F11) saved like one switched on the settings screen.
/// </summary>
public sealed class DisplayOptions : Component
{
    private PlayerOptions _options = null!;

    public override void Awake()
    {
        _options = PlayerOptions.Of(Runtime);
        _options.ApplyTo(Runtime.Screen);
    }

    public override void LateUpdate()
    {
        bool full = Runtime.Screen.Fullscreen;
        if (full != _options.Fullscreen) _options.Fullscreen = full;
    }
}
