/*
 * Turns text drawings into the pixel glyphs that GlyphFont lays out in its atlas. On the first
 * read of All, Build has Parse read the hand-drawn characters and the accents into two
 * dictionaries, then adds the ligatures through Beside and the accented letters through Compose.
 * Both steps look their parts up among the hand-drawn glyphs, so parsing has to come first. Every
 * glyph is a row-major array of the same height with its own width, and helpers that change a
 * width have to lay the rows out again. The finished dictionary is shared by all readers, and a
 * mistake in a table shows up as an exception at that first read.
 */
using System.Globalization;

namespace Vexlark.Desktop;

/// <summary>
/// The game's own pixel font, drawn here glyph by glyph: ASCII, Latin-1 and Latin Extended-A, with
/// the accented letters put together from their base letter and the accent's own small drawing (the
/// letters' canonical decompositions say which), and the few letters that decompose into nothing drawn
/// by hand. <see cref="GlyphFont"/> enlarges it into the atlas the window draws text with.
/// </summary>
/// <remarks>
/// A glyph's cell is <see cref="Rows"/> pixels high: two rows for the accents over capitals, a gap,
/// seven rows of capitals (lower-case letters take the last five of them), two rows for descenders.
/// </remarks>
internal static class FontGlyphs
{
    /// <summary>
    /// Every Bits array holds Rows * Width entries, and GlyphFont sizes its atlas shelves and
    /// source rectangles by this number too. The cell adds up as rows 0 to 2 for accents and gap, 3
    /// to 9 for capitals, 10 and 11 for descenders. Compose places accents by the literal rows 1
    /// and 3, so moving CapTop or XTop means moving those as well.
    /// </summary>
    public const int Rows = 12;
    /// <summary>The first row a capital or an ascender inks.</summary>
    public const int CapTop = 3;
    /// <summary>The first row an x-height letter inks.</summary>
    public const int XTop = 5;
    /// <summary>The last row above the descenders.</summary>
    public const int Baseline = 9;

    /// <summary>One glyph: <see cref="Rows"/> rows of <paramref name="Width"/> pixels, row by row.</summary>
    public sealed record Glyph(int Width, bool[] Bits)
    {
        /// <summary>
        /// Pixels run left to right, then down: in a glyph 5 wide, (2, 3) is entry 17. An x equal
        /// to Width is not caught as such but reads the first pixel of the next row, so callers
        /// keep x below Width themselves.
        /// </summary>
        public bool this[int x, int y] => Bits[y * Width + x];
    }

    /// <summary>Every glyph the font has, by character.</summary>
    public static IReadOnlyDictionary<char, Glyph> All => _all.Value;
    /// <summary>
    /// Static fields are initialised in the order they are written, and Ligatures stands further
    /// down. Deferring Build until All is read means it finds that array filled; run directly here
    /// it would meet null. Lazy's default mode also lets one thread build while others wait, which
    /// matters because GlyphFont lays out glyphs and outlines on worker threads. If Build throws,
    /// the same exception comes back at each later read.
    /// </summary>
    private static readonly Lazy<Dictionary<char, Glyph>> _all = new(Build);

    /// <summary>
    /// One dictionary is both source and destination. Ligature parts and base letters are all
    /// hand-drawn glyphs, none of them a result of the two loops, so the loops could change places
    /// but neither could run before the first Parse. A part or base letter without a drawing throws
    /// KeyNotFoundException.
    /// </summary>
    private static Dictionary<char, Glyph> Build()
    {
        // The first line of a drawing lands on row 3, so a lower-case letter's two leading dotted
        // lines fill rows 3 and 4 and its ink starts at XTop, row 5.
        var glyphs = Parse(Drawn, CapTop);
        // Accents start at row 0 because InkHeight counts from the top of the cell and Compose
        // adds its own row offset. They stay in a dictionary of their own and so do not become
        // characters of the font.
        var marks = Parse(Marks, 0);
        foreach (var (ligature, parts) in Ligatures) glyphs[ligature] = Beside(glyphs[parts[0]], glyphs[parts[1]]);
        // Steps through triples of single UTF-16 units: entries 0, 1 and 2 are À, A and U+0300.
        // Each accented letter must therefore stay one precomposed character in the table; written
        // as letter plus combining mark it would take two units and shift every triple after it.
        for (int i = 0; i < Decompositions.Length; i += 3)
            glyphs[Decompositions[i]] = Compose(Decompositions[i + 1], Decompositions[i + 2], glyphs, marks);
        return glyphs;
    }

