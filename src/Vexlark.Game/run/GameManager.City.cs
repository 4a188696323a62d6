using Vexlark.Engine;
using Vexlark.Game.Enemies;

namespace Vexlark.Game.Run;

/// <summary>
/// Hearts and city: losing and regaining hearts, buildings that fall and rebuild with smoke and fire
/// over the damaged city, and the bonus that the boss offer attaches to its reward.
/// </summary>
public partial class GameManager
{
    /// <summary>The empty heart slots behind the heart icons, shown once a run starts.</summary>
    public GameObject? heartSlots;

    /// <summary>Hearts a heart pickup can heal up to.</summary>
    public const int HealCap = 3;
    /// <summary>The city rebuilds itself up to this many buildings, never beyond.</summary>
    public const int RebuildCap = 6;
    public const float FlashStep = 0.1f;
    public const float FlashSettle = 0.2f;

    // --- Shake ---

    /// <summary>The camera's shake and how hard each kind of blow shakes it.</summary>
    public World.CameraShake? shake;
    public float[] shakeStrengths = Array.Empty<float>();

    public void ShakeScreen(ShakeKind kind)
    {
        if (shake != null && (int)kind < shakeStrengths.Length) shake.Shake(shakeStrengths[(int)kind]);
    }

    // --- Hearts ---

    /// <summary>The player was hit: a heart less, or the keep-going offer, or the end of the run.</summary>
    public void HurtP1()
    {
        var box = pc?.GetComponent<BoxCollider2D>();
        if (box != null) box.Enabled = false;
        Sound?.playerHit();
        ShakeScreen(ShakeKind.Heart);
        if (P1Life == 1)
        {
            if (askedToKeepGoing || boss_instance)
            {
                P1Life = 0;
                if (!lost)
                {
                    EndRun(0);
                    return;
                }
            }
            else
            {
                OfferKeepGoing(0);
                return;
            }
        }
        else if (P1Life > 1)
        {
            pc?.anim?.SetBool("hurt", true);
            StartPlayerHurt();
            P1Life -= 1;
        }
        else
        {
            P1Life -= 1;
            if (!lost)
            {
                EndRun(0);
                return;
            }
        }
        ShowHearts();
    }

    private void ShowHearts()
    {
        for (int i = 0; i < p1hearts.Length; i++) SetShown(p1hearts[i], i < P1Life);
    }

    /// <summary>A heart pickup: one heart back, up to three.</summary>
    public void HealP1()
    {
        if (P1Life == 2)
        {
            ShowIcon(2);
            P1Life = 3;
        }
        else if (P1Life == 1)
        {
            ShowIcon(1);
            P1Life = 2;
        }
    }

    private void ShowIcon(int i)
    {
        if (i < p1hearts.Length) SetShown(p1hearts[i], true);
    }

    /// <summary>Adds one to three hearts; the icons are left as they are.</summary>
    public void HeartBonus() => P1Life += Random.Range(1, 4);

    // --- City ---

    /// <summary>An enemy reached the city: a building less, or the keep-going offer, or the end of the run.</summary>
    public void hurtCity()
    {
        if (!checkTut_cityhit)
        {
            // Only the run's first city hit asks for the prompt.
            checkTut_cityhit = true;
            if (!lost && !checkingKeep) tm?.AlienAttacksCity();
        }
        if (city_health > 0)
        {
            Sound?.cityHit();
            ShakeScreen(ShakeKind.Building);
            if (city_health != 1)
            {
                city_health -= 1;
                SetShown(Building(city_health), false);
                StartFlash();
            }
            else if (askedToKeepGoing || boss_instance)
            {
                city_health = 0;
                PlayerHitBoxesOff();
                SetShown(Building(0), false);
                StartFlash();
            }
            else
            {
                OfferKeepGoing(1);
            }
            if (city_health > 0) return;
        }
        if (!lost) EndRun(1);
    }

    private GameObject? Building(int i) => i >= 0 && i < buildings.Length ? buildings[i] : null;

    private readonly List<CityFlash> _flashes = new();

    /// <summary>Starts the city's hit flash, reusing one that has ended: hits come several a second at full load.</summary>
    private void StartFlash()
    {
        CityFlash? flash = null;
        foreach (var f in _flashes)
            if (f.Free) { flash = f; break; }
        if (flash == null) _flashes.Add(flash = new CityFlash(this));
        flash.Restart();
        if (!StartDetachedCoroutine(flash, "Flasher")) flash.Dispose();
    }

