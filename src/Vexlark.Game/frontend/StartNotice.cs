using Vexlark.Engine;

namespace Vexlark.Game.Frontend;

/// <summary>
/// One line across the top of the menu that the host hands in at start (the last run crashed, and
/// where its trace is), for a player who never sees the terminal. A tap on it closes it; it is shown
/// with the first menu only, so a restart does not bring it back.
/// </summary>
public sealed class StartNotice : Component
{
    /// <summary>The runtime setting the host puts the line in.</summary>
    public const string Setting = "StartNotice";

    public UIText? text;

    public override void Awake()
    {
        if (!Runtime.Settings.Remove(Setting, out string? line) || string.IsNullOrWhiteSpace(line))
        {
            GameObject.SetActive(false);
            return;
        }
        if (text != null) text.Text = Log.Shown(line, 120) + "  (TAP TO CLOSE)";
    }

    public void Dismiss() => GameObject.SetActive(false);
}
