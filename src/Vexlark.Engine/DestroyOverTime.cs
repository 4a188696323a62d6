namespace Vexlark.Engine;

/// <summary>
/// Switches its own object off once <see cref="lifeTime"/> seconds of game time have run out. Pooled
/// effects carry it: going inactive returns them to their pool, and every later use lasts one second.
/// </summary>
public sealed class DestroyOverTime : Component
{
    public const float LaterLifeTime = 1f;

    /// <summary>Seconds left; the scene's value holds for the first use only.</summary>
    public float lifeTime = LaterLifeTime;

    public override void Update()
    {
        lifeTime -= Time.DeltaTime;
        if (lifeTime < 0) GameObject.SetActive(false);
    }

    public override void OnDisable() => lifeTime = LaterLifeTime;
}
