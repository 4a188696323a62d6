using Vexlark.Engine;

namespace Vexlark.Game.Boss;

/// <summary>The glowing core between the boss's doors: a player shot on it is a hit.</summary>
public sealed class WeakSpot : Component
{
    public GreenBossMechanics? boss;

    public override void Start() => boss = FindObjectOfType<GreenBossMechanics>();

    public override void OnTriggerEnter(Collider2D other)
    {
        if (other.GameObject.Tag == Tags.Shot) boss?.HurtBoss2();
    }
}

/// <summary>
/// Marks an armoured part of the boss. The part's "Boss" tag is what stops a player shot (the shot's
/// own rule); this component only names the boss it belongs to.
/// </summary>
public sealed class DeflectShot : Component
{
    public GreenBossMechanics? boss;

    public override void Start() => boss = FindObjectOfType<GreenBossMechanics>();
}
