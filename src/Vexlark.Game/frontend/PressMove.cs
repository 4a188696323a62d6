using Vexlark.Engine;

namespace Vexlark.Game.Frontend;

/// <summary>
/// On a button that acts when its press state ends (Play, Skins, Trophy, the leaderboard's back, Restart, the
/// badges). A press state cut short, by the button going off screen before it ends, is dropped: it never acts
/// later, when the button shows again.
/// </summary>
public sealed class PressMove : Component
{
    /// <summary>The state whose end acts.</summary>
    public const string PressedState = "Pressed";
    public Animator? animator;

    /// <summary>The press state is playing: its move has begun and not yet handed over.</summary>
    public bool Pressing => animator != null && animator.IsInState(PressedState) && IsActiveAndEnabled;

    public override void OnDisable()
    {
        if (animator != null && animator.IsInState(PressedState)) animator.Restart();
    }
}