    /// <summary>
    /// The accented letters of Latin-1 and Latin Extended-A as their canonical decompositions, three
    /// characters each: the letter, its base letter, its accent. (The runtime's own normalisation is
    /// not at hand: the program runs without culture data.)
    /// </summary>
    private const string Decompositions =
        "ÀA\u0300ÁA\u0301ÂA\u0302ÃA\u0303ÄA\u0308ÅA\u030AÇC\u0327ÈE\u0300ÉE\u0301ÊE\u0302" +
        "ËE\u0308ÌI\u0300ÍI\u0301ÎI\u0302ÏI\u0308ÑN\u0303ÒO\u0300ÓO\u0301ÔO\u0302ÕO\u0303" +
        "ÖO\u0308ÙU\u0300ÚU\u0301ÛU\u0302ÜU\u0308ÝY\u0301àa\u0300áa\u0301âa\u0302ãa\u0303" +
        "äa\u0308åa\u030Açc\u0327èe\u0300ée\u0301êe\u0302ëe\u0308ìi\u0300íi\u0301îi\u0302" +
        "ïi\u0308ñn\u0303òo\u0300óo\u0301ôo\u0302õo\u0303öo\u0308ùu\u0300úu\u0301ûu\u0302" +
        "üu\u0308ýy\u0301ÿy\u0308ĀA\u0304āa\u0304ĂA\u0306ăa\u0306ĄA\u0328ąa\u0328ĆC\u0301" +
        "ćc\u0301ĈC\u0302ĉc\u0302ĊC\u0307ċc\u0307ČC\u030Cčc\u030CĎD\u030Cďd\u030CĒE\u0304" +
        "ēe\u0304ĔE\u0306ĕe\u0306ĖE\u0307ėe\u0307ĘE\u0328ęe\u0328ĚE\u030Cěe\u030CĜG\u0302" +
        "ĝg\u0302ĞG\u0306ğg\u0306ĠG\u0307ġg\u0307ĢG\u0327ģg\u0327ĤH\u0302ĥh\u0302ĨI\u0303" +
        "ĩi\u0303ĪI\u0304īi\u0304ĬI\u0306ĭi\u0306ĮI\u0328įi\u0328İI\u0307ĴJ\u0302ĵj\u0302" +
        "ĶK\u0327ķk\u0327ĹL\u0301ĺl\u0301ĻL\u0327ļl\u0327ĽL\u030Cľl\u030CŃN\u0301ńn\u0301" +
        "ŅN\u0327ņn\u0327ŇN\u030Cňn\u030CŌO\u0304ōo\u0304ŎO\u0306ŏo\u0306ŐO\u030Bőo\u030B" +
        "ŔR\u0301ŕr\u0301ŖR\u0327ŗr\u0327ŘR\u030Cřr\u030CŚS\u0301śs\u0301ŜS\u0302ŝs\u0302" +
        "ŞS\u0327şs\u0327ŠS\u030Cšs\u030CŢT\u0327ţt\u0327ŤT\u030Cťt\u030CŨU\u0303ũu\u0303" +
        "ŪU\u0304ūu\u0304ŬU\u0306ŭu\u0306ŮU\u030Aůu\u030AŰU\u030Bűu\u030BŲU\u0328ųu\u0328" +
        "ŴW\u0302ŵw\u0302ŶY\u0302ŷy\u0302ŸY\u0308ŹZ\u0301źz\u0301ŻZ\u0307żz\u0307ŽZ\u030C" +
        "žz\u030C";

