namespace Vexlark.Desktop;

/// <summary>
/// The last stage of the sound mix, on the device's interleaved stereo samples: a compressor that
/// brings a pile-up of bursts (seven explosions at once) down towards the level of the rest of the
/// game, then a limiter whose gain drops at once on a peak, so no sample ever leaves above the
/// ceiling (-1 dBFS), and recovers smoothly. It allocates nothing: it runs on the audio thread.
/// </summary>
internal sealed class MixLimiter
{
    public static readonly float Ceiling = MathF.Pow(10f, -1f / 20f);
    /// <summary>The compressor: above this level (dBFS) it gives back one dB for every <see cref="Ratio"/>.</summary>
    public const float ThresholdDb = -10f;
    public const float Ratio = 4f;
    private readonly float _attack, _release, _limiterRelease;
    private float _envelope, _limiterGain = 1f;

    public MixLimiter(int sampleRate)
    {
        _attack = Coefficient(0.002f, sampleRate);
        _release = Coefficient(0.15f, sampleRate);
        _limiterRelease = Coefficient(0.08f, sampleRate);
    }

    /// <summary>The share a follower moves each sample to cover 63 % of a step in <paramref name="seconds"/>.</summary>
    private static float Coefficient(float seconds, int rate) => 1f - MathF.Exp(-1f / (seconds * rate));

    public void Process(Span<float> stereo)
    {
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            _envelope += (peak - _envelope) * (peak > _envelope ? _attack : _release);
            float gain = CompressorGain(_envelope);
            float loud = peak * gain;
            float wanted = loud > Ceiling ? Ceiling / loud : 1f;
            _limiterGain = wanted < _limiterGain ? wanted : _limiterGain + (1f - _limiterGain) * _limiterRelease;
            gain *= _limiterGain;
            stereo[i] = l * gain;
            stereo[i + 1] = r * gain;
        }
    }

    private static float CompressorGain(float level)
    {
        if (level <= 1e-6f) return 1f;
        float db = 20f * MathF.Log10(level);
        if (db <= ThresholdDb) return 1f;
        float cut = (db - ThresholdDb) * (1f - 1f / Ratio);
        return MathF.Pow(10f, -cut / 20f);
    }
}
