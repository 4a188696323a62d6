using Vexlark.Engine;

namespace Vexlark.Game.Frontend;

/// <summary>
/// The back key (Esc, the gamepad's Start) on the menu's screens presses the back button of what is open, as a
/// desktop player expects: a window inside a screen closes before the screen. In play the pause takes the key.
/// </summary>
public sealed class BackKey : Component
{
    /// <summary>The back buttons, innermost first: the first one on screen is pressed.</summary>
    public readonly List<Button> backs = new();

    public override void Update()
    {
        if (!Input.BackPressed) return;
        foreach (var b in backs)
            if (b.IsActiveAndEnabled && b.Interactable)
            {
                Runtime.UI.PressAndClick(b.GameObject);
                return;
            }
    }
}