    /// <summary>A letter from its base letter (dotless where an accent takes the dot's place) and its accent.</summary>
    private static Glyph Compose(char baseChar, char mark, Dictionary<char, Glyph> glyphs, Dictionary<char, Glyph> marks)
    {
        // The dotless forms do more than clear the dot away: their ink starts at row 5 rather than
        // at the dot's row 3, so the accent is placed at lower-case height below. With an ogonek,
        // which hangs beneath, į keeps its dot.
        if (baseChar is 'i' or 'j' && IsAbove(mark)) baseChar = baseChar == 'i' ? '\u0131' : '\u0237';
        var glyph = glyphs[baseChar];
        // The base glyph stays in the dictionary and serves several accented letters, and a copied
        // entry can share the same array. Drawing into it directly would leave this accent on all
        // of them.
        var bits = (bool[])glyph.Bits.Clone();
        int width = glyph.Width;
        {
            // d, l, t and L carry their caron as a stroke beside the stem, as type does: above it would
            // sit on the ascender.
            if (mark == '\u030C' && baseChar is 'd' or 'l' or 't' or 'L')
            {
                (bits, width) = Widened(bits, width, 2);
                // Inks rows 3 and 4 of the new last column. For d, 5 wide and now 7, that is
                // column 6, with column 5 left blank as the gap to the stem.
                bits[CapTop * width + width - 1] = bits[(CapTop + 1) * width + width - 1] = true;
                // Leaves before the accent lookup, since the stroke already stands for the caron
                // and the drawn one must not be added over the ascender.
                return new Glyph(width, bits);
            }
            // A g has no room below: its cedilla turns into a comma above.
            char drawn = mark == '\u0327' && baseChar == 'g' ? '\u0312' : mark;
            // From here on the drawn mark decides the position, not the one in the table: for ģ it
            // is U+0312, which counts as above, whereas the cedilla it replaces would go below.
            var m = marks[drawn];
            // The parsed cell is 12 rows high whatever the accent, so its real height has to be
            // measured from the ink: 1 for a macron, 2 for an acute, 3 for a ring.
            int markHeight = InkHeight(m);
            // An accent above is placed by its last row: row 1 over capitals and ascenders, row 3
            // over x-height letters, which leaves one blank row before the letter. A two-row acute
            // thus starts at 1 - 2 + 1 = 0 on A and at 3 - 2 + 1 = 2 on a. Accents below start at
            // row 10, right under the baseline.
            int top = IsAbove(drawn)
                ? (FirstInkRow(glyph) < XTop ? 1 : 3) - markHeight + 1
                : Baseline + 1;
            // The ogonek lines up with the letter's right edge: on A, 5 wide, it starts at column
            // 3. Others are centred, with an odd leftover pixel going to the left side, so a
            // 2-wide acute on A starts at (5 - 2 + 1) / 2 = 2. For a tilde 5 wide on I, 3 wide, -1
            // / 2 truncates to 0, so it starts at the left edge.
            int left = drawn == '\u0328' ? width - m.Width : (width - m.Width + 1) / 2;
            for (int y = 0; y < markHeight; y++)
                for (int x = 0; x < m.Width; x++)
                    if (m[x, y] && left + x >= 0 && left + x < width && top + y >= 0 && top + y < Rows)
                        bits[(top + y) * width + left + x] = true;
        }
        return new Glyph(width, bits);
    }

    /// <summary>
    /// Only the marks that hang below are listed, so a new accent counts as above unless it is
    /// added here. Compose asks twice: with the table's mark to choose a dotless base, and with the
    /// drawn mark to choose the row.
    /// </summary>
    private static bool IsAbove(char mark) => mark is not ('\u0327' or '\u0328' or '\u0326');

    /// <summary>
    /// Tells tall letters from x-height ones by their ink: A and h give 3, a gives 5. Compose
    /// compares the result with XTop to pick the accent's row.
    /// </summary>
    private static int FirstInkRow(Glyph g)
    {
        for (int y = 0; y < Rows; y++)
            for (int x = 0; x < g.Width; x++)
                if (g[x, y]) return y;
        // A glyph without ink gives 12, one past the last row, and so would count as an x-height
        // letter.
        return Rows;
    }

