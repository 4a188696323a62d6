using System.Runtime.CompilerServices;

namespace Vexlark.Game.Sound;

/// <summary>The basic wave shapes our synth voices are made from.</summary>
public enum Wave
{
    Sine,
    Square,
    Saw,
    Triangle,
    Noise,
}

/// <summary>
/// Seeded white noise (xorshift32). Same seed, same noise, on every machine,
/// so the sounds come out bit-identical every start-up.
/// </summary>
public sealed class Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Next value, uniform in [-1, 1).</summary>
    public float Next()
    {
        uint s = _state;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        _state = s;
        return (s >> 8) * (2f / 16777216f) - 1f;
    }
}

/// <summary>
/// Attack-decay-sustain-release envelope, all times in seconds.
/// The gate is how long the note is held; release starts when it ends.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A plucked/percussive shape: quick attack, exponential-ish decay to silence.</summary>
    public static Adsr Pluck(float decay, float attack = 0.002f) => new(attack, decay, 0f, decay * 0.5f);

    /// <summary>Total audible length for a note held for <paramref name="gate"/> seconds.</summary>
    public float Length(float gate) => HeldFor(gate) + Release;

    /// <summary>
    /// How long the note stays in its held stages. With no sustain level there is nothing to hold,
    /// so a short gate still lets the attack and decay play out: that is a pluck or a hit.
    /// </summary>
    private float HeldFor(float gate) => Sustain > 0f ? gate : MathF.Max(gate, Attack + Decay);

    public float At(float t, float gate)
    {
        if (t < 0f) return 0f;
        gate = HeldFor(gate);
        float held = HeldLevel(MathF.Min(t, gate));
        if (t <= gate) return held;
        if (Release <= 0f) return 0f;
        float r = (t - gate) / Release;
        return r >= 1f ? 0f : held * (1f - r) * (1f - r);
    }

    private float HeldLevel(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay)
        {
            float d = 1f - t / Decay;
            // Squared fall sounds closer to an exponential decay than a straight line.
            return Sustain + (1f - Sustain) * d * d;
        }
        return Sustain;
    }
}

/// <summary>
/// Small, allocation-light building blocks: oscillators, sweeps, filters, echo and mixing.
/// Everything works on mono float buffers. When <c>wrap</c> is set, writes past the end of a
/// buffer come back in at its start, which is how loops get their tails folded onto the beginning.
/// </summary>
public static class Synth
{
    /// <summary>One sample of a wave; <paramref name="phase"/> is in cycles (only its fraction matters).</summary>
    public static float Osc(Wave wave, double phase, float duty = 0.5f, Noise? noise = null) =>
        Shape(wave, (float)(phase - Math.Floor(phase)), duty, noise);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Shape(Wave wave, float p, float duty, Noise? noise) => wave switch
    {
        Wave.Sine => MathF.Sin(p * (2f * MathF.PI)),
        Wave.Square => p < duty ? 1f : -1f,
        Wave.Saw => 2f * p - 1f,
        Wave.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
        Wave.Noise => noise?.Next() ?? 0f,
        _ => 0f,
    };

    /// <summary>
    /// Frequency at time <paramref name="t"/> of a sweep from <paramref name="from"/> to
    /// <paramref name="to"/> over <paramref name="duration"/> seconds. Exponential sweeps move by
    /// equal musical intervals per unit of time, which is what the ear expects from a zap or a drop.
    /// </summary>
    public static float Sweep(float from, float to, float t, float duration, bool exponential = true)
    {
        float k = duration <= 0f ? 1f : Math.Clamp(t / duration, 0f, 1f);
        return exponential && from > 0f && to > 0f
            ? from * MathF.Pow(to / from, k)
            : from + (to - from) * k;
    }

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static int Samples(float seconds, int sampleRate) => (int)MathF.Round(seconds * sampleRate);

