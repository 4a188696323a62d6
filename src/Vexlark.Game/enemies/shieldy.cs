#pragma warning disable CS8981 // the lower-case name is the component's name in the scene
using System.Numerics;
using Vexlark.Engine;

namespace Vexlark.Game.Enemies;

/// <summary>
/// One shield of a blue enemy: it flies just ahead of its enemy and soaks up one player shot.
/// The city line removes it without harm to the city.
/// </summary>
public sealed class shieldy : Component
{
    /// <summary>Slot 0, 1 or 2: how far ahead of the enemy the shield flies.</summary>
    public int shieldnum;
    /// <summary>A shot removes the shield only while this is below 2.5.</summary>
    public float shieldPos;
    public Rigidbody2D? rb;
    public EnemyBalancer? eb;

    private Enemy? _owner;
    private Rigidbody2D? _ownerBody;

    public static Vector2 SlotPosition(int slot) => slot switch
    {
        0 => new Vector2(-0.75f, 0),
        1 => new Vector2(-1.278f, 0),
        2 => new Vector2(-1.86083f, 0),
        _ => new Vector2(float.NaN, 0),
    };

    public override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        eb = FindObjectOfType<EnemyBalancer>();
        _owner = GameObject.Parent?.GetComponentInParent<Enemy>();
        _ownerBody = _owner?.GetComponent<Rigidbody2D>();
    }

    public override void OnEnable()
    {
        if (shieldnum is >= 0 and <= 2) Transform.LocalPosition = SlotPosition(shieldnum);
    }

    public override void FixedUpdate()
    {
        if (rb == null) return;
        float s = eb?.shieldEnemySpeed ?? 0;
        int moving = _owner?.moving ?? 1;
        var wanted = new Vector2(-s * moving, 0);
        // The shield is a child of its enemy, so the enemy's own motion already carries it; its body
        // adds only the difference, which keeps its speed over the ground at the wanted value.
        var carried = Vector2.Zero;
        if (_ownerBody != null && _ownerBody.IsActiveAndEnabled)
            carried = new Vector2(_ownerBody.FreezeX ? 0 : _ownerBody.Velocity.X, _ownerBody.FreezeY ? 0 : _ownerBody.Velocity.Y);
        rb.Velocity = wanted - carried;
    }

    public override void OnTriggerEnter(Collider2D other)
    {
        var tag = other.GameObject.Tag;
        if (tag == Tags.DeathWall) GameObject.SetActive(false);
        else if (tag == Tags.Shot && shieldPos < 2.5f) GameObject.SetActive(false);
    }
}
