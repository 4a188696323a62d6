namespace Vexlark.Game.Sound;

/// <summary>
/// The three music pieces. All share one key (A minor), one tempo and one set of instruments, and
/// all sit on the same i–VI–III–VII progression (Am F C G) so the lead-in and the loops belong together.
/// </summary>
internal static class Music
{
    public const int Rate = 22050;
    public const float Bpm = 128f;
    private const float Peak = 0.8f;

    public static readonly IReadOnlyDictionary<string, ClipRecipe> All = new Dictionary<string, ClipRecipe>
    {
        ["music_menu"] = Piece(Menu, bars: 8, loop: true, seed: 101),
        ["music_leadin"] = Piece(LeadIn, bars: 2, loop: false, seed: 202),
        ["music_main"] = Piece(MainLoop, bars: 16, loop: true, seed: 303),
        ["music_boss"] = Piece(BossLoop, bars: 8, loop: true, seed: 404),
    };

    /// <summary>A piece on a sequencer of its own (whose bars give its length), played by <paramref name="play"/>.</summary>
    private static ClipRecipe Piece(Func<Sequencer, float[]> play, int bars, bool loop, uint seed) =>
        new(new Sequencer(Rate, Bpm, bars, loop, seed: seed).Length, Rate, () => play(new Sequencer(Rate, Bpm, bars, loop, seed: seed)));

    // Chord tones (MIDI) and bass roots for Am, F, C, G.
    private static readonly int[][] PadChords =
    [
        [57, 60, 64], // A3 C4 E4
        [57, 60, 65], // A3 C4 F4
        [55, 60, 64], // G3 C4 E4
        [55, 59, 62], // G3 B3 D4
    ];
    private static readonly int[] Roots = [45, 41, 48, 43]; // A2 F2 C3 G2
    private static readonly int[][] ArpTones =
    [
        [69, 72, 76, 81], // A4 C5 E5 A5
        [65, 69, 72, 77], // F4 A4 C5 F5
        [64, 67, 72, 76], // E4 G4 C5 E5
        [62, 67, 71, 74], // D4 G4 B4 D5
    ];

    private static readonly Instrument Bass = new(Wave.Saw, new Adsr(0.003f, 0.16f, 0.35f, 0.05f), 0.55f)
    {
        DetuneCents = 8f,
        SubOctave = 0.6f,
    };
    private static readonly Instrument SoftBass = new(Wave.Triangle, new Adsr(0.01f, 0.4f, 0.6f, 0.2f), 0.8f)
    {
        SubOctave = 0.3f,
    };
    private static readonly Instrument Pad = new(Wave.Saw, new Adsr(0.35f, 0.5f, 0.7f, 0.6f), 0.35f)
    {
        DetuneCents = 12f,
        VibratoHz = 0.4f,
        VibratoDepth = 0.002f,
    };
    private static readonly Instrument Arp = new(Wave.Square, new Adsr(0.002f, 0.09f, 0.15f, 0.04f), 0.3f)
    {
        Duty = 0.25f,
    };
    private static readonly Instrument SoftArp = new(Wave.Triangle, new Adsr(0.004f, 0.2f, 0.2f, 0.1f), 0.45f);
    private static readonly Instrument Lead = new(Wave.Square, new Adsr(0.005f, 0.12f, 0.65f, 0.1f), 0.4f)
    {
        Duty = 0.35f,
        DetuneCents = 6f,
        VibratoHz = 5.5f,
        VibratoDepth = 0.004f,
    };
    private static readonly Instrument Bell = new(Wave.Triangle, new Adsr(0.005f, 0.6f, 0.25f, 0.5f), 0.55f)
    {
        VibratoHz = 4.5f,
        VibratoDepth = 0.003f,
    };

    /// <summary>A chord per bar for <paramref name="bars"/> bars, cycling through the progression.</summary>
    private static IReadOnlyList<int[]> Progression(int bars, int first = 0) =>
        Enumerable.Range(0, bars).Select(b => PadChords[(first + b) % 4]).ToArray();

    /// <summary>Sixteenth-note arpeggio, up then down through the chord: the chiptune engine of the track.</summary>
    private static void Arpeggio(Sequencer seq, float[] track, Instrument inst, int bar, int chord, int everySteps, float gain)
    {
        int[] order = [0, 1, 2, 3, 2, 1, 0, 1];
        int[] tones = ArpTones[chord];
        for (int s = 0, k = 0; s < seq.StepsPerBar; s += everySteps, k++)
        {
            float accent = s % 4 == 0 ? 1f : 0.75f;
            seq.PlayNote(track, inst, tones[order[k % order.Length]], bar * seq.StepsPerBar + s, 1, gain * accent);
        }
    }

