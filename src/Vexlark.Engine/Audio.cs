namespace Vexlark.Engine;

/// <summary>A sound in memory: mono float samples in -1..1.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    private float[]? _samples;
    private Func<float[]>? _load;

    /// <summary>The samples; a clip made with a loader reads them the first time they are asked for (the first time it is heard).</summary>
    public float[] Samples
    {
        get
        {
            if (_samples != null) return _samples;
            lock (this)
            {
                if (_samples == null)
                {
                    var loaded = _load!();
                    if (loaded.Length != SampleCount) throw new InvalidDataException($"Clip {Name}: {loaded.Length} samples loaded for {SampleCount}.");
                    _samples = loaded;
                    _load = null;
                }
                return _samples;
            }
        }
    }

    public int SampleCount { get; }
    public int SampleRate { get; }
    public float Length => SampleCount / (float)SampleRate;
    /// <summary>The host's handle for the loaded copy.</summary>
    public object? HostHandle { get; set; }

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        _samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples read by <paramref name="load"/> when first needed (kept sound loads only what is played).</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> load)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (sampleCount < 0) throw new ArgumentOutOfRangeException(nameof(sampleCount));
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        _load = load;
    }
}

/// <summary>Where sound goes. The headless host keeps the silent default.</summary>
public interface IAudioOutput
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source);
    void PlayOneShot(AudioClip clip, float volume);
}

public sealed class NullAudio : IAudioOutput
{
    public static readonly NullAudio Instance = new();
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source) { }
    public void PlayOneShot(AudioClip clip, float volume) { }
}

/// <summary>A sound player on an object: a clip, a loop flag, a volume, play and stop, one-shots.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnAwake;
    private float _volume = 1f;
    private bool _playing;
    /// <summary>Playback position in seconds (kept by the engine in real time so both hosts agree).</summary>
    public float PlaybackTime { get; private set; }
    public int OneShotCount { get; private set; }
    public AudioClip? LastOneShot { get; private set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (GameObjectRef != null) Runtime.Audio.SetVolume(this);
        }
    }

    /// <summary>
    /// The volume of the one-shots played over the clip (the effects over the music); the clip's own
    /// volume until set.
    /// </summary>
    public float EffectsVolume
    {
        get => _effectsVolume ?? _volume;
        set => _effectsVolume = Math.Clamp(value, 0f, 1f);
    }
    private float? _effectsVolume;

    public bool IsPlaying => _playing;

    public override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        if (_playing) Runtime.Audio.Stop(this);
        _playing = true;
        PlaybackTime = 0;
        Runtime.Audio.Play(this);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        PlaybackTime = 0;
        Runtime.Audio.Stop(this);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        OneShotCount++;
        LastOneShot = clip;
        Runtime.Audio.PlayOneShot(clip, Math.Clamp(volumeScale, 0f, 1f) * EffectsVolume);
    }

    public override void OnDisable() => Stop();

    internal void StopInternal()
    {
        if (_playing && GameObjectRef != null) Runtime.Audio.Stop(this);
        _playing = false;
    }

    internal void Advance(float realDelta)
    {
        if (!_playing || Clip == null) return;
        PlaybackTime += realDelta;
        if (PlaybackTime >= Clip.Length)
        {
            if (Loop) PlaybackTime %= Math.Max(Clip.Length, 1e-3f);
            else { _playing = false; PlaybackTime = 0; }
        }
    }
}
