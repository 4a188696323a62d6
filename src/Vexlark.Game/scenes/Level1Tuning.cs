using System.Numerics;

namespace Vexlark.Game.Scenes;

/// <summary>
/// Every value the play scene chooses, named by what it does. World values are in world units
/// (the view is 10 units high), UI values in canvas units (1080 x 1920, origin at the centre).
/// </summary>
public static class Level1Tuning
{
    // --- Player and shots ---

    /// <summary>Length of one physics step, seconds.</summary>
    public const float PhysicsStep = 0.02f;
    /// <summary>The character's body mass; the hop forces are written for 1.</summary>
    public const float PlayerMass = 1f;
    /// <summary>Force of a long hop: one step at 0.02 s gives 7 units/s upward.</summary>
    public const float LongHopForce = 350f;
    /// <summary>Force of a short hop: 5 units/s upward.</summary>
    public const float ShortHopForce = 250f;
    /// <summary>A tap this soon after the last (in physics-step seconds, one step per frame) climbs with a long hop.</summary>
    public const float QuickTapWindow = 0.36f;
    /// <summary>Long hop: light gravity while rising fast, heavy once slower than the threshold.</summary>
    public const float LongHopLightGravity = 1.2f;
    public const float LongHopHeavyGravity = 2.6f;
    public const float LongHopHeavyBelowSpeed = 1.5f;
    /// <summary>Short hop: heavy while still near its launch speed, light near the top so it hangs briefly.</summary>
    public const float ShortHopHeavyGravity = 2.8f;
    public const float ShortHopLightGravity = 1.6f;
    /// <summary>Margin below the short hop's launch speed that still counts as "rising fast".</summary>
    public const float ShortHopFastMargin = 0.5f;
    public const float ShortHopLightBelowSpeed = 1.0f;
    /// <summary>Gravity at the ceiling and above the height cap.</summary>
    public const float BaseGravity = 2.2f;
    /// <summary>A long hop's tap pose ends once falling faster than this.</summary>
    public const float TapPoseEndsBelowSpeed = -0.5f;
    public const float InvincibleSeconds = 0.1f;
    public const float BlinkSeconds = 0.1f;

    /// <summary>Where the character stands; the city line is left of it.</summary>
    public static readonly Vector2 PlayerStart = new(-1.55f, -3.35f);
    /// <summary>The ground: the character never sinks below this height.</summary>
    public const float GroundY = -3.35f;
    /// <summary>The top bound: the character never climbs above this height.</summary>
    public const float RoofY = 4.1f;
    public static readonly Vector2 PlayerSize = new(1.28f, 1.44f);
    public static readonly Vector2 PlayerHitBox = new(0.5f, 0.85f);
    public static readonly Vector2 PlayerHitBoxOffset = new(0f, -0.1f);
    /// <summary>The jet flame under the boots.</summary>
    public static readonly Vector2 RocketFireOffset = new(-0.12f, -0.72f);

    /// <summary>Horizontal shot speed, world units per second.</summary>
    public const float ShotSpeed = 11f;
    public static readonly Vector2 ShotSize = new(0.5f, 0.18f);
    public static readonly Vector2 ShotHitBox = new(0.45f, 0.2f);
    /// <summary>The muzzle, relative to the character.</summary>
    public static readonly Vector2 Muzzle = new(0.5f, 0.02f);
    /// <summary>Throw points 0..6: 0 straight ahead, then pairs spreading up and down (3, 5, 7-shot fans).</summary>
    public static readonly (Vector2 Offset, float Angle)[] ThrowPoints =
    {
        (new(0f, 0f), 0f),
        (new(-0.04f, 0.22f), 6f), (new(-0.04f, -0.22f), -6f),
        (new(-0.08f, 0.44f), 12f), (new(-0.08f, -0.44f), -12f),
        (new(-0.12f, 0.66f), 18f), (new(-0.12f, -0.66f), -18f),
    };
    /// <summary>The wall that stops shots that missed, right of the field.</summary>
    public const float KillShotX = 4.2f;
    /// <summary>The ceiling trigger that calms a climb near the top.</summary>
    public const float CeilingY = 4.2f;

    /// <summary>Seconds the menu ignores presses after the scene loads.</summary>
    public const float MenuButtonWait = 0.5f;
    /// <summary>Seconds between colour steps once the best score is beaten.</summary>
    public const float ScoreColourPeriod = 0.1f;
    /// <summary>The squish of a pressed menu button (state clip) and the zoom that follows (press clip).</summary>
    public const float PressSquishSeconds = 0.16f;
    public const float PressClipSeconds = 0.3f;
    public const float PressClipSpeed = 1f;
    public const float ScorePopSeconds = 0.18f;
    public const int HeartsAtStart = 3;
    public const int BuildingsAtStart = 6;
    public const float CharacterFramesPerSecond = 8f;
    public const float HologramScrollSpeed = 0.35f;
    public const int HologramOrder = -5;
    public const float LoadingCircleSpeed = 200f;
    public const float CubeTurnRate = 40f;
    //
    //
    //
    //
    //
    //
    //
    //
    //
    //

    // --- Enemies, balancer and city ---

    //
    //
    //
    //
    //
    //
    //
    //
    //
    //

    // --- Pickups, power-ups and the end of a run ---

}
