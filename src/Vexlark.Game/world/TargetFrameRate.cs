using Vexlark.Engine;

namespace Vexlark.Game.World;

/// <summary>Frame-rate set-up on creation: no vertical sync, 60 frames per second. The host applies it.</summary>
public sealed class TargetFrameRate : Component
{
    public const int FramesPerSecond = 60;

    public override void Awake()
    {
        Runtime.Screen.VSync = false;
        Runtime.Screen.TargetFrameRate = FramesPerSecond;
    }
}
