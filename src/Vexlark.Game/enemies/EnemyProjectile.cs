using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.Enemies;

/// <summary>
/// A red enemy's shot. It flies along its own x scale (the enemy mirrors it, so it flies left) until
/// it meets the city line or the player, or the run stops; then it is destroyed. Player shots pass through.
/// </summary>
public sealed class EnemyProjectile : Component
{
    /// <summary>Speed of a projectile of x scale 1, per unit of <see cref="projectile_speed"/>.</summary>
    public const float SpeedPerUnit = 3f;

    public float projectile_speed;
    public Rigidbody2D? theRB;
    public EnemyBalancer? eb;
    public GameManager? gm;

    public override void Start()
    {
        eb = FindObjectOfType<EnemyBalancer>();
        theRB = GetComponent<Rigidbody2D>();
        gm = FindObjectOfType<GameManager>();
        projectile_speed = eb?.projectileSpeed ?? 0;
    }

    public override void Update()
    {
        if (theRB != null) theRB.Velocity = new Vector2(projectile_speed * SpeedPerUnit * Transform.LocalScale.X, 0);
        if (gm != null && (gm.lost || gm.checkingKeep)) Destroy(GameObject);
    }

    public override void OnTriggerEnter(Collider2D other)
    {
        var tag = other.GameObject.Tag;
        if (tag == "deathwall" || tag == "Player") Destroy(GameObject);
    }
}
