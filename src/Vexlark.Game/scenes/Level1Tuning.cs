using System.Numerics;
using Vexlark.Game.Boss;
using Vexlark.Game.Enemies;
using Vexlark.Game.World;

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
    // A steady beat holds a height, higher the faster it taps: from about 1.2 taps a second on the
    // ground to about 5 at the roof, since gravity pulls harder with height (HeightPullAtRoof). A
    // quick double tap (taps closer than the quick-tap window) still climbs far higher than one tap.
    /// <summary>Force of a long hop: one step at 0.02 s gives 8 units/s upward.</summary>
    public const float LongHopForce = 400f;
    /// <summary>Force of a short hop: 5 units/s upward.</summary>
    public const float ShortHopForce = 250f;
    /// <summary>
    /// A tap this soon after the last (in physics-step seconds, one step per frame: 0.18 s at 60
    /// frames a second) climbs with a long hop; a steady beat slower than 5 taps a second hops short.
    /// </summary>
    public const float QuickTapWindow = 0.22f;
    /// <summary>Long hop: light gravity while rising fast, heavy once slower than the threshold.</summary>
    public const float LongHopLightGravity = 1.0f;
    public const float LongHopHeavyGravity = 2.0f;
    public const float LongHopHeavyBelowSpeed = 1.5f;
    /// <summary>Short hop: heavy while still near its launch speed, light near the top so it hangs briefly.</summary>
    public const float ShortHopHeavyGravity = 1.4f;
    public const float ShortHopLightGravity = 0.85f;
    /// <summary>Margin below the short hop's launch speed that still counts as "rising fast".</summary>
    public const float ShortHopFastMargin = 0.5f;
    public const float ShortHopLightBelowSpeed = 1.0f;
    /// <summary>Gravity at the ceiling and above the height cap.</summary>
    public const float BaseGravity = 2.2f;
    /// <summary>How much harder gravity pulls at the roof than on the ground: 4.8 times as hard there.</summary>
    public const float HeightPullAtRoof = 3.8f;
    /// <summary>A long hop's tap pose ends once falling faster than this.</summary>
    public const float TapPoseEndsBelowSpeed = -0.5f;
    /// <summary>Seconds of each blink step while invincible after a hit.</summary>
    public const float BlinkSeconds = 0.1f;

    /// <summary>Where the character stands; the city line is left of it.</summary>
    public static readonly Vector2 PlayerStart = new(-1.55f, -3.35f);
    /// <summary>The ground: the character never sinks below this height.</summary>
    public const float GroundY = -3.35f;
    /// <summary>The top bound: the character never climbs above this height, so it stays below the hearts and the score.</summary>
    public const float RoofY = 3.2f;
    public static readonly Vector2 PlayerHitBox = new(0.5f, 0.85f);
    public static readonly Vector2 PlayerHitBoxOffset = new(0f, -0.1f);
    /// <summary>The jet flame under the boots.</summary>
    public static readonly Vector2 RocketFireOffset = new(-0.12f, -0.72f);

    /// <summary>Horizontal shot speed, world units per second.</summary>
    public const float ShotSpeed = 11f;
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
    public const float CeilingY = RoofY + 0.1f;

    /// <summary>
    /// Seconds the menu ignores presses after the scene loads: a tap landing as the menu comes back
    /// from a run, or through the window's title card (which has faded by then), does not press Play.
    /// </summary>
    public const float MenuButtonWait = 0.1f;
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
    /// <summary>Spin of the ring behind the logo and of the cubes beside it, degrees per second.</summary>
    public const float LogoRingTurnRate = 50f;
    public const float CubeTurnRate = 40f;

    // --- Juice: shake and celebrations ---

    /// <summary>How far the camera shakes at strength 1 (world units) and how long a shake lasts, seconds.</summary>
    public const float ShakeAmplitude = 0.12f;
    public const float ShakeSeconds = 0.3f;
    /// <summary>Strength of the shake by what caused it: a lost heart, a fallen building, a boss hit, the bomb.</summary>
    public static readonly float[] ShakeStrengths = [1f, 0.7f, 0.5f, 1.4f];
    /// <summary>The pause panel's shake switch.</summary>
    public static readonly Vector2 ShakeButtonPlace = new(0f, -340f);
    /// <summary>The bursts: sparks in the ring, their length and how far the sparks fly (canvas units).</summary>
    public const int CelebrationSparks = 12;
    public const float CelebrationSeconds = 1.1f;
    public const float CelebrationReach = 380f;
    /// <summary>NEW BEST across the game-over panel's top edge, and the run's account under the gems.</summary>
    public static readonly Vector2 NewBestPlace = new(0f, 640f);
    public static readonly Vector2 RunSummaryPlace = new(0f, -30f);
    /// <summary>A purchase's burst: over every menu screen (under the sticker card and the video).</summary>
    public const int PurchaseCelebrationCanvasOrder = 45;
    public static readonly Vector2 PurchaseCelebrationPlace = new(0f, 200f);

    // --- Menu screens and the gem economy ---

    /// <summary>Alpha a pixel of a round menu button needs to take a press: its clear corners let presses through.</summary>
    public const float RoundButtonAlphaThreshold = 0.5f;
    /// <summary>The rest after a free-gems video, minutes, and the gems one video gives.</summary>
    public const int FreeGemsWaitMinutes = 10;
    public const int FreeGemsPerVideo = 75;
    /// <summary>
    /// The internet time service the program asks (any host answering GET with a JSON "datetime";
    /// --time-service replaces it, "off" asks nothing), how long one request may take, and the
    /// largest reply read.
    /// </summary>
    public const string TimeServiceAddress = "https://worldtimeapi.org/api/ip";
    public const float TimeServiceTimeoutSeconds = 5f;
    public const int TimeServiceMaxReplyBytes = 16 * 1024;
    /// <summary>The game's identifier in the Android store, for the rate button's store page.</summary>
    public const string StoreApplicationId = "com.vexlark.game";
    /// <summary>The glow behind the menu's hologram that takes each screen's tint.</summary>
    public static readonly Vector2 ScreenGlowPlace = new(0f, 0.6f);
    public static readonly Vector2 ScreenGlowScale = new(9f, 11f);
    public const int ScreenGlowOrder = -6;
    public const float ScreenGlowAlpha = 0.22f;

    // --- Enemies, balancer and city ---

    /// <summary>World x of every spawn: right of the hittable line, just off the visible field.</summary>
    public const float EnemySpawnX = 3.3f;
    /// <summary>Lowest and highest spawn height: the heights the character can reach.</summary>
    public const float EnemySpawnLowY = -3.3f;
    public const float EnemySpawnHighY = RoofY + 0.1f;
    /// <summary>The city line: enemies that reach it take a building.</summary>
    public const float CityLineX = -2.55f;
    public const float CityLineHeight = 10f;

    // Tuned on simulated players whose hits cost hearts (the curve tests): a player who taps two
    // quick hops a second without aiming keeps going for about a minute, one who looks about twice a
    // second lasts a minute and a half, mashing loses the city in about half a minute, and a
    // practised player meets the boss at 300 after about four minutes. The greens come often from
    // the start but fly slowly, so the opening gets going without swamping a new player; the blue
    // and red kinds come rarely and fly slowly, since their shields and shots are what wear a
    // practised player down past 200.
    /// <summary>Green: the first interval between spawns, seconds, and the floor it shrinks to.</summary>
    public const float GreenStartInterval = 1.43f;
    public const float GreenIntervalFloor = 0.5f;
    /// <summary>Green speed = this / interval (units per second): the more often they come, the faster they fly.</summary>
    public const float GreenSpeedPerInterval = 0.3f;
    /// <summary>
    /// The green interval's steps by score: 0.05 s at every even score to 10, every fifth to 35,
    /// every tenth to 50, then 0.01 s every tenth to 150; past it 0.005 s every tenth until the floor,
    /// then the saw's top at each tenth.
    /// </summary>
    public static readonly GreenBand[] GreenBands = [new(10, 2, 0.05f), new(35, 5, 0.05f), new(50, 10, 0.05f), new(150, 10, 0.01f)];
    public const int GreenSawEvery = 10;
    public const float GreenSawStep = 0.005f;
    public const float GreenSawTopInterval = 0.3f;
    /// <summary>Green speed per unit of interval before the first step and in the boss fight.</summary>
    public const float GreenBaseSpeedFactor = 0.75f;
    /// <summary>Blue (shielded): first interval, floor and the step taken every 50 points past 100.</summary>
    public const float BlueStartInterval = 10f;
    public const float BlueIntervalFloor = 5f;
    public const float BlueIntervalStep = 0.25f;
    /// <summary>Red (cannon): first interval, floor and the step taken every 50 points past 200.</summary>
    public const float RedStartInterval = 24f;
    public const float RedIntervalFloor = 6f;
    public const float RedIntervalStep = 0.25f;
    /// <summary>Seconds between a red enemy's shots (30 % of them fire a fifth faster).</summary>
    public const float RedFireInterval = 3f;
    /// <summary>Projectile speed factor: a projectile flies 3 x 1.2 x this units per second.</summary>
    public const float RedShotSpeedFactor = 0.6f;
    /// <summary>Flight speeds of the blue (and its shields) and the red kind, units per second.</summary>
    public const float BlueFlightSpeed = 0.5f;
    public const float RedFlightSpeed = 0.55f;
    /// <summary>
    /// A new player's opening (best below 15): the first greens come right at the character's
    /// height, then each may stray a step further from it until the whole spawn band is open; the
    /// first comes soon after the spawner wakes, and they fly briskly into reach of the shots.
    /// </summary>
    public const int OpeningLevelAliens = 20;
    public const float OpeningSpreadStep = 0.1f;
    public const float OpeningFirstSpawnSeconds = 0f;
    public const float OpeningGreenSpeed = 1.2f;
    /// <summary>Red and blue intervals during the boss fight.</summary>
    public const float BossRedInterval = 8f;
    public const float BossBlueInterval = 7f;
    /// <summary>Green interval during the boss fight and the one it returns to after.</summary>
    public const float BossGreenInterval = 1.6f;
    public const float AfterBossGreenInterval = 0.62f;

    /// <summary>The bomb's missile: where it starts over, its speed along each axis, and the field its blast clears.</summary>
    public const float BombStartX = -3.6f;
    public const float BombFallSpeed = 7f;
    public static readonly Vector2 BombBlastCentre = new(-0.4f, 0.3f);
    public static readonly Vector2 BombBlastSize = new(4.8f, 9.4f);

    /// <summary>The city's street level, and where its first building slot stands and the spacing of the slots.</summary>
    public const float CityGroundY = -4.5f;
    public const float FirstBuildingX = -2.5f;
    public const float BuildingSpacing = 0.55f;
    /// <summary>Seconds of game time per rebuilt building.</summary>
    public const float CityRebuildSeconds = 7.5f;
    /// <summary>Heart icons (five cover the boss's heart bonus) and building slots (ten cover its building bonus).</summary>
    public const int HeartIcons = 5;
    public const int BuildingSlots = 10;

    // --- Pickups, power-ups and the end of a run ---

    /// <summary>Pickups enter right of the visible field and drift left at these heights.</summary>
    public const float PickupSpawnX = 3.3f;
    public const float PickupLowY = -3.2f;
    public const float PickupHighY = RoofY - 0.1f;
    public static readonly Vector2 PickupSize = new(0.55f, 0.55f);
    public const int PickupOrder = 8;
    /// <summary>Seconds to the first heart once the character is down to two hearts.</summary>
    public const float FirstHeartSeconds = 12f;
    /// <summary>The power-up roll bound below score 250: every roll brings one.</summary>
    public const int PowerUpRollMax = 101;
    public const float PowerUpSpeed = 2f;
    /// <summary>Bounds of the power-ups' bob rate, radians per second.</summary>
    public const float PowerUpBobLow = 2f;
    public const float PowerUpBobHigh = 4f;
    /// <summary>Seconds the shot and star power-ups hold, and the bomb and the shield after keeping going.</summary>
    public const float PowerUpSeconds = 5f;
    public const float BombSeconds = 6f;

    /// <summary>The power-up bar on the street: its group scale shrinks the 5-unit bar to fit.</summary>
    // Just under the street's top edge, so it clears the player ID label at the foot of the screen.
    public static readonly Vector2 PowerBarPosition = new(0.35f, -4.35f);
    public const float PowerBarScale = 0.5f;
    public const int PowerBarOrder = 40;

    /// <summary>The street's light poles, relative to the street group, and the posts of the victory run.</summary>
    public static readonly Vector2 StreetOrigin = new(10f, -4.11f);
    public static readonly float[] LightPoleXs = { -13.2f, -11.1f, -8.6f, -6.9f };
    public static readonly Vector2 PosePostPlace = new(-10.05f, -0.1f);
    public static readonly Vector2 EndPostPlace = new(-7.2f, 0f);
    public static readonly Vector2 PostHitBox = new(0.3f, 2.2f);
    /// <summary>The band above the standing character that marks leaving the ground.</summary>
    public static readonly Vector2 NotFloorPlace = new(-1.55f, -2.55f);
    public static readonly Vector2 NotFloorSize = new(1.5f, 0.1f);

    /// <summary>Overlays of hits and endings.</summary>
    public const float EndOverlayAlpha = 0.28f;
    public const float HitOverlayAlpha = 0.22f;

    /// <summary>
    /// Invincibility after a hit. It must outlast the half-second hit-stop, in which everything but
    /// the red aliens' shots stands still, so the character blinks for a second once play resumes.
    /// </summary>
    public const float HitInvincibleSeconds = 1.5f;

    /// <summary>The simulated rewarded video: its length and its load time.</summary>
    public const float VideoSeconds = 4f;
    public const float VideoLoadSeconds = 1f;
    /// <summary>Seconds (real time) the keep-going offer takes no press after it opens: taps meant for the hero cannot answer it.</summary>
    public const float KeepGoingDeafSeconds = 0.6f;
    /// <summary>The keep-going offer's panel and its two buttons, side by side below the middle band where taps for the hero land (canvas units).</summary>
    public const float KeepGoingPanelY = -120f;
    public static readonly Vector2 KeepGoingPanelSize = new(880f, 1160f);
    public const float KeepGoingButtonsY = -600f, KeepGoingButtonsX = 212f;
    public static readonly Vector2 KeepGoingButtonSize = new(404f, 116f);

    // --- Worlds and their backdrops ---

    /// <summary>The worlds in world order: world 0 is free, the others are bought on the worlds window.</summary>
    public static readonly WorldTuning[] Worlds =
    {
        new("NEON CITY", 0, HasBoss: true,
            Statics: [new("sky", new(0f, 0f), -30), new("moon", new(1.4f, 3.3f), -29)],
            Layers:
            [
                new("world0_haze", 1.2f, 0.12f, Direction.Left, -28),
                new("world0_far", -2.9f, 0.25f, Direction.Left, -27),
                new("world0_near", -3.1f, 0.5f, Direction.Left, -26),
            ]),
        new("DUSK OUTPOST", 1500, HasBoss: true,
            Statics: [new("world1_sky", new(0f, 0f), -30)],
            Layers:
            [
                new("world1_haze", 0.4f, 0.18f, Direction.Left, -28),
                new("world1_far", -3.1f, 0.22f, Direction.Left, -27),
                new("world1_near", -3.2f, 0.45f, Direction.Left, -26),
            ]),
        // The frozen city is out of the boss's reach: a calm world for long runs.
        new("ICE CITY", 3000, HasBoss: false,
            Statics: [new("world2_sky", new(0f, 0f), -30)],
            Layers:
            [
                new("world2_aurora", 2.2f, 0.1f, Direction.Right, -28),
                new("world2_far", -2.8f, 0.22f, Direction.Left, -27),
                new("world2_near", -3.05f, 0.45f, Direction.Left, -26),
                new("world2_snow", 0f, 0.55f, Direction.Down, -14),
            ]),
        new("ORBITAL STATION", 5000, HasBoss: true,
            Statics: [new("world3_sky", new(0f, 0f), -30)],
            Layers:
            [
                new("world3_stars", 0f, 0.15f, Direction.Left, -28),
                new("world3_far", -2.2f, 0.3f, Direction.Left, -27),
                new("world3_near", -3.2f, 0.55f, Direction.Left, -26),
            ]),
    };

    /// <summary>How much of each world's sky and farthest row the glow sees, so a bright sky never blooms white behind the menu's labels.</summary>
    public const float SkyGlowWeight = 0.3f;

    /// <summary>Tiles in each scrolling row: enough to cover the view plus one.</summary>
    public const int TilesPerLayer = 3;

    // --- Skins, bonus items ---

    /// <summary>Price in gems and best score needed for each skin, by id; skin 0 is always owned.</summary>
    public static readonly (int Cost, int NeededScore)[] Skins =
    {
        (0, 0), (200, 0), (400, 25), (600, 50), (800, 75), (1000, 100), (1500, 125),
        (2000, 150), (2500, 200), (3000, 250), (4000, 300), (5000, 400), (7500, 500),
    };

    /// <summary>The profile badges of the skins window: price and best score needed, by profile name.</summary>
    public static readonly (string Name, int Cost, int NeededScore)[] Badges =
    {
        ("red", 100, 0), ("yellow", 100, 0), ("white", 150, 10), ("white_orange", 200, 20), ("green_purple", 250, 30),
        ("black_yellow", 300, 40), ("sfgreen_red", 400, 60), ("orange_black", 500, 80), ("blue_pink", 600, 100),
        ("purple_yellow", 800, 150), ("black_white", 1000, 200),
    };

    /// <summary>The main menu's sign of the equipped bonus, on the corner of the equip button.</summary>
    public static readonly Vector2 EquippedBonusPlace = new(445f, 265f);

    public const int BonusHeartCost = 150;
    public const int BonusBuildingCost = 100;
    /// <summary>What an equipped bonus item adds to the run: one heart or one building.</summary>
    public const int BonusHeartsAdded = 1;
    public const int BonusBuildingsAdded = 1;

    // --- Tutorial ---

    /// <summary>The tutorial's canvas lies over the scene's (0), under the sticker capture's and the video's.</summary>
    public const int TutorialCanvasOrder = 40;
    /// <summary>
    /// The tutorial's backdrop: a light shade over the canvas, a darker dusk in the world under the
    /// prompted power-up, and a further shade over the menu under the walk.
    /// </summary>
    public const float TutorialShadeAlpha = 0.3f;
    public const float TutorialDuskAlpha = 0.6f;
    public const float TutorialWalkShadeAlpha = 0.5f;
    /// <summary>Just under the power-up that the prompt brings in front (it moves to 501).</summary>
    public const int TutorialDuskOrder = 500;
    public static readonly Vector2 TutorialDuskScale = new(300f, 300f);
    /// <summary>Seconds each state of a blinking hint lasts (the tap hint, the prompts' hints).</summary>
    public const float HintBlinkSeconds = 0.5f;
    /// <summary>The pointers: an anchor at what they show (canvas units) and the arrow's place from it.</summary>
    public static readonly Vector2 HeartsPointerAnchor = new(-430f, 880f);
    public static readonly Vector2 HeartsPointerOffset = new(0f, -140f);
    public static readonly Vector2 BuildingsPointerAnchor = new(-330f, -864f);
    public static readonly Vector2 BuildingsPointerOffset = new(0f, 300f);
    /// <summary>The power-up prompt's card: its height in the half of the screen away from the power-up, and its pointer's gap from it.</summary>
    public const float PowerUpCardYWhenLow = 470f;
    public const float PowerUpCardYWhenHigh = -500f;
    public const float PowerUpPointerGap = 110f;

    // --- Sharing and local records ---

    /// <summary>The leaderboard's table in the records file.</summary>
    public const string LeaderboardTable = "global";
    /// <summary>The share button and the line under the score that says how the share went.</summary>
    // Share and "Watch best run" sit side by side on the game-over panel, below Restart.
    // Together they span 750 units, inside the panel's inner line (the 900-unit panel's line is 52 units in).
    public static readonly Vector2 ShareButtonPlace = new(-195f, -455f);
    public static readonly Vector2 ShareButtonSize = new(360f, 110f);
    public static readonly Vector2 WatchBestPanelPlace = new(195f, -455f);
    public static readonly Vector2 WatchBestPanelSize = new(360f, 110f);
    public static readonly Vector2 WatchBestTrophyPlace = new(262f, 418f);
    public static readonly Vector2 WatchBestTrophySize = new(250f, 72f);
    /// <summary>The line across the top of the menu after a crash (tap to close).</summary>
    public static readonly Vector2 StartNoticePlace = new(40f, 772f);
    public static readonly Vector2 StartNoticeSize = new(880f, 60f);
    public const float StartNoticeFontSize = 22f;
    /// <summary>The build's version, small in the settings screen's lower right corner.</summary>
    public static readonly Vector2 VersionTextPlace = new(200f, -850f);
    public static readonly Vector2 VersionTextSize = new(640f, 40f);
    public const float VersionTextFontSize = 24f;
    /// <summary>The kept best run's score and date, under the leaderboard's watch button, ending where it ends.</summary>
    public static readonly Vector2 KeptRunTextPlace = new(177f, 364f);
    public static readonly Vector2 KeptRunTextSize = new(420f, 36f);
    public const float KeptRunTextFontSize = 24f;
    public static readonly Vector2 ShareStatusPlace = new(0f, 150f);
    /// <summary>The sticker card fills the lowest third of the view (1080 x 640) and draws over every panel.</summary>
    public static readonly Vector2 StickerSize = new(1080f, 640f);
    public const int StickerCanvasOrder = 50;
    /// <summary>How strongly the trophy screen lights up the player's own runs.</summary>
    public const float TrophyMarkAlpha = 0.12f;
    /// <summary>The trophy screen's tab row and the status line under its list (canvas units high).</summary>
    public const float TrophyTabHeight = 90f;
    public const float TrophyStatusHeight = 60f;
    /// <summary>
    /// The global leaderboard service: "off" until an address is set here or given with --board (https,
    /// plain http to loopback only); how long one request may take; the best rows a board shows and
    /// the rows about the player asked for beside them.
    /// </summary>
    public const string BoardAddress = "off";
    public const float BoardTimeoutSeconds = 10f;
    public const int BoardTopRows = 10;
    public const int BoardAroundRows = 1;
    /// <summary>The main menu's DAILY button, as wide as Play, in the gap between the screen buttons and Play.</summary>
    public static readonly Vector2 DailyButtonPlace = new(0f, 68f);
    public static readonly Vector2 DailyButtonSize = new(540f, 90f);

    // --- The boss at score 300 ---

    /// <summary>
    /// Where the boss waits above the view and the heights of its patrol: it comes down to the lower
    /// turn (opening its doors there), patrols up to the upper one and back, and holds the laser height
    /// while it fires. At the laser height its beam reaches the hero's line at about -1.2, 0.3 and 1.7.
    /// </summary>
    public static readonly Vector2 BossStart = new(1.55f, 6.6f);
    public const float BossUpperTurnY = 2.0f;
    public const float BossLowerTurnY = -2.0f;
    public const float BossLaserY = 0.3f;
    /// <summary>
    /// The boss's speed coming down, units per second (each turn then draws 0.5 to 1): from its wait
    /// above the view to the lower turn, where the fight begins, in under 3 seconds.
    /// </summary>
    public const float BossEntrySpeed = 3.5f;
    /// <summary>
    /// The fight: turn speeds 0.5-1 and the laser hold 1.5 units/s; 13-15 sight moves, waiting 0.5 s
    /// and 0.05 s less each move down to 0.2, the sight blinking 0.05 s; a 0.5 s laser; a hit flashes
    /// five times 0.1 s; death: 0.5 s, five blasts 0.5 s apart, 2 s after; health and minion kinds
    /// 20 and greens, 35 and blues, 50 and reds.
    /// </summary>
    public static readonly BossTimings BossFight = new(
        TurnSpeedLow: 0.5f, TurnSpeedHigh: 1f, LaserHoldSpeed: 1.5f,
        LoopsLow: 13, LoopsHigh: 16, AimFirstWait: 0.5f, AimWaitStep: 0.05f, AimWaitFloor: 0.2f, SightBlink: 0.05f,
        LaserSeconds: 0.5f, FlashBlinks: 5, FlashStep: 0.1f,
        DeathLead: 0.5f, BlastStep: 0.5f, DeathTail: 2f, Blasts: 5,
        Difficulties: [(20f, 1), (35f, 2), (50f, 3)]);
    /// <summary>Health of the first fight ever (later fights take the offer's difficulty).</summary>
    public const float BossFirstFightHp = 20f;
    /// <summary>The boss offer's pickup: where it enters, its size and its drift speed (slow, so it can be caught).</summary>
    public static readonly Vector2 BossPickupStart = new(3.3f, 0.4f);
    public static readonly Vector2 BossPickupSize = new(0.85f, 0.85f);
    public const float BossPickupSpeed = 1.4f;
    /// <summary>The pickup stands out: it pulses (seconds a pulse, growth at its height) inside a halo this much bigger than itself.</summary>
    public const float BossPickupPulseSeconds = 0.7f, BossPickupPulseGrow = 0.22f, BossPickupHaloScale = 3.6f;
    /// <summary>Where the first-time hint stands above the pickup, canvas units.</summary>
    public static readonly Vector2 BossPickupHintOffset = new(0f, 150f);
}

/// <param name="Statics">Pieces that stand still (the sky, a sun or moon).</param>
/// <param name="Layers">Rows of tiles that scroll, back to front.</param>
public sealed record WorldTuning(string Name, int Cost, bool HasBoss, StaticPiece[] Statics, BackdropLayer[] Layers);

public readonly record struct StaticPiece(string Sprite, Vector2 Position, int Order);

/// <param name="Y">Height of a horizontal row's centre; a vertical row starts centred on the view.</param>
public readonly record struct BackdropLayer(string Sprite, float Y, float Speed, Direction Dir, int Order);
