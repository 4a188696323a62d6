/*
 * Registers the sky, street and building sprites by handing an ArtSink a name, a pixel size and a
 * callback that paints onto a Painter. AddStreet and AddCity are the entry points, and the private
 * drawing methods run through the callbacks they pass. Both sprites of a building come from
 * DrawBuilding, which picks silhouette, trim and roof details by index and calls Break to ruin the
 * finished tower. Random placement uses generators created with fixed seeds inside the drawing
 * methods, so no random state carries over between drawings. Painting order matters, since later
 * shapes cover earlier ones.
 */
using System.Numerics;
using Vexlark.Engine;
using static Vexlark.Game.Art.Palette;

namespace Vexlark.Game.Art;

/// <summary>The night sky, the moon and the city the player defends.</summary>
internal static class SceneryArt
{
    /// <summary>
    /// Has to agree with the ten entries of BuildingTrims and of the table in BuildingHeight. A
    /// larger count would index past their ends and throw.
    /// </summary>
    public const int BuildingCount = 10;
    private const int BuildingWidth = 50;     // half a world unit
    /// <summary>
    /// With 7 px on both sides the whole sprite is 64 px wide and the body spans x 7 to 57.
    /// </summary>
    private const int BuildingMargin = 7;     // room for the neon halo at the sides

    /// <summary>The sky and the street's furniture, which the menu shows.</summary>
    public static void AddStreet(ArtSink add)
    {
        // The sky covers the whole 10-unit-high view: 960 px at 96 px per unit.
        add.Add("sky", 540, 960, DrawSky, pixelsPerUnit: 96f);
        add.Add("moon", 170, 170, DrawMoon);
        add.Add("deathwall", 28, 256, DrawDeathWall);
        // The pole is drawn at x 18 while the pivot is halfway across the 60 px sprite, at x 30,
        // so the placed position lies 12 px to the right of the pole.
        add.Add("lightpole", 60, 180, DrawLightPole, pivot: new Vector2(0.5f, 0f));
        add.Add("posepost", 56, 130, DrawPosePost, pivot: new Vector2(0.5f, 0f));
        // The pole stands at x 12 and the pivot at x 36, so the placed position lies under the
        // flag, 24 px to the right of the pole.
        add.Add("endpost", 72, 190, DrawEndPost, pivot: new Vector2(0.5f, 0f));
    }

    /// <summary>The city's buildings, whole and broken, which only play shows.</summary>
    public static void AddCity(ArtSink add)
    {
        for (int i = 0; i < BuildingCount; i++)
        {
            // The lambdas of a for loop share one i. The copy gives this pass its own index, so a
            // callback that runs after the loop does not see i as 10.
            int index = i;
            // The extra 34 px leave headroom above the body for roof details. The antenna lamp of
            // building 3 needs the most: its centre is 27 px above the roof and its radius 3, so
            // it ends at y 4.
            int h = BuildingHeight(i) + 34;
            add.Add($"building{i}", BuildingWidth + BuildingMargin * 2, h, p => DrawBuilding(p, index, broken: false), pivot: new Vector2(0.5f, 0f));
            // The 12 extra pixels give rubble room at the sides. DrawBuilding shifts the broken
            // body by 6 px to match, so its centre is x 38 of 76, as it is 32 of 64 when whole,
            // and the tower stays put when the sprites are swapped.
            add.Add($"building_broken{i}", BuildingWidth + BuildingMargin * 2 + 12, h, p => DrawBuilding(p, index, broken: true), pivot: new Vector2(0.5f, 0f));
        }
    }

    /// <summary>Building body heights, 1.2 to 2.5 world units, so the skyline is ragged.</summary>
    public static int BuildingHeight(int i) => new[] { 150, 210, 125, 215, 175, 195, 135, 225, 160, 185 }[i];

