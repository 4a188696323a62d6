using Vexlark.Desktop;
using Vexlark.Engine;
using Vexlark.Tests.Game.Core;

namespace Vexlark.Tests.Desktop;

/// <summary>
/// The font as the window draws it: every letter and digit, enlarged and softened, must read as
/// itself and as no other one (a D smoothed into an O spelt "LEAOERBOARD" on every screen), and
/// every text the scene shows must have its glyphs.
/// </summary>
public class FontTests
{
    /// <summary>
    /// Letters that look the same in any font, by design: the Icelandic Eth and the Croatian D with
    /// stroke are one drawing.
    /// </summary>
    private static readonly HashSet<(char, char)> AlikeByDesign = new() { ('\u00D0', '\u0110') };

    [Fact]
    public async Task Every_letter_and_digit_differs_from_every_other_as_drawn()
    {
        var font = await GlyphFont.StartEnlarging();
        var chars = FontGlyphs.All.Keys.Where(char.IsLetterOrDigit).Order().ToArray();
        Assert.Contains('D', chars);
        Assert.Contains('\u017E', chars); // the last letter of Latin Extended-A
        var drawn = chars.ToDictionary(c => c, c => Coverage(font, c));

        // Two glyphs differ when the coverage they draw differs by half a source pixel at least (a
        // source pixel is 8 x 8 pixels of the enlarged atlas at full coverage; smoothing rounds a
        // lone one, an accent's dot, down to about two thirds of that).
        const long dot = 64 * 255 / 2;
        var alike = new List<string>();
        for (int i = 0; i < chars.Length; i++)
            for (int j = i + 1; j < chars.Length; j++)
            {
                if (AlikeByDesign.Contains((chars[i], chars[j]))) continue;
                if (Difference(drawn[chars[i]], drawn[chars[j]]) < dot) alike.Add($"{chars[i]}/{chars[j]}");
            }
        Assert.True(alike.Count == 0, "drawn alike: " + string.Join(" ", alike));
    }

    [Theory]
    [InlineData('D', 'O')]
    [InlineData('0', 'O')]
    [InlineData('1', 'I')]
    [InlineData('l', 'I')]
    [InlineData('B', '8')]
    [InlineData('S', '5')]
    [InlineData('Z', '2')]
    public async Task Letters_that_fonts_confuse_differ_by_more_than_a_stroke(char a, char b)
    {
        var font = await GlyphFont.StartEnlarging();
        // A stroke one source pixel wide and four long: what tells such pairs apart at a glance.
        Assert.True(Difference(Coverage(font, a), Coverage(font, b)) >= 4L * 64 * 255 * 3 / 4,
            $"{a} and {b} are drawn nearly alike");
    }

    [Fact]
    public void Every_text_the_scene_shows_has_its_glyphs()
    {
        var run = new Level1Run();
        run.MenuReady();
        var missing = new SortedSet<char>();
        foreach (var o in run.Rt.AllObjects)
        {
            var text = o.GetComponent<UIText>();
            if (text == null) continue;
            foreach (char c in text.Text)
                if (c != '\n' && !FontGlyphs.All.ContainsKey(c)) missing.Add(c);
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// The outline atlas stands in for eight copies of each glyph moved a tenth of the text size
    /// around it: every glyph pixel moved that far each way is covered, and no glyph's drawn square
    /// takes in a neighbour's outline (too little room between them shows as smudges by the letters).
    /// </summary>
    [Fact]
    public async Task The_outline_atlas_covers_each_glyph_moved_around_it_and_nothing_of_its_neighbours()
    {
        var font = await GlyphFont.StartEnlarging();
        var outline = await GlyphFont.StartOutlining();
        float reach = GlyphFont.OutlineReach * 8.5f * outline.Factor;
        int pad = (int)outline.Pad;
        Assert.True(pad > reach, "the outline's source must take in its reach");
        var uncovered = new List<char>();
        var bleeding = new List<char>();
        foreach (char c in FontGlyphs.All.Keys)
        {
            int slot = c < 0x180 ? c : 0x180 + Array.BinarySearch(font.Beyond, c);
            var glyph = Coverage(font, c);
            var o = outline.Source[slot];
            byte At(int x, int y) => outline.Pixels[((int)o.Y + y) * outline.Width + (int)o.X + x];
            for (int y = 1; y < glyph.GetLength(0) - 1 && !uncovered.Contains(c); y++)
                for (int x = 1; x < glyph.GetLength(1) - 1; x++)
                {
                    // Pixels inside the glyph, clear of its soft edge, moved the reach each way.
                    if (glyph[y - 1, x - 1] + glyph[y - 1, x + 1] + glyph[y + 1, x - 1] + glyph[y + 1, x + 1] < 4 * 255) continue;
                    for (int i = 0; i < 8; i++)
                    {
                        var (sin, cos) = MathF.SinCos(i * MathF.PI / 4);
                        int mx = pad + x + (int)MathF.Round(cos * reach), my = pad + y + (int)MathF.Round(sin * reach);
                        if (At(mx, my) < 250) { uncovered.Add(c); break; }
                    }
                    if (uncovered.Contains(c)) break;
                }
            for (int x = 0; x < o.Width; x++)
                if (At(x, 0) > 0 || At(x, (int)o.Height - 1) > 0) { bleeding.Add(c); break; }
            for (int y = 0; y < o.Height && !bleeding.Contains(c); y++)
                if (At(0, y) > 0 || At((int)o.Width - 1, y) > 0) bleeding.Add(c);
        }
        Assert.True(uncovered.Count == 0, "outline misses the glyph moved around it: " + string.Concat(uncovered));
        Assert.True(bleeding.Count == 0, "outline reaches the edge of its square: " + string.Concat(bleeding));
    }

    /// <summary>The glyph's enlarged coverage (level 0 of the atlas), its cell's rows from top to bottom.</summary>
    private static byte[,] Coverage(GlyphFont.Enlarged font, char c)
    {
        int slot = c < 0x180 ? c : 0x180 + Array.BinarySearch(font.Beyond, c);
        Assert.True(slot >= 0 && font.Has[slot], $"the font has no {c}");
        var r = font.Source[slot];
        int w = (int)r.Width, h = (int)r.Height, x0 = (int)r.X, y0 = (int)r.Y;
        var cov = new byte[h, w];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                cov[y, x] = font.Pixels[(y0 + y) * font.Width + x0 + x];
        return cov;
    }

    /// <summary>Sum of coverage differences, the two glyphs laid over each other from their left edges.</summary>
    private static long Difference(byte[,] a, byte[,] b)
    {
        int h = a.GetLength(0), w = Math.Max(a.GetLength(1), b.GetLength(1));
        long sum = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int va = x < a.GetLength(1) ? a[y, x] : 0, vb = x < b.GetLength(1) ? b[y, x] : 0;
                sum += Math.Abs(va - vb);
            }
        return sum;
    }
}