    /// <summary>
    /// Searches upwards from the last row and returns the first inked row plus one. That is the
    /// height only because accents are parsed with their drawing at row 0; blank rows above the ink
    /// would be counted in.
    /// </summary>
    private static int InkHeight(Glyph mark)
    {
        for (int y = Rows - 1; y >= 0; y--)
            for (int x = 0; x < mark.Width; x++)
                if (mark[x, y]) return y + 1;
        return 0;
    }

    /// <summary>
    /// Adds blank columns on the right. The width is the stride between rows, so the caller must
    /// take the new array and the new width together; either one with its old partner would skew
    /// the picture.
    /// </summary>
    private static (bool[] Bits, int Width) Widened(bool[] bits, int width, int more)
    {
        int w = width + more;
        var wider = new bool[Rows * w];
        // Rows are copied one at a time because each starts at a different place in the new array:
        // going from 5 to 7 wide, row 1 moves from entry 5 to entry 7. The added columns stay
        // false, which means blank.
        for (int y = 0; y < Rows; y++) Array.Copy(bits, y * width, wider, y * w, width);
        return (wider, w);
    }

    /// <summary>Two glyphs side by side with the usual one-pixel gap (ij, IJ, 'n).</summary>
    private static Glyph Beside(Glyph a, Glyph b)
    {
        int w = a.Width + 1 + b.Width;
        var bits = new bool[Rows * w];
        for (int y = 0; y < Rows; y++)
        {
            // The second copy starts one past the first glyph's width, so column a.Width is
            // written by neither and stays blank. Both glyphs share the same row grid, which keeps
            // baselines and descenders aligned without any shifting.
            Array.Copy(a.Bits, y * a.Width, bits, y * w, a.Width);
            Array.Copy(b.Bits, y * b.Width, bits, y * w + a.Width + 1, b.Width);
        }
        return new Glyph(w, bits);
    }

    /// <summary>
    /// Build uses the first two characters of each string, and both need a drawing of their own.
    /// </summary>
    private static readonly (char, string)[] Ligatures =
    {
        ('\u0132', "IJ"), ('\u0133', "ij"), ('\u0149', "'n"),
    };

    /// <summary>
    /// Reads blocks of "char" then rows of '#' and '.', a blank line between blocks; the first row
    /// lands on row <paramref name="firstRow"/> of the cell. A block's name is the character itself or
    /// U+XXXX; "=X" after the name copies X's drawing.
    /// </summary>
    private static Dictionary<char, Glyph> Parse(string table, int firstRow)
    {
        var glyphs = new Dictionary<char, Glyph>();
        // A raw string literal takes its line ends from the source file. With the carriage returns
        // removed, a blank line is two newlines in a row even when the file is saved with CRLF.
        var blocks = table.Replace("\r", "").Split("\n\n", StringSplitOptions.RemoveEmptyEntries);
        foreach (var block in blocks)
        {
            // An extra blank line between blocks can leave a newline at the front of the next one;
            // without the trim, its first line would be empty and Key would throw.
            var lines = block.Trim('\n').Split('\n');
            string name = lines[0].Trim();
            // Only the part before the first space is the key, and the words after it are for the
            // reader. The header is known by its position, so # and . can name blocks although
            // they are also drawing characters. The space itself has to be written U+0020, as
            // trimming would leave nothing of it.
            char ch = Key(name.Contains(' ') ? name[..name.IndexOf(' ')] : name);
            int copy = name.IndexOf(" =", StringComparison.Ordinal);
            // The search for a space before the equals sign keeps the block named = from being
            // taken for a copy. In "U+0110 D stroke =U+00D0" the key starts two characters after
            // that space. The source must stand earlier in the table, or the lookup throws, and
            // both characters then share one Glyph object. Any rows in a copying block are
            // ignored.
            if (copy >= 0) { glyphs[ch] = glyphs[Key(name[(copy + 2)..].Trim())]; continue; }
            // Trimming removes spaces only; blank columns at the edges are drawn as dots and so
            // still count towards the width.
            var rows = lines.Skip(1).Select(l => l.Trim()).ToArray();
            // The longest row sets the width, and shorter rows are blank on the right. A block
            // with a name and no rows gives a glyph of width 0.
            int width = rows.Length == 0 ? 0 : rows.Max(r => r.Length);
            // The space character's ___ becomes a glyph 3 pixels wide with no ink.
            if (rows.Length == 1 && rows[0].All(c => c == '_')) { width = rows[0].Length; rows = Array.Empty<string>(); }
            var bits = new bool[Rows * width];
            // Only # inks a pixel; any other character leaves it blank. A drawing has Rows -
            // firstRow rows to use: from CapTop that is 9, and g with its descender fills them,
            // ending on row 11. Ink on a tenth row would index past the array and throw.
            for (int y = 0; y < rows.Length; y++)
                for (int x = 0; x < rows[y].Length; x++)
                    if (rows[y][x] == '#') bits[(firstRow + y) * width + x] = true;
            // A character named twice keeps its later drawing, without an error.
            glyphs[ch] = new Glyph(width, bits);
        }
        return glyphs;
    }

