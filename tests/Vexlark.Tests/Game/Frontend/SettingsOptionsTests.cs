/*
 * Checks the player's options from three sides: by pressing the rows of the settings screen, by
 * building the scene with an option already saved, and by reading odd saved values through
 * PlayerOptions alone. Settings opens the screen and returns the run with its audio source, and
 * Shown reads a row's label. After a press the tests compare the label, the saved key and the
 * object that acts on it, since any one of the three could lag behind the others.
 */
using Vexlark.Engine;
using Vexlark.Game.Economy;
using Vexlark.Game.Frontend;
using Vexlark.Game;
using Vexlark.Game.Run;
using Vexlark.Game.Scenes;
using Vexlark.Tests.Game.Core;

namespace Vexlark.Tests.Game.Frontend;

/// <summary>The settings screen's options on the real scene: each press saves, applies at once and shows its state.</summary>
public class SettingsOptionsTests
{
    /// <summary>
    /// The wait ends when a button of the screen is active and enabled, so the presses that follow
    /// find the rows ready. The one audio source returned carries the music volume and the effects
    /// volume separately.
    /// </summary>
    private static (Level1Run Run, AudioSource Source) Settings(Action<PreferenceStore>? prefs = null)
    {
        var run = new Level1Run(prefs).MenuReady();
        run.Press("SettingsButton");
        run.Until(() => run.Named("MusicUpButton").GetComponent<Button>()!.IsActiveAndEnabled, "the settings to show");
        return (run, run.Gm.audio!.GetComponent<AudioSource>()!);
    }

    private static string Shown(Level1Run run, string label) => run.Named(label).GetComponent<UIText>()!.Text;

    [Fact]
    public void The_volumes_step_in_tenths_and_set_the_music_and_the_effects_apart()
    {
        var (run, source) = Settings();
        Assert.Equal("100%", Shown(run, "MusicValue"));
        for (int i = 0; i < 5; i++) run.Press("MusicDownButton");
        run.Press("EffectsDownButton");
        Assert.Equal("50%", Shown(run, "MusicValue"));
        Assert.Equal("90%", Shown(run, "EffectsValue"));
        // Compared to four decimals, because repeated steps of a tenth do not add up exactly in a
        // float.
        Assert.Equal(0.5f, run.Prefs.GetFloat(SaveKeys.MusicVolume), 4);
        // Under the sound setting's own volume (0.3 when on).
        Assert.Equal(0.15f, source.Volume, 4);
        Assert.Equal(0.27f, source.EffectsVolume, 4);

        // The first press goes from 90% to 100%, and the other eleven must change nothing.
        for (int i = 0; i < 12; i++) run.Press("EffectsUpButton");
        Assert.Equal("100%", Shown(run, "EffectsValue"));   // held at full
    }

    [Fact]
    public void The_sound_buttons_set_both_volumes_and_a_volume_raised_turns_the_sound_on()
    {
        var (run, source) = Settings();
        // Leaves the music at 90% first, so that the sound-on button below is seen to set full
        // volume and not to restore the earlier one.
        run.Press("MusicDownButton");
        run.Press("SoundOffButton");
        Assert.Equal(("0%", "0%"), (Shown(run, "MusicValue"), Shown(run, "EffectsValue")));
        Assert.Equal((0f, 0f), (source.Volume, source.EffectsVolume));

        run.Press("MusicUpButton");
        // In this key 0 means the sound is on. Raising the music from 0% to 10% switches it on and
        // gives 0.3 × 0.1 = 0.03, while the effects stay at zero.
        Assert.Equal(0, run.Prefs.GetInt(SaveKeys.Sound));
        Assert.True(run.Named("SoundOffButtonSelected").ActiveSelf is false && run.Named("SoundOnButtonSelected").ActiveSelf);
        Assert.Equal(0.03f, source.Volume, 4);
        Assert.Equal(0f, source.EffectsVolume, 4);

        run.Press("SoundOnButton");
        Assert.Equal(("100%", "100%"), (Shown(run, "MusicValue"), Shown(run, "EffectsValue")));
        Assert.Equal(0.3f, source.EffectsVolume, 4);
    }

