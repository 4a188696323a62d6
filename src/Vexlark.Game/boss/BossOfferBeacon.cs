using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.Boss;

/// <summary>
/// Makes the boss offer's pickup stand out among the aliens: it pulses in size and brightness inside a halo,
/// and the first time a player meets it a short hint rides above it saying what touching it does.
/// </summary>
public sealed class BossOfferBeacon : Component
{
    // --- Configuration ---
    public SpriteRenderer? badge, halo;
    /// <summary>The hint, a label on the canvas that follows the pickup.</summary>
    public UIText? hint;
    /// <summary>Seconds of one pulse, and how much bigger the badge is at its height.</summary>
    public float pulseSeconds = 0.8f, grow = 0.2f;
    /// <summary>The halo's alpha at the low and the high of a pulse.</summary>
    public float haloLow = 0.6f, haloHigh = 1f;
    /// <summary>Where the hint stands from the pickup, in canvas units.</summary>
    public Vector2 hintOffset = new(0f, 120f);

    private Vector2 _badgeSize, _haloSize;
    private float _t;
    private bool _hinting;

    public override void Awake()
    {
        _badgeSize = badge?.DrawSize ?? Vector2.One;
        _haloSize = halo?.DrawSize ?? Vector2.One;
    }

    public override void OnEnable()
    {
        _t = 0;
        // Once per player, saved as it shows, as the tutorial's prompts are.
        _hinting = Prefs.GetInt(SaveKeys.BossOfferHintSeen, 0) == 0;
        if (_hinting) Prefs.SetInt(SaveKeys.BossOfferHintSeen, 1);
        hint?.GameObject.SetActive(_hinting);
        Pulse();
    }

    public override void OnDisable() => hint?.GameObject.SetActive(false);

    public override void Update()
    {
        _t += Time.DeltaTime;
        Pulse();
    }

    private void Pulse()
    {
        float up = 0.5f + 0.5f * MathF.Sin(_t * 2f * MathF.PI / pulseSeconds);
        if (badge != null) badge.DrawSize = _badgeSize * (1f + grow * up);
        if (halo != null)
        {
            halo.DrawSize = _haloSize * (1f + grow * up);
            halo.Color = halo.Color.WithAlpha(haloLow + (haloHigh - haloLow) * up);
        }
        if (_hinting && hint != null) hint.Transform.LocalPosition = Runtime.WorldToCanvas(Transform.Position) + hintOffset;
    }
}