    /// <summary>Ducks a track on every beat as if the kick pushed it aside: the synthwave pump.</summary>
    private static void Pump(Sequencer seq, float[] track, float depth)
    {
        int beat = seq.StepSamples * 4;
        float rate = 1f / (seq.StepSeconds * 1.6f);
        for (int i = 0; i < track.Length; i++)
        {
            float t = i % beat / (float)seq.SampleRate;
            track[i] *= 1f - depth * MathF.Exp(-t * rate);
        }
    }

    private static float[] Mix(Sequencer seq, params (float[] track, float gain)[] parts)
    {
        var master = seq.NewTrack();
        foreach (var (track, gain) in parts) Synth.MixInto(master, track, gain);
        // Takes out the DC the kick's lopsided thump leaves behind, so the level sits centred.
        Synth.HighPass(master, 25f, Rate, wrap: seq.Loop);
        Synth.Master(master, Peak, drive: 1.1f);
        return master;
    }

    /// <summary>Menu: 8 bars, calm. Pad, soft bass, a gentle triangle arpeggio, a bell tune and light drums.</summary>
    private static float[] Menu(Sequencer seq)
    {
        var pad = seq.NewTrack();
        seq.Chords(pad, Pad, Progression(8), seq.StepsPerBar);
        Synth.LowPass(pad, 1400f, Rate, wrap: true);
        Pump(seq, pad, 0.25f);

        var bass = seq.NewTrack();
        for (int bar = 0; bar < 8; bar++)
        {
            int root = Roots[bar % 4];
            seq.PlayNote(bass, SoftBass, root, bar * 16, 6, 1f);
            seq.PlayNote(bass, SoftBass, root, bar * 16 + 8, 4, 0.8f);
            seq.PlayNote(bass, SoftBass, root + 12, bar * 16 + 14, 2, 0.6f);
        }

        var arp = seq.NewTrack();
        for (int bar = 0; bar < 8; bar++) Arpeggio(seq, arp, SoftArp, bar, bar % 4, 2, 1f);
        Synth.Echo(arp, Rate, seq.StepSeconds * 3, 0.35f, 0.4f, wrap: true);

        var tune = seq.NewTrack();
        seq.Play(tune, Bell,
            "E5 - - - - - - - . . . . D5 - C5 - | C5 - - - - - - - A4 - - - - - - - |" +
            "G4 - - - - - - - C5 - - - E5 - - - | D5 - - - - - - - - - - - . . . . |" +
            "E5 - - - - - A5 - - - - - G5 - E5 - | F5 - - - - - - - E5 - - - C5 - - - |" +
            "E5 - - - - - - - G5 - - - - - E5 - | D5 - - - - - - - - - - - B4 - - -");
        Synth.Echo(tune, Rate, seq.StepSeconds * 6, 0.3f, 0.35f, wrap: true);

        var drums = seq.NewTrack();
        seq.Drums(drums, Drum.Kick, Repeat("X . . . . . . . x . . . . . . .", 8), gain: 0.7f);
        seq.Drums(drums, Drum.HiHat, Repeat(". . x . . . x . . . x . . . x x'", 8), gain: 0.35f);
        seq.Drums(drums, Drum.Clap, ". . . . x . . . . . . . x . . .", startBar: 3, gain: 0.3f);
        seq.Drums(drums, Drum.Clap, ". . . . x . . . . . . . x . . .", startBar: 7, gain: 0.3f);

        return Mix(seq, (pad, 0.9f), (bass, 0.8f), (arp, 0.5f), (tune, 0.7f), (drums, 0.6f));
    }

