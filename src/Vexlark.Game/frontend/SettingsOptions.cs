using System.Globalization;
using Vexlark.Engine;
using Vexlark.Game.Audio;
using Vexlark.Game.Run;

namespace Vexlark.Game.Frontend;

/// <summary>
/// The settings screen's option rows: music and effects volumes in tenths, vertical sync, the frame
/// cap, fullscreen and the internet time. Each press changes the saved option through
/// <see cref="PlayerOptions"/>, applies it at once (the volumes to the audio manager, the display to
/// the host's screen wishes) and rewrites the row's words; the words are made only on a change.
/// </summary>
public sealed class SettingsOptions : Component
{
    public AudioManager? sound;
    public UIText? musicValue, effectsValue, vsyncValue, capValue, fullscreenValue, timeValue;
    /// <summary>The QUALITY buttons' frames: the one in use is lit, the other dimmed.</summary>
    public UIImage? qualityHigh, qualityLow;

    /// <summary>How a choice's button looks when it is the one in use, and when it is not.</summary>
    public static readonly Color Chosen = Color.White, NotChosen = new(0.55f, 0.55f, 0.7f, 0.6f);

    private PlayerOptions Options => PlayerOptions.Of(Runtime);

    private int _shownVersion = -1, _shownQuality = -1;

    public override void OnEnable() => Show();

    // The sound buttons change both volumes: the rows follow any change of the saves.
    public override void LateUpdate()
    {
        if (Prefs.Version != _shownVersion || Runtime.Screen.TextureQuality != _shownQuality) Show();
    }

    public void MusicDown() => SetMusic(Options.MusicVolume - PlayerOptions.VolumeStep);
    public void MusicUp() => SetMusic(Options.MusicVolume + PlayerOptions.VolumeStep);
    public void EffectsDown() => SetEffects(Options.EffectsVolume - PlayerOptions.VolumeStep);
    public void EffectsUp() => SetEffects(Options.EffectsVolume + PlayerOptions.VolumeStep);

    public void ToggleVSync() { Options.VSync = !Options.VSync; ApplyDisplay(); }
    public void NextFrameCap() { Options.FrameCap = PlayerOptions.NextCap(Options.FrameCap); ApplyDisplay(); }
    public void ToggleFullscreen() { Options.Fullscreen = !Options.Fullscreen; ApplyDisplay(); }

    /// <summary>Off, the free-gems rest goes by the device clock from now on, and no later start asks the internet.</summary>
    public void ToggleInternetTime() { Options.InternetTime = !Options.InternetTime; Show(); }

    private void SetMusic(float v) { Options.MusicVolume = v; sound?.volumesChanged(); Show(); }
    private void SetEffects(float v) { Options.EffectsVolume = v; sound?.volumesChanged(); Show(); }

    private void ApplyDisplay()
    {
        Options.ApplyTo(Runtime.Screen);
        Show();
    }

    /// <summary>Every row's words from the saved options.</summary>
    public void Show()
    {
        _shownVersion = Prefs.Version;
        _shownQuality = Runtime.Screen.TextureQuality;
        bool low = _shownQuality != 0;
        if (qualityHigh != null) qualityHigh.Color = low ? NotChosen : Chosen;
        if (qualityLow != null) qualityLow.Color = low ? Chosen : NotChosen;
        var o = Options;
        Say(musicValue, Percent(o.MusicVolume));
        Say(effectsValue, Percent(o.EffectsVolume));
        Say(vsyncValue, o.VSync ? Texts.On : Texts.Off);
        Say(capValue, o.FrameCap == 0 ? Texts.None : o.FrameCap.ToString(CultureInfo.InvariantCulture) + " FPS");
        Say(fullscreenValue, o.Fullscreen ? Texts.On : Texts.Off);
        Say(timeValue, o.InternetTime ? Texts.On : Texts.Off);
    }

    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static void Say(UIText? label, string words)
    {
        if (label != null && label.Text != words) label.Text = words;
    }
}