    /// <summary>
    /// A single character stands for itself. Anything longer has its first two characters skipped
    /// unchecked and the rest read as hexadecimal, so U+0110 gives 0x0110; a longer name without
    /// hex digits there throws FormatException. The invariant culture keeps the reading independent
    /// of the machine's settings.
    /// </summary>
    private static char Key(string key) =>
        key.Length == 1 ? key[0] : (char)int.Parse(key.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    /// <summary>The accents, each at the top of its own small cell; placed by <see cref="Compose"/>.</summary>
    private const string Marks = """
        U+0300 grave
        #.
        .#

        U+0301 acute
        .#
        #.

        U+0302 circumflex
        .#.
        #.#

        U+0303 tilde
        .##.#
        #..#.

        U+0304 macron
        ####

        U+0306 breve
        #..#
        .##.

        U+0307 dot
        #

        U+0308 diaeresis
        #.#

        U+030A ring
        .#.
        #.#
        .#.

        U+030B double acute
        .#.#
        #.#.

        U+030C caron
        #.#
        .#.

        U+0312 turned comma
        .#
        #.

        U+0326 comma below
        .#
        #.

        U+0327 cedilla
        .#
        ##

        U+0328 ogonek
        #.
        .#
        """;

    /// <summary>
    /// Every glyph drawn by hand. The first row is the capitals' top; lower-case letters start two rows
    /// down; descenders take the two rows after the seventh. A row of underscores alone is blank space
    /// of that width.
    /// </summary>
    private const string Drawn = """
        U+0020 space
        ___

        U+00A0 no-break space
        ___

        !
        #
        #
        #
        #
        #
        .
        #

        "
        #.#
        #.#

        #
        .#.#.
        .#.#.
        #####
        .#.#.
        #####
        .#.#.
        .#.#.

        $
        ..#..
        .####
        #.#..
        .###.
        ..#.#
        ####.
        ..#..

        %
        ##..#
        ##..#
        ...#.
        ..#..
        .#...
        #..##
        #..##

        &
        .##..
        #..#.
        #.#..
        .#...
        #.#.#
        #..#.
        .##.#

        '
        #
        #

        (
        ..#
        .#.
        #..
        #..
        #..
        .#.
        ..#

        )
        #..
        .#.
        ..#
        ..#
        ..#
        .#.
        #..

        *
        .....
        ..#..
        #.#.#
        .###.
        #.#.#
        ..#..

        +
        .....
        ..#..
        ..#..
        #####
        ..#..
        ..#..

        ,
        ..
        ..
        ..
        ..
        ..
        .#
        .#
        #.

        -
        ....
        ....
        ....
        ####

        .
        .
        .
        .
        .
        .
        .
        #

        /
        ....#
        ....#
        ...#.
        ..#..
        .#...
        #....
        #....

        0
        .###.
        #...#
        #..##
        #.#.#
        ##..#
        #...#
        .###.

        1
        ..#..
        .##..
        ..#..
        ..#..
        ..#..
        ..#..
        .###.

        2
        .###.
        #...#
        ....#
        ...#.
        ..#..
        .#...
        #####

        3
        #####
        ...#.
        ..#..
        ...#.
        ....#
        #...#
        .###.

        4
        ...#.
        ..##.
        .#.#.
        #..#.
        #####
        ...#.
        ...#.

        5
        #####
        #....
        ####.
        ....#
        ....#
        #...#
        .###.

        6
        ..##.
        .#...
        #....
        ####.
        #...#
        #...#
        .###.

        7
        #####
        ....#
        ...#.
        ..#..
        .#...
        .#...
        .#...

        8
        .###.
        #...#
        .#.#.
        ..#..
        .#.#.
        #...#
        .###.

        9
        .###.
        #...#
        #...#
        .####
        ....#
        ...#.
        .##..

        :
        .
        .
        #
        .
        .
        .
        #

        ;
        ..
        ..
        .#
        ..
        ..
        ..
        .#
        #.

        <
        ...#
        ..#.
        .#..
        #...
        .#..
        ..#.
        ...#

        =
        .....
        .....
        #####
        .....
        #####

        >
        #...
        .#..
        ..#.
        ...#
        ..#.
        .#..
        #...

        ?
        .###.
        #...#
        ....#
        ...#.
        ..#..
        .....
        ..#..

        @
        .###.
        #...#
        #.###
        #.#.#
        #.###
        #....
        .####

        A
        .###.
        #...#
        #...#
        #####
        #...#
        #...#
        #...#

        B
        ####.
        #...#
        #...#
        ####.
        #...#
        #...#
        ####.

        C
        .###.
        #...#
        #....
        #....
        #....
        #...#
        .###.

        D
        ###..
        #..#.
        #...#
        #...#
        #...#
        #..#.
        ###..

        E
        #####
        #....
        #....
        ####.
        #....
        #....
        #####

        F
        #####
        #....
        #....
        ####.
        #....
        #....
        #....

        G
        .###.
        #...#
        #....
        #.###
        #...#
        #...#
        .####

        H
        #...#
        #...#
        #...#
        #####
        #...#
        #...#
        #...#

        I
        ###
        .#.
        .#.
        .#.
        .#.
        .#.
        ###

        J
        ..###
        ...#.
        ...#.
        ...#.
        #..#.
        #..#.
        .##..

        K
        #...#
        #..#.
        #.#..
        ##...
        #.#..
        #..#.
        #...#

        L
        #....
        #....
        #....
        #....
        #....
        #....
        #####

        M
        #...#
        ##.##
        #.#.#
        #.#.#
        #...#
        #...#
        #...#

        N
        #...#
        #...#
        ##..#
        #.#.#
        #..##
        #...#
        #...#

        O
        .###.
        #...#
        #...#
        #...#
        #...#
        #...#
        .###.

        P
        ####.
        #...#
        #...#
        ####.
        #....
        #....
        #....

        Q
        .###.
        #...#
        #...#
        #...#
        #.#.#
        #..#.
        .##.#

        R
        ####.
        #...#
        #...#
        ####.
        #.#..
        #..#.
        #...#

        S
        .####
        #....
        #....
        .###.
        ....#
        ....#
        ####.

        T
        #####
        ..#..
        ..#..
        ..#..
        ..#..
        ..#..
        ..#..

        U
        #...#
        #...#
        #...#
        #...#
        #...#
        #...#
        .###.

        V
        #...#
        #...#
        #...#
        #...#
        #...#
        .#.#.
        ..#..

        W
        #...#
        #...#
        #...#
        #.#.#
        #.#.#
        #.#.#
        .#.#.

        X
        #...#
        #...#
        .#.#.
        ..#..
        .#.#.
        #...#
        #...#

        Y
        #...#
        #...#
        .#.#.
        ..#..
        ..#..
        ..#..
        ..#..

        Z
        #####
        ....#
        ...#.
        ..#..
        .#...
        #....
        #####

        [
        ###
        #..
        #..
        #..
        #..
        #..
        ###

        \
        #....
        #....
        .#...
        ..#..
        ...#.
        ....#
        ....#

        ]
        ###
        ..#
        ..#
        ..#
        ..#
        ..#
        ###

        ^
        ..#..
        .#.#.
        #...#

        _
        .....
        .....
        .....
        .....
        .....
        .....
        .....
        #####

        `
        #.
        .#

        a
        .....
        .....
        .###.
        ....#
        .####
        #...#
        .####

        b
        #....
        #....
        ####.
        #...#
        #...#
        #...#
        ####.

        c
        .....
        .....
        .###.
        #....
        #....
        #...#
        .###.

        d
        ....#
        ....#
        .####
        #...#
        #...#
        #...#
        .####

        e
        .....
        .....
        .###.
        #...#
        #####
        #....
        .###.

        f
        ..##
        .#..
        ####
        .#..
        .#..
        .#..
        .#..

        g
        .....
        .....
        .####
        #...#
        #...#
        #...#
        .####
        ....#
        .###.

        h
        #....
        #....
        #.##.
        ##..#
        #...#
        #...#
        #...#

        i
        .#.
        ...
        ##.
        .#.
        .#.
        .#.
        ###

        j
        ...#
        ....
        ..##
        ...#
        ...#
        ...#
        ...#
        #..#
        .##.

        k
        #...
        #...
        #..#
        #.#.
        ##..
        #.#.
        #..#

        l
        ##..
        .#..
        .#..
        .#..
        .#..
        .#..
        ..##

        m
        .....
        .....
        ##.#.
        #.#.#
        #.#.#
        #.#.#
        #.#.#

        n
        .....
        .....
        #.##.
        ##..#
        #...#
        #...#
        #...#

        o
        .....
        .....
        .###.
        #...#
        #...#
        #...#
        .###.

        p
        .....
        .....
        ####.
        #...#
        #...#
        #...#
        ####.
        #....
        #....

        q
        .....
        .....
        .####
        #...#
        #...#
        #...#
        .####
        ....#
        ....#

        r
        .....
        .....
        #.##.
        ##..#
        #....
        #....
        #....

        s
        .....
        .....
        .####
        #....
        .###.
        ....#
        ####.

        t
        .#..
        .#..
        ####
        .#..
        .#..
        .#..
        ..##

        u
        .....
        .....
        #...#
        #...#
        #...#
        #..##
        .##.#

        v
        .....
        .....
        #...#
        #...#
        #...#
        .#.#.
        ..#..

        w
        .....
        .....
        #...#
        #...#
        #.#.#
        #.#.#
        .#.#.

        x
        .....
        .....
        #...#
        .#.#.
        ..#..
        .#.#.
        #...#

        y
        .....
        .....
        #...#
        #...#
        #...#
        #...#
        .####
        ....#
        .###.

        z
        .....
        .....
        #####
        ...#.
        ..#..
        .#...
        #####

        {
        ..##
        .#..
        .#..
        #...
        .#..
        .#..
        ..##

        |
        #
        #
        #
        #
        #
        #
        #
        #

        }
        ##..
        ..#.
        ..#.
        ...#
        ..#.
        ..#.
        ##..

        ~
        .....
        .....
        .....
        .##.#
        #..#.

        U+00A1 inverted exclamation
        #
        .
        #
        #
        #
        #
        #

        U+00A2 cent
        .....
        ..#..
        .####
        #.#..
        #.#..
        .####
        ..#..

        U+00A3 pound
        ..##.
        .#..#
        .#...
        ####.
        .#...
        .#...
        #####

        U+00A5 yen
        #...#
        .#.#.
        ..#..
        #####
        ..#..
        #####
        ..#..

        U+00AB left guillemet
        .....
        .....
        ..#.#
        .#.#.
        #.#..
        .#.#.
        ..#.#

        U+00B0 degree
        .#.
        #.#
        .#.

        U+00B1 plus-minus
        ..#..
        ..#..
        #####
        ..#..
        ..#..
        .....
        #####

        U+00B5 micro
        .....
        .....
        #...#
        #...#
        #...#
        #..##
        ###.#
        #....
        #....

        U+00B7 middle dot
        .
        .
        .
        #

        U+00BB right guillemet
        .....
        .....
        #.#..
        .#.#.
        ..#.#
        .#.#.
        #.#..

        U+00BF inverted question
        ..#..
        .....
        ..#..
        .#...
        #....
        #...#
        .###.

        U+00C6 AE
        .####
        #.#..
        #.#..
        #####
        #.#..
        #.#..
        #.###

        U+00D0 Eth
        ####.
        .#..#
        .#..#
        ###.#
        .#..#
        .#..#
        ####.

        U+00D7 times
        .....
        .....
        #...#
        .#.#.
        ..#..
        .#.#.
        #...#

        U+00D8 O stroke
        .####
        #..##
        #.#.#
        #.#.#
        #.#.#
        ##..#
        ####.

        U+00DE Thorn
        #....
        ####.
        #...#
        #...#
        ####.
        #....
        #....

        U+00DF sharp s
        .##..
        #..#.
        #..#.
        #.#..
        #..#.
        #...#
        #.##.

        U+00E6 ae
        .....
        .....
        ##.#.
        ..#.#
        .####
        #.#..
        .#.##

        U+00F0 eth
        ..#.#
        ...#.
        ..#.#
        .####
        #...#
        #...#
        .###.

        U+00F7 divide
        .....
        ..#..
        .....
        #####
        .....
        ..#..

        U+00F8 o stroke
        .....
        .....
        .####
        #..##
        #.#.#
        ##..#
        ####.

        U+00FE thorn
        #....
        #....
        ####.
        #...#
        #...#
        #...#
        ####.
        #....
        #....

        U+0110 D stroke =U+00D0

        U+0111 d stroke
        ..###
        ....#
        .####
        #...#
        #...#
        #...#
        .####

        U+0126 H bar
        #...#
        #####
        #...#
        #####
        #...#
        #...#
        #...#

        U+0127 h bar
        #....
        ###..
        #.##.
        ##..#
        #...#
        #...#
        #...#

        U+0131 dotless i
        ...
        ...
        ##.
        .#.
        .#.
        .#.
        ###

        U+0138 kra
        ....
        ....
        #..#
        #.#.
        ##..
        #.#.
        #..#

        U+013F L middle dot
        #....
        #....
        #....
        #..#.
        #....
        #....
        #####

        U+0140 l middle dot
        ##...
        .#...
        .#...
        .#..#
        .#...
        .#...
        ..##.

        U+0141 L stroke
        #....
        #....
        #.#..
        ##...
        #....
        #....
        #####

        U+0142 l stroke
        ##..
        .#..
        .##.
        ##..
        .#..
        .#..
        ..##

        U+014A Eng
        #...#
        ##..#
        #.#.#
        #..##
        #...#
        #...#
        #...#
        ....#
        ..##.

        U+014B eng
        .....
        .....
        #.##.
        ##..#
        #...#
        #...#
        #...#
        ....#
        ..##.

        U+0152 OE
        .####
        #.#..
        #.#..
        #.###
        #.#..
        #.#..
        .####

        U+0153 oe
        .....
        .....
        .#.#.
        #.#.#
        #.###
        #.#..
        .#.##

        U+0166 T bar
        #####
        ..#..
        ..#..
        .###.
        ..#..
        ..#..
        ..#..

        U+0167 t bar
        .#..
        .#..
        ####
        .#..
        ###.
        .#..
        ..##

        U+017F long s
        ..##
        .#..
        .#..
        .#..
        .#..
        .#..
        .#..

        U+0237 dotless j
        ....
        ....
        ..##
        ...#
        ...#
        ...#
        ...#
        #..#
        .##.

        U+2013 en dash
        ....
        ....
        ....
        ####

        U+2014 em dash
        ......
        ......
        ......
        ######

        U+2018 left quote
        .#
        #.

        U+2019 right quote
        .#
        #.

        U+201C left double quote
        .#.#
        #.#.

        U+201D right double quote
        .#.#
        #.#.

        U+2026 ellipsis
        .....
        .....
        .....
        .....
        .....
        .....
        #.#.#

        U+20AC euro
        ..###
        .#...
        ####.
        .#...
        ####.
        .#...
        ..###
        """;
}
