using Vexlark.Engine;

namespace Vexlark.Game.World;

/// <summary>
/// Screen fitting: a screen narrower than 1:2 is drawn as if it were 1:2, so the play field never
/// loses its right-hand side on tall phones. <see cref="makeStretch"/> forces the 1:2 fit anywhere.
/// </summary>
public sealed class ScreenAdjust : Component
{
    public const float NarrowestAspect = 0.5f;

    /// <summary>Force the fitted aspect on every screen.</summary>
    public bool makeStretch;
    /// <summary>Set when the screen was found narrower than 1:2.</summary>
    public bool stretch;

    public override void Start()
    {
        // The engine has no occlusion culling to switch off; the fitting is all there is to do.
        var own = GetComponent<Camera>();
        var screen = Runtime.Screen;
        // Before fitting, a camera shows the screen's own shape.
        float aspect = screen.Height > 0 ? screen.Width / (float)screen.Height : (Runtime.MainCamera?.Aspect ?? 1f);
        if (aspect < NarrowestAspect) stretch = true;
        if (!makeStretch && !stretch) return;
        if (own != null) own.Aspect = NarrowestAspect;
        screen.Aspect = NarrowestAspect;
    }
}