    private static void DrawSky(Painter p)
    {
        int w = p.Width, h = p.Height;
        // Three stacked gradients share their end colours, so the joins do not show. The lower two
        // start 1 px early to cover any gap from fractional edges: at 960 px high the bands begin
        // at 0, 431 and 767.
        p.FillRect(0, 0, w, h * 0.45f, Paint.Vertical(0, h * 0.45f, SkyTop, SkyMid));
        p.FillRect(0, h * 0.45f - 1, w, h * 0.35f + 2, Paint.Vertical(h * 0.45f, h * 0.8f, SkyMid, SkyLow));
        p.FillRect(0, h * 0.8f - 1, w, h * 0.2f + 1, Paint.Vertical(h * 0.8f, h, SkyLow, Horizon));

        // Faint nebulae give the gradient some depth without competing with the action.
        p.GlowDot(w * 0.78f, h * 0.22f, 260, Violet.WithAlpha(0.16f), 2.2f);
        p.GlowDot(w * 0.15f, h * 0.5f, 300, Magenta.WithAlpha(0.09f), 2.2f);
        p.GlowDot(w * 0.6f, h * 0.92f, 340, Magenta.WithAlpha(0.14f), 2f);
        p.GlowDot(w * 0.35f, h * 0.08f, 220, Blue.WithAlpha(0.12f), 2f);

        // The fixed seed gives the same stars at every drawing. Stars and twinkles read one
        // stream, so adding or removing a draw in the loop moves everything placed after it.
        var rng = new RandomSource(7);
        for (int i = 0; i < 420; i++)
        {
            float x = rng.Range(0f, w), y = rng.Range(0f, h);
            // Fewer, dimmer stars towards the hazy horizon.
            float height = 1 - y / h;
            // The limit falls from 1.25 at the top to 0.25 at the bottom. It stays at 1 or more in
            // the top quarter, where no star is dropped, while about a quarter survive at the
            // horizon.
            if (rng.Value > 0.25f + height) continue;
            // Squaring the draw favours small stars. The radius runs from 0.5 to 1.9 and passes
            // the 1.4 needed for a glow only when the draw is above about 0.8.
            float r = 0.5f + rng.Value * rng.Value * 1.4f;
            float b = 0.35f + rng.Value * 0.65f * height;
            // Three of the six outcomes tint the star and the rest leave it white, so about half
            // stay neutral.
            var tint = rng.Range(0, 6) switch { 0 => Cyan, 1 => Magenta, 2 => Yellow, _ => White };
            var c = Mix(White, tint, 0.35f).WithAlpha(b);
            p.FillCircle(x, y, r, c);
            if (r > 1.4f) p.GlowDot(x, y, r * 5, c.WithAlpha(b * 0.5f));
        }
        // A few bright twinkles with cross flares.
        for (int i = 0; i < 9; i++)
        {
            float x = rng.Range(10f, w - 10f), y = rng.Range(10f, h * 0.6f);
            var c = i % 3 == 0 ? Cyan : i % 3 == 1 ? Magenta : White;
            p.GlowDot(x, y, 14, c.WithAlpha(0.6f));
            p.Line(x - 8, y, x + 8, y, 1.2f, c.WithAlpha(0.7f));
            p.Line(x, y - 8, x, y + 8, 1.2f, c.WithAlpha(0.7f));
            p.FillCircle(x, y, 1.6f, White);
        }
    }

    private static void DrawMoon(Painter p)
    {
        float c = p.Width / 2f, r = 52;
        // The centre is at 85, so a glow of radius 84 just fits the 170 px sprite without a cut
        // edge.
        p.GlowDot(c, c, 84, Color.FromRgb(0xC9A8FF).WithAlpha(0.55f), 1.8f);
        p.FillCircle(c, c, r, Paint.Radial(new Vector2(c - 16, c - 18), r * 1.5f, Color.FromRgb(0xFFF6FF), Color.FromRgb(0xB5A2E8)));
        var crater = Color.FromRgb(0x9A86D6).WithAlpha(0.55f);
        p.FillCircle(c - 18, c + 10, 11, crater);
        p.FillCircle(c + 16, c - 14, 8, crater);
        p.FillCircle(c + 20, c + 22, 6, crater);
        p.FillCircle(c - 4, c - 26, 5, crater);
        p.FillCircle(c + 4, c + 4, 4, crater);
        // Shadowed lower-right limb so it reads as a sphere.
        p.Save();
        // Atop paints only where something is already drawn, which keeps the offset shadow disc
        // from filling the empty corners of the sprite. Save and Restore confine the blend mode to
        // this one shape.
        p.Blend = BlendMode.Atop;
        p.FillCircle(c + 30, c + 28, 58, Color.FromRgb(0x4B2A8C).WithAlpha(0.35f));
        p.Restore();
        p.StrokeCircle(c, c, r - 0.5f, 1.5f, Color.FromRgb(0xFFE8FF).WithAlpha(0.8f));
    }

