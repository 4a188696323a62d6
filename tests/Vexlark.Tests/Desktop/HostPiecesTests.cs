using Vexlark.Desktop;

namespace Vexlark.Tests.Desktop;

public class SampleFeedTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(2.5f, 32767)]      // clipped, not wrapped round
    [InlineData(-7f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(0.5f, 16384)]
    public void Samples_become_16_bit_without_wrapping(float v, short expected) =>
        Assert.Equal(expected, SampleFeed.ToPcm(v));

    [Fact]
    public void A_loop_runs_on_past_its_end_without_a_gap()
    {
        var clip = new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f };
        int pos = 0;
        var chunk = new short[3];
        var heard = new List<short>();
        for (int i = 0; i < 4; i++)
        {
            SampleFeed.FillLooped(clip, ref pos, chunk);
            heard.AddRange(chunk);
        }
        var expected = Enumerable.Range(0, 12).Select(i => SampleFeed.ToPcm(clip[i % 5])).ToList();
        Assert.Equal(expected, heard);
        Assert.Equal(12 % 5, pos);
    }

    [Theory]
    [InlineData(5)]    // a position left from a longer clip starts again at the beginning
    [InlineData(-1)]
    public void A_loop_position_outside_the_clip_restarts_it(int start)
    {
        var clip = new[] { 0.25f, 0.5f, 0.75f };
        int pos = start;
        var chunk = new short[2];
        SampleFeed.FillLooped(clip, ref pos, chunk);
        Assert.Equal(new[] { SampleFeed.ToPcm(0.25f), SampleFeed.ToPcm(0.5f) }, chunk);
    }

    [Fact]
    public void An_empty_clip_streams_silence()
    {
        int pos = 4;
        var chunk = new short[] { 9, 9 };
        SampleFeed.FillLooped(Array.Empty<float>(), ref pos, chunk);
        Assert.Equal(new short[] { 0, 0 }, chunk);
        Assert.Equal(0, pos);
    }
}

public class VoiceRingTests
{
    [Fact]
    public void Overlapping_one_shots_take_silent_voices_first()
    {
        var ring = new VoiceRing();
        var playing = new bool[4];
        var picked = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            int v = ring.Pick(playing);
            picked.Add(v);
            playing[v] = true;
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, picked);
    }

    [Fact]
    public void When_every_voice_sounds_the_oldest_is_cut()
    {
        var ring = new VoiceRing();
        var playing = new bool[3];
        for (int i = 0; i < 3; i++) playing[ring.Pick(playing)] = true;
        Assert.Equal(0, ring.Pick(playing));
        Assert.Equal(1, ring.Pick(playing));
        playing[0] = false;                 // the first one rang out
        Assert.Equal(0, ring.Pick(playing));
    }

    [Fact]
    public void No_voices_means_no_pick() => Assert.Equal(-1, new VoiceRing().Pick(ReadOnlySpan<bool>.Empty));
}

public class ButtonCountsTests
{
    [Theory]
    // held before, presses on our window, releases anywhere -> presses, releases queued, held after
    [InlineData(0, 1, 1, 1, 1, 0)]   // a click inside one read is a whole tap
    [InlineData(0, 1, 0, 1, 0, 1)]   // press now, release later
    [InlineData(1, 0, 1, 0, 1, 0)]   // ... the later release ends it
    [InlineData(0, 0, 1, 0, 0, 0)]   // a release of a click elsewhere on the screen is not ours
    [InlineData(0, 2, 2, 2, 2, 0)]   // two quick clicks in one read
    [InlineData(1, 1, 3, 1, 2, 0)]   // never more releases than presses of ours
    public void Releases_end_only_presses_of_ours(int held, int presses, int releases, int qp, int qr, int after)
    {
        int down = held;
        var c = ButtonCounts.Apply(ref down, presses, releases);
        Assert.Equal((qp, qr, after), (c.Presses, c.Releases, down));
    }
}

public class PixelScaleTests
{
    private static bool[] Grid(params string[] rows) => rows.SelectMany(r => r.Select(ch => ch == '#')).ToArray();