    /// <summary>
    /// Adds one voice into <paramref name="dst"/> starting at sample <paramref name="start"/>:
    /// the given wave swept from <paramref name="f0"/> to <paramref name="f1"/> across the note,
    /// shaped by the envelope. Returns the number of samples written.
    /// </summary>
    public static int Tone(float[] dst, int sampleRate, int start, Wave wave, float f0, float f1, float gate,
        Adsr env, float gain, float duty = 0.5f, float vibratoHz = 0f, float vibratoDepth = 0f,
        Noise? noise = null, bool wrap = false, double startPhase = 0.0)
    {
        if (dst.Length == 0 || (!wrap && start >= dst.Length)) return 0;
        float length = env.Length(gate);
        int n = Samples(length, sampleRate);
        float dt = 1f / sampleRate;
        double phase = startPhase - Math.Floor(startPhase);
        bool sweeping = f0 != f1;
        bool vibrato = vibratoDepth > 0f;
        double inc = f0 * (double)dt;
        float e = 0f, de = 0f;
        int idx = start % dst.Length;
        for (int i = 0; i < n; i++, idx++)
        {
            if (idx >= dst.Length)
            {
                if (!wrap) return i;
                idx = 0;
            }
            // Pitch and loudness move slowly next to the waveform, so they are worked out every
            // 16 samples (under a millisecond) and the envelope is interpolated in between.
            if ((i & 15) == 0)
            {
                float t = i * dt;
                e = env.At(t, gate) * gain;
                de = (env.At(t + 16 * dt, gate) * gain - e) * (1f / 16f);
                if (sweeping || vibrato)
                {
                    float f = sweeping ? Sweep(f0, f1, t, length) : f0;
                    if (vibrato) f *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
                    inc = f * (double)dt;
                }
            }
            dst[idx] += Shape(wave, (float)phase, duty, noise) * e;
            e += de;
            phase += inc;
            if (phase >= 1.0) phase -= Math.Floor(phase);
        }
        return n;
    }

    /// <summary>
    /// Adds a noise burst with its own envelope. <paramref name="holdSamples"/> above 1 repeats each
    /// noise value that many times, a cheap sample-and-hold that gives the crunchy 8-bit texture.
    /// </summary>
    public static void NoiseBurst(float[] dst, int sampleRate, int start, float gate, Adsr env, float gain,
        Noise noise, int holdSamples = 1, bool wrap = false)
    {
        int n = Samples(env.Length(gate), sampleRate);
        float dt = 1f / sampleRate;
        float held = 0f;
        for (int i = 0; i < n; i++)
        {
            int idx = start + i;
            if (idx >= dst.Length)
            {
                if (!wrap || dst.Length == 0) return;
                idx %= dst.Length;
            }
            if (i % Math.Max(1, holdSamples) == 0) held = noise.Next();
            dst[idx] += held * env.At(i * dt, gate) * gain;
        }
    }

