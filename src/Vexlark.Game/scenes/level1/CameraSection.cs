using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.World;

namespace Vexlark.Game.Scenes.Level1;

/// <param name="Glow">The glow switch, turned on behind the menu, offers and endings.</param>
public sealed record CameraParts(GameObject Camera, HDRSetter Glow);

/// <summary>The camera with its glow switch, screen fitting and frame-rate setting.</summary>
public static class CameraSection
{
    public static CameraParts Build(SceneKit kit)
    {
        var go = kit.Obj("Main Camera", null, Vector2.Zero);
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = Palette.Night;
        cam.Hdr = true; // the menu opens as an overlay, with glow
        var glow = go.AddComponent<HDRSetter>();
        go.AddComponent<ScreenAdjust>();
        go.AddComponent<TargetFrameRate>();
        go.AddComponent<DisplayOptions>();
        return new CameraParts(go, glow);
    }
}
