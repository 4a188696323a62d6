using Vexlark.Engine;

namespace Vexlark.Game.Frontend;

/// <summary>
/// A window opened over a menu screen's main page (the skins screen's skins, bonus items and worlds):
/// while it shows, the screen's title names the window and the screen's own BACK stands aside, so the
/// window's back button is the one back on screen.
/// </summary>
public sealed class ScreenWindow : Component
{
    public UIText? screenTitle;
    public string title = "";
    public GameObject? screenBack;
    private string _screenTitle = "";

    public override void OnEnable()
    {
        if (screenTitle != null)
        {
            _screenTitle = screenTitle.Text;
            screenTitle.Text = title;
        }
        screenBack?.SetActive(false);
    }

    public override void OnDisable()
    {
        if (screenTitle != null) screenTitle.Text = _screenTitle;
        screenBack?.SetActive(true);
    }
}
