namespace Vexlark.Game.Sound;

/// <summary>The game's sound effects, each built from the synth blocks. All in A minor where pitched.</summary>
internal static class Effects
{
    public const int Rate = 44100;
    private const float Peak = 0.9f;

    public static readonly IReadOnlyDictionary<string, ClipRecipe> All = new Dictionary<string, ClipRecipe>
    {
        ["shot"] = Effect(0.2f, Shot),
        ["hit"] = Effect(0.34f, Hit),
        ["power"] = Effect(0.55f, Power),
        ["cityhit"] = Effect(0.6f, CityHit),
        ["aim"] = Effect(0.8f, Aim),
        ["laser"] = Effect(1.2f, Laser),
        ["bosshit"] = Effect(0.45f, BossHit),
        ["click"] = Effect(0.04f, Click),
        ["hop"] = Effect(0.14f, Hop),
        ["hurt"] = Effect(0.42f, Hurt),
        ["heart"] = Effect(0.6f, Heart),
        ["gem"] = Effect(0.42f, Gem),
        ["shieldhit"] = Effect(0.5f, ShieldHit),
        ["explosion"] = Effect(0.6f, Explosion),
        ["gameover"] = Effect(1.55f, GameOver),
        ["victory"] = Effect(2.05f, Victory),
    };

    private static float[] Buffer(float seconds) => new float[Synth.Samples(seconds, Rate)];

    /// <summary>An effect of <paramref name="seconds"/>, drawn into a silent buffer of that length.</summary>
    private static ClipRecipe Effect(float seconds, Func<float[], float[]> draw) =>
        new(Synth.Samples(seconds, Rate), Rate, () => draw(Buffer(seconds)));

    private static int At(float seconds) => Synth.Samples(seconds, Rate);

    private static float[] Finish(float[] buf, float drive = 1.2f, float fadeOut = 0.012f)
    {
        Synth.MasterOneShot(buf, Rate, Peak, drive, fadeOut);
        return buf;
    }

    /// <summary>Laser zap: a narrow square diving from high to low, a saw an octave under for body.</summary>
    private static float[] Shot(float[] b)
    {
        var env = new Adsr(0.002f, 0.17f, 0f, 0f);
        Synth.Tone(b, Rate, 0, Wave.Square, 1900f, 260f, 0f, env, 0.6f, duty: 0.25f);
        Synth.Tone(b, Rate, 0, Wave.Saw, 950f, 130f, 0f, env, 0.35f);
        Synth.LowPass(b, 6000f, Rate);
        return Finish(b);
    }

    /// <summary>Alien destroyed: crunchy held noise and a falling square.</summary>
    private static float[] Hit(float[] b)
    {
        var noise = new Noise(11);
        Synth.NoiseBurst(b, Rate, 0, 0f, new Adsr(0.001f, 0.22f, 0f, 0f), 0.8f, noise, holdSamples: 6);
        Synth.Tone(b, Rate, 0, Wave.Square, 700f, 70f, 0f, new Adsr(0.001f, 0.3f, 0f, 0f), 0.55f, duty: 0.4f);
        Synth.LowPass(b, 5000f, Rate);
        return Finish(b, drive: 2f);
    }

