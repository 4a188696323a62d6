using System.Numerics;
using Vexlark.Engine;

namespace Vexlark.Game.World;

/// <summary>
/// A burst on the canvas: its group shows, its banner swells and settles while sparks fly out from it
/// and fade, and a sound plays. NEW BEST on the game-over panel and a purchase in the menus play one.
/// The sparks are made once with the scene, so a burst allocates nothing.
/// </summary>
public sealed class Celebration : Component
{
    /// <summary>The group shown while it plays; with <see cref="staysShown"/> it stays up after the burst.</summary>
    public GameObject? group;
    public bool staysShown;
    public Transform? banner;
    public Transform[] sparks = Array.Empty<Transform>();
    public UIImage[] sparkImages = Array.Empty<UIImage>();
    public Color sparkColour = Color.White;
    /// <summary>Seconds the burst lasts and how far the sparks fly (canvas units).</summary>
    public float seconds = 1f, reach = 300f;
    public AudioSource? sound;
    public AudioClip? clip;

    /// <summary>Seconds since the burst began; -1: not playing (its frame step rests then).</summary>
    private float _age = -1;

    public Celebration() => Rest(StepKind.Frame, true);

    public bool Playing => _age >= 0;

    private void SetPlaying(bool playing)
    {
        _age = playing ? 0 : -1;
        Rest(StepKind.Frame, !playing);
    }

    public void Play()
    {
        if (group != null && !group.ActiveSelf) group.SetActive(true);
        SetPlaying(true);
        if (sound != null && clip != null) sound.PlayOneShot(clip);
        Pose(0);
    }

    /// <summary>Hides the group at once (a fresh panel or screen).</summary>
    public void Hide()
    {
        SetPlaying(false);
        if (group != null && group.ActiveSelf) group.SetActive(false);
    }

    public override void Update()
    {
        if (_age < 0) return;
        // Real time: the game-over panel and the menus may run with the game's time stopped.
        _age += Time.UnscaledDeltaTime;
        if (_age >= seconds)
        {
            Pose(1);
            SetPlaying(false);
            if (!staysShown && group != null) group.SetActive(false);
            return;
        }
        Pose(_age / seconds);
    }

    /// <summary>The burst at <paramref name="t"/> (0 to 1): the banner overshoots and settles, the sparks fly out and fade.</summary>
    private void Pose(float t)
    {
        if (banner != null)
        {
            float swell = t < 0.25f ? 0.4f + 2.8f * t : 1f + 0.1f * MathF.Sin((t - 0.25f) * 12f) * (1f - t);
            banner.LocalScale = new Vector2(swell, swell);
        }
        int n = sparks.Length;
        float eased = 1f - (1f - t) * (1f - t);
        for (int i = 0; i < n; i++)
        {
            float angle = (i + 0.5f) / n * MathF.Tau;
            // Every other spark flies a little further, so the ring does not look stamped.
            float r = reach * eased * (i % 2 == 0 ? 1f : 0.72f);
            sparks[i].LocalPosition = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r * 0.6f);
            float s = 1f - 0.6f * t;
            sparks[i].LocalScale = new Vector2(s, s);
            if (i < sparkImages.Length) sparkImages[i].Color = sparkColour.WithAlpha(t >= 1 ? 0 : 1f - t);
        }
    }
}

/// <summary>Plays its celebration each time the wallet records a purchase.</summary>
public sealed class CelebrateOnPurchase : Component
{
    public Celebration? celebration;
    private int _seen = -1;

    public override void Update()
    {
        int made = Run.Wallet.Of(Runtime).Purchases;
        if (_seen >= 0 && made != _seen) celebration?.Play();
        _seen = made;
    }
}
