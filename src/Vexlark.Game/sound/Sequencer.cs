using System.Collections.Concurrent;

namespace Vexlark.Game.Sound;

/// <summary>Note names to MIDI numbers and back to pitch.</summary>
public static class Note
{
    /// <summary>
    /// MIDI number of a name such as "A4" (69), "C#3", "Eb5" or "C-1". Middle C is C4 (60).
    /// </summary>
    public static int Midi(string name)
    {
        if (!TryMidi(name, out int midi))
            throw new FormatException($"Not a note name: '{name}'");
        return midi;
    }

    public static bool TryMidi(string name, out int midi)
    {
        midi = 0;
        if (string.IsNullOrEmpty(name)) return false;
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semitone < 0) return false;
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semitone += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (i >= name.Length || !int.TryParse(name.AsSpan(i), out int octave)) return false;
        midi = (octave + 1) * 12 + semitone;
        return midi is >= 0 and <= 127;
    }

    public static float Hz(string name) => Synth.MidiToHz(Midi(name));
}

/// <summary>One voice setting for the sequencer: wave, envelope and a little colour.</summary>
public sealed record Instrument(Wave Wave, Adsr Envelope, float Gain = 1f)
{
    public float Duty { get; init; } = 0.5f;
    /// <summary>Second voice detuned by this many cents (0 = single voice). Gives the wide synth sound.</summary>
    public float DetuneCents { get; init; }
    public float VibratoHz { get; init; }
    /// <summary>Vibrato depth as a fraction of the frequency (0.005 is half a percent).</summary>
    public float VibratoDepth { get; init; }
    /// <summary>Added a perfect octave below at this level (0 = none).</summary>
    public float SubOctave { get; init; }
}

public enum Drum
{
    Kick,
    Snare,
    HiHat,
    OpenHat,
    Clap,
}

/// <summary>A note as read from a pattern: start step, MIDI note (-1 for a drum hit), length in steps, velocity.</summary>
public readonly record struct NoteEvent(int Step, int Midi, int Steps, float Velocity);

/// <summary>
/// A tiny step sequencer. Time is counted in steps (sixteenth notes by default) and every step is a
/// whole number of samples, so a piece of N bars is exactly N bars long and loops cleanly.
/// <para>
/// Patterns are strings of whitespace-separated tokens, one per step; '|' marks bars for the reader
/// and is ignored. A note name ("A2", "C#4") or MIDI number starts a note, "-" holds the previous one
/// for another step, "." is a rest. For drums "x" is a hit and "X" an accented hit.
/// A note or hit may end in "'" for a soft (ghost) version.
/// </para>
/// </summary>
public sealed class Sequencer
{
    public int SampleRate { get; }
    public int StepsPerBar { get; }
    public int Bars { get; }
    /// <summary>Samples per step, rounded once so the grid never drifts.</summary>
    public int StepSamples { get; }
    public int Length => Bars * StepsPerBar * StepSamples;
    /// <summary>When set, everything that rings past the end comes back at the start.</summary>
    public bool Loop { get; }
    public float StepSeconds => StepSamples / (float)SampleRate;

    private readonly Noise _noise;

    public Sequencer(int sampleRate, float bpm, int bars, bool loop, int stepsPerBar = 16, uint seed = 1)
    {
        if (bpm <= 0f) throw new ArgumentOutOfRangeException(nameof(bpm));
        if (bars <= 0) throw new ArgumentOutOfRangeException(nameof(bars));
        SampleRate = sampleRate;
        StepsPerBar = stepsPerBar;
        Bars = bars;
        Loop = loop;
        // A step is a quarter beat when a bar has 16 steps of 4/4.
        StepSamples = (int)MathF.Round(sampleRate * 60f / bpm * 4f / stepsPerBar);
        _noise = new Noise(seed);
    }

    public float[] NewTrack() => new float[Length];

    public static List<NoteEvent> Parse(string pattern)
    {
        var events = new List<NoteEvent>();
        int step = 0;
        foreach (string raw in Tokens(pattern))
        {
            string token = raw;
            float velocity = 1f;
            if (token.EndsWith('\''))
            {
                velocity = 0.45f;
                token = token[..^1];
            }
            if (token == "-")
            {
                if (events.Count > 0 && events[^1].Step + events[^1].Steps == step)
                    events[^1] = events[^1] with { Steps = events[^1].Steps + 1 };
            }
            else if (token == "x" || token == "X")
            {
                events.Add(new NoteEvent(step, -1, 1, token == "X" ? velocity : velocity * 0.7f));
            }
            else if (token != ".")
            {
                int midi = int.TryParse(token, out int m) ? m : Note.Midi(token);
                events.Add(new NoteEvent(step, midi, 1, velocity));
            }
            step++;
        }
        return events;
    }

    /// <summary>Number of steps a pattern covers, rests and holds included.</summary>
    public static int StepCount(string pattern) => Tokens(pattern).Length;

    private static readonly char[] Separators = [' ', '\t', '\r', '\n', '|'];

    private static string[] Tokens(string pattern) => pattern.Split(Separators, StringSplitOptions.RemoveEmptyEntries);

    private int StepStart(int step) => step * StepSamples;

    /// <summary>
    /// Plays a melodic pattern into <paramref name="track"/>, starting at <paramref name="startBar"/>,
    /// optionally transposed.
    /// </summary>
    public void Play(float[] track, Instrument inst, string pattern, int startBar = 0, float gain = 1f, int transpose = 0)
    {
        int offset = startBar * StepsPerBar;
        foreach (var e in Parse(pattern))
        {
            if (e.Midi < 0) continue;
            PlayNote(track, inst, e.Midi + transpose, offset + e.Step, e.Steps, gain * e.Velocity);
        }
    }

