using Vexlark.Engine;
using Vexlark.Game.Art;

namespace Vexlark.Tests.Engine;

/// <summary>A texture whose pixels the host let go answers hit tests from its masks, and reads its pixels again for anything else.</summary>
public class TextureMaskTests
{
    // Edges of the alpha byte (127 / 255 is under a half, 128 / 255 over), the game's round buttons' half, both ends and past them.
    private static readonly float[] Thresholds = [0.5f, 127 / 255f, 128 / 255f, 0.01f, 1f / 255f, 0.3f, 1f, 1.5f];

    /// <summary>A copy of the shared library's first atlas (the menu's buttons are on it), counting its reads.</summary>
    private static (Texture texture, uint[] pixels, Func<int> reads) CopyOfRealAtlas()
    {
        var atlas = ArtLibrary.Shared.Textures[0];
        var pixels = atlas.Pixels.ToArray();
        int reads = 0;
        var copy = new Texture("atlas-copy", atlas.Width, atlas.Height, () => { reads++; return pixels.ToArray(); });
        return (copy, pixels, () => reads);
    }

    [Fact]
    public void Dropped_pixels_give_every_hit_test_the_answer_the_pixels_give()
    {
        var (texture, pixels, reads) = CopyOfRealAtlas();
        // Asked while the pixels are held: the drop makes these levels' masks, so no press reads the pixels again.
        foreach (float threshold in Thresholds) texture.AlphaAtLeast(0, 0, threshold);
        texture.DropPixels();
        Assert.False(texture.PixelsHeld);
        int readsAtDrop = reads();
        int opaqueAtHalf = 0;
        foreach (float threshold in Thresholds)
        {
            int wrong = 0;
            for (int y = 0; y < texture.Height; y++)
                for (int x = 0; x < texture.Width; x++)
                {
                    bool fromPixels = Texture.Unpack(pixels[y * texture.Width + x]).A >= threshold;
                    if (texture.AlphaAtLeast(x, y, threshold) != fromPixels) wrong++;
                    if (threshold == 0.5f && fromPixels) opaqueAtHalf++;
                }
            Assert.True(wrong == 0, $"{wrong} pixels answer otherwise at threshold {threshold}");
        }
        Assert.Equal(readsAtDrop, reads());
        Assert.False(texture.PixelsHeld);
        Assert.InRange(opaqueAtHalf, 1, pixels.Length - 1); // the atlas has both clear and solid pixels
    }

    [Fact]
    public void A_dropped_texture_reads_its_pixels_again_when_asked_and_stays_dropped_after_a_new_level()
    {
        var (texture, pixels, reads) = CopyOfRealAtlas();
        _ = texture.Pixels;
        texture.DropPixels();
        int before = reads();
        // A level no press asked about before the drop: read once for its mask, then let go again.
        float unseen = 201 / 255f; // no other test or button asks about this level
        int x = 0, y = 0;
        for (int i = 0; i < pixels.Length; i++)
            if (pixels[i] >> 24 == 201) { x = i % texture.Width; y = i / texture.Width; break; }
        Assert.Equal(Texture.Unpack(pixels[y * texture.Width + x]).A >= unseen, texture.AlphaAtLeast(x, y, unseen));
        Assert.Equal(before + 1, reads());
        Assert.False(texture.PixelsHeld);

        Assert.Equal(pixels, texture.Pixels);
        Assert.Equal(before + 2, reads());
        Assert.True(texture.PixelsHeld);
    }

    [Fact]
    public void A_streamed_texture_answers_the_levels_asked_before_from_masks_made_on_the_way()
    {
        var (_, pixels, _) = CopyOfRealAtlas();
        int width = ArtLibrary.Shared.Textures[0].Width, reads = 0, bands = 0;
        bool intact = true;
        var texture = new Texture("streamed", width, pixels.Length / width, () => { reads++; return pixels.ToArray(); }, sink =>
        {
            for (int row = 0; row < pixels.Length / width; row += 100, bands++)
                sink(row, pixels.AsSpan(row * width, Math.Min(100, pixels.Length / width - row) * width));
            return intact;
        });
        // A press at the game's half level on another atlas, before this one goes up.
        new Texture("pressed", 1, 1, [0xFF000000u]).AlphaAtLeast(0, 0, 0.5f);
        var streamed = new uint[pixels.Length];
        Assert.True(texture.TryStreamPixels((row, rows) => rows.CopyTo(streamed.AsSpan(row * width))));
        Assert.Equal(pixels, streamed);
        Assert.True(bands > 1);
        int wrong = 0;
        for (int i = 0; i < pixels.Length; i++)
            if (texture.AlphaAtLeast(i % width, i / width, 0.5f) != pixels[i] >> 24 >= 128) wrong++;
        Assert.Equal(0, wrong);
        Assert.Equal(0, reads);
        Assert.False(texture.PixelsHeld);

        // A stream that proves damaged keeps no mask, and a texture whose pixels are held is not streamed.
        intact = false;
        var damaged = new Texture("damaged", width, pixels.Length / width, () => { reads++; return pixels.ToArray(); }, sink => { sink(0, pixels.AsSpan(0, width)); return intact; });
        Assert.False(damaged.TryStreamPixels((_, _) => { }));
        Assert.Equal(pixels[0] >> 24 >= 128, damaged.AlphaAtLeast(0, 0, 0.5f));
        Assert.Equal(1, reads);
        _ = damaged.Pixels;
        Assert.False(damaged.TryStreamPixels((_, _) => Assert.Fail("a held texture streamed")));
    }

    [Fact]
    public void A_texture_without_a_loader_keeps_its_pixels()
    {
        var own = new Texture("own", 4, 4);
        own.Pixels[5] = 0xFF000000u;
        Assert.False(own.CanDropPixels);
        own.DropPixels();
        Assert.True(own.PixelsHeld);
        Assert.Equal(0xFF000000u, own.Pixels[5]);
        Assert.Throws<InvalidOperationException>(() => own.LoadAgainWith(load => load));
    }
}
