using Raylib_cs;
using Vexlark.Engine;

namespace Vexlark.Desktop;

/// <summary>
/// Sound on the audio device. Each clip becomes one sound in device memory with a few aliases so
/// one-shots of the same clip overlap; a source playing once gets its own alias (so Stop stops only
/// it); a looping source streams its clip round and round without a gap. Per frame, Update tops up
/// the streams and lets go of voices whose source has stopped.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 6;
    private const int StreamChunk = 4096;

    private sealed class ClipSounds
    {
        public required RaylibAudio Owner;
        public Sound Master;
        public readonly Sound[] Voices = new Sound[VoicesPerClip];
        public int VoiceCount;
        public VoiceRing Ring;
    }

    private sealed class SourceVoice
    {
        public required AudioSource Source;
        public required AudioClip Clip;
        public bool Streamed;
        public Sound Alias;
        public AudioStream Stream;
        public int Position;
    }

    private readonly List<ClipSounds> _clips = new();
    private readonly List<SourceVoice> _voices = new();
    private readonly short[] _chunk = new short[StreamChunk];
    private readonly bool[] _playing = new bool[VoicesPerClip];

    private RaylibAudio() { }

    /// <summary>The mix's last stage; kept in a field so the device's callback never outlives it.</summary>
    private static readonly MixLimiter s_limiter = new(DeviceRate);
    private static readonly AudioCallback<float> s_limit = s_limiter.Process;
    /// <summary>The device's usual rate; the limiter's times are near enough at 44.1 kHz too.</summary>
    private const int DeviceRate = 48000;

    /// <summary>The device, or null (with one log line) when there is none; the game then runs silent.</summary>
    public static RaylibAudio? TryOpen(Log log)
    {
        try
        {
            QuietAlsa();
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                // Every sound passes the limiter on its way out: bursts never clip.
                Raylib.AttachAudioMixedProcessor(s_limit);
                return new RaylibAudio();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        log.Write("No audio device: the game runs without sound.");
        return null;
    }

    /// <summary>
    /// The sound library probes devices that may not exist and the ALSA library prints every failed
    /// probe to the terminal; a do-nothing error handler keeps it to our one line.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&IgnoreAlsaError);
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    private ClipSounds For(AudioClip clip)
    {
        if (clip.HostHandle is ClipSounds cs && cs.Owner == this) return cs;
        cs = new ClipSounds { Owner = this };
        var pcm = SampleFeed.ToPcm(clip.Samples);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            cs.Master = Raylib.LoadSoundFromWave(wave);
        }
        clip.HostHandle = cs;
        _clips.Add(cs);
        return cs;
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (clip.Samples.Length == 0) return;
        var cs = For(clip);
        Span<bool> playing = _playing.AsSpan(0, VoicesPerClip);
        for (int i = 0; i < VoicesPerClip; i++)
            playing[i] = i < cs.VoiceCount && Raylib.IsSoundPlaying(cs.Voices[i]);
        int slot = cs.Ring.Pick(playing);
        if (slot >= cs.VoiceCount)
        {
            // Voices are made as the first overlaps need them; the first one is the clip's own sound.
            slot = cs.VoiceCount;
            cs.Voices[slot] = slot == 0 ? cs.Master : Raylib.LoadSoundAlias(cs.Master);
            cs.VoiceCount++;
        }
        var voice = cs.Voices[slot];
        Raylib.StopSound(voice);
        Raylib.SetSoundVolume(voice, volume);
        Raylib.PlaySound(voice);
    }

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip == null || clip.Samples.Length == 0) return;
        Release(source);
        var v = new SourceVoice { Source = source, Clip = clip, Streamed = source.Loop };
        if (v.Streamed)
        {
            Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
            v.Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
            Raylib.SetAudioStreamBufferSizeDefault(0);
            Raylib.SetAudioStreamVolume(v.Stream, source.Volume);
            Feed(v);
            Raylib.PlayAudioStream(v.Stream);
        }
        else
        {
            v.Alias = Raylib.LoadSoundAlias(For(clip).Master);
            Raylib.SetSoundVolume(v.Alias, source.Volume);
            Raylib.PlaySound(v.Alias);
        }
        _voices.Add(v);
    }

    public void Stop(AudioSource source) => Release(source);

    public void SetVolume(AudioSource source)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Source != source) continue;
            if (v.Streamed) Raylib.SetAudioStreamVolume(v.Stream, source.Volume);
            else Raylib.SetSoundVolume(v.Alias, source.Volume);
        }
    }

    /// <summary>Tops up looping streams; drops voices whose source no longer plays.</summary>
    public void Update()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.Source.IsPlaying || v.Source.Clip != v.Clip) { Free(v); _voices.RemoveAt(i); continue; }
            if (v.Streamed) Feed(v);
        }
    }

    private void Feed(SourceVoice v)
    {
        while (Raylib.IsAudioStreamProcessed(v.Stream))
        {
            SampleFeed.FillLooped(v.Clip.Samples, ref v.Position, _chunk);
            fixed (short* p = _chunk) Raylib.UpdateAudioStream(v.Stream, p, StreamChunk);
        }
    }

    private void Release(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Source != source) continue;
            Free(_voices[i]);
            _voices.RemoveAt(i);
        }
    }

    private static void Free(SourceVoice v)
    {
        if (v.Streamed)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices) Free(v);
        _voices.Clear();
        foreach (var cs in _clips)
        {
            for (int i = 1; i < cs.VoiceCount; i++) Raylib.UnloadSoundAlias(cs.Voices[i]);
            Raylib.UnloadSound(cs.Master);
        }
        _clips.Clear();
        Raylib.DetachAudioMixedProcessor(s_limit);
        Raylib.CloseAudioDevice();
    }
}
