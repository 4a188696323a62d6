using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.Enemies;

/// <summary>
/// The bomb power-up's missile: while shown it falls down and to the right at <see cref="rate"/>
/// along each axis, sets off its explosion once it is far enough right, and starts over from the top.
/// </summary>
public sealed class Missle : Component
{
    public const float ExplodeRightOf = 2f;
    public const float RestartBelow = -2.75f;
    public const float RestartHeight = 6f;

    public float rate;
    /// <summary>The local x it starts over from.</summary>
    public float x;
    public GameObject? explosionB;

    private GameManager? _gm;

    public override void FixedUpdate()
    {
        float d = rate * Time.DeltaTime;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector2(p.X + d, p.Y - d);
        if (Transform.LocalPosition.X > ExplodeRightOf && explosionB != null && !explosionB.ActiveSelf)
        {
            explosionB.SetActive(true);
            _gm ??= FindObjectOfType<GameManager>();
            _gm?.ShakeScreen(ShakeKind.Bomb);
        }
        if (Transform.LocalPosition.Y < RestartBelow)
        {
            _gm ??= FindObjectOfType<GameManager>();
            _gm?.Sound?.cityHit();
            Transform.LocalPosition = new Vector2(x, RestartHeight);
        }
    }
}