    /// <summary>
    /// Indexed by building, one colour each; the trim also tints the body, some lit windows and the
    /// rubble.
    /// </summary>
    private static readonly Color[] BuildingTrims = [Cyan, Magenta, Green, Violet, Cyan, Magenta, Orange, Blue, Green, Red];

    private static void DrawBuilding(Painter p, int index, bool broken)
    {
        // Seeding by index gives a tower the same windows at every drawing. The whole and broken
        // versions still differ, because a lit pane takes a second draw for its colour only when
        // the tower is whole.
        var rng = new RandomSource((ulong)(100 + index));
        int bodyH = BuildingHeight(index);
        float x0 = BuildingMargin, x1 = x0 + BuildingWidth;
        if (broken) { x0 += 6; x1 += 6; }
        float bottom = p.Height;
        float top = bottom - bodyH;
        var trim = BuildingTrims[index];
        var body = Paint.Vertical(top, bottom, Mix(Steel, trim, 0.12f), Ink);
        float cx = (x0 + x1) / 2;

        // The points must run from the bottom left corner up, across the roof and down to the
        // bottom right corner. The trim code relies on this: it drops the first and last points
        // and takes the second and second-to-last as the tops of the walls.
        var shape = new List<Vector2>();
        switch (index)
        {
            case 1: // stepped crown
                shape.AddRange([new(x0, bottom), new(x0, top + 24), new(x0 + 8, top + 24), new(x0 + 8, top + 10), new(x0 + 16, top + 10), new(x0 + 16, top),
                    new(x1 - 16, top), new(x1 - 16, top + 10), new(x1 - 8, top + 10), new(x1 - 8, top + 24), new(x1, top + 24), new(x1, bottom)]);
                break;
            case 2: // slanted roof
                shape.AddRange([new(x0, bottom), new(x0, top + 22), new(x1, top), new(x1, bottom)]);
                break;
            // The tip rises 20 px above the nominal body height, into the headroom of the sprite.
            case 7: // spire
                shape.AddRange([new(x0, bottom), new(x0, top + 30), new(cx - 8, top + 18), new(cx, top - 20), new(cx + 8, top + 18), new(x1, top + 30), new(x1, bottom)]);
                break;
            case 4: // dome: the body is a box, the dome is added below
                shape.AddRange([new(x0, bottom), new(x0, top + 16), new(x1, top + 16), new(x1, bottom)]);
                break;
            case 5: // two blocks side by side
                shape.AddRange([new(x0, bottom), new(x0, top + 28), new(cx, top + 28), new(cx, top), new(x1, top), new(x1, bottom)]);
                break;
            default:
                shape.AddRange([new(x0, bottom), new(x0, top), new(x1, top), new(x1, bottom)]);
                break;
        }
        var outline = shape.ToArray();
        p.FillPolygon(outline, body);
        if (index == 4)
        {
            // The ellipse is centred on the top of the walls with a vertical radius of 16, so its
            // peak is level with top and its lower half overlaps the body down to top + 32.
            p.FillEllipse(cx, top + 16, BuildingWidth / 2f - 2, 16, Mix(Steel, trim, 0.2f));
            p.FillRect(x0, top + 16, BuildingWidth, 2, Ink);
            p.Line(cx, top - 2, cx, top - 14, 2, trim);
            p.FillCircle(cx, top - 15, 2.5f, White);
        }

        // Windows: a grid of dim panes with a random share lit in the building's accent colours.
        var lit = new[] { Yellow, trim, Mix(White, trim, 0.4f), Yellow };
        // Shapes whose roof dips below top start their windows at 34 px, which clears the lowest
        // of them: the dome ends at 32, the spire's shoulders at 30 and the lower block at 28.
        float winTop = top + (index is 1 or 2 or 4 or 5 or 7 ? 34 : 10);
        bool bands = index == 8;
        // Stopping 14 px short of the street leaves more than 8 px of wall under the last 6 px
        // pane.
        for (float wy = winTop; wy < bottom - 14; wy += bands ? 12 : 10)
        {
            if (bands)
            {
                // A broken tower has all its bands dark, whatever the draw says.
                bool on = rng.Value < 0.7f && !broken;
                p.FillRect(x0 + 5, wy, BuildingWidth - 10, 4, on ? trim.WithAlpha(0.85f) : Color.FromRgb(0x2A2050));
                continue;
            }
            for (float wx = x0 + 6; wx < x1 - 8; wx += 10)
            {
                // Leaves out the column behind the neon sign. In the whole sprite cx is 32 and the
                // columns start at 13, 23, 33 and 43, so the one at 33 is skipped.
                if (index == 5 && wx > cx - 6 && wx < cx + 2) continue;
                bool on = rng.Value < (broken ? 0.12f : 0.55f);
                // Yellow is listed twice among the four lit colours, so about half the lit panes
                // are yellow. Panes still lit in a broken tower are all orange.
                var c = on ? (broken ? Orange : lit[rng.Range(0, lit.Length)]) : Color.FromRgb(0x2A2050);
                p.FillRect(wx, wy, 5, 6, c);
            }
        }

        // Neon trim along the outline (not along the bottom, which stands on the street).
        var trimLine = outline[1..^1];
        p.Polyline(trimLine, 2f, trim);
        p.Line(x0 + 1, bottom, x0 + 1, outline[1].Y, 2f, trim);
        p.Line(x1 - 1, bottom, x1 - 1, outline[^2].Y, 2f, trim);

        // Rooftop details that make each tower recognisable.
        switch (index)
        {
            case 0:
                p.FillRect(x0 + 8, top - 8, 14, 8, Steel);
                p.StrokeRoundRect(x0 + 8, top - 8, 14, 8, 1, 1.5f, trim);
                break;
            case 3:
                p.Line(cx, top, cx, top - 26, 2, Color.FromRgb(0x8C86C8));
                p.Line(cx - 6, top - 12, cx + 6, top - 12, 1.5f, Color.FromRgb(0x8C86C8));
                p.FillCircle(cx, top - 27, 3, Red);
                p.GlowDot(cx, top - 27, 9, Red);
                break;
            case 5:
                // Vertical neon sign down the lower block.
                p.FillRoundRect(cx - 5, top + 36, 8, 70, 3, Ink);
                p.StrokeRoundRect(cx - 5, top + 36, 8, 70, 3, 1.5f, Yellow);
                for (int k = 0; k < 5; k++) p.FillRect(cx - 3, top + 42 + k * 13, 4, 7, Magenta);
                break;
            case 6:
                p.FillRect(cx - 1, top - 6, 2, 6, Steel);
                p.FillRoundRect(cx - 10, top - 22, 20, 16, 4, Mix(Steel, Orange, 0.2f));
                p.StrokeRoundRect(cx - 10, top - 22, 20, 16, 4, 1.5f, Orange);
                p.Line(cx - 8, top - 6, cx - 10, top, 1.5f, Orange);
                p.Line(cx + 8, top - 6, cx + 10, top, 1.5f, Orange);
                break;
            case 7:
                p.FillCircle(cx, top - 21, 2.5f, White);
                p.GlowDot(cx, top - 21, 10, Blue);
                break;
            case 9:
                p.Line(x0 + 8, top, x0 + 8, top - 8, 2, Steel);
                p.Line(x1 - 8, top, x1 - 8, top - 8, 2, Steel);
                p.FillRoundRect(x0 + 2, top - 26, BuildingWidth - 4, 18, 3, Ink);
                p.StrokeRoundRect(x0 + 2, top - 26, BuildingWidth - 4, 18, 3, 2, Red);
                p.Line(x0 + 9, top - 17, x1 - 9, top - 17, 3, Cyan);
                break;
        }

        // Has to follow the roof details, because Break erases everything above its cut, and
        // precede the halo, which then follows the ruined shape.
        if (broken) Break(p, index, x0, x1, top, bottom, trim);
        p.GlowHalo(6, 0.8f);
    }

