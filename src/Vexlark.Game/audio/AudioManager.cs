using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.Audio;

/// <summary>
/// The game's one audio source: music as its clip, every effect as a one-shot over it, so one volume
/// governs both. Menu intro loops; a run lets the intro finish its pass, then the lead-in, then the
/// main loop.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>Volume of the sound-on setting.</summary>
    public const float OnVolume = 0.3f;

    public AudioSource? audio;
    public AudioClip? background1, background2;
    public AudioClip? jump, aim, bossFire, shoot, click, power, player, city, enemy;
    /// <summary>The boss fight: its theme, a hit on the weak spot, the blast of its death.</summary>
    public AudioClip? bossTheme, bossHurt, bossBlast;
    /// <summary>The fanfare of a new best score and the chime of a purchase.</summary>
    public AudioClip? newBest, purchase;
    /// <summary>Shown while the sound is off: the button that turns it on.</summary>
    public GameObject? soundon;
    /// <summary>Shown while the sound is on: the button that turns it off.</summary>
    public GameObject? soundoff;

    public override void Awake() => audio ??= GetComponent<AudioSource>();

    public override void Start()
    {
        int s = Prefs.GetInt(SaveKeys.Sound, 0);
        if (s == 0) soundoff?.SetActive(true);
        else if (s == 1) soundon?.SetActive(true);
    }

    /// <summary>The sound setting's volume, times the player's music and effects volumes.</summary>
    public void getVolume()
    {
        if (audio == null) return;
        float volume = Prefs.GetFloat(SaveKeys.GameSound, OnVolume);
        var options = PlayerOptions.Of(Runtime);
        audio.Volume = volume * options.MusicVolume;
        audio.EffectsVolume = volume * options.EffectsVolume;
    }

    /// <summary>Sound off: the volume and both of the player's volumes to nothing.</summary>
    public void mute()
    {
        soundon?.SetActive(true);
        soundoff?.SetActive(false);
        using (Prefs.BeginBatch())
        {
            Prefs.SetFloat(SaveKeys.GameSound, 0);
            Prefs.SetInt(SaveKeys.Sound, 1);
            var options = PlayerOptions.Of(Runtime);
            options.MusicVolume = options.EffectsVolume = 0f;
        }
        getVolume();
    }

    /// <summary>Sound on: the volume back, and both of the player's volumes to full.</summary>
    public void unMute()
    {
        soundoff?.SetActive(true);
        soundon?.SetActive(false);
        using (Prefs.BeginBatch())
        {
            Prefs.SetFloat(SaveKeys.GameSound, OnVolume);
            Prefs.SetInt(SaveKeys.Sound, 0);
            var options = PlayerOptions.Of(Runtime);
            options.MusicVolume = options.EffectsVolume = 1f;
        }
        getVolume();
    }

    /// <summary>
    /// A volume the player set: a volume above nothing while the sound is off turns it on, so the
    /// slider is heard at once; both at nothing is the sound off.
    /// </summary>
    public void volumesChanged()
    {
        var options = PlayerOptions.Of(Runtime);
        bool silent = options.MusicVolume <= 0f && options.EffectsVolume <= 0f;
        bool off = Prefs.GetInt(SaveKeys.Sound, 0) == 1;
        if (off && !silent)
        {
            Prefs.SetFloat(SaveKeys.GameSound, OnVolume);
            Prefs.SetInt(SaveKeys.Sound, 0);
            soundoff?.SetActive(true);
            soundon?.SetActive(false);
        }
        getVolume();
    }

    public void playIntro()
    {
        if (audio == null) return;
        audio.Loop = true;
        audio.Play();
    }

    public void playBackground() => StartCoroutine(transition(), "transition");

    public void playNormalMusic()
    {
        if (audio == null) return;
        audio.Stop();
        audio.Clip = background2;
        audio.Loop = true;
        audio.Play();
    }

    /// <summary>Menu music to run music: the intro ends its pass, then the lead-in, then the main loop.</summary>
    public IEnumerator<Wait> transition()
    {
        if (audio == null) yield break;
        audio.Loop = false;
        while (audio.IsPlaying) yield return Wait.NextFrame;
        audio.Clip = background1;
        audio.Play();
        yield return Wait.ForSeconds(background1?.Length ?? 0f);
        // Loop set before play so a host that reads it at play time loops the main track too.
        audio.Clip = background2;
        audio.Loop = true;
        audio.Play();
    }

    /// <summary>The boss theme in place of the run music, looping until the boss is gone.</summary>
    public void playBossMusic()
    {
        if (audio == null || bossTheme == null) return;
        StopCoroutine("transition");
        audio.Stop();
        audio.Clip = bossTheme;
        audio.Loop = true;
        audio.Play();
    }

    public void playShot() => audio?.PlayOneShot(shoot);
    public void playPower() => audio?.PlayOneShot(power);
    public void playerHit() => audio?.PlayOneShot(player);
    public void cityHit() => audio?.PlayOneShot(city);
    public void enemyHit() => audio?.PlayOneShot(enemy);
    public void playAim() => audio?.PlayOneShot(aim);
    public void playBossFire() => audio?.PlayOneShot(bossFire);
    public void playClick() => audio?.PlayOneShot(click);
    public void playHop() => audio?.PlayOneShot(jump);
    public void bossHit() => audio?.PlayOneShot(bossHurt);
    public void bossExplode() => audio?.PlayOneShot(bossBlast);
}
