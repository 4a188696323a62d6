using System.Numerics;
using Vexlark.Engine;

namespace Vexlark.Game.Frontend;

/// <summary>A screen that opens with a short zoom: from a little small to full size each time it is shown.</summary>
public sealed class ZoomIn : Component
{
    public float seconds = 0.18f;
    public float startScale = 0.86f;
    private float _t = 1f;

    public override void OnEnable()
    {
        _t = 0f;
        Transform.LocalScale = new Vector2(startScale, startScale);
    }

    public override void Update()
    {
        if (_t >= 1f) return;
        _t = seconds <= 0 ? 1f : MathF.Min(1f, _t + Time.UnscaledDeltaTime / seconds);
        // Ease out: quick at first, settling into place.
        float e = 1f - (1f - _t) * (1f - _t);
        float s = startScale + (1f - startScale) * e;
        Transform.LocalScale = new Vector2(s, s);
    }
}