    private static void Break(Painter p, int index, float x0, float x1, float top, float bottom, Color trim)
    {
        var rng = new RandomSource((ulong)(500 + index));
        // Everything above a jagged line is gone.
        float cut = top + (bottom - top) * (0.38f + rng.Value * 0.22f);
        var edge = new List<Vector2>();
        int n = 7;
        for (int i = 0; i <= n; i++)
        {
            // Eight points span the body plus 2 px at both sides. Even ones lie from 14 above to 2
            // below the cut and odd ones 4 to 16 below it, which makes the teeth.
            float x = x0 - 2 + (x1 - x0 + 4) * i / n;
            edge.Add(new Vector2(x, cut + (i % 2 == 0 ? rng.Range(-14f, 2f) : rng.Range(4f, 16f))));
        }
        // The region to erase runs clockwise: across the top, down the right side, back along the
        // edge from right to left and up the left side. Walking the edge backwards keeps the
        // polygon from crossing itself, and the 5 px overshoot makes sure the sprite's borders are
        // cleared.
        var erase = new List<Vector2> { new(-5, -5), new(p.Width + 5, -5), new(p.Width + 5, edge[^1].Y) };
        for (int i = edge.Count - 1; i >= 0; i--) erase.Add(edge[i]);
        erase.Add(new(-5, edge[0].Y));
        p.Save();
        p.Blend = BlendMode.Erase;
        p.FillPolygon(erase.ToArray(), White);
        p.Restore();

        // Smouldering break line and cracks.
        p.Polyline(edge.ToArray(), 2.5f, Orange);
        p.Polyline(edge.ToArray(), 1f, Yellow);
        for (int k = 0; k < 3; k++)
        {
            float sx = rng.Range(x0 + 6, x1 - 6), sy = cut + rng.Range(8f, 20f);
            p.Polyline([new(sx, sy), new(sx + rng.Range(-6f, 6f), sy + 12), new(sx + rng.Range(-8f, 8f), sy + 26)], 1.3f, Ink);
        }
        // Soot over the upper storeys.
        p.Save();
        // Atop keeps the soot off the part just erased, although the rectangle starts 20 px above
        // the cut and spans the sprite. The glowing edge is already drawn and is darkened with it.
        p.Blend = BlendMode.Atop;
        p.FillRect(0, cut - 20, p.Width, 60, Paint.Vertical(cut - 20, cut + 40, Color.Black.WithAlpha(0.7f), Color.Black.WithAlpha(0f)));
        p.Restore();

        // Rubble heaped at the foot of the tower.
        for (int k = 0; k < 9; k++)
        {
            float rx = rng.Range(2f, p.Width - 2f), s = rng.Range(4f, 9f);
            float ry = bottom - rng.Range(1f, 7f);
            p.Save();
            // Moving the origin to the block's centre makes it turn about itself. Restore must end
            // each pass, or the moves and turns would add up.
            p.Translate(rx, ry);
            p.Rotate(rng.Range(0f, 90f));
            p.FillRect(-s / 2, -s / 2, s, s, Mix(Steel, trim, 0.15f));
            p.Restore();
        }
        // Painted after the loose blocks so that the heap buries their lower parts. It spans the
        // full sprite width, wider than the tower.
        p.FillPolygon([new(0, bottom), new(8, bottom - 9), new(20, bottom - 5), new(34, bottom - 12), new(48, bottom - 6), new(p.Width - 4, bottom - 10), new(p.Width, bottom)],
            Mix(Ink, trim, 0.1f));
        p.GlowDot(x0 + (x1 - x0) * 0.3f, bottom - 6, 14, Orange.WithAlpha(0.5f));
    }

