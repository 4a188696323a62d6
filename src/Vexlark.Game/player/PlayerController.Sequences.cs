using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Boss;
using Vexlark.Game.Enemies;
using Vexlark.Game.Run;

namespace Vexlark.Game.Player;

/// <summary>
/// The character's reactions to the big events of a run: the hit-stop after a lost heart, the hold
/// while the keep-going offer is open, and the two endings (a fall and death, or after a new best a
/// victory run with a pose). During each hold the pooled enemies are frozen in place.
/// </summary>
public partial class PlayerController
{
    // --- Configuration ---
    /// <summary>The object carrying the enemy spawner; switched off during holds.</summary>
    public GameObject? enemySpawner;
    public GameObject? GreenEnemyHolder, BlueEnemyHolder, RedEnemyHolder;
    /// <summary>Overlays of the endings: hearts gone, city gone, new best score.</summary>
    public GameObject? redscreen, yellowscreen, bluescreen;
    /// <summary>Overlays of a hit: the last heart is left, more hearts are left.</summary>
    public GameObject? redscreen1, redscreen2;
    /// <summary>The object whose animator plays "death" and "hurt" in the endings.</summary>
    public GameObject? player1;
    /// <summary>The post the victory run stops at for the pose.</summary>
    public GameObject? pose_post;
    /// <summary>The street's light poles, each with a <see cref="MovePosePostPosition"/>.</summary>
    public List<GameObject> lightPoles = new();

    // --- Run-time state ---
    public bool endgame;
    public bool victory;

    /// <summary>Where the pose post goes when a light pole would stand in front of it.</summary>
    public static readonly Vector2 PosePostMovedTo = new(-10.631f, -0.43f);

    private BoxCollider2D? _box;
    private PolygonCollider2D? _polygon;
    private List<GameObject>? _heldGreen, _heldBlue, _heldRed;

    /// <summary>First frame: clears the end-of-run flags and finds the character's colliders.</summary>
    private void StartSequences()
    {
        endgame = false;
        victory = false;
        _box = GetComponent<BoxCollider2D>();
        _polygon = GetComponent<PolygonCollider2D>();
    }

    private BoxCollider2D? Box => _box ??= GetComponent<BoxCollider2D>();
    private PolygonCollider2D? Polygon => _polygon ??= GetComponent<PolygonCollider2D>();
    private Animator? Player1Anim => player1?.GetComponent<Animator>();

    // --- Entry points ---

    /// <summary>A hit that leaves at least one heart: the short hit-stop.</summary>
    public void PlayerHurt() => StartCoroutine(HoldPlayerHurt());

    /// <summary>The last heart (0) or building (1) is about to go and the keep-going offer opens.</summary>
    public void PlayerHurtHoldKeepGoing(int type) => StartCoroutine(HoldPlayerHurtKeepGoing());

    /// <summary>Starts an ending: 0 hearts gone, 1 city gone (death), 2 new best (victory run).</summary>
    public void HoldIt(int deathType)
    {
        switch (deathType)
        {
            case 0:
                Show(redscreen, true);
                StartCoroutine(HoldMovement2());
                break;
            case 1:
                Show(yellowscreen, true);
                StartCoroutine(HoldMovement2());
                break;
            case 2:
                Show(bluescreen, true);
                StartCoroutine(HoldMovementVictory());
                break;
        }
    }

    /// <summary>Freezes (false) or releases (true) every pooled enemy, active or not.</summary>
    public void HoldEnemies(bool returnMovement)
    {
        if (gm != null) gm.shield_moving = returnMovement ? 1 : 0;
        HoldChildren(GreenEnemyHolder, Tags.Enemy, returnMovement);
        HoldChildren(BlueEnemyHolder, Tags.ShieldEnemy, returnMovement);
        HoldChildren(RedEnemyHolder, Tags.ProjectileEnemy, returnMovement);
    }

