using Vexlark.Engine;

namespace Vexlark.Game.Run;

/// <summary>
/// The player's options, saved: music and effects volumes, vertical sync, a frame cap, fullscreen and
/// whether the free-gems rest asks the internet for the time. Reads put a stored value that is out of
/// range back to its default, so a hand-edited save cannot set a volume of 7 or a cap of -3.
/// </summary>
public sealed class PlayerOptions
{
    /// <summary>Volumes move in tenths: steps a finger can set.</summary>
    public const float VolumeStep = 0.1f;
    /// <summary>The caps offered, in the order a press steps through them; 0 is none of our own.</summary>
    public static readonly int[] FrameCaps = [0, 30, 60, 120, 144, 240];

    private readonly PreferenceStore _prefs;

    public PlayerOptions(PreferenceStore prefs) => _prefs = prefs;

    public static PlayerOptions Of(Runtime rt) => rt.Shared(static r => new PlayerOptions(r.Prefs));

    public float MusicVolume
    {
        get => Volume(SaveKeys.MusicVolume);
        set => _prefs.SetFloat(SaveKeys.MusicVolume, Tenths(value));
    }

    public float EffectsVolume
    {
        get => Volume(SaveKeys.EffectsVolume);
        set => _prefs.SetFloat(SaveKeys.EffectsVolume, Tenths(value));
    }

    public bool VSync
    {
        get => _prefs.GetInt(SaveKeys.VSync, 1) != 0;
        set => _prefs.SetInt(SaveKeys.VSync, value ? 1 : 0);
    }

    public int FrameCap
    {
        get
        {
            int cap = _prefs.GetInt(SaveKeys.FrameCap, 0);
            return Array.IndexOf(FrameCaps, cap) >= 0 ? cap : 0;
        }
        set => _prefs.SetInt(SaveKeys.FrameCap, Array.IndexOf(FrameCaps, value) >= 0 ? value : 0);
    }

    public bool Fullscreen
    {
        get => _prefs.GetInt(SaveKeys.Fullscreen, 0) != 0;
        set => _prefs.SetInt(SaveKeys.Fullscreen, value ? 1 : 0);
    }

    public bool InternetTime
    {
        get => _prefs.GetInt(SaveKeys.InternetTime, 1) != 0;
        set => _prefs.SetInt(SaveKeys.InternetTime, value ? 1 : 0);
    }

    /// <summary>The next cap after the one set, round to none.</summary>
    public static int NextCap(int cap) => FrameCaps[(Array.IndexOf(FrameCaps, cap) + 1) % FrameCaps.Length];

    /// <summary>Hands the display options to the host through the screen's wishes.</summary>
    public void ApplyTo(ScreenInfo screen)
    {
        screen.VSync = VSync;
        screen.TargetFrameRate = FrameCap;
        screen.Fullscreen = Fullscreen;
    }

    private float Volume(string key)
    {
        float v = _prefs.GetFloat(key, 1f);
        return float.IsFinite(v) && v is >= 0f and <= 1f ? v : 1f;
    }

    private static float Tenths(float v) => Math.Clamp(MathF.Round(v / VolumeStep) * VolumeStep, 0f, 1f);
}