    private static float OnePoleCoefficient(float cutoffHz, int sampleRate) =>
        1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoffHz, 1f, sampleRate * 0.49f) / sampleRate);

    /// <summary>
    /// One-pole low-pass in place. For loops (<paramref name="wrap"/>) the filter first runs over the
    /// buffer once to settle, so its state at the start matches the end and the seam stays smooth.
    /// </summary>
    public static void LowPass(float[] buf, float cutoffHz, int sampleRate, bool wrap = false)
    {
        float a = OnePoleCoefficient(cutoffHz, sampleRate);
        float y = 0f;
        if (wrap)
            foreach (float x in buf) y += a * (x - y);
        for (int i = 0; i < buf.Length; i++)
        {
            y += a * (buf[i] - y);
            buf[i] = y;
        }
    }

    /// <summary>One-pole high-pass in place (input minus its low-passed self).</summary>
    public static void HighPass(float[] buf, float cutoffHz, int sampleRate, bool wrap = false)
    {
        float a = OnePoleCoefficient(cutoffHz, sampleRate);
        float y = 0f;
        if (wrap)
            foreach (float x in buf) y += a * (x - y);
        for (int i = 0; i < buf.Length; i++)
        {
            y += a * (buf[i] - y);
            buf[i] -= y;
        }
    }

    /// <summary>
    /// Low-pass whose cutoff follows <paramref name="cutoffAt"/>(seconds), for filter sweeps.
    /// </summary>
    public static void LowPassSweep(float[] buf, int sampleRate, Func<float, float> cutoffAt)
    {
        float y = 0f, a = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            // The cutoff moves slowly; recomputing it every 32 samples is plenty.
            if ((i & 31) == 0) a = OnePoleCoefficient(cutoffAt(i / (float)sampleRate), sampleRate);
            y += a * (buf[i] - y);
            buf[i] = y;
        }
    }

    /// <summary>
    /// Feedback delay (echo) in place: each repeat comes back <paramref name="delaySeconds"/> later,
    /// <paramref name="feedback"/> times quieter. <paramref name="mix"/> is the level of the echoes
    /// against the dry signal. For loops, echoes that run off the end reappear at the start.
    /// </summary>
    public static void Echo(float[] buf, int sampleRate, float delaySeconds, float feedback, float mix, bool wrap = false)
    {
        int d = Math.Max(1, Samples(delaySeconds, sampleRate));
        int n = buf.Length;
        if (n == 0) return;
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        // wet[i] = feedback-delay line output; dry stays untouched underneath.
        var line = new float[n];
        int passes = wrap ? 3 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                int j = i - d;
                float prev;
                if (j >= 0) prev = buf[j] + feedback * line[j];
                else if (wrap) { j += n; while (j < 0) j += n; prev = buf[j] + feedback * line[j]; }
                else prev = 0f;
                line[i] = prev;
            }
        }
        for (int i = 0; i < n; i++) buf[i] += mix * line[i];
    }

    /// <summary>Adds <paramref name="src"/> times <paramref name="gain"/> into <paramref name="dst"/> at an offset.</summary>
    public static void MixInto(float[] dst, float[] src, float gain = 1f, int offset = 0, bool wrap = false)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int idx = offset + i;
            if (idx >= dst.Length)
            {
                if (!wrap || dst.Length == 0) return;
                idx %= dst.Length;
            }
            dst[idx] += src[i] * gain;
        }
    }

    /// <summary>tanh saturation: loud parts bend instead of clipping, quiet parts pass almost unchanged.</summary>
    public static void SoftClip(float[] buf, float drive = 1f)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * drive) * norm * 0.999f;
    }

    public static float Peak(ReadOnlySpan<float> buf)
    {
        float p = 0f;
        foreach (float x in buf) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    /// <summary>Scales so the loudest sample sits exactly at <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buf, float peak)
    {
        float p = Peak(buf);
        if (p <= 1e-9f) return;
        float k = peak / p;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>Short linear fades at both ends so a one-shot never starts or stops with a click.</summary>
    public static void Fade(float[] buf, int sampleRate, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        int fi = Math.Min(buf.Length, Samples(inSeconds, sampleRate));
        int fo = Math.Min(buf.Length, Samples(outSeconds, sampleRate));
        for (int i = 0; i < fi; i++) buf[i] *= i / (float)fi;
        for (int i = 0; i < fo; i++) buf[buf.Length - 1 - i] *= i / (float)fo;
    }

    /// <summary>Multiplies by a gain curve given in seconds, e.g. for tremolo or swells.</summary>
    public static void Envelope(float[] buf, int sampleRate, Func<float, float> gainAt)
    {
        float dt = 1f / sampleRate;
        for (int i = 0; i < buf.Length; i++) buf[i] *= gainAt(i * dt);
    }

    /// <summary>The finishing chain every sound goes through: saturate, then bring the peak to the target.</summary>
    public static void Master(float[] buf, float peak, float drive = 1.2f)
    {
        Normalize(buf, 1f);
        SoftClip(buf, drive);
        Normalize(buf, peak);
    }

    /// <summary>Master for one-shots: as <see cref="Master"/>, with click-free fades at both ends.</summary>
    public static void MasterOneShot(float[] buf, int sampleRate, float peak, float drive = 1.2f, float fadeOut = 0.01f)
    {
        Normalize(buf, 1f);
        SoftClip(buf, drive);
        Fade(buf, sampleRate, 0.002f, fadeOut);
        Normalize(buf, peak);
    }
}