    /// <summary>
    /// The yellow double flash of a city hit, then the damage shown for the new count. Written out as
    /// steps rather than as an iterator method so one object serves hit after hit; two hits close
    /// together each run their own.
    /// </summary>
    private sealed class CityFlash(GameManager gm) : IEnumerator<Wait>
    {
        private int _step;
        public bool Free { get; private set; } = true;
        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public void Restart() { _step = 0; Free = false; }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0: SetShown(gm.flashYellow, true); Current = Wait.ForSeconds(FlashStep); return true;
                case 1: SetShown(gm.flashYellow, false); Current = Wait.ForSeconds(FlashStep); return true;
                case 2: SetShown(gm.flashYellow, true); Current = Wait.ForSeconds(FlashStep); return true;
                case 3: SetShown(gm.flashYellow, false); Current = Wait.ForSeconds(FlashStep); return true;
                case 4: Current = Wait.ForSeconds(FlashSettle); return true;
                case 5: gm.checkFire(); return false;
                default: return false;
            }
        }

        /// <summary>Called when the flash ends or is stopped: free for the next hit.</summary>
        public void Dispose() => Free = true;
        public void Reset() => _step = 0;
    }

    /// <summary>Which damage effect a city of this many buildings shows: 0 none, 1 smoke, 2 fire, 3 bad fire.</summary>
    public static int DamageLevel(int cityHealth) => cityHealth switch
    {
        >= 6 => 0,
        5 => 1,
        3 or 4 => 2,
        _ => 3,
    };

    /// <summary>Shows smoke, fire or bad fire over the city for the buildings standing.</summary>
    public void checkFire()
    {
        int level = DamageLevel(city_health);
        SetShown(smoke, level == 1);
        SetShown(fire, level == 2);
        SetShown(badfire, level == 3);
    }

    /// <summary>One building back every <see cref="city_rate"/> seconds while the city has one to five.</summary>
    private void RebuildCity()
    {
        if (city_health < 1 || city_health >= RebuildCap || bossOptional || checkingKeep || lost || PlayHeld) return;
        city_t += Time.DeltaTime;
        if (city_t < city_rate) return;
        SetShown(Building(city_health), true);
        city_health += 1;
        city_t = 0;
        checkFire();
    }

    /// <summary>Shows the counts: 0 run start (hearts and buildings), 1 hearts, 2 buildings and damage.</summary>
    public void SetHeartsAndBuildings(int type)
    {
        if (type < 0 || type > 2) return;
        if (type != 2)
        {
            SetShown(heartSlots, true);
            for (int i = 0; i < P1Life && i < p1hearts.Length; i++) SetShown(p1hearts[i], true);
        }
        if (type == 1) return;
        if (buildings.Length < world1_buildings.Length) buildings = new GameObject[world1_buildings.Length];
        for (int i = 0; i < city_health && i < world1_buildings.Length; i++)
        {
            SetShown(world1_buildings[i], true);
            buildings[i] = world1_buildings[i];
        }
        if (type == 2) checkFire();
    }

    /// <summary>Draws the bonus of the boss offer from <see cref="reward_roll"/>.</summary>
    public void rollInGameBonus()
    {
        int roll = reward_roll;
        if (P1Life >= 4)
        {
            if (roll <= 59) Reward(1, 1);
            else centerReward = true;
        }
        else if (city_health >= 7)
        {
            if (roll <= 59) Reward(0, 2);
            else centerReward = true;
        }
        else if (roll <= 32) Reward(1, 1);
        else if (roll <= 66) Reward(0, 2);
        else centerReward = true;
    }

    private void Reward(int icon, int value)
    {
        if (icon < rewards.Count) SetShown(rewards[icon], true);
        rewardVal = value;
    }

    // --- Calls into the player's sequences, the tutorial and the end of the run ---

    private void StartPlayerHurt() => pc?.PlayerHurt();

    private void PlayerHitBoxesOff() => pc?.SetHitBoxesFalse();

    private void OfferKeepGoing(int deathType) => OpenKeepGoing(deathType);

    private void EndRun(int deathType) => GameOgre(deathType);
}

/// <summary>What shook the screen; indexes <see cref="GameManager.shakeStrengths"/>.</summary>
public enum ShakeKind { Heart, Building, BossHit, Bomb }
