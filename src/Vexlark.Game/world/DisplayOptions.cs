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
    /// <summary>The host's fullscreen and the saved values' version when the two last agreed; -1: not yet looked.</summary>
    private bool _agreedFullscreen;
    private int _agreedAtVersion = -1;

    public override void Awake()
    {
        _options = PlayerOptions.Of(Runtime);
        _options.ApplyTo(Runtime.Screen);
    }

    public override void LateUpdate()
    {
        // The saved flag is read (a look-up by name) only when the host's flag or some saved value moved
        // since the two last agreed: every other frame it would find them agreeing still.
        bool full = Runtime.Screen.Fullscreen;
        var prefs = Runtime.Prefs;
        if (full == _agreedFullscreen && prefs.Version == _agreedAtVersion) return;
        if (full != _options.Fullscreen) _options.Fullscreen = full;
        _agreedFullscreen = full;
        _agreedAtVersion = prefs.Version;
    }
}
