using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Audio;
using Vexlark.Game.Run;

namespace Vexlark.Game.Player;

/// <summary>
/// The character: reads the tap every frame, hops and fires in the next physics step, runs the
/// gravity profile that makes a quick double tap climb higher than a slow tap, blinks while
/// invincible, and owns the seven shot pools. Contacts, power-ups and the hurt, death and victory
/// sequences live in the other parts of this class.
/// </summary>
public partial class PlayerController : Component
{
    // --- Hop configuration ---
    /// <summary>Upward force of a long hop (a tap soon after the previous one).</summary>
    public float h;
    /// <summary>Upward force of a short hop.</summary>
    public float l;
    /// <summary>A tap within this many seconds (counted one physics step per frame) of the last gives a long hop.</summary>
    public float buttonCoolerTime;
    public float gravity_light, gravity_heavy, gravity_thres2;
    public float gravity_heavy_short, gravity_light_short, gravity_thres_short1, gravity_thres_short2;
    /// <summary>Base gravity scale: above the height cap and at the ceiling.</summary>
    public float gravity;
    /// <summary>Vertical velocity below which a long hop's tap pose ends.</summary>
    public float fallingVal;
    public GameObject? rocketFire;
    public SpriteRenderer? playerRenderer;
    public float invinceLength = 0.1f;
    public float flashLength = 0.1f;
    public UIText? highjump, hangtime;
    /// <summary>
    /// Local height of the ground the character stands on. The engine's contacts are all triggers, so
    /// the ground is held here: the body never sinks below it.
    /// </summary>
    public float groundY = float.NegativeInfinity;
    /// <summary>Local height the character never climbs above: the top of the field.</summary>
    public float roofY = float.PositiveInfinity;
    /// <summary>Local height at and above which gravity falls back to <see cref="gravity"/>.</summary>
    public const float HeightCap = 7f;
    /// <summary>
    /// How much harder gravity pulls at the roof than on the ground (0: the same everywhere), growing
    /// evenly with height. Each hop starts from rest, so without it a steady beat climbs for good or
    /// sinks for good; with it every beat has a height where its hops balance, higher the faster.
    /// </summary>
    public float heightPull;
    /// <summary>The gravity scale the profile chose last step and what the pull made of it.</summary>
    private float _profileScale, _pulledScale = float.NaN;

    // --- Hop run-time state ---
    public float jumpForce;
    public bool buttonPressed;
    public float buttonCooler;
    public bool allowInput;
    public int tapcount;
    public float invinceCounter;
    public float flashCounter;
    public bool flashing;
    public bool currentlyHit;
    public bool end_invince;
    public bool victory_run;
    public GameManager? gm;
    public GameObject? audio;
    public Rigidbody2D? theRB;
    public Animator? anim;

    // --- Shots ---
    public GameObject? bullet;
    public GameObject? ShotHolder, ShotHolder2, ShotHolder3, ShotHolder4, ShotHolder5, ShotHolder6, ShotHolder7;
    /// <summary>The seven throw points, in pool order.</summary>
    public List<Transform> throwpoints = new();
    /// <summary>The seven shot pools, one per throw point, made on the first frame.</summary>
    private readonly ObjectPool?[] _shotPools = new ObjectPool?[7];
    public IReadOnlyList<GameObject> bulletList => Shots(0);
    public IReadOnlyList<GameObject> bulletList2 => Shots(1);
    public IReadOnlyList<GameObject> bulletList3 => Shots(2);
    public IReadOnlyList<GameObject> bulletList4 => Shots(3);
    public IReadOnlyList<GameObject> bulletList5 => Shots(4);
    public IReadOnlyList<GameObject> bulletList6 => Shots(5);
    public IReadOnlyList<GameObject> bulletList7 => Shots(6);
    private IReadOnlyList<GameObject> Shots(int pool) => _shotPools[pool]?.Copies ?? Array.Empty<GameObject>();
    public bool shot3, shot5, shot7;
    /// <summary>World height the last volley's straight shot left from (the ground's muzzle height before any).</summary>
    public float lastVolleyY = float.NaN;
    public const int ShotsPerPool = 10;

    // --- Skins ---
    /// <summary>One animator controller per skin, indexed by the stored skin number.</summary>
    public IReadOnlyList<AnimatorController> skins = Array.Empty<AnimatorController>();
    /// <summary>The glow under the boots in each skin's jet flame colour, by skin number.</summary>
    public Color[] flameColours = Array.Empty<Color>();

    private AudioManager? _sound;

