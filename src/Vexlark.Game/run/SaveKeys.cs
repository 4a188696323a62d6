using System.Globalization;

namespace Vexlark.Game.Run;

/// <summary>
/// Every key of the saved progress, in one place. Gems and what they buy are read and written only
/// through <see cref="Wallet"/>; the other keys belong to the component named beside them.
/// </summary>
public static class SaveKeys
{
    // --- Gems and what they buy (the wallet's) ---
    /// <summary>The player's gems.</summary>
    public const string Currency = "Currency";
    /// <summary>Bonus hearts and bonus buildings owned (counts).</summary>
    public const string BonusHeart = "BonusHeart1", BonusBuilding = "BonusBuilding";
    /// <summary>1 once the rating reward was paid.</summary>
    public const string Rated = "rated";
    /// <summary>A skin owned: "skin" and its id; 1 means owned.</summary>
    public static string Skin(int id) => Numbered(SkinKeys, "skin", id);
    /// <summary>A world owned: "world" and its id; 1 means owned (world 0 is always).</summary>
    public static string World(int id) => Numbered(WorldKeys, "world", id);

    // The keys of the first ids are made once, so a display reading them every frame allocates nothing.
    private static readonly string?[] SkinKeys = new string?[32], WorldKeys = new string?[32];

    private static string Numbered(string?[] made, string prefix, int id)
    {
        if ((uint)id < (uint)made.Length) return made[id] ??= prefix + id.ToString(CultureInfo.InvariantCulture);
        return prefix + id.ToString(CultureInfo.InvariantCulture);
    }
    // A profile badge owned is keyed by the badge's own name (see unlockButtons.Profiles).

    // --- Progress ---
    public const string HighScore = "HighScore";
    /// <summary>1 once the saves were set up; 0 wipes them on the next load.</summary>
    public const string FirstTime = "firstTime";
    /// <summary>1 once a run reached the game-over panel.</summary>
    public const string FirstInstall = "firstInstall";
    /// <summary>1 once the boss was beaten.</summary>
    public const string BossBeaten = "boss1_beat";
    /// <summary>The worn skin's id.</summary>
    public const string CharacterSkin = "CharacterSkin";
    /// <summary>The chosen profile badge's name (text).</summary>
    public const string Badge = "skin";
    public const string PlayerId = "PlayerID";

    // --- The daily challenge (DailyChallenge) ---
    /// <summary>The player's best daily score and its UTC day (text, yyyy-MM-dd): a day's entry is its best run.</summary>
    public const string DailyBest = "DailyBest", DailyBestDay = "DailyBestDay";

    // --- The free-gems rest (GetGemManager) ---
    public const string AdCooldown = "rewardAdCooldown";
    public const string SavedTime = "savedtime";

    // --- Sound (AudioManager) ---
    /// <summary>1 = muted.</summary>
    public const string Sound = "sound";
    /// <summary>The volume (float).</summary>
    public const string GameSound = "gamesound";

    // --- The player's options (PlayerOptions) ---
    /// <summary>Music and effects volumes, 0 to 1 (floats), under the sound setting.</summary>
    public const string MusicVolume = "musicvolume", EffectsVolume = "effectsvolume";
    /// <summary>1 = wait for the display's refresh (the default).</summary>
    public const string VSync = "vsync";
    /// <summary>Frames a second at most, 0 for no cap of our own.</summary>
    public const string FrameCap = "framecap";
    public const string Fullscreen = "fullscreen";
    /// <summary>1 = ask the internet for the time of the free-gems rest (the default); 0 = the device clock.</summary>
    public const string InternetTime = "internettime";

    // --- Feel (CameraShake) ---
    /// <summary>0 = the screen never shakes; 1 (the default) = it shakes on hits and blasts.</summary>
    public const string ScreenShake = "screenshake";

    // --- The tutorial (TutorialManager) ---
    public const string TutorialWalkDone = "tutorial_mainmenu_1";
    public const string TutorialHit = "tut_hit_alien";
    public const string TutorialCity = "tut_city";
    public const string TutorialPowerUp = "tut_powerup";
    /// <summary>1 once the boss offer's pickup has shown its hint (<see cref="Boss.BossOfferBeacon"/>).</summary>
    public const string BossOfferHintSeen = "boss_offer_hint";

    // --- Written and never read ---
    public const string Default = "default";
    /// <summary>1 once the leaderboard table was made (Database).</summary>
    public const string Table = "table";
    /// <summary>Keys shown on the skins screen; nothing writes it.</summary>
    public const string Keys = "key";
}
