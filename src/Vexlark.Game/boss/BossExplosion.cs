using System.Numerics;
using Vexlark.Engine;

namespace Vexlark.Game.Boss;

/// <summary>
/// The boss's death explosion in stages: blasts pop one after another across the hull, then a big
/// blast at the core throws out a shock ring while the hull flashes white. Each time the object is
/// switched on the show starts over; it reads only the clock, so it costs nothing to keep.
/// </summary>
public sealed class BossExplosion : Component
{
    /// <summary>Seconds per frame of a blast's animation.</summary>
    public const float FrameSeconds = 0.07f;

    /// <summary>One blast: when it starts (seconds after the explosion comes on) and its sprite.</summary>
    public readonly List<(float Start, SpriteRenderer Renderer)> blasts = new();
    /// <summary>The frames every blast plays through.</summary>
    public Sprite[] frames = Array.Empty<Sprite>();
    /// <summary>The ring of the last blast: grows from nothing and fades.</summary>
    public SpriteRenderer? shockwave;
    public float shockwaveStart, shockwaveSeconds = 1f, shockwaveSize;
    /// <summary>A white flash over the hull at the last blast.</summary>
    public SpriteRenderer? flash;

    private float _t;

    public override void OnEnable()
    {
        _t = 0;
        Apply();
    }

    public override void Update()
    {
        _t += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        for (int i = 0; i < blasts.Count; i++)
        {
            var (start, r) = blasts[i];
            int frame = (int)((_t - start) / FrameSeconds);
            bool showing = _t >= start && frame < frames.Length;
            r.Enabled = showing;
            if (showing) r.Sprite = frames[frame];
        }
        float k = (_t - shockwaveStart) / shockwaveSeconds;
        bool ring = k >= 0 && k < 1;
        if (shockwave != null)
        {
            shockwave.Enabled = ring;
            if (ring)
            {
                float s = shockwaveSize * MathF.Sqrt(k);
                shockwave.DrawSize = new Vector2(s, s);
                shockwave.Color = shockwave.Color.WithAlpha(1 - k);
            }
        }
        if (flash != null)
        {
            flash.Enabled = ring;
            if (ring) flash.Color = flash.Color.WithAlpha(0.85f * (1 - k));
        }
    }
}