    [Fact]
    public void A_diagonal_comes_out_as_a_smooth_step_not_blocks()
    {
        var src = Grid("#.", ".#");
        var big = PixelScale.Scale2x(src, 2, 2);
        // Without the rule each pixel would be a 2x2 block; Scale2x fills the inner corners.
        Assert.Equal(Grid("##..", "###.", ".###", "..##"), big);
    }

    [Fact]
    public void Straight_edges_and_lone_pixels_stay_as_they_are()
    {
        var src = Grid("...", ".#.", "...");
        Assert.Equal(Grid("......", "......", "..##..", "..##..", "......", "......"), PixelScale.Scale2x(src, 3, 3));
        var bar = Grid("###", "...");
        Assert.Equal(Grid("######", "######", "......", "......"), PixelScale.Scale2x(bar, 3, 2));
    }

    [Fact]
    public void Soften_gives_edges_partial_cover_and_keeps_solid_areas_solid()
    {
        var src = Grid("###.", "###.", "###.");
        var alpha = PixelScale.Soften(src, 4, 3);
        Assert.Equal(255, alpha[1 * 4 + 1]);
        Assert.InRange(alpha[1 * 4 + 2], 128, 204);
        Assert.InRange(alpha[1 * 4 + 3], 51, 128);
    }

    public static TheoryData<int, int, int> SoftenSizes => new()
    {
        { 1, 1, 1 }, { 5, 1, 2 }, { 1, 6, 3 }, { 2, 2, 4 }, { 7, 5, 5 }, { 33, 17, 6 },
    };

    /// <summary>The two-pass sums against the plain count of each pixel's 3x3 box, edges and thin images included.</summary>
    [Theory]
    [MemberData(nameof(SoftenSizes))]
    public void Soften_counts_every_pixels_box_exactly_up_to_the_edges(int w, int h, int seed)
    {
        var random = new Random(seed);
        var src = Enumerable.Range(0, w * h).Select(_ => random.Next(2) == 1).ToArray();
        var alpha = PixelScale.Soften(src, w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int on = 0;
                for (int yy = y - 1; yy <= y + 1; yy++)
                    for (int xx = x - 1; xx <= x + 1; xx++)
                        if (xx >= 0 && yy >= 0 && xx < w && yy < h && src[yy * w + xx]) on++;
                Assert.True((byte)(on / 9f * 255f + 0.5f) == alpha[y * w + x], $"pixel ({x}, {y}) of {w} x {h}");
            }
    }
}

/// <summary>QUALITY LOW's half-size copies of a texture.</summary>
public class TextureHalvingTests
{
    private const uint Clear = 0, Red = 0xFF0000FF, Blue = 0xFFFF0000;

    public static TheoryData<string, int, int, uint[], int, int, uint[]> Cases => new()
    {
        // A lone opaque pixel among clear ones keeps its colour, a quarter as opaque: never darkened towards black.
        { "edge of a sprite", 2, 2, new[] { Red, Clear, Clear, Clear }, 1, 1, new[] { 0x400000FFu } },
        { "colours averaged", 2, 2, new[] { Red, Red, Blue, Blue }, 1, 1, new[] { 0xFF800080u } },
        // An odd last column is averaged with itself, and a one-pixel-high strip only halves in width.
        { "odd width", 3, 1, new[] { Red, Blue, Blue }, 1, 1, new[] { 0xFF800080u } },
        { "all clear", 2, 2, new[] { Clear, Clear, Clear, Clear }, 1, 1, new[] { Clear } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Half_size_averages_each_two_by_two_weighted_by_alpha(string what, int w, int h, uint[] pixels, int hw, int hh, uint[] expected)
    {
        var (half, width, height) = TextureCache.Halved(new Vexlark.Engine.Texture(what, w, h, pixels), 1);
        Assert.Equal((hw, hh), (width, height));
        Assert.Equal(expected, half);
    }

    [Fact]
    public void Full_quality_uploads_the_pixels_as_they_are_and_each_level_halves_again()
    {
        var pixels = Enumerable.Repeat(Red, 8 * 4).ToArray();
        var t = new Vexlark.Engine.Texture("t", 8, 4, pixels);
        Assert.Same(pixels, TextureCache.Halved(t, 0).Pixels);
        var (quarter, w, h) = TextureCache.Halved(t, 2);
        Assert.Equal((2, 1), (w, h));
        Assert.All(quarter, p => Assert.Equal(Red, p));
    }
}