    private static void DrawDeathWall(Painter p)
    {
        float w = p.Width, h = p.Height, c = w / 2f;
        // Uniform along its length so it tiles or stretches to any height.
        var edge = Cyan.WithAlpha(0f);
        // The two halves mirror each other: opacity rises from 0 at the left side to 0.55 at the
        // centre, x 14, and falls back to 0 at the right.
        p.FillRect(0, 0, c, h, Paint.Horizontal(0, c, edge, Cyan.WithAlpha(0.55f)));
        p.FillRect(c, 0, c, h, Paint.Horizontal(c, w, Cyan.WithAlpha(0.55f), edge));
        p.FillRect(c - 3, 0, 6, h, Mix(Cyan, White, 0.3f));
        p.FillRect(c - 1, 0, 2, h, White);
    }

    private static void DrawLightPole(Painter p)
    {
        float bottom = p.Height, x = 18;
        p.FillRect(x - 2.5f, 24, 5, bottom - 24, Paint.Horizontal(x - 2.5f, x + 2.5f, SteelLight, Ink));
        p.FillRoundRect(x - 6, bottom - 10, 12, 10, 2, Steel);
        p.Polyline([new(x, 30), new(x + 6, 18), new(x + 22, 14), new(x + 30, 16)], 3, SteelLight);
        // Lamp head with a cone of light falling to the street.
        p.FillPolygon([new(x + 26, 18), new(x + 40, 18), new(x + 56, bottom), new(x + 10, bottom)], Paint.Vertical(18, bottom, Yellow.WithAlpha(0.28f), Yellow.WithAlpha(0f)));
        p.FillRoundRect(x + 22, 12, 20, 7, 3, Steel);
        p.FillEllipse(x + 32, 19, 8, 2.5f, White);
        p.GlowDot(x + 32, 19, 20, Yellow.WithAlpha(0.8f));
        p.Line(x + 1.5f, 30, x + 1.5f, bottom - 12, 1, Cyan.WithAlpha(0.8f));
    }