    /// <summary>Power-up: a quick rising A-minor arpeggio with a touch of echo.</summary>
    private static float[] Power(float[] b)
    {
        string[] notes = ["A4", "C5", "E5", "A5", "C6", "E6"];
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Note.Hz(notes[i]);
            Synth.Tone(b, Rate, At(0.05f * i), Wave.Square, f, f, 0.04f, new Adsr(0.002f, 0.05f, 0.4f, 0.06f),
                0.5f, duty: 0.25f);
            Synth.Tone(b, Rate, At(0.05f * i), Wave.Triangle, f * 2f, f * 2f, 0.04f, new Adsr(0.002f, 0.05f, 0.3f, 0.06f), 0.3f);
        }
        Synth.Echo(b, Rate, 0.075f, 0.35f, 0.45f);
        return Finish(b, fadeOut: 0.05f);
    }

    /// <summary>City hit: a low boom, sine dropping under rumbling filtered noise.</summary>
    private static float[] CityHit(float[] b)
    {
        var rumble = Buffer(0.6f);
        Synth.NoiseBurst(rumble, Rate, 0, 0f, new Adsr(0.003f, 0.5f, 0f, 0f), 1f, new Noise(23), holdSamples: 3);
        Synth.LowPass(rumble, 500f, Rate);
        Synth.LowPass(rumble, 700f, Rate);
        Synth.MixInto(b, rumble, 1.6f);
        Synth.Tone(b, Rate, 0, Wave.Sine, 130f, 32f, 0f, new Adsr(0.003f, 0.55f, 0f, 0f), 0.9f);
        Synth.Tone(b, Rate, 0, Wave.Triangle, 260f, 50f, 0f, new Adsr(0.001f, 0.12f, 0f, 0f), 0.3f);
        return Finish(b, drive: 1.8f, fadeOut: 0.05f);
    }

    /// <summary>Boss targeting: two pairs of sharp beeps, the second pair a fourth higher.</summary>
    private static float[] Aim(float[] b)
    {
        float[] starts = [0f, 0.13f, 0.4f, 0.53f];
        float[] pitches = [Note.Hz("E6"), Note.Hz("E6"), Note.Hz("A6"), Note.Hz("A6")];
        for (int i = 0; i < starts.Length; i++)
        {
            var env = new Adsr(0.003f, 0.02f, 0.7f, 0.02f);
            Synth.Tone(b, Rate, At(starts[i]), Wave.Square, pitches[i], pitches[i], 0.07f, env, 0.4f, duty: 0.5f);
            Synth.Tone(b, Rate, At(starts[i]), Wave.Sine, pitches[i] * 0.5f, pitches[i] * 0.5f, 0.07f, env, 0.5f);
        }
        Synth.LowPass(b, 7000f, Rate);
        return Finish(b, fadeOut: 0.05f);
    }

    /// <summary>Boss laser: a charge-up whine into a thick buzzing beam that wobbles and then dies away.</summary>
    private static float[] Laser(float[] b)
    {
        var gate = new Adsr(0.02f, 0.1f, 0.8f, 0.25f);
        // Detuned saws an octave apart make the buzz; a fast wobble on top gives the beam its life.
        Synth.Tone(b, Rate, 0, Wave.Saw, 110f, 104f, 0.95f, gate, 0.5f, vibratoHz: 7f, vibratoDepth: 0.01f);
        Synth.Tone(b, Rate, 0, Wave.Saw, 110.9f, 104.6f, 0.95f, gate, 0.5f, vibratoHz: 6f, vibratoDepth: 0.01f);
        Synth.Tone(b, Rate, 0, Wave.Square, 220f, 208f, 0.95f, gate, 0.3f, duty: 0.3f);
        Synth.NoiseBurst(b, Rate, 0, 0.95f, gate, 0.12f, new Noise(31), holdSamples: 2);
        // The charge: a sine rising in the first quarter second.
        Synth.Tone(b, Rate, 0, Wave.Sine, 300f, 1800f, 0f, new Adsr(0.01f, 0.25f, 0f, 0f), 0.5f);
        Synth.Envelope(b, Rate, t => 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 32f * t));
        Synth.LowPassSweep(b, Rate, t => t < 0.15f ? 1500f + t * 30000f : 6000f - t * 3000f);
        return Finish(b, drive: 1.6f, fadeOut: 0.06f);
    }

    /// <summary>A shot on the boss's core: a metallic clang with a bright electric crackle over it.</summary>
    private static float[] BossHit(float[] b)
    {
        // Inharmonic partials ring like struck armour.
        float[] partials = [220f, 341f, 517f, 803f];
        for (int i = 0; i < partials.Length; i++)
            Synth.Tone(b, Rate, 0, Wave.Sine, partials[i], partials[i] * 0.97f, 0f, new Adsr(0.001f, 0.35f - i * 0.06f, 0f, 0f), 0.45f - i * 0.08f);
        Synth.NoiseBurst(b, Rate, 0, 0f, new Adsr(0.001f, 0.08f, 0f, 0f), 0.6f, new Noise(61), holdSamples: 3);
        Synth.Tone(b, Rate, 0, Wave.Square, 1600f, 400f, 0f, new Adsr(0.001f, 0.1f, 0f, 0f), 0.3f, duty: 0.2f);
        Synth.LowPass(b, 7000f, Rate);
        return Finish(b, drive: 1.5f, fadeOut: 0.04f);
    }

    /// <summary>UI click: a tiny bright blip.</summary>
    private static float[] Click(float[] b)
    {
        Synth.Tone(b, Rate, 0, Wave.Square, 2200f, 1500f, 0f, new Adsr(0.0005f, 0.025f, 0f, 0f), 0.5f, duty: 0.3f);
        Synth.NoiseBurst(b, Rate, 0, 0f, new Adsr(0.0003f, 0.006f, 0f, 0f), 0.3f, new Noise(41));
        Synth.LowPass(b, 8000f, Rate);
        return Finish(b, fadeOut: 0.005f);
    }

    /// <summary>Jet hop: a short puff of noise whose brightness swells up and away, with a faint rising tone.</summary>
    private static float[] Hop(float[] b)
    {
        Synth.NoiseBurst(b, Rate, 0, 0f, new Adsr(0.02f, 0.11f, 0f, 0f), 0.9f, new Noise(53));
        Synth.LowPassSweep(b, Rate, t => 800f + t * 40000f);
        Synth.HighPass(b, 300f, Rate);
        Synth.Tone(b, Rate, 0, Wave.Triangle, 280f, 620f, 0f, new Adsr(0.01f, 0.11f, 0f, 0f), 0.25f);
        return Finish(b, fadeOut: 0.02f);
    }

    /// <summary>Player hurt: a gritty falling square that wobbles, plus a short thump.</summary>
    private static float[] Hurt(float[] b)
    {
        Synth.Tone(b, Rate, 0, Wave.Square, 520f, 140f, 0.2f, new Adsr(0.002f, 0.1f, 0.6f, 0.18f), 0.5f,
            duty: 0.35f, vibratoHz: 28f, vibratoDepth: 0.08f);
        Synth.Tone(b, Rate, 0, Wave.Saw, 260f, 70f, 0.2f, new Adsr(0.002f, 0.1f, 0.5f, 0.18f), 0.35f);
        Synth.NoiseBurst(b, Rate, 0, 0f, new Adsr(0.001f, 0.07f, 0f, 0f), 0.5f, new Noise(61), holdSamples: 8);
        Synth.LowPass(b, 4500f, Rate);
        return Finish(b, drive: 1.8f, fadeOut: 0.03f);
    }

    /// <summary>A bell-ish tone: a sine with a few quieter partials, each fading at its own rate.</summary>
    private static void Bell(float[] b, float start, float f, float gain, float decay)
    {
        int s = At(start);
        Synth.Tone(b, Rate, s, Wave.Sine, f, f, 0f, new Adsr(0.002f, decay, 0f, 0f), gain);
        Synth.Tone(b, Rate, s, Wave.Sine, f * 2f, f * 2f, 0f, new Adsr(0.002f, decay * 0.6f, 0f, 0f), gain * 0.4f);
        Synth.Tone(b, Rate, s, Wave.Sine, f * 3.01f, f * 3.01f, 0f, new Adsr(0.001f, decay * 0.35f, 0f, 0f), gain * 0.2f);
        Synth.Tone(b, Rate, s, Wave.Triangle, f, f, 0f, new Adsr(0.001f, 0.04f, 0f, 0f), gain * 0.3f);
    }

    /// <summary>Heart pickup: a warm three-note chime.</summary>
    private static float[] Heart(float[] b)
    {
        Bell(b, 0f, Note.Hz("E5"), 0.5f, 0.35f);
        Bell(b, 0.08f, Note.Hz("A5"), 0.5f, 0.4f);
        Bell(b, 0.16f, Note.Hz("C6"), 0.55f, 0.42f);
        Synth.Echo(b, Rate, 0.09f, 0.3f, 0.3f);
        return Finish(b, fadeOut: 0.05f);
    }

    /// <summary>Gem: the classic two-note coin ding, short then ringing.</summary>
    private static float[] Gem(float[] b)
    {
        float f1 = Note.Hz("B5"), f2 = Note.Hz("E6");
        Synth.Tone(b, Rate, 0, Wave.Square, f1, f1, 0.05f, new Adsr(0.001f, 0.01f, 0.8f, 0.01f), 0.45f, duty: 0.5f);
        Synth.Tone(b, Rate, At(0.06f), Wave.Square, f2, f2, 0.04f, new Adsr(0.001f, 0.3f, 0f, 0f), 0.45f, duty: 0.5f);
        Synth.Tone(b, Rate, At(0.06f), Wave.Sine, f2 * 2f, f2 * 2f, 0f, new Adsr(0.001f, 0.2f, 0f, 0f), 0.2f);
        Synth.LowPass(b, 9000f, Rate);
        return Finish(b, fadeOut: 0.04f);
    }

    /// <summary>Shield hit: an inharmonic metallic ping over a short tick.</summary>
    private static float[] ShieldHit(float[] b)
    {
        // Partials at non-integer ratios are what make it sound like struck metal rather than a note.
        float f = 1250f;
        (float ratio, float gain, float decay)[] partials =
            [(1f, 0.5f, 0.45f), (2.76f, 0.35f, 0.3f), (5.40f, 0.25f, 0.18f), (8.93f, 0.15f, 0.1f)];
        foreach (var (ratio, gain, decay) in partials)
            Synth.Tone(b, Rate, 0, Wave.Sine, f * ratio, f * ratio * 0.995f, 0f, new Adsr(0.001f, decay, 0f, 0f), gain);
        Synth.NoiseBurst(b, Rate, 0, 0f, new Adsr(0.0005f, 0.012f, 0f, 0f), 0.5f, new Noise(71));
        return Finish(b, fadeOut: 0.04f);
    }

    /// <summary>Bomb: a big noise blast whose filter closes down, over a deep sine drop.</summary>
    private static float[] Explosion(float[] b)
    {
        Synth.NoiseBurst(b, Rate, 0, 0f, new Adsr(0.002f, 0.55f, 0f, 0f), 1f, new Noise(83), holdSamples: 2);
        Synth.LowPassSweep(b, Rate, t => 6000f * MathF.Exp(-t * 7f) + 150f);
        Synth.Tone(b, Rate, 0, Wave.Sine, 110f, 28f, 0f, new Adsr(0.002f, 0.55f, 0f, 0f), 0.8f);
        Synth.Tone(b, Rate, 0, Wave.Square, 160f, 40f, 0f, new Adsr(0.001f, 0.1f, 0f, 0f), 0.25f);
        return Finish(b, drive: 2.2f, fadeOut: 0.05f);
    }

    /// <summary>A lead voice used by the two jingles: square plus a soft octave-down triangle.</summary>
    private static void Lead(float[] b, float start, string note, float gate, float gain, float vibrato = 0f)
    {
        float f = Note.Hz(note);
        var env = new Adsr(0.005f, 0.08f, 0.7f, 0.08f);
        Synth.Tone(b, Rate, At(start), Wave.Square, f, f, gate, env, gain * 0.55f, duty: 0.3f,
            vibratoHz: 5.5f, vibratoDepth: vibrato);
        Synth.Tone(b, Rate, At(start), Wave.Triangle, f * 0.5f, f * 0.5f, gate, env, gain * 0.5f);
    }

    /// <summary>Game over: a slow fall down A minor ending on a low, wavering A.</summary>
    private static float[] GameOver(float[] b)
    {
        (string note, float at, float gate)[] phrase =
            [("E5", 0f, 0.16f), ("D5", 0.2f, 0.16f), ("C5", 0.4f, 0.16f), ("B4", 0.6f, 0.16f), ("A4", 0.8f, 0.55f)];
        foreach (var (note, at, gate) in phrase)
            Lead(b, at, note, gate, 0.6f, note == "A4" ? 0.012f : 0f);
        // Low A and F under the last note: the minor sixth makes it properly glum.
        Synth.Tone(b, Rate, At(0.8f), Wave.Triangle, Note.Hz("A2"), Note.Hz("A2"), 0.55f, new Adsr(0.01f, 0.1f, 0.8f, 0.15f), 0.5f);
        Synth.Tone(b, Rate, At(0.8f), Wave.Saw, Note.Hz("F3"), Note.Hz("F3"), 0.55f, new Adsr(0.02f, 0.1f, 0.6f, 0.15f), 0.15f);
        Synth.LowPass(b, 3500f, Rate);
        Synth.Echo(b, Rate, 0.2f, 0.3f, 0.25f);
        return Finish(b, fadeOut: 0.08f);
    }

    /// <summary>Victory: a rising C-major fanfare landing on a full chord.</summary>
    private static float[] Victory(float[] b)
    {
        (string note, float at, float gate)[] phrase =
            [("G4", 0f, 0.09f), ("C5", 0.11f, 0.09f), ("E5", 0.22f, 0.09f), ("G5", 0.33f, 0.3f),
             ("E5", 0.67f, 0.1f), ("G5", 0.8f, 0.1f), ("C6", 0.93f, 0.75f)];
        foreach (var (note, at, gate) in phrase)
            Lead(b, at, note, gate, 0.6f, note == "C6" ? 0.01f : 0f);
        var chordEnv = new Adsr(0.01f, 0.2f, 0.6f, 0.3f);
        foreach (string n in new[] { "C4", "E4", "G4" })
        {
            float f = Note.Hz(n);
            Synth.Tone(b, Rate, At(0.93f), Wave.Saw, f, f, 0.75f, chordEnv, 0.16f);
            Synth.Tone(b, Rate, At(0.93f), Wave.Saw, f * 1.004f, f * 1.004f, 0.75f, chordEnv, 0.16f);
        }
        // Bass hits on the beats, then the root under the final chord.
        foreach (float at in new[] { 0f, 0.33f, 0.67f })
            Synth.Tone(b, Rate, At(at), Wave.Triangle, Note.Hz("C3"), Note.Hz("C3"), 0.12f, new Adsr(0.003f, 0.1f, 0.4f, 0.05f), 0.5f);
        Synth.Tone(b, Rate, At(0.93f), Wave.Triangle, Note.Hz("C2"), Note.Hz("C2"), 0.75f, chordEnv, 0.6f);
        var kit = new Noise(97);
        DrumKit.Hit(b, Rate, At(0.93f), Drum.Snare, 0.5f, kit, wrap: false);
        DrumKit.Hit(b, Rate, At(0.93f), Drum.Kick, 0.7f, kit, wrap: false);
        Synth.LowPass(b, 6000f, Rate);
        Synth.Echo(b, Rate, 0.165f, 0.3f, 0.2f);
        return Finish(b, fadeOut: 0.1f);
    }
}
