using Vexlark.Engine;
using Vexlark.Game.Audio;

namespace Vexlark.Game.Frontend;

/// <summary>
/// Press-and-hold feedback: the hold clip while a finger is on the button, the idle clip otherwise.
/// A clip already playing is left running, so a looping hold clip does not restart every frame.
/// </summary>
public abstract class PressHoldAnim : Component
{
    public ClipPlayer? setanim;
    public bool press;
    protected abstract string HoldClip { get; }
    protected abstract string IdleClip { get; }

    public override void Start() => setanim ??= GetComponent<ClipPlayer>();

    public override void OnPointerDown()
    {
        press = true;
        OnPress();
    }

    public override void OnPointerUp() => press = false;

    /// <summary>A press may also click (the in-game buttons do).</summary>
    protected virtual void OnPress() { }

    public override void Update()
    {
        if (setanim == null) return;
        var clip = press ? HoldClip : IdleClip;
        if (!setanim.IsPlayingClip(clip)) setanim.Play(clip);
    }
}

public sealed class buttonAnim : PressHoldAnim
{
    protected override string HoldClip => "setblue_hold";
    protected override string IdleClip => "setblue_idle";
}

public sealed class buttonAnimLocked : PressHoldAnim
{
    protected override string HoldClip => "locked_hold";
    protected override string IdleClip => "locked_idle";
}

public sealed class buttonAnimUnlock : PressHoldAnim
{
    protected override string HoldClip => "unlock_hold";
    protected override string IdleClip => "unlock_idle";
}

public sealed class LoginAnim : PressHoldAnim
{
    protected override string HoldClip => "loginpressed";
    protected override string IdleClip => "login_idle";
    public ClipPlayer? anim { get => setanim; set => setanim = value; }
}

/// <summary>The in-game buttons: as <see cref="buttonAnim"/>, and a click on press.</summary>
public sealed class ButtonAnimIG : PressHoldAnim
{
    public GameObject? audio;
    protected override string HoldClip => "ig_button_hold";
    protected override string IdleClip => "ig_button_idle";
    protected override void OnPress() => audio?.GetComponent<AudioManager>()?.playClick();
}

/// <summary>Every back button shows its hold clip while any object tagged "BackButton" is pressed.</summary>
public sealed class buttonAnimBack : Component
{
    public ClipPlayer? setanim;

    public override void Start() => setanim ??= GetComponent<ClipPlayer>();

    public override void Update()
    {
        if (setanim == null) return;
        var sel = Runtime.UI.Selected;
        if (Input.PointerDown && Input.PointerOverUI && sel != null && sel.Tag == Tags.BackButton) setanim.Play("setblue_hold");
        else if (Input.PointerUp) setanim.Play("setblue_idle");
    }
}

/// <summary>The Play button's press state ended: start the run.</summary>
public sealed class ButtonBehaviorStart : StateBehaviour
{
    public override void OnStateExit(Animator animator) => animator.Runtime.FindObjectOfType<StartScreen>()?.PlayGame();
}

/// <summary>The Skins button's press state ended: open the skins screen.</summary>
public sealed class ButtonBehavior : StateBehaviour
{
    public override void OnStateExit(Animator animator) => animator.Runtime.FindObjectOfType<StartScreen>()?.showSkins();
}

/// <summary>The Trophy button's press state ended: open the leaderboard.</summary>
public sealed class ButtonBehaviorTrophy : StateBehaviour
{
    public override void OnStateExit(Animator animator) => animator.Runtime.FindObjectOfType<StartScreen>()?.ShowLeaderBoard();
}

#pragma warning disable CS8981 // the game's own lower-case component names
/// <summary>The leaderboard's back button's press state ended: back to the main menu.</summary>
public sealed class trophy_back : StateBehaviour
{
    public override void OnStateExit(Animator animator) => animator.Runtime.FindObjectOfType<StartScreen>()?.BackLeaderBoard();
}
#pragma warning restore CS8981

/// <summary>The Restart button's press state ended: reload.</summary>
public sealed class ResetExit : StateBehaviour
{
    public override void OnStateExit(Animator animator) => animator.Runtime.FindObjectOfType<StartScreen>()?.Restart();
}

#pragma warning disable CS8981 // the game's own lower-case component names
/// <summary>State hooks that do nothing on exit.</summary>
public sealed class logoutb : StateBehaviour { }
public sealed class setbutton : StateBehaviour { }
#pragma warning restore CS8981

/// <summary>Long texts get a smaller font.</summary>
public sealed class Adjustcharlength : Component
{
    public UIText? t;
    public override void Start()
    {
        if (t != null && t.Text.Length > 10) t.FontSize = 75;
    }
}

/// <summary>A button whose image takes presses only where it is opaque enough: a round button's corners let presses through.</summary>
public sealed class AlphaButton : Component
{
    public float AlphaThreshold;

    public override void Start()
    {
        var image = GetComponent<UIImage>();
        if (image != null) image.AlphaHitTestMinimumThreshold = AlphaThreshold;
    }
}

/// <summary>
/// Scales the distance a press may travel before it becomes a drag by the screen's density, so a
/// finger on a dense screen can still click; a density the host cannot read (0) leaves it alone.
/// </summary>
public sealed class DragSet : Component
{
    /// <summary>The density the drag threshold is written for.</summary>
    public const float BaseDpi = 160f;
    /// <summary>Shows the resulting threshold.</summary>
    public UIText? e;

    public override void Start()
    {
        int threshold = Runtime.UI.PixelDragThreshold;
        threshold = Scaled(threshold, Runtime.Screen.Dpi);
        Runtime.UI.PixelDragThreshold = threshold;
        e?.SetNumber(threshold);
    }

    /// <summary>The larger of the threshold and the threshold scaled from 160 dpi to this density.</summary>
    public static int Scaled(int threshold, float dpi) => Math.Max(threshold, (int)(dpi * threshold / BaseDpi));
}