    /// <summary>Lead-in: two bars on F and G that climb and swell into the main loop's Am.</summary>
    private static float[] LeadIn(Sequencer seq)
    {
        var pad = seq.NewTrack();
        seq.Chords(pad, Pad, [PadChords[1], PadChords[3]], seq.StepsPerBar);
        Synth.LowPassSweep(pad, Rate, t => 500f + t * 1200f);

        var bass = seq.NewTrack();
        for (int s = 0; s < 32; s += 2)
            seq.PlayNote(bass, Bass, s < 16 ? Roots[1] : Roots[3], s, 1, 0.6f + 0.4f * s / 32f);
        Synth.LowPassSweep(bass, Rate, t => 500f + t * 1000f);

        // A climbing arpeggio: chord tones stacked upwards, one per sixteenth.
        var arp = seq.NewTrack();
        int[][] stacks = [[41, 45, 48], [43, 47, 50]]; // F A C, G B D
        for (int s = 0; s < 32; s++)
        {
            int[] tones = stacks[s / 16];
            int k = s % 16 + 3;
            int midi = tones[k % 3] + 12 * (k / 3);
            seq.PlayNote(arp, Arp, midi, s, 1, 0.5f + 0.5f * s / 32f);
        }
        Synth.Echo(arp, Rate, seq.StepSeconds * 3, 0.3f, 0.3f);

        // Snare roll getting denser: quarters, eighths, then sixteenths.
        var drums = seq.NewTrack();
        seq.Drums(drums, Drum.Kick, "X . . . X . . . X . . . X . . . | X . . . X . . . X . X . X X X X", gain: 0.8f);
        for (int s = 0; s < 32; s++)
        {
            bool hit = s < 8 ? s % 4 == 0 : s < 16 ? s % 2 == 0 : true;
            if (hit) seq.Hit(drums, Drum.Snare, s, 0.25f + 0.6f * s / 32f);
        }

        // A noise riser that opens up towards the end.
        var riser = seq.NewTrack();
        Synth.NoiseBurst(riser, Rate, 0, seq.Length / (float)Rate, new Adsr(seq.Length / (float)Rate, 0f, 1f, 0f), 0.5f, new Noise(203));
        Synth.LowPassSweep(riser, Rate, t => 300f + t * t * 2500f);

        var master = seq.NewTrack();
        foreach (var (track, gain) in new[] { (pad, 0.9f), (bass, 0.9f), (arp, 0.7f), (drums, 0.7f), (riser, 0.5f) })
            Synth.MixInto(master, track, gain);
        float total = seq.Length / (float)Rate;
        Synth.Envelope(master, Rate, t => 0.45f + 0.55f * t / total);
        Synth.MasterOneShot(master, Rate, Peak, drive: 1.1f, fadeOut: 0.02f);
        return master;
    }

    /// <summary>Main play loop: 16 bars of driving bass, arpeggio, lead tune and four-on-the-floor drums.</summary>
    private static float[] MainLoop(Sequencer seq)
    {

        var pad = seq.NewTrack();
        seq.Chords(pad, Pad, Progression(16), seq.StepsPerBar, gain: 0.8f);
        Synth.LowPass(pad, 1800f, Rate, wrap: true);
        Pump(seq, pad, 0.55f);

        // Eighth-note pulse on the root, jumping an octave on the off-beats of 2 and 4.
        var bass = seq.NewTrack();
        for (int bar = 0; bar < 16; bar++)
        {
            int root = Roots[bar % 4];
            for (int e = 0; e < 8; e++)
            {
                int midi = e is 3 or 7 ? root + 12 : root;
                seq.PlayNote(bass, Bass, midi, bar * 16 + e * 2, 1, e % 2 == 0 ? 1f : 0.8f);
            }
        }
        Synth.LowPass(bass, 1100f, Rate, wrap: true);
        Pump(seq, bass, 0.35f);

        var arp = seq.NewTrack();
        for (int bar = 0; bar < 16; bar++) Arpeggio(seq, arp, Arp, bar, bar % 4, 1, 1f);
        Synth.Echo(arp, Rate, seq.StepSeconds * 3, 0.3f, 0.3f, wrap: true);
        Synth.HighPass(arp, 300f, Rate, wrap: true);

        var lead = seq.NewTrack();
        // First half sings, second half runs in sixteenths and climbs, ending on E to lead back to the top.
        seq.Play(lead, Lead,
            "E5 - - - D5 - C5 - B4 - C5 - A4 - - - | A4 - C5 - F5 - - - E5 - C5 - A4 - . . |" +
            "G4 - C5 - E5 - G5 - - - E5 - C5 - - - | D5 - - - B4 - G4 - B4 - D5 - G5 - - - |" +
            "A5 - - - G5 - E5 - - - C5 - E5 - A5 - | F5 - - - - - E5 - F5 - A5 - - - F5 - |" +
            "G5 - - - E5 - C5 - - - E5 - G5 - C6 - | B5 - - - - - - - D6 - - - B5 - G5 - |" +
            "A4 . A4 C5 . E5 . A5 . G5 E5 . C5 . E5 . | F5 . F5 E5 . C5 . A4 . C5 . F5 - - E5 . |" +
            "E5 . E5 G5 . C6 . G5 . E5 . C5 - - D5 . | D5 . D5 G5 . B5 . D6 - - - - B5 - - - |" +
            "C6 - - - B5 - A5 - - - E5 - A5 - B5 - | C6 - - - A5 - F5 - - - A5 - C6 - D6 - |" +
            "E6 - - - D6 - C6 - - - G5 - E5 - G5 - | B5 - - - - - - - D6 - B5 - G5 - E5 -");
        Synth.LowPass(lead, 3200f, Rate, wrap: true);
        Synth.Echo(lead, Rate, seq.StepSeconds * 3, 0.3f, 0.3f, wrap: true);

        var drums = seq.NewTrack();
        seq.Drums(drums, Drum.Kick, Repeat("X . . . X . . . X . . . X . . .", 16), gain: 0.9f);
        string backbeat = ". . . . X . . . . . . . X . . .";
        string fill = ". . . . X . . . . . . . X x' X X";
        for (int bar = 0; bar < 16; bar++)
        {
            seq.Drums(drums, Drum.Snare, bar % 8 == 7 ? fill : backbeat, startBar: bar, gain: 0.55f);
            seq.Drums(drums, Drum.Clap, backbeat, startBar: bar, gain: 0.3f);
            seq.Drums(drums, Drum.HiHat, "x' x' X x' x' x' X x' x' x' X x' x' x' X x'", startBar: bar, gain: 0.4f);
            if (bar % 2 == 1) seq.Drums(drums, Drum.OpenHat, ". . . . . . . . . . . . . . x .", startBar: bar, gain: 0.3f);
        }

        return Mix(seq, (pad, 0.7f), (bass, 0.85f), (arp, 0.45f), (lead, 0.75f), (drums, 0.75f));
    }

