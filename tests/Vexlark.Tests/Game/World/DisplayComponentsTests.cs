/*
 * Checks the camera glow switch, the narrow-screen fit and the frame-rate set-up in a bare scene.
 * CameraScene builds a new runtime holding one camera object, and each test adds the component
 * under test and reads the outcome off the camera or off rt.Screen. The screen fit is given a
 * frame to run in, while the other two must act at once, on the call or on being added.
 */
using Vexlark.Engine;
using Vexlark.Game.World;

namespace Vexlark.Tests.Game.World;

public class DisplayComponentsTests
{
    private static (Runtime rt, GameObject camObj, Camera cam) CameraScene(int screenW = 1080, int screenH = 1920)
    {
        var rt = new Runtime(PreferenceStore.InMemory(), 1);
        rt.Screen.Width = screenW;
        rt.Screen.Height = screenH;
        GameObject camObj = null!;
        Camera cam = null!;
        // The callback has run by the time Build returns, which is why the null! locals can be
        // returned as real objects.
        rt.Build(() =>
        {
            camObj = rt.CreateObject("Main Camera");
            cam = camObj.AddComponent<Camera>();
        });
        return (rt, camObj, cam);
    }

    [Theory]
    [InlineData(new[] { "on" }, true)]
    [InlineData(new[] { "on", "off" }, false)]
    [InlineData(new[] { "off", "on" }, true)]
    [InlineData(new[] { "on", "on", "off" }, false)]
    [InlineData(new[] { "off" }, false)]
    public void The_glow_switch_has_no_memory_the_last_call_wins(string[] calls, bool hdr)
    {
        var (rt, camObj, cam) = CameraScene();
        // Starts from the opposite of the expected value, so a call that did nothing would fail
        // even in the one-call rows.
        cam.Hdr = !hdr;
        var setter = camObj.AddComponent<HDRSetter>();
        foreach (var c in calls) { if (c == "on") setter.TurnOn(); else setter.TurnOff(); }
        Assert.Equal(hdr, cam.Hdr);
    }

    [Fact]
    public void A_glow_switch_without_its_own_camera_reaches_the_main_one()
    {
        var (rt, _, cam) = CameraScene();
        HDRSetter setter = null!;
        // This second object has no Camera of its own, so the setter has to find the one made by
        // CameraScene.
        rt.Build(() => setter = rt.CreateObject("Overlays").AddComponent<HDRSetter>());
        setter.TurnOn();
        Assert.True(cam.Hdr);
        setter.TurnOff();
        Assert.False(cam.Hdr);
    }

    [Theory]
    // screen w, h, makeStretch -> camera aspect, stretch
    [InlineData(1080, 2340, false, 0.5f, true)]          // 9:19.5 phone: narrower than 1:2
    [InlineData(1080, 1920, false, 9f / 16f, false)]     // 9:16: left alone
    [InlineData(1080, 1920, true, 0.5f, false)]          // forced fit
    [InlineData(1000, 2000, false, 9f / 16f, false)]     // exactly 1:2 is not narrower
    [InlineData(1920, 1080, false, 9f / 16f, false)]     // landscape desktop monitor
    public void Screen_fit_makes_narrow_screens_one_to_two(int w, int h, bool makeStretch, float aspect, bool stretch)
    {
        var (rt, camObj, cam) = CameraScene(w, h);
        var adjust = camObj.AddComponent<ScreenAdjust>();
        adjust.makeStretch = makeStretch;
        Assert.Equal(9f / 16f, cam.Aspect);    // nothing happens before the first frame
        rt.Frame(1 / 60f);
        Assert.Equal(aspect, cam.Aspect, 4);
        Assert.Equal(stretch, adjust.stretch);
        // The screen reports the fitted shape, not width over height: 1000 x 2000 is 0.5 by its
        // pixels, yet 9/16 is expected.
        Assert.Equal(aspect == 0.5f ? 0.5f : 9f / 16f, rt.Screen.Aspect, 4);
    }

    [Fact]
    public void Frame_rate_set_up_asks_for_60_without_vertical_sync_on_creation()
    {
        var (rt, camObj, _) = CameraScene();
        // Asserted first so that the false below can only come from adding the component.
        Assert.True(rt.Screen.VSync);
        camObj.AddComponent<TargetFrameRate>();
        Assert.False(rt.Screen.VSync);
        Assert.Equal(60, rt.Screen.TargetFrameRate);
    }
}