    public void PlayNote(float[] track, Instrument inst, int midi, int step, int steps, float gain)
    {
        if (step * StepSamples >= Length && !Loop) return;
        int start = StepStart(step) % Math.Max(1, Length);
        float gate = steps * StepSeconds;
        float f = Synth.MidiToHz(midi);
        float g = gain * inst.Gain;
        bool twoVoices = inst.DetuneCents != 0f;
        float voiceGain = twoVoices ? g * 0.6f : g;
        Synth.Tone(track, SampleRate, start, inst.Wave, f, f, gate, inst.Envelope, voiceGain, inst.Duty,
            inst.VibratoHz, inst.VibratoDepth, _noise, Loop);
        if (twoVoices)
        {
            float f2 = f * MathF.Pow(2f, inst.DetuneCents / 1200f);
            // Start the second voice part-way through its cycle so the pair doesn't cancel at the attack.
            Synth.Tone(track, SampleRate, start, inst.Wave, f2, f2, gate, inst.Envelope, voiceGain, inst.Duty,
                inst.VibratoHz, inst.VibratoDepth, _noise, Loop, startPhase: 0.37);
        }
        if (inst.SubOctave > 0f)
        {
            Synth.Tone(track, SampleRate, start, Wave.Triangle, f * 0.5f, f * 0.5f, gate, inst.Envelope,
                g * inst.SubOctave, 0.5f, 0f, 0f, _noise, Loop);
        }
    }

    /// <summary>Plays chords held for <paramref name="stepsEach"/> steps, one chord after another.</summary>
    public void Chords(float[] track, Instrument inst, IReadOnlyList<int[]> chords, int stepsEach, int startBar = 0, float gain = 1f)
    {
        int step = startBar * StepsPerBar;
        foreach (int[] chord in chords)
        {
            foreach (int midi in chord)
                PlayNote(track, inst, midi, step, stepsEach, gain / MathF.Sqrt(chord.Length));
            step += stepsEach;
        }
    }

    /// <summary>Plays a drum pattern ("x"/"X"/".") with one synthesised drum.</summary>
    public void Drums(float[] track, Drum drum, string pattern, int startBar = 0, float gain = 1f)
    {
        int offset = startBar * StepsPerBar;
        foreach (var e in Parse(pattern))
            Hit(track, drum, offset + e.Step, gain * e.Velocity);
    }

    public void Hit(float[] track, Drum drum, int step, float gain)
    {
        if (step * StepSamples >= Length && !Loop) return;
        int start = StepStart(step) % Math.Max(1, Length);
        DrumKit.Hit(track, SampleRate, start, drum, gain, _noise, Loop);
    }
}

/// <summary>Synthesised drums: no samples, just sweeps and filtered noise.</summary>
public static class DrumKit
{
    // The kick has no noise in it, so every hit is the same: build it once per sample rate.
    private static readonly ConcurrentDictionary<int, float[]> s_kicks = new();

    private static float[] KickBody(int sampleRate) => s_kicks.GetOrAdd(sampleRate, static rate =>
    {
        // A sine dropping fast from a punchy click to a deep thump, lightly saturated.
        var body = new float[Synth.Samples(0.32f, rate)];
        float dt = 1f / rate;
        double phase = 0;
        for (int i = 0; i < body.Length; i++)
        {
            float t = i * dt;
            float f = 45f + 130f * MathF.Exp(-t * 32f);
            float amp = MathF.Exp(-t * 9f) * MathF.Min(1f, t * 2000f);
            body[i] = MathF.Tanh((float)Math.Sin(phase * Math.PI * 2) * amp * 1.8f) * 0.8f;
            phase += f * dt;
        }
        return body;
    });

    public static void Hit(float[] dst, int sampleRate, int start, Drum drum, float gain, Noise noise, bool wrap)
    {
        switch (drum)
        {
            case Drum.Kick:
                {
                    Synth.MixInto(dst, KickBody(sampleRate), gain, start, wrap);
                    break;
                }
            case Drum.Snare:
                {
                    var s = new float[Synth.Samples(0.22f, sampleRate)];
                    Synth.NoiseBurst(s, sampleRate, 0, 0f, new Adsr(0.001f, 0.16f, 0f, 0f), 0.8f, noise);
                    Synth.HighPass(s, 1200f, sampleRate);
                    Synth.Tone(s, sampleRate, 0, Wave.Triangle, 240f, 170f, 0f, new Adsr(0.001f, 0.08f, 0f, 0f), 0.55f);
                    Synth.MixInto(dst, s, gain, start, wrap);
                    break;
                }
            case Drum.Clap:
                {
                    var s = new float[Synth.Samples(0.2f, sampleRate)];
                    // Three quick bursts smeared together, then a short tail.
                    for (int k = 0; k < 3; k++)
                        Synth.NoiseBurst(s, sampleRate, Synth.Samples(0.009f * k, sampleRate), 0f,
                            new Adsr(0.0005f, k == 2 ? 0.15f : 0.012f, 0f, 0f), 0.7f, noise);
                    Synth.HighPass(s, 900f, sampleRate);
                    Synth.LowPass(s, 5000f, sampleRate);
                    Synth.MixInto(dst, s, gain * 1.3f, start, wrap);
                    break;
                }
            case Drum.HiHat:
            case Drum.OpenHat:
                {
                    float decay = drum == Drum.HiHat ? 0.035f : 0.16f;
                    var s = new float[Synth.Samples(decay + 0.01f, sampleRate)];
                    Synth.NoiseBurst(s, sampleRate, 0, 0f, new Adsr(0.0005f, decay, 0f, 0f), 1.2f, noise);
                    Synth.HighPass(s, 6000f, sampleRate);
                    Synth.MixInto(dst, s, gain, start, wrap);
                    break;
                }
        }
    }
}