    private static void DrawPosePost(Painter p)
    {
        float w = p.Width, bottom = p.Height, cx = w / 2;
        // A low podium post that lights up where the hero strikes a pose.
        p.FillRoundRect(cx - 20, bottom - 14, 40, 14, 3, Steel);
        p.StrokeRoundRect(cx - 20, bottom - 14, 40, 14, 3, 2, Magenta);
        // The shaft ends at bottom - 14, exactly on the base, and its top at 26 is hidden by the
        // ball, which is drawn later and reaches down to 30.
        p.FillRect(cx - 7, 26, 14, bottom - 40, Paint.Horizontal(cx - 7, cx + 7, SteelLight, Ink));
        for (int k = 0; k < 4; k++) p.FillRect(cx - 7, 40 + k * 16, 14, 5, Magenta.WithAlpha(0.85f));
        p.FillCircle(cx, 20, 10, Paint.Radial(new Vector2(cx - 3, 17), 12, White, Magenta));
        p.GlowDot(cx, 20, 26, Magenta.WithAlpha(0.9f));
        p.GlowHalo(5, 0.6f);
    }

    private static void DrawEndPost(Painter p)
    {
        float bottom = p.Height, x = 12;
        p.FillRect(x - 3, 10, 6, bottom - 10, Paint.Horizontal(x - 3, x + 3, SteelLight, Ink));
        p.FillRoundRect(x - 8, bottom - 10, 16, 10, 2, Steel);
        p.FillCircle(x, 10, 5, Green);
        p.GlowDot(x, 10, 16, Green);
        // Chequered neon flag.
        const int cell = 9;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 6; c++)
            {
                // The shift depends on the column alone, so a column moves as one piece by up to 3
                // px. Column 0 gets sin(0) = 0, which keeps the flag's edge on the straight line
                // drawn beside the pole.
                float wave = MathF.Sin(c * 0.9f) * 3;
                var col = (r + c) % 2 == 0 ? Green : Ink;
                // The extra half pixel overlaps neighbouring cells to hide hairline gaps.
                p.FillRect(x + 3 + c * cell, 16 + r * cell + wave, cell + 0.5f, cell + 0.5f, col);
            }
        p.Line(x + 3, 16, x + 3, 16 + cell * 4, 2, Green);
        p.GlowHalo(5, 0.6f);
    }
}
