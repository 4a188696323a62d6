using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.World;

/// <summary>
/// A short shake of the camera on a lost heart, a fallen building, a boss hit and the bomb. It runs on
/// real time, so the half-second hit-stop (time stands still) shakes too, and it draws on no random
/// numbers: a seeded run plays the same with or without it. The "screenshake" setting turns it off.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>How far the camera moves at a shake of strength 1 (world units) and how long a shake lasts.</summary>
    public float amplitude, seconds;
    private float _left, _strength;
    private Vector2 _rest;
    private bool _shaking;

    // Still until a shake starts: its late step has nothing to do until then.
    public CameraShake() => Rest(StepKind.Late, true);

    private void SetShaking(bool shaking)
    {
        _shaking = shaking;
        Rest(StepKind.Late, !shaking);
    }

    public static bool IsOn(PreferenceStore prefs) => prefs.GetInt(SaveKeys.ScreenShake, 1) != 0;

    /// <summary>Starts a shake; a stronger one under way is kept.</summary>
    public void Shake(float strength)
    {
        if (!IsOn(Prefs) || seconds <= 0) return;
        if (!_shaking) _rest = Transform.LocalPosition;
        SetShaking(true);
        if (_left <= 0 || strength >= _strength * _left / seconds) _strength = strength;
        _left = seconds;
    }

    public override void LateUpdate()
    {
        if (!_shaking) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0 || !IsOn(Prefs))
        {
            Transform.LocalPosition = _rest;
            SetShaking(false);
            _left = 0;
            return;
        }
        // Two sines at unrelated rates wander like noise; the shake fades out over its length.
        float t = (float)Time.RealTimeExact, fade = _left / seconds;
        float size = amplitude * _strength * fade * fade;
        Transform.LocalPosition = _rest + new Vector2(MathF.Sin(t * 71f), MathF.Cos(t * 53f)) * size;
    }

    public override void OnDisable()
    {
        if (_shaking) Transform.LocalPosition = _rest;
        SetShaking(false);
        _left = 0;
    }

    /// <summary>The scene's shake, if it has one.</summary>
    public static void Of(Runtime rt, float strength) => rt.FindObjectOfType<CameraShake>()?.Shake(strength);
}
