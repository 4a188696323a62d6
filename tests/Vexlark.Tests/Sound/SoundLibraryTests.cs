using System.Buffers.Binary;
using Vexlark.Engine;
using Vexlark.Game.Sound;

namespace Vexlark.Tests.Sound;

public class SoundLibraryTests
{
    // Every sound the game asks for, with the length it should have in seconds.
    public static TheoryData<string, float, float> Clips => new()
    {
        { "shot", 0.05f, 0.6f },
        { "hit", 0.1f, 0.6f },
        { "power", 0.2f, 0.65f },
        { "cityhit", 0.2f, 0.65f },
        { "aim", 0.6f, 1.0f },
        { "laser", 1.0f, 1.4f },
        { "bosshit", 0.3f, 0.6f },
        { "click", 0.01f, 0.15f },
        { "hop", 0.03f, 0.25f },
        { "hurt", 0.1f, 0.6f },
        { "heart", 0.2f, 0.65f },
        { "gem", 0.1f, 0.6f },
        { "shieldhit", 0.1f, 0.6f },
        { "explosion", 0.3f, 0.8f },
        { "gameover", 1.2f, 1.8f },
        { "victory", 1.7f, 2.4f },
        { "music_menu", 8f, 16.01f },
        { "music_leadin", 2f, 4f },
        { "music_main", 16f, 32f },
        { "music_boss", 14f, 16f },
    };

    public static TheoryData<string> LoopNames => new(SoundLibrary.Loops);

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_sound_exists_with_sane_length_and_level(string name, float minSeconds, float maxSeconds)
    {
        Assert.True(SoundLibrary.Shared.TryGet(name, out var clip), $"missing '{name}'");
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s), $"{name} has a non-finite sample"));
        float peak = Synth.Peak(clip.Samples);
        Assert.True(peak > 0.05f && peak <= 1f, $"{name} peaks at {peak}");
    }

    [Fact]
    public void Library_holds_exactly_the_listed_sounds()
    {
        var expected = Clips.Select(row => (string)row[0]).Order();
        Assert.Equal(expected, SoundLibrary.Shared.Names.Order());
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_join_end_to_start_without_a_jump(string name)
    {
        float[] s = SoundLibrary.Shared.Get(name).Samples;
        Assert.True(MathF.Abs(s[0] - s[^1]) < 0.05f, $"{name}: seam jumps from {s[^1]} to {s[0]}");
    }

    [Fact]
    public void One_shots_start_and_end_in_silence()
    {
        var lib = SoundLibrary.Shared;
        foreach (string name in lib.Names.Except(SoundLibrary.Loops))
        {
            float[] s = lib.Get(name).Samples;
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts or ends with a click");
        }
    }

    [Fact]
    public void Generation_is_deterministic()
    {
        var fresh = new SoundLibrary();
        foreach (string name in SoundLibrary.Shared.Names)
        {
            AudioClip a = SoundLibrary.Shared.Get(name), b = fresh.Get(name);
            Assert.Equal(a.SampleRate, b.SampleRate);
            Assert.True(a.Samples.AsSpan().SequenceEqual(b.Samples), $"{name} differs between two generations");
        }
    }

    [Fact]
    public void Unknown_name_throws_naming_it()
    {
        var ex = Assert.Throws<KeyNotFoundException>(() => SoundLibrary.Shared.Get("no_such_sound"));
        Assert.Contains("no_such_sound", ex.Message);
        Assert.False(SoundLibrary.Shared.TryGet("no_such_sound", out _));
    }

    [Fact]
    public void Shared_is_built_once_across_threads()
    {
        var seen = new SoundLibrary[8];
        Parallel.For(0, seen.Length, i => seen[i] = SoundLibrary.Shared);
        Assert.All(seen, lib => Assert.Same(seen[0], lib));
    }
}

public class SequencerTests
{
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("C#3", 49)]
    [InlineData("Eb5", 75)]
    [InlineData("B-1", 11)]
    [InlineData("G9", 127)]
    public void Note_names_map_to_midi(string name, int midi) => Assert.Equal(midi, Note.Midi(name));

    [Theory]
    [InlineData("H2")]
    [InlineData("A")]
    [InlineData("")]
    [InlineData("A#9")]
    public void Bad_note_names_are_rejected(string name) => Assert.Throws<FormatException>(() => Note.Midi(name));

    [Fact]
    public void Patterns_read_notes_holds_rests_and_ghosts()
    {
        var events = Sequencer.Parse("A2 - - . | C3' . x X | 64 -");
        Assert.Equal(
            [
                new NoteEvent(0, 45, 3, 1f),
                new NoteEvent(4, 48, 1, 0.45f),
                new NoteEvent(6, -1, 1, 0.7f),
                new NoteEvent(7, -1, 1, 1f),
                new NoteEvent(8, 64, 2, 1f),
            ],
            events);
        Assert.Equal(10, Sequencer.StepCount("A2 - - . | C3' . x X | 64 -"));
    }

    [Fact]
    public void A_looping_note_past_the_end_wraps_to_the_start()
    {
        var seq = new Sequencer(22050, 120f, bars: 1, loop: true);
        float[] track = seq.NewTrack();
        var organ = new Instrument(Wave.Square, new Adsr(0.001f, 0f, 1f, 0f));
        seq.PlayNote(track, organ, 69, step: 15, steps: 2, gain: 1f);
        int step = seq.StepSamples;
        Assert.True(Synth.Peak(track.AsSpan(step / 2, step)) > 0.5f, "the overflowing part should land at the start");
        Assert.Equal(0f, Synth.Peak(track.AsSpan(2 * step, 12 * step)));
        Assert.True(Synth.Peak(track.AsSpan(15 * step + 100)) > 0.5f);
    }
}
