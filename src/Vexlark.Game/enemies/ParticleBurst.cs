using System.Numerics;
using Vexlark.Engine;

namespace Vexlark.Game.Enemies;

/// <summary>
/// A burst of glowing sparks thrown out from the effect's centre each time the effect is shown. The
/// sparks are the effect's own children, made once with the template; showing the effect only resets
/// them, so a burst allocates nothing. How long the effect stays is up to a
/// <see cref="DestroyOverTime"/> beside it.
/// </summary>
public sealed class ParticleBurst : Component
{
    public Transform[] sparks = Array.Empty<Transform>();
    public SpriteRenderer[] renderers = Array.Empty<SpriteRenderer>();
    public Color color = Color.White;
    /// <summary>Seconds over which the sparks fade out and slow down.</summary>
    public float fadeTime = 0.6f;
    public float minSpeed = 1.5f, maxSpeed = 4f;
    public float drag = 3f;
    public float startScale = 1f;

    public Vector2[] velocities = Array.Empty<Vector2>();
    public float age;

    public override void OnEnable()
    {
        if (velocities.Length != sparks.Length) velocities = new Vector2[sparks.Length];
        age = 0;
        int n = sparks.Length;
        for (int i = 0; i < n; i++)
        {
            // Evenly spread directions with a little jitter, so every burst looks round but not stamped.
            float angle = (i + Random.Range(0f, 0.8f)) / n * 360f;
            velocities[i] = MathEx.Rotate(new Vector2(Random.Range(minSpeed, maxSpeed), 0), angle);
            sparks[i].LocalPosition = Vector2.Zero;
            sparks[i].LocalScale = new Vector2(startScale, startScale);
            renderers[i].Color = color;
        }
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        float left = fadeTime <= 0 ? 0 : Math.Clamp(1f - age / fadeTime, 0f, 1f);
        float slow = MathF.Max(0f, 1f - drag * dt);
        // Every spark shrinks and fades alike.
        float s = startScale * (0.4f + 0.6f * left);
        var scale = new Vector2(s, s);
        var faded = color.WithAlpha(left);
        var sparks = this.sparks;
        var velocities = this.velocities;
        var renderers = this.renderers;
        for (int i = 0; i < sparks.Length; i++)
        {
            var spark = sparks[i];
            var v = velocities[i] * slow;
            velocities[i] = v;
            spark.LocalPosition += v * dt;
            spark.LocalScale = scale;
            renderers[i].Color = faded;
        }
    }
}
