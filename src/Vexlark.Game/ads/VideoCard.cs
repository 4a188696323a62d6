using System.Numerics;
using Vexlark.Engine;

namespace Vexlark.Game.Ads;

/// <summary>
/// The picture of the game's own rewarded "video": the hero runs across the card after an alien and
/// blasts it, over and over, on real time (a video plays on while the game is paused).
/// </summary>
public sealed class VideoCard : Component
{
    public UIImage? hero, alien, bolt;
    public Sprite[] heroFrames = Array.Empty<Sprite>();
    public Sprite[] alienFrames = Array.Empty<Sprite>();
    /// <summary>Half the width the two run across, in canvas units.</summary>
    public float span = 230f;
    public float loopSeconds = 2.4f;
    private float _t;

    public override void OnEnable() => _t = 0;

    public override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        float phase = (_t % loopSeconds) / loopSeconds;
        float x = -span + 2 * span * phase;
        if (hero != null)
        {
            hero.Transform.LocalPosition = new Vector2(x - 170f, 60f + 18f * MathF.Abs(MathF.Sin(_t * 9f)));
            if (heroFrames.Length > 0) hero.Sprite = heroFrames[(int)(_t * 12f) % heroFrames.Length];
        }
        if (alien != null)
        {
            // The alien flees ahead and bursts when the bolt catches it in the second half of the loop.
            bool caught = phase > 0.8f;
            alien.Enabled = !caught;
            alien.Transform.LocalPosition = new Vector2(MathF.Min(x + 120f, span), 120f + 30f * MathF.Sin(_t * 5f));
            if (alienFrames.Length > 0) alien.Sprite = alienFrames[(int)(_t * 8f) % alienFrames.Length];
        }
        if (bolt != null)
        {
            float b = (phase - 0.55f) / 0.25f;
            bolt.Enabled = b is > 0f and < 1f;
            bolt.Transform.LocalPosition = new Vector2(x - 90f + 260f * Math.Clamp(b, 0f, 1f), 75f);
        }
    }
}
