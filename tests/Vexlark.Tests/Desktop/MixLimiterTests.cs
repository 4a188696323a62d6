/*
 * Checks the mix limiter by measurement instead of by ear. Session adds up twenty seconds of game
 * sound into one interleaved stereo buffer, and Measure reduces such a buffer to a peak and a
 * burst level. The loudness test measures the buffer, limits it in place and measures it again, so
 * that order matters. A second test feeds a quiet sine and expects it back unchanged.
 */
using Vexlark.Desktop;
using Vexlark.Engine;
using Vexlark.Game.Audio;
using Vexlark.Game.Sound;
using Xunit;
using Xunit.Abstractions;

namespace Vexlark.Tests.Desktop;

/// <summary>
/// The mix's limiter on a session as the device would sum it: the main music, a shot every beat, a
/// kill now and then, and seven explosions at once (a bomb right after keeping going), every voice
/// at the game's volume.
/// </summary>
public class MixLimiterTests(ITestOutputHelper output)
{
    private const float Seconds = 20f, BurstAt = 10f;

    private static float[] Session(out int sampleRate)
    {
        var sounds = SoundLibrary.Shared;
        var music = sounds.Get("music_main");
        int rate = sampleRate = music.SampleRate;
        // Two floats per frame, left then right, so frame n sits at indexes 2n and 2n + 1.
        var mix = new float[(int)(Seconds * rate) * 2];
        void Add(AudioClip clip, float at, bool loop = false)
        {
            // Clips are laid in sample for sample at the music's rate, with no resampling. A clip
            // running past the session's end is cut there.
            int start = (int)(at * rate);
            for (int i = 0; start + i < mix.Length / 2; i++)
            {
                if (!loop && i >= clip.Samples.Length) break;
                float s = clip.Samples[i % clip.Samples.Length] * AudioManager.OnVolume;
                mix[(start + i) * 2] += s;
                mix[(start + i) * 2 + 1] += s;
            }
        }
        Add(music, 0, loop: true);
        for (float t = 0; t < Seconds; t += 0.4f) Add(sounds.Get("shot"), t);
        for (float t = 0.7f; t < Seconds; t += 1.4f) Add(sounds.Get("hit"), t);
        // Starts are 15 ms apart, so the seven begin between 10 s and 10.09 s and their tails pile
        // up.
        for (int i = 0; i < 7; i++) Add(sounds.Get("explosion"), BurstAt + i * 0.015f);
        return mix;
    }

    /// <summary>The highest sample, and how far the loudest 50 ms stand above the session's typical 50 ms (dB).</summary>
    private static (float PeakDb, float BurstOverTypicalDb) Measure(float[] mix, int rate)
    {
        float peak = 0;
        foreach (float s in mix) peak = MathF.Max(peak, MathF.Abs(s));
        // Frames in 50 ms, then doubled for the two channels: at 48000 Hz, 2400 frames or 4800
        // floats. Dividing first keeps the window on a frame boundary.
        int window = rate / 20 * 2;
        var levels = new List<double>();
        for (int w = 0; w + window <= mix.Length; w += window)
        {
            double sum = 0;
            for (int i = w; i < w + window; i++) sum += mix[i] * (double)mix[i];
            levels.Add(Math.Sqrt(sum / window));
        }
        levels.Sort();
        // The median stands for the typical level, so the few burst windows barely move it.
        double typical = levels[levels.Count / 2], loudest = levels[^1];
        return (20f * MathF.Log10(peak), (float)(20 * Math.Log10(loudest / typical)));
    }

    [Fact]
    public void Seven_explosions_at_once_peak_under_minus_1_dBFS_and_stand_less_far_above_the_rest()
    {
        var mix = Session(out int rate);
        var before = Measure(mix, rate);
        new MixLimiter(rate).Process(mix);
        var after = Measure(mix, rate);
        output.WriteLine($"raw sum: peak {before.PeakDb:0.00} dBFS, loudest 50 ms {before.BurstOverTypicalDb:0.0} dB over the typical");
        output.WriteLine($"limited: peak {after.PeakDb:0.00} dBFS, loudest 50 ms {after.BurstOverTypicalDb:0.0} dB over the typical");
        // A full-scale sample of 1 is 0 dBFS; the extra 0.001 dB allows for float rounding.
        Assert.True(after.PeakDb <= -1f + 1e-3f, $"peak {after.PeakDb} dBFS");
        Assert.True(after.BurstOverTypicalDb < before.BurstOverTypicalDb - 3f, "the burst stands as far above the rest as before");
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.2f)]
    public void Quiet_sound_passes_untouched(float level)
    {
        var limiter = new MixLimiter(48000);
        var block = new float[9600];
        for (int i = 0; i < block.Length; i++) block[i] = level * MathF.Sin(i * 0.05f);
        // Process overwrites its input, so the comparison needs a copy. Comparing index by index
        // also rules out a delayed output.
        var copy = (float[])block.Clone();
        limiter.Process(block);
        for (int i = 0; i < block.Length; i++) Assert.Equal(copy[i], block[i], 5);
    }
}
