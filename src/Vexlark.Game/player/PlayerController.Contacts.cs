using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Enemies;
using Vexlark.Game.Run;
using Vexlark.Game.Tutorial;

namespace Vexlark.Game.Player;

/// <summary>
/// Everything the character touches: ground markers, the ceiling, the markers of the victory run,
/// enemies and their shots, hearts and the five power-ups. A power-up is a timed sequence of the
/// same name that holds its effect while the bar shrinks; only one runs at a time.
/// </summary>
public partial class PlayerController
{
    // --- Configuration ---
    /// <summary>Shown when the character lands on the floor, hidden on touching a "notfloor" marker.</summary>
    public GameObject? notfloor;
    /// <summary>The power-up bar, shown while a power-up runs.</summary>
    public GameObject? powerupbargo;
    /// <summary>The bar's scaled part: its horizontal scale is the time left.</summary>
    public Transform? powerupBar;
    /// <summary>The bar's sprite, moved down once on the alternative layout.</summary>
    public GameObject? powerupBarSprite;
    /// <summary>The bomb: a falling missile shown while the bomb power-up runs.</summary>
    public GameObject? bbomb;
    public heartmaker? hm;
    /// <summary>The tutorial, asked for the hit prompt at the run's first enemy contact.</summary>
    public TutorialManager? tm;

    // --- Run-time state ---
    public bool running;
    public bool player_on_ground_endgame;
    public bool pose_collide;
    public bool victory_lap;
    public bool checkTut;
    public bool isPowerUp;
    public bool power_up_star;
    public bool appleBarSet;

    /// <summary>Full width and height of the bar, and the width it shrinks to.</summary>
    public static readonly Vector2 BarFull = new(5f, 0.52f);
    public static readonly Vector2 BarEmpty = new(0f, 0.52f);
    /// <summary>Length of the shot and star power-ups, and of the bomb and the shield after keeping going, seconds.</summary>
    public float PowerUpSeconds = 5f, BombSeconds = 6f;
    /// <summary>How far the bar sprite moves down on the alternative layout.</summary>
    public const float AppleBarDrop = 0.4273f;

    /// <summary>First frame: clears the contact flags and finds the heart spawner.</summary>
    private void StartContacts()
    {
        hm = FindObjectOfType<heartmaker>();
        running = false;
    }

    public override void OnTriggerEnter(Collider2D other)
    {
        var go = other.GameObject;
        switch (go.Tag)
        {
            case Tags.Ceiling:
                if (theRB != null) theRB.GravityScale = gravity;
                return;
            case Tags.Pose:
                pose_collide = true;
                return;
            case Tags.Floor:
                if (gm != null && (gm.P1Life < 1 || gm.city_health <= 0)) player_on_ground_endgame = true;
                anim?.SetBool("Grounded", true);
                anim?.SetBool("Click", false);
                Show(notfloor, true);
                running = true;
                return;
            case Tags.NotFloor:
                anim?.SetBool("Grounded", false);
                running = false;
                Show(notfloor, false);
                return;
            case Tags.EndPost:
                victory_lap = true;
                return;
            case Tags.Enemy:
            case Tags.EnemyShot:
            case Tags.ProjectileEnemy:
            case Tags.ShieldEnemy:
            case Tags.BossShot:
            case Tags.Shield:
                if (!currentlyHit) EnemyContact();
                return;
            case Tags.Heart:
                _sound?.playPower();
                if (gm != null && gm.P1Life >= 1) gm.HealP1();
                return;
            case Tags.PowerUp3:
                _sound?.playPower();
                StartPowerUp(PowerKind.Shot3, PowerUpSeconds, "powerup3");
                return;
            case Tags.PowerUp5:
                _sound?.playPower();
                StartPowerUp(PowerKind.Shot5, PowerUpSeconds, "powerup5");
                return;
            case Tags.PowerUp7:
                _sound?.playPower();
                StartPowerUp(PowerKind.Shot7, PowerUpSeconds, "powerup7");
                return;
            case Tags.Bomb:
                _sound?.playPower();
                StartPowerUp(PowerKind.Bomb, BombSeconds, "bomb");
                return;
            case Tags.Star:
                StartPowerUp(PowerKind.Star, PowerUpSeconds, "star");
                return;
        }
    }

    private void EnemyContact()
    {
        allowInput = false;
        if (gm != null && gm.P1Life >= 1 && gm.city_health >= 1 && !gm.checkingKeep)
        {
            if (hm != null) hm.rate = Random.Range(10f, 20f);
            allowInput = true;
            if (invinceCounter <= 0)
            {
                invinceCounter = invinceLength;
                flashCounter = flashLength;
                currentlyHit = true;
                if (!power_up_star) gm.HurtP1();
            }
        }
        // Only the run's first contact can bring the prompt, and not once the run is over or the offer is open.
        if (checkTut) return;
        checkTut = true;
        if (gm != null && !gm.lost && !gm.checkingKeep) tm?.HitByAlien();
    }

    // --- Power-ups ---

