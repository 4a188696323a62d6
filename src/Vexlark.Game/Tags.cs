namespace Vexlark.Game;

/// <summary>
/// The tags a contact handler tells objects apart by (and the back buttons' shared tag). An object
/// taking part in a trigger contact carries one of these.
/// </summary>
public static class Tags
{
    public const string Player = "Player";
    /// <summary>A player shot.</summary>
    public const string Shot = "Shot";
    /// <summary>The green, blue and red alien kinds.</summary>
    public const string Enemy = "Enemy", ShieldEnemy = "Shield Enemy", ProjectileEnemy = "ProjectileEnemy";
    /// <summary>A blue alien's shield.</summary>
    public const string Shield = "shield";
    /// <summary>A red alien's projectile.</summary>
    public const string EnemyShot = "Enemy Shot";
    /// <summary>The boss's laser, and the boss parts that stop shots.</summary>
    public const string BossShot = "BossShot", Boss = "Boss";
    /// <summary>The city line.</summary>
    public const string DeathWall = "deathwall";
    /// <summary>The wall that stops shots, and what resizes a shot's collider.</summary>
    public const string KillShot = "killshot", SizeChanger = "SizeChanger";
    /// <summary>The character's ground, its left-ground marker and the top bound.</summary>
    public const string Floor = "floor", NotFloor = "notfloor", Ceiling = "ceiling";
    /// <summary>Markers of the victory run.</summary>
    public const string Pose = "pose", EndPost = "endpost";
    /// <summary>Pickups.</summary>
    public const string Heart = "heart", Star = "star", Bomb = "bomb", PowerUp3 = "powerup3", PowerUp5 = "powerup5", PowerUp7 = "powerup7";
    /// <summary>Every menu back button, for their shared hold look.</summary>
    public const string BackButton = "BackButton";
}
