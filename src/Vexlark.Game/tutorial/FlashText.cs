using Vexlark.Engine;

namespace Vexlark.Game.Tutorial;

/// <summary>
/// Blinks a text label: its text for one frame and <see cref="textPause"/> seconds, then nothing for
/// as long, and so on. The waits are game time, so a stopped game holds the blink where it stands
/// (lit, for a hint that appears while the game is stopped).
/// </summary>
public sealed class FlashText : Component
{
    // --- Configuration ---
    /// <summary>The label that blinks.</summary>
    public UIText? textToUse;
    /// <summary>Blink the label on this component's own object instead of <see cref="textToUse"/>.</summary>
    public bool useThisText;
    /// <summary>Blink the label's own text instead of <see cref="flashingString"/>.</summary>
    public bool useThisTextText;
    public string flashingString = "";
    /// <summary>Seconds each state lasts, after the frame it starts in.</summary>
    public float textPause = 0.5f;

    /// <summary>Makes a label blink its own text, each state lasting <paramref name="pause"/> seconds.</summary>
    public static FlashText BlinkOwnText(UIText label, float pause)
    {
        var blink = label.GameObject.AddComponent<FlashText>();
        blink.useThisText = true;
        blink.useThisTextText = true;
        blink.textPause = pause;
        return blink;
    }

    public override void Start()
    {
        if (useThisText) textToUse = GetComponent<UIText>();
        if (textToUse == null) return;
        if (useThisTextText) flashingString = textToUse.Text;
        textToUse.Text = "";
        StartCoroutine(TypeText(textToUse, flashingString, textPause));
    }

    /// <summary>
    /// Starts a further blink, chosen by <see cref="Choose"/>; one already running goes on, so both
    /// write into the label.
    /// </summary>
    public void WriteText(UIText? newText, string? newTextToShow, float newTextPause)
    {
        var (blink, pause) = Choose(newText != null, newTextToShow, newTextPause);
        if (blink != null) StartCoroutine(TypeText(newText, blink, pause));
    }

    /// <summary>
    /// What <see cref="WriteText"/> blinks and how slowly, first matching row wins: a text given is
    /// blinked, else the configured one, but only when something was asked for (a text, a pause or
    /// both); a pause above 0 is used only alongside a label or a text given.
    /// </summary>
    public (string? Blink, float Pause) Choose(bool labelGiven, string? newTextToShow, float newTextPause)
    {
        bool textGiven = !string.IsNullOrEmpty(newTextToShow), pauseGiven = newTextPause > 0;
        return (labelGiven, textGiven, pauseGiven) switch
        {
            (_, true, true) => (newTextToShow, newTextPause),
            (_, true, false) => (newTextToShow, textPause),
            (true, false, true) => (flashingString, newTextPause),
            (false, false, true) => (flashingString, textPause),
            _ => (null, 0f),
        };
    }

    /// <summary>
    /// The blink itself; it never ends by itself. It writes into <see cref="textToUse"/> (the label
    /// argument only says which blink was asked for).
    /// </summary>
    public IEnumerator<Wait> TypeText(UIText? text, string stringToUse, float timePause)
    {
        bool shown = true;
        while (true)
        {
            if (textToUse != null) textToUse.Text = shown ? stringToUse : "";
            shown = !shown;
            yield return Wait.NextFrame;
            yield return Wait.ForSeconds(timePause);
        }
    }
}