    public IEnumerator<Wait> star() => PowerUp(PowerKind.Star, PowerUpSeconds);
    public IEnumerator<Wait> bomb() => PowerUp(PowerKind.Bomb, BombSeconds);
    public IEnumerator<Wait> powerup3() => PowerUp(PowerKind.Shot3, PowerUpSeconds);
    public IEnumerator<Wait> powerup5() => PowerUp(PowerKind.Shot5, PowerUpSeconds);
    public IEnumerator<Wait> powerup7() => PowerUp(PowerKind.Shot7, PowerUpSeconds);
    /// <summary>Six seconds of immunity and the bomb after a watched keep-going video.</summary>
    public IEnumerator<Wait> postKeepGoing() => PowerUp(PowerKind.KeepGoing, BombSeconds);

    public enum PowerKind { Star, Bomb, Shot3, Shot5, Shot7, KeepGoing }

    /// <summary>
    /// The common form of every power-up: the bar shows at once; a pickup while another power-up runs
    /// has no effect; otherwise the effect is set every frame while the bar shrinks over
    /// <paramref name="duration"/> seconds of game time, and cleared at the end.
    /// </summary>
    private IEnumerator<Wait> PowerUp(PowerKind kind, float duration)
    {
        var run = new PowerUpRun(this);
        run.Restart(kind, duration);
        return run;
    }

    private readonly List<PowerUpRun> _powerUpRuns = new();

    /// <summary>Starts a picked-up power-up on a routine that has ended, so pickups in steady play allocate nothing.</summary>
    private void StartPowerUp(PowerKind kind, float duration, string name)
    {
        PowerUpRun? run = null;
        foreach (var r in _powerUpRuns)
            if (r.Free) { run = r; break; }
        if (run == null) _powerUpRuns.Add(run = new PowerUpRun(this));
        run.Restart(kind, duration);
        if (!StartDetachedCoroutine(run, name)) run.Dispose();
    }

    /// <summary>
    /// A power-up, written out as steps so that one object serves pickup after pickup: the bar shows
    /// at once; a pickup while another power-up runs has no effect; otherwise the effect is set every
    /// frame while the bar shrinks over the duration in seconds of game time, and cleared at the end.
    /// </summary>
    private sealed class PowerUpRun(PlayerController pc) : IEnumerator<Wait>
    {
        private PowerKind _kind;
        private float _duration, _counter;
        private Vector2 _start;
        private int _stage;

        public bool Free { get; private set; } = true;
        public Wait Current => Wait.NextFrame;
        object System.Collections.IEnumerator.Current => Current;

        public void Restart(PowerKind kind, float duration)
        {
            (_kind, _duration, _stage) = (kind, duration, 0);
            Free = false;
        }

        public bool MoveNext()
        {
            if (_stage == 2) return false;
            if (_stage == 0)
            {
                _stage = 1;
                Show(pc.powerupbargo, true);
                pc.ApplePowerUpBar();
                if (pc.isPowerUp) { _stage = 2; return false; }
                pc.isPowerUp = true;
                _counter = 0;
                _start = pc.powerupBar?.LocalScale ?? BarFull;
            }
            if (_counter < _duration)
            {
                _counter += pc.Time.DeltaTime;
                if (pc.powerupBar != null) pc.powerupBar.LocalScale = _start + (BarEmpty - _start) * Math.Clamp(_counter / _duration, 0f, 1f);
                pc.ApplyPower(_kind, true);
                return true;
            }
            _stage = 2;
            pc.ApplyPower(_kind, false);
            pc.isPowerUp = false;
            if (pc.powerupBar != null) pc.powerupBar.LocalScale = BarFull;
            Show(pc.powerupbargo, false);
            return false;
        }

        /// <summary>Called when the power-up ends or is stopped: free for the next pickup.</summary>
        public void Dispose() => Free = true;
        public void Reset() => _stage = 0;
    }

    private void ApplyPower(PowerKind kind, bool on)
    {
        switch (kind)
        {
            case PowerKind.Star: power_up_star = on; break;
            case PowerKind.Shot3: shot3 = on; break;
            case PowerKind.Shot5: shot5 = on; break;
            case PowerKind.Shot7: shot7 = on; break;
            case PowerKind.Bomb:
                if (on) Show(bbomb, true);
                else EndBomb();
                break;
            case PowerKind.KeepGoing:
                if (on) { power_up_star = true; Show(bbomb, true); }
                else { EndBomb(); power_up_star = false; }
                break;
        }
    }

    private void EndBomb()
    {
        Show(bbomb?.GetComponent<Missle>()?.explosionB, false);
        Show(bbomb, false);
    }

    /// <summary>On the alternative layout, moves the bar sprite down once per run.</summary>
    public void ApplePowerUpBar()
    {
        if (gm == null || !gm.apple || appleBarSet) return;
        appleBarSet = true;
        if (powerupBarSprite == null) return;
        var p = powerupBarSprite.Transform.LocalPosition;
        powerupBarSprite.Transform.LocalPosition = new Vector2(p.X, p.Y - AppleBarDrop);
    }
}

/// <summary>Marks an object in the scene; it has no behaviour.</summary>
public sealed class Shield : Component { }