    [Fact]
    public void The_display_rows_save_and_hand_the_host_their_wishes()
    {
        var (run, _) = Settings();
        var screen = run.Rt.Screen;
        Assert.Equal(("ON", "NONE", "OFF"), (Shown(run, "VSyncButtonLabel"), Shown(run, "FrameCapButtonLabel"), Shown(run, "FullscreenButtonLabel")));
        Assert.True(screen.VSync);   // on by default, over the frame-rate set-up's software cap
        // A target of 0 goes with the label NONE: no cap.
        Assert.Equal(0, screen.TargetFrameRate);

        run.Press("VSyncButton");
        // The cap's row cycles on each press, and it takes two from NONE to reach 60 FPS.
        run.Press("FrameCapButton");
        run.Press("FrameCapButton");
        run.Press("FullscreenButton");
        Assert.Equal(("OFF", "60 FPS", "ON"), (Shown(run, "VSyncButtonLabel"), Shown(run, "FrameCapButtonLabel"), Shown(run, "FullscreenButtonLabel")));
        Assert.Equal((false, 60, true), (screen.VSync, screen.TargetFrameRate, screen.Fullscreen));
        Assert.Equal((0, 60, 1), (run.Prefs.GetInt(SaveKeys.VSync), run.Prefs.GetInt(SaveKeys.FrameCap), run.Prefs.GetInt(SaveKeys.Fullscreen)));

        // Fullscreen switched by key (the host flips the wish) is saved as well.
        screen.Fullscreen = false;
        // No button is pressed here, so the change can be saved only by something that looks at
        // the screen's state during a frame.
        run.Frames(1);
        Assert.Equal(0, run.Prefs.GetInt(SaveKeys.Fullscreen));
    }

    [Fact]
    public void The_quality_in_use_is_lit_and_the_other_dimmed()
    {
        var (run, _) = Settings();
        // Local functions, so that each call reads the colour anew; a value stored before the
        // press would be stale after it.
        Color High() => run.Named("QualityHighButton").GetComponent<UIImage>()!.Color;
        Color Low() => run.Named("QualityLowButton").GetComponent<UIImage>()!.Color;
        Assert.Equal((SettingsOptions.Chosen, SettingsOptions.NotChosen), (High(), Low()));
        run.Press("QualityLowButton");
        Assert.Equal((SettingsOptions.NotChosen, SettingsOptions.Chosen), (High(), Low()));
    }

    [Theory]
    [InlineData(1, "http://127.0.0.1:9/", GetGemManager.Internet)]
    [InlineData(0, WorldTimeAPI.Off, GetGemManager.DeviceClock)]
    public void With_the_internet_time_off_nothing_is_asked_and_the_rest_goes_by_the_device_clock(int option, string asked, string clock)
    {
        // The scene is put together by hand because both the saved option and the service's
        // address have to be in place before Level1Scene.Build runs.
        var store = PreferenceStore.InMemory();
        ReturningPlayer.SetUp(store);
        store.SetInt(SaveKeys.InternetTime, option);
        var rt = new Runtime(store, 1);
        // A time service that would answer nothing: the test never lets a frame run to ask it.
        rt.Settings[WorldTimeAPI.AddressSetting] = "http://127.0.0.1:9/";
        // Assigned by the registered builder, which has run once LoadSceneNow returns; it must not
        // be used before that.
        Level1Scene scene = null!;
        GameSetup.Register(rt);
        rt.RegisterScene(Level1Scene.Name, r => scene = Level1Scene.Build(r));
        rt.LoadSceneNow(Level1Scene.Name);
        Assert.Equal(asked, scene.FreeGems.TimeSource.address);

        // A time that came in before the option went off is not used once it is off.
        scene.FreeGems.TimeSource.Received(new DateTime(2026, 12, 26, 12, 0, 0, DateTimeKind.Utc));
        // Both cases have received a time by now, and only the one with the option on may report
        // it as its source.
        scene.FreeGems.Gems.GetInternetTime();
        Assert.Equal(clock, scene.FreeGems.Gems.stat);
    }

    [Fact]
    public void The_internet_time_row_turns_it_off()
    {
        var (run, _) = Settings();
        Assert.Equal("ON", Shown(run, "InternetTimeButtonLabel"));
        run.Press("InternetTimeButton");
        // The fallback of 1 would show if the press had saved nothing.
        Assert.Equal(("OFF", 0), (Shown(run, "InternetTimeButtonLabel"), run.Prefs.GetInt(SaveKeys.InternetTime, 1)));
    }

    /// <summary>
    /// Each row fills one of the two value columns and leaves the other null. NaN has a row of its
    /// own because it compares false with both ends of a range, and -1 must read as full volume,
    /// not be clamped to 0.
    /// </summary>
    public static TheoryData<string, float?, int?> OddSaves => new()
    {
        { SaveKeys.MusicVolume, 7.5f, null },
        { SaveKeys.MusicVolume, float.NaN, null },
        { SaveKeys.MusicVolume, -1f, null },
        { SaveKeys.FrameCap, null, -3 },
        { SaveKeys.FrameCap, null, 59 },
    };

    [Theory]
    [MemberData(nameof(OddSaves))]
    public void An_option_saved_out_of_range_reads_as_its_default(string key, float? asFloat, int? asInt)
    {
        var store = PreferenceStore.InMemory();
        // Only the column that holds a value is written, so the other option has no saved key.
        if (asFloat is { } f) store.SetFloat(key, f);
        if (asInt is { } i) store.SetInt(key, i);
        var options = new PlayerOptions(store);
        // Both options are checked in each case: the odd value falls back to its default, and the
        // option not saved reads as its default too.
        Assert.Equal((1f, 0), (options.MusicVolume, options.FrameCap));
    }
}