    public override void Start()
    {
        anim ??= GetComponent<Animator>();
        setSkin(false);
        gm = FindObjectOfType<GameManager>();
        audio = gm?.audio;
        _sound = audio?.GetComponent<AudioManager>();
        StartContacts();
        StartSequences();
        theRB = GetComponent<Rigidbody2D>();
        if (Prefs.GetInt(SaveKeys.HighScore, 0) > 14) tapcount = 6;
        BuildPools();
        if (hangtime != null) hangtime.Text = FloatText(gravity_thres2);
        if (highjump != null) highjump.Text = FloatText(h);
    }

    private static string FloatText(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override void Update()
    {
        CheckInput();
        Invincibility();
        HoldGround();
    }

    public override void FixedUpdate()
    {
        HoldGround();
        var rb = theRB;
        if (rb == null) return;
        // The profile keeps or changes its own scale, not the pulled one; a scale set since by a
        // contact or a sequence stands.
        if (rb.GravityScale == _pulledScale) rb.GravityScale = _profileScale;
        float vy = rb.Velocity.Y;
        if (jumpForce == h)
        {
            rb.GravityScale = gravity_light;
            if (vy < gravity_thres2) rb.GravityScale = gravity_heavy;
        }
        else if (jumpForce == l)
        {
            float launch = 2f * jumpForce / 100f - gravity_thres_short1;
            if (vy >= launch) rb.GravityScale = gravity_heavy_short;
            else if (vy < gravity_thres_short2) rb.GravityScale = gravity_light_short;
        }
        if (Transform.LocalPosition.Y >= HeightCap) rb.GravityScale = gravity;
        if (buttonPressed) PhysicsJump();
        if (victory_run) rb.Velocity = new Vector2(3, 0);
        _profileScale = rb.GravityScale;
        rb.GravityScale *= HeightPullAt(Transform.LocalPosition.Y);
        _pulledScale = rb.GravityScale;
    }

    /// <summary>The pull's factor at a local height: 1 on the ground, 1 + <see cref="heightPull"/> at the roof.</summary>
    public float HeightPullAt(float y)
    {
        float span = roofY - groundY;
        if (heightPull == 0 || !float.IsFinite(span) || span <= 0) return 1f;
        return 1f + heightPull * Math.Clamp((y - groundY) / span, 0f, 1f);
    }

    /// <summary>Reads this frame's tap: raises a hop request and picks its strength.</summary>
    public void CheckInput()
    {
        // A press that lands on a button (pause, resume) is the button's, not a hop; and while the
        // game is stopped (paused, or a tutorial prompt open) a tap is not kept for a hop afterwards.
        if (Input.PointerDown && !Input.PointerOverUI && allowInput && Time.TimeScale > 0)
        {
            buttonPressed = true;
            jumpForce = buttonCooler > buttonCoolerTime ? l : h;
            buttonCooler = 0;
        }
        buttonCooler += Time.FixedDeltaTime;
        Vexlark();
    }

    /// <summary>The tap's look in the frame step: tap pose, jet flame, tap count and the start hint.</summary>
    public void Vexlark()
    {
        if (buttonPressed)
        {
            anim?.SetBool("Click", true);
            Show(rocketFire, true);
            tapcount += 1;
            if (tapcount >= 3 && gm != null)
            {
                Show(gm.tap, false);
                Show(gm.spawner, true);
            }
            return;
        }
        float vy = theRB?.Velocity.Y ?? 0f;
        if (vy < fallingVal && jumpForce == h) anim?.SetBool("Click", false);
        if (vy <= 0) Show(rocketFire, false);
    }

    private void Invincibility()
    {
        if (gm == null) return;
        if (gm.P1Life >= 1 && !end_invince)
        {
            if (invinceCounter > 0)
            {
                float dt = Time.DeltaTime;
                invinceCounter -= dt;
                flashCounter -= dt;
            }
            if (flashCounter <= 0 && flashing)
            {
                if (playerRenderer != null) playerRenderer.Visible = !playerRenderer.Visible;
                flashCounter = flashLength;
            }
            if (invinceCounter <= 0)
            {
                if (playerRenderer != null) playerRenderer.Visible = true;
                flashing = false;
                currentlyHit = false;
            }
        }
        else if (gm.lost && !end_invince)
        {
            end_invince = true;
            if (playerRenderer != null) playerRenderer.Visible = true;
        }
    }

    /// <summary>The hop itself: from rest, no gravity for this one step, then the volley.</summary>
    public void PhysicsJump()
    {
        var rb = theRB;
        if (rb != null)
        {
            rb.Velocity = Vector2.Zero;
            rb.GravityScale = 0;
            rb.AddForce(new Vector2(0, jumpForce));
        }
        buttonPressed = false;
        Fire();
    }

    private void HoldGround()
    {
        var t = Transform;
        float y = t.LocalPosition.Y;
        if (y < groundY)
        {
            t.LocalPosition = new Vector2(t.LocalPosition.X, groundY);
            if (theRB != null && theRB.Velocity.Y < 0) theRB.Velocity.Y = 0;
        }
        else if (y > roofY)
        {
            t.LocalPosition = new Vector2(t.LocalPosition.X, roofY);
            if (theRB != null && theRB.Velocity.Y > 0) theRB.Velocity.Y = 0;
        }
    }

    public void setJumpShort() => jumpForce = l;
    public void setJumpLong() => jumpForce = h;

    public void testButton1(int val)
    {
        h += val;
        if (highjump != null) highjump.Text = FloatText(h);
    }

    public void testButton2(float val)
    {
        gravity_thres2 += val;
        if (hangtime != null) hangtime.Text = FloatText(gravity_thres2);
    }

    // --- Shots ---

    private void BuildPools()
    {
        GameObject?[] holders = { ShotHolder, ShotHolder2, ShotHolder3, ShotHolder4, ShotHolder5, ShotHolder6, ShotHolder7 };
        for (int i = 0; i < _shotPools.Length; i++)
        {
            _shotPools[i] = bullet == null ? null : ObjectPool.Fixed(Runtime, bullet, ShotsPerPool, holders[i]);
            _shotPools[i]?.Fill();
        }
    }

    /// <summary>One volley: 1 shot, or 3, 5, 7 with a multi-shot power-up; a pool with no idle shot adds none.</summary>
    public void Fire()
    {
        _sound?.playShot();
        if (throwpoints.Count > 0) lastVolleyY = throwpoints[0].Position.Y;
        FireFrom(0);
        if (shot3 || shot5 || shot7)
        {
            FireFrom(1);
            FireFrom(2);
        }
        if (shot5 || shot7)
        {
            FireFrom(3);
            FireFrom(4);
        }
        if (shot7)
        {
            FireFrom(5);
            FireFrom(6);
        }
    }

    /// <summary>A shot from pool <paramref name="point"/> at the throw point of the same number; none when the pool is spent.</summary>
    private void FireFrom(int point)
    {
        if (point >= throwpoints.Count) return;
        var tp = throwpoints[point];
        _shotPools[point]?.Spawn(tp.Position, tp.Rotation);
    }

    // --- Skins ---

    /// <summary>
    /// Wears the stored skin; with <paramref name="s"/> also a small upward bounce. A stored number
    /// outside the list falls back to the first skin.
    /// </summary>
    public void setSkin(bool s)
    {
        int i = Prefs.GetInt(SaveKeys.CharacterSkin, 0);
        if (i < 0 || i >= skins.Count) i = 0;
        if (anim != null && skins.Count > 0) anim.Controller = skins[i];
        var glow = rocketFire?.GetComponent<SpriteRenderer>();
        if (glow != null && i < flameColours.Length) glow.Color = flameColours[i];
        if (s && theRB != null) theRB.Velocity = new Vector2(0, 3);
    }

    private static void Show(GameObject? go, bool shown)
    {
        if (go != null && go.ActiveSelf != shown) go.SetActive(shown);
    }
}

/// <summary>A pooled player shot: flies level while in flight, goes back to its pool on what stops it.</summary>
public sealed class Shoot : Component
{
    /// <summary>World units per second, times the shot's own horizontal scale.</summary>
    public float speed;
    public Rigidbody2D? theRB;
    public bool shooting;
    private BoxCollider2D? _box;

    public override void Awake()
    {
        theRB = GetComponent<Rigidbody2D>();
        _box = GetComponent<BoxCollider2D>();
    }

    public override void OnEnable() => shooting = true;

    public override void Start() => theRB ??= GetComponent<Rigidbody2D>();

    public override void Update()
    {
        if (shooting && theRB != null) theRB.Velocity = new Vector2(speed * Transform.LocalScale.X, 0);
    }

    public override void OnTriggerEnter(Collider2D other)
    {
        switch (other.GameObject.Tag)
        {
            case Tags.SizeChanger:
                if (_box != null) _box.Size = new Vector2(0.35f, 0.5f);
                break;
            case Tags.KillShot:
            case Tags.Enemy:
            case Tags.ShieldEnemy:
            case Tags.Shield:
            case Tags.ProjectileEnemy:
            case Tags.EndPost:
            case Tags.Boss:
                shooting = false;
                GameObject.SetActive(false);
                break;
        }
    }
}