    private static void HoldChildren(GameObject? holder, string tag, bool release)
    {
        if (holder == null) return;
        var children = holder.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.Tag != tag) continue;
            var rb = child.GetComponent<Rigidbody2D>();
            if (rb == null) continue;
            if (release) RotationFreeze(rb);
            else FullFreeze(rb);
        }
    }

    private static void FullFreeze(Rigidbody2D rb) { rb.FreezeX = true; rb.FreezeY = true; rb.FreezeRotation = true; }
    private static void RotationFreeze(Rigidbody2D rb) { rb.FreezeX = false; rb.FreezeY = false; rb.FreezeRotation = true; }

    /// <summary>The city's last building fell: the character falls free of its hop hold.</summary>
    public void SetHitBoxesFalse()
    {
        if (Box != null) Box.Enabled = true;
        if (Polygon != null) Polygon.Enabled = false;
        if (theRB != null) RotationFreeze(theRB);
    }

    public void MovePosePost(bool move)
    {
        if (move && pose_post != null) pose_post.Transform.LocalPosition = PosePostMovedTo;
    }

    // --- Holds ---

    private void SetSpawner(bool on)
    {
        var maker = enemySpawner?.GetComponent<EnemyMaker>();
        if (maker != null) maker.Enabled = on;
    }

    public IEnumerator<Wait> HoldPlayerHurt()
    {
        if (theRB != null) theRB.GravityScale = gravity;
        allowInput = false;
        SetSpawner(false);
        HoldEnemies(false);
        int hearts = gm?.P1Life ?? 0;
        if (hearts >= 3) Show(redscreen2, true);
        if (hearts == 2) Show(redscreen1, true);
        if (theRB != null) FullFreeze(theRB);
        yield return Wait.ForSeconds(0.5f);

        Show(redscreen2, false);
        Show(redscreen1, false);
        // A keep-going offer or an ending that began during the hit-stop owns the character and the
        // enemies now; releasing them here would let play run on under the offer or the ending.
        if (gm != null && (gm.lost || (gm.checkingKeep && !gm.KeepGoingChoiceMade))) yield break;
        allowInput = true;
        flashing = true;
        anim?.SetBool("hurt", false);
        if (theRB != null) theRB.FreezeY = false;
        if (Box != null) Box.Enabled = true;
        HoldEnemies(true);
        // While the boss's laser phase runs it keeps its minions away; the hold must not call them back.
        bool laser = gm != null && gm.boss_instance && FindObjectOfType<GreenBossMechanics>() is { laser_active: true };
        if (!laser) SetSpawner(true);
    }

    public IEnumerator<Wait> HoldPlayerHurtKeepGoing()
    {
        anim?.SetBool("hurt", true);
        if (theRB != null) theRB.GravityScale = gravity;
        allowInput = false;
        SetSpawner(false);
        HoldEnemies(false);
        if (theRB != null) FullFreeze(theRB);
        var g = gm;
        if (g == null) yield break;
        yield return Wait.Until(() => g.KeepGoingChoiceMade);

        if (g.keepGoingChoice != 1) yield break;
        allowInput = true;
        anim?.SetBool("hurt", false);
        if (theRB != null) theRB.FreezeY = false;
        if (Box != null) Box.Enabled = true;
        HoldEnemies(true);
        SetSpawner(true);
        StartCoroutine(postKeepGoing(), "postKeepGoing");
    }

    /// <summary>Both endings start alike: the character hangs in place, untouchable, and the aliens stop.</summary>
    private void HoldForEnding()
    {
        if (Box != null) Box.Enabled = false;
        if (theRB != null) FullFreeze(theRB);
        HoldEnemies(false);
    }

    /// <summary>...then it is touchable again and falls to the ground under normal gravity.</summary>
    private void DropForEnding()
    {
        if (Box != null) Box.Enabled = true;
        if (theRB == null) return;
        theRB.FreezeY = false;
        theRB.GravityScale = 1;
    }

    /// <summary>The death ending: hold, fall, land, die, then the game-over panel.</summary>
    public IEnumerator<Wait> HoldMovement2()
    {
        allowInput = false;
        HoldForEnding();
        yield return Wait.ForSeconds(2f);

        DropForEnding();
        Show(redscreen, false);
        Show(yellowscreen, false);
        yield return Wait.Until(() => player_on_ground_endgame);

        Player1Anim?.SetBool("death", true);
        yield return Wait.ForSeconds(1f);

        gm?.GameOgreScreen();
    }

    /// <summary>The victory ending: hold, land, run to the pose post, pose, run to the end post.</summary>
    public IEnumerator<Wait> HoldMovementVictory()
    {
        allowInput = false;
        Show(pose_post, true);
        for (int i = 0; i < lightPoles.Count; i++)
            lightPoles[i]?.GetComponent<MovePosePostPosition>()?.PostMover();
        HoldForEnding();
        yield return Wait.ForSeconds(2f);

        DropForEnding();
        Player1Anim?.SetBool("hurt", false);
        yield return Wait.Until(() => player_on_ground_endgame);

        victory_run = true;
        if (theRB != null) theRB.FreezeX = false;
        yield return Wait.Until(() => pose_collide);

        victory_run = false;
        if (theRB != null) theRB.Velocity = Vector2.Zero;
        anim?.SetBool("pose", true);
        yield return Wait.ForSeconds(3f);

        anim?.SetBool("pose", false);
        Show(pose_post, false);
        Show(bluescreen, false);
        victory_run = true;
        yield return Wait.Until(() => victory_lap);

        yield return Wait.ForSeconds(1f);
        gm?.GameOgreScreen();
    }

    // --- The ending without the game-over panel ---

    /// <summary>Run-end look for a scene that ends the run through the manager's plain game over.</summary>
    public void EndGameActions()
    {
        var flags = SharedFlags.Of(Runtime);
        if ((flags.lifes == 0 || flags.playerdeath) && !victory) anim?.SetBool("death", true);
        if (!endgame) return;
        StartCoroutine(HoldMovement());
        if (theRB != null)
        {
            theRB.Velocity = new Vector2(0, -3);
            if (running && victory) theRB.Velocity = new Vector2(1, 0);
        }
    }

    public IEnumerator<Wait> HoldMovement()
    {
        if (theRB != null) FullFreeze(theRB);
        _heldGreen = Collect(Tags.Enemy);
        _heldBlue = Collect(Tags.ShieldEnemy);
        _heldRed = Collect(Tags.ProjectileEnemy);
        FreezeAll(_heldGreen, false);
        FreezeAll(_heldBlue, false);
        FreezeAll(_heldRed, false);
        Show(victory ? bluescreen : redscreen, true);
        if (theRB != null) theRB.FreezeY = false;
        yield return Wait.ForSeconds(2.5f);

        FreezeAll(_heldGreen, true);
        FreezeAll(_heldBlue, true);
        FreezeAll(_heldRed, true);
        Show(victory ? bluescreen : redscreen, false);
    }

    private List<GameObject> Collect(string tag)
    {
        var list = new List<GameObject>();
        Runtime.FindGameObjectsWithTag(tag, list);
        return list;
    }

    private static void FreezeAll(List<GameObject> enemies, bool release)
    {
        foreach (var e in enemies)
        {
            if (e.IsDestroyed) continue;
            var rb = e.GetComponent<Rigidbody2D>();
            if (rb == null) continue;
            if (release) RotationFreeze(rb);
            else FullFreeze(rb);
        }
    }
}

/// <summary>On each light pole: moves the pose post out of the way of a pole that would hide it.</summary>
public sealed class MovePosePostPosition : Component
{
    public PlayerController? pc;

    public override void Start() => pc = FindObjectOfType<PlayerController>();

    /// <summary>A pole standing between x -1.3 and -0.5 asks for the pose post to move.</summary>
    public void PostMover()
    {
        float x = Transform.Position.X;
        if (x < -0.5f && x > -1.3f) (pc ?? FindObjectOfType<PlayerController>())?.MovePosePost(true);
    }

    /// <summary>Puts the pole in front of the street at the start of a run.</summary>
    public void MoveOrder()
    {
        var r = GetComponent<SpriteRenderer>();
        if (r != null) r.SortingOrder = 13;
    }
}