    // The boss fight leaves the run's bright progression for a darker one that turns on E major.
    private static readonly int[][] BossChords =
    [
        [57, 60, 64], [57, 60, 64], [57, 60, 65], [56, 59, 64], // Am Am F E
        [57, 60, 64], [57, 60, 64], [57, 62, 65], [56, 59, 64], // Am Am Dm E
    ];
    private static readonly int[] BossRoots = [45, 45, 41, 40, 45, 45, 38, 40]; // A2 A2 F2 E2 A2 A2 D2 E2

    /// <summary>
    /// Boss fight: 8 bars of sixteenth-note bass, a siren lead that rises a half step into each E
    /// bar, pad stabs and a drum line with tom fills.
    /// </summary>
    private static float[] BossLoop(Sequencer seq)
    {

        var pad = seq.NewTrack();
        for (int bar = 0; bar < 8; bar++)
            foreach (int step in new[] { 0, 6, 12 })
                foreach (int midi in BossChords[bar]) seq.PlayNote(pad, Pad, midi, bar * 16 + step, 3, 0.7f);
        Synth.LowPass(pad, 2200f, Rate, wrap: true);
        Pump(seq, pad, 0.5f);

        var bass = seq.NewTrack();
        for (int bar = 0; bar < 8; bar++)
        {
            int root = BossRoots[bar];
            for (int s = 0; s < 16; s++) seq.PlayNote(bass, Bass, s % 8 == 6 ? root + 12 : root, bar * 16 + s, 1, s % 4 == 0 ? 1f : 0.7f);
        }
        Synth.LowPass(bass, 900f, Rate, wrap: true);
        Pump(seq, bass, 0.3f);

        var lead = seq.NewTrack();
        seq.Play(lead, Lead,
            "A5 - - - - - - - G#5 - A5 - C6 - - - | B5 - - - A5 - - - G#5 - - - E5 - - - |" +
            "F5 - - - A5 - C6 - - - A5 - F5 - - - | E5 - - - G#5 - B5 - - - D6 - - - - - |" +
            "A5 - - - C6 - E6 - - - D6 - C6 - B5 - | C6 - - - B5 - A5 - - - G#5 - A5 - - - |" +
            "D6 - - - C6 - A5 - - - F5 - A5 - D6 - | E6 - - - - - - - D6 - B5 - G#5 - E5 -");
        Synth.LowPass(lead, 3600f, Rate, wrap: true);
        Synth.Echo(lead, Rate, seq.StepSeconds * 3, 0.25f, 0.3f, wrap: true);

        var drums = seq.NewTrack();
        seq.Drums(drums, Drum.Kick, Repeat("X . . . X . . x X . . . X . x .", 8), gain: 0.95f);
        for (int bar = 0; bar < 8; bar++)
        {
            seq.Drums(drums, Drum.Snare, bar % 4 == 3 ? ". . . . X . . . . . X . X x' X X" : ". . . . X . . . . . . . X . . .", startBar: bar, gain: 0.6f);
            seq.Drums(drums, Drum.HiHat, "x' x' X x' x' x' X x' x' x' X x' x' x' X x'", startBar: bar, gain: 0.4f);
        }

        return Mix(seq, (pad, 0.55f), (bass, 0.9f), (lead, 0.7f), (drums, 0.8f));
    }

    private static string Repeat(string bar, int times) => string.Join(" | ", Enumerable.Repeat(bar, times));
}
