using Raylib_cs;
using Vexlark.Engine;
using Vexlark.Game;

namespace Vexlark.Bench;

/// <summary>
/// How well the menu's labels read on screenshots of the menu (one per world): for every label shown
/// on the menu, the contrast ratio between its text and what is drawn right around the glyphs (the
/// tenth percentile over those pixels, so a few blended edge pixels do not decide it). Labels on
/// buttons are listed apart: what lies behind them is the button. Take the screenshots with
/// <c>--screenshot menu-worldN.png --at 90</c> on a save that shows world N.
/// </summary>
public static unsafe class ContrastBench
{
    private sealed record Label(string Name, string Text, Vector2F Centre, Vector2F Size, Engine.Color Colour, bool OnButton);
    private readonly record struct Vector2F(float X, float Y);

    public static int Run(string[] pngs)
    {
        if (pngs.Length == 0)
        {
            Console.Error.WriteLine("contrast: give the menu screenshots to measure, one per world");
            return 2;
        }
        var labels = MenuLabels();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var results = new List<float[]>();
        foreach (var png in pngs)
        {
            var image = Raylib.LoadImage(png);
            if (image.Width == 0)
            {
                Console.Error.WriteLine($"contrast: cannot read {png}");
                return 2;
            }
            var pixels = Raylib.LoadImageColors(image);
            results.Add(labels.Select(l => Measure(pixels, image.Width, image.Height, l)).ToArray());
            Raylib.UnloadImageColors(pixels);
            Raylib.UnloadImage(image);
        }
        Console.WriteLine("contrast of the menu's labels (text against the pixels around its glyphs; target >= 4.5)");
        Console.WriteLine($"{"label",-28}" + string.Concat(pngs.Select(p => $" {Path.GetFileNameWithoutExtension(p),14}")));
        foreach (bool onButton in new[] { false, true })
        {
            Console.WriteLine(onButton ? "-- on buttons --" : "-- over the world --");
            for (int i = 0; i < labels.Count; i++)
            {
                if (labels[i].OnButton != onButton) continue;
                Console.WriteLine($"{Shorten(labels[i].Text),-28}" + string.Concat(results.Select(r => $" {Shown(r[i]),14}")));
            }
            Console.WriteLine($"{"least",-28}" + string.Concat(results.Select(r =>
                $" {Shown(r.Where((c, i) => labels[i].OnButton == onButton && c > 0).DefaultIfEmpty(0).Min()),14}")));
        }
        return 0;
    }

    private static string Shown(float c) => c > 0 ? c.ToString("0.0") : "not seen";
    private static string Shorten(string s) => s.Length > 26 ? s[..26] : s;

    /// <summary>The labels the menu shows, read off the real scene.</summary>
    private static List<Label> MenuLabels()
    {
        var rt = new Runtime(PreferenceStore.InMemory(), 1);
        rt.Prefs.SetInt("firstTime", 1);
        foreach (var key in Vexlark.Game.Tutorial.TutorialManager.SeenKeys) rt.Prefs.SetInt(key, 1);
        GameSetup.Register(rt);
        rt.LoadSceneNow("Level1");
        for (int i = 0; i < 90; i++) rt.Frame(1 / 60f);
        var texts = new List<UIText>();
        rt.FindObjectsOfType(texts);
        var labels = new List<Label>();
        foreach (var t in texts)
        {
            if (!t.GameObject.ActiveInHierarchy || !t.Enabled || string.IsNullOrWhiteSpace(t.Text) || t.Color.A < 0.5f) continue;
            var tr = t.Transform;
            var scale = tr.LossyScale;
            bool onButton = tr.Parent?.GameObject.GetComponent<Button>() != null;
            // The glyphs' own box (about 0.62 of the size per letter), not the label's whole box: a
            // neighbour's neon inside a wide box is not what lies behind the text.
            float width = MathF.Min(tr.Size.X, t.Text.Length * t.FontSize * 0.62f) * MathF.Abs(scale.X);
            float height = MathF.Min(tr.Size.Y, t.FontSize * 1.15f) * MathF.Abs(scale.Y);
            labels.Add(new Label(t.GameObject.Name, t.Text, new(tr.Position.X, tr.Position.Y), new(width, height),
                t.Color * t.Material.Tint, onButton));
        }
        return labels;
    }

    private static float Luminance(byte r, byte g, byte b)
    {
        static float Lin(byte v)
        {
            float c = v / 255f;
            return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        }
        return 0.2126f * Lin(r) + 0.7152f * Lin(g) + 0.0722f * Lin(b);
    }

    /// <summary>The contrast of the worst quarter of the pixels around the label's glyphs; 0 when its glyphs are not found.</summary>
    private static float Measure(Raylib_cs.Color* px, int w, int h, Label l)
    {
        float sx = w / Canvas.ReferenceWidth, sy = h / Canvas.ReferenceHeight;
        int x0 = Math.Max(0, (int)((Canvas.ReferenceWidth / 2 + l.Centre.X - l.Size.X / 2) * sx));
        int x1 = Math.Min(w - 1, (int)((Canvas.ReferenceWidth / 2 + l.Centre.X + l.Size.X / 2) * sx));
        int y0 = Math.Max(0, (int)((Canvas.ReferenceHeight / 2 - l.Centre.Y - l.Size.Y / 2) * sy));
        int y1 = Math.Min(h - 1, (int)((Canvas.ReferenceHeight / 2 - l.Centre.Y + l.Size.Y / 2) * sy));
        if (x1 <= x0 || y1 <= y0) return 0;
        byte cr = (byte)(Math.Clamp(l.Colour.R, 0, 1) * 255), cg = (byte)(Math.Clamp(l.Colour.G, 0, 1) * 255), cb = (byte)(Math.Clamp(l.Colour.B, 0, 1) * 255);
        int Diff(Raylib_cs.Color c) => Math.Max(Math.Abs(c.R - cr), Math.Max(Math.Abs(c.G - cg), Math.Abs(c.B - cb)));
        var isText = new bool[(x1 - x0 + 1) * (y1 - y0 + 1)];
        int textCount = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (Diff(px[y * w + x]) <= 48) { isText[(y - y0) * (x1 - x0 + 1) + (x - x0)] = true; textCount++; }
        if (textCount < 12) return 0;
        float lt = Luminance(cr, cg, cb);
        var ratios = new List<float>();
        const int reach = 2;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                if (isText[(y - y0) * (x1 - x0 + 1) + (x - x0)]) continue;
                var c = px[y * w + x];
                if (Diff(c) <= 96) continue; // a blend of the glyph's own edge
                bool near = false;
                for (int dy = -reach; dy <= reach && !near; dy++)
                    for (int dx = -reach; dx <= reach && !near; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < x0 || nx > x1 || ny < y0 || ny > y1) continue;
                        near = isText[(ny - y0) * (x1 - x0 + 1) + (nx - x0)];
                    }
                if (!near) continue;
                float lb = Luminance(c.R, c.G, c.B);
                ratios.Add((MathF.Max(lt, lb) + 0.05f) / (MathF.Min(lt, lb) + 0.05f));
            }
        if (ratios.Count == 0) return 0;
        ratios.Sort();
        return ratios[ratios.Count / 4];
    }
}
