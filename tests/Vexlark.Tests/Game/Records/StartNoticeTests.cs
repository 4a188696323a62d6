/*
 * Checks two texts that reach the menu through runtime settings: a notice that closes on a tap,
 * and the version shown in the settings. Loaded stores them and then loads the scene, so that the
 * new scene is built with the values in place.
 */
using Vexlark.Engine;
using Vexlark.Game.Frontend;
using Vexlark.Game.Scenes;
using Vexlark.Game.Scenes.Level1;
using Vexlark.Tests.Game.Core;

namespace Vexlark.Tests.Game.Records;

/// <summary>What the host hands the menu at start: the crash notice line and the version in the settings' corner.</summary>
public class StartNoticeTests
{
    private static Level1Run Loaded(string? notice)
    {
        var run = new Level1Run();
        run.Rt.Settings[CanvasSection.VersionSetting] = "Vexlark 1.2.3 (abc)";
        // With null the setting stays absent, which is different from an empty notice.
        if (notice != null) run.Rt.Settings[StartNotice.Setting] = notice;
        run.Rt.LoadSceneNow(Level1Scene.Name);
        return run.MenuReady();
    }

    [Fact]
    public void The_crash_notice_shows_once_on_the_menu_until_tapped_and_not_after_a_reload()
    {
        var run = Loaded("LAST RUN CRASHED\u001b[2J");
        var line = run.Named("StartNoticeButton");
        Assert.True(line.ActiveInHierarchy);
        Assert.Equal("LAST RUN CRASHED\\u001b[2J  (TAP TO CLOSE)", run.Named("StartNoticeText").GetComponent<UIText>()!.Text);
        run.Press("StartNoticeButton");
        run.Until(() => !line.ActiveInHierarchy, "the notice to close");

        // Same runtime, new scene: the closed notice must not return from the stored settings.
        run.Rt.LoadSceneNow(Level1Scene.Name);
        run.MenuReady();
        Assert.False(run.Rt.FindByName("StartNoticeButton")!.ActiveInHierarchy);
    }

    [Fact]
    public void Without_a_notice_the_menu_has_no_line_and_settings_show_the_version()
    {
        var run = Loaded(null);
        Assert.False(run.Rt.FindByName("StartNoticeButton")!.ActiveInHierarchy);
        Assert.Equal("Vexlark 1.2.3 (abc)", run.Rt.FindByName("VersionText")!.GetComponent<UIText>()!.Text);
    }
}
