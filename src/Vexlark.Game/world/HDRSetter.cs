using Vexlark.Engine;

namespace Vexlark.Game.World;

/// <summary>
/// The glow switch for overlays: on while a pause panel, prompt, offer or game over lies over play,
/// off when it closes. The glow is the camera's own bloom, which runs while its HDR flag is on, so
/// one flag carries both. A switch without memory: the last call wins.
/// </summary>
public sealed class HDRSetter : Component
{
    public void TurnOn() => Set(true);

    public void TurnOff() => Set(false);

    private void Set(bool on)
    {
        // The camera on this object; a setter placed elsewhere still reaches the main camera
        // instead of failing on a missing one.
        var cam = GetComponent<Camera>() ?? Runtime.MainCamera;
        if (cam != null) cam.Hdr = on;
    }
}
