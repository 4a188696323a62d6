using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.Enemies;

/// <summary>
/// A red enemy's shot. It flies along its own x scale (the enemy mirrors it, so it flies left) until
/// it meets the city line or the player, or the run stops; then it ends. Player shots pass through.
/// Shots are pooled: a pooled one is switched off at the end of the frame and taken again for a later
/// shot, where it runs Start again like a fresh copy.
/// </summary>
public sealed class EnemyProjectile : Component, IPooledCopy
{
    /// <summary>Speed of a projectile of x scale 1, per unit of <see cref="projectile_speed"/>.</summary>
    public const float SpeedPerUnit = 3f;

    public float projectile_speed;
    public Rigidbody2D? theRB;
    public EnemyBalancer? eb;
    public GameManager? gm;
    /// <summary>Belongs to an <see cref="ObjectPool"/>: ending switches it off instead of destroying it.</summary>
    public bool Pooled { get; set; }
    private float _templateSpeed;

    public override void Awake()
    {
        _templateSpeed = projectile_speed;
        eb = FindObjectOfType<EnemyBalancer>();
        theRB = GetComponent<Rigidbody2D>();
        gm = FindObjectOfType<GameManager>();
    }

    /// <summary>Until its Start a life shows the template's speed, as a fresh copy does.</summary>
    public override void OnEnable() => projectile_speed = _templateSpeed;

    /// <summary>Every life takes the balancer's speed of the moment (it rises as the run goes on).</summary>
    public override void Start() => projectile_speed = eb?.projectileSpeed ?? 0;

    public override void Update()
    {
        if (theRB != null) theRB.Velocity = new Vector2(projectile_speed * SpeedPerUnit * Transform.LocalScale.X, 0);
        if (gm != null && (gm.lost || gm.checkingKeep)) End();
    }

    public override void OnTriggerEnter(Collider2D other)
    {
        var tag = other.GameObject.Tag;
        if (tag == Tags.DeathWall || tag == Tags.Player) End();
    }

    private void End() => ObjectPool.Release(Runtime, GameObject, Pooled);
}
