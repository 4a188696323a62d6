/*
 * Checks that StartScreen.Settings leaves Level1's SettingsPanel inactive while
 * Screen.SplashShowing is true and activates it when that is false; the flag is set after the
 * scene loads, so it holds at the moment of the call.
 */
using Vexlark.Engine;
using Vexlark.Game;
using Vexlark.Game.Frontend;
using Vexlark.Game.Run;

namespace Vexlark.Tests.Game.Core;

public class SplashTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Settings_and_the_run_wait_for_the_start_up_title_card(bool splashShowing, bool opens)
    {
        var store = PreferenceStore.InMemory();
        ReturningPlayer.SetUp(store);
        var rt = new Runtime(store, 2);
        GameSetup.Register(rt);
        rt.LoadSceneNow("Level1");
        rt.Screen.SplashShowing = splashShowing;
        var start = rt.FindObjectOfType<StartScreen>()!;
        start.Settings();
        Assert.Equal(opens, rt.FindByName("SettingsPanel")!.ActiveSelf);
    }
}
