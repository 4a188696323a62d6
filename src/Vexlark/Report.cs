using System.Text.Json;
using Vexlark.Engine;
using Vexlark.Game;

namespace Vexlark;

/// <summary>The JSON report written at exit: frame, time, scene, state, counts, menu screen, world, prefs, buttons, tags, log.</summary>
public static class Report
{
    /// <summary>Writes the report at exit; 0, or 1 with one line when the file cannot be written.</summary>
    public static int WriteAtExit(Runtime rt, string path)
    {
        // The report shows the saves as they stand on disk, and what the store had to say on the way.
        rt.Prefs.Save();
        try
        {
            Write(rt, path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vexlark: could not write the report {path}: {e.Message}");
            return 1;
        }
    }

    public static void Write(Runtime rt, string path)
    {
        using var stream = File.Create(path);
        Write(rt, stream);
    }

    public static void Write(Runtime rt, Stream stream)
    {
        var snap = GameSetup.Snapshot(rt);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("frame", rt.Time.FrameCount);
        w.WriteNumber("time", Math.Round(rt.Time.TimeExact, 4));
        w.WriteString("scene", rt.ActiveScene);
        if (snap.State == null) w.WriteNull("state"); else w.WriteString("state", snap.State);
        WriteInt(w, "score", snap.Score);
        WriteInt(w, "hearts", snap.Hearts);
        WriteInt(w, "city", snap.City);
        WriteInt(w, "gems", snap.Gems);
        if (rt.FindObjectOfType<Vexlark.Game.Frontend.ScreenStack>()?.ReportedScreen is { } screen) w.WriteString("screen", screen);
        else w.WriteNull("screen");
        WriteInt(w, "world", snap.World);
        w.WriteStartObject("prefs");
        foreach (var (key, v) in rt.Prefs.All())
        {
            switch (v.Kind)
            {
                case PrefKind.Int: w.WriteNumber(key, v.Int); break;
                case PrefKind.Float: w.WriteNumber(key, v.Float); break;
                default: w.WriteString(key, v.Text); break;
            }
        }
        w.WriteEndObject();
        w.WriteStartArray("buttons");
        foreach (var name in ActiveButtons(rt)) w.WriteStringValue(name);
        w.WriteEndArray();
        w.WriteStartObject("tags");
        foreach (var (tag, n) in TagCounts(rt)) w.WriteNumber(tag, n);
        w.WriteEndObject();
        w.WriteStartArray("log");
        foreach (var line in rt.Log.Lines) w.WriteStringValue(line);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteInt(Utf8JsonWriter w, string name, int? v)
    {
        if (v is { } n) w.WriteNumber(name, n); else w.WriteNull(name);
    }

    public static List<string> ActiveButtons(Runtime rt)
    {
        var buttons = new List<Button>();
        rt.FindObjectsOfType(buttons);
        // Only what a press reaches now: a button under the top screen, or during a move between screens, is not live.
        return buttons.Where(b => b.IsActiveAndEnabled && b.Interactable && rt.UI.Admits(b.GameObject)).Select(b => b.Name).Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList();
    }

    public static SortedDictionary<string, int> TagCounts(Runtime rt)
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var go in rt.AllObjects)
        {
            if (!go.ActiveInHierarchy || go.Tag == "Untagged") continue;
            counts[go.Tag] = counts.TryGetValue(go.Tag, out int n) ? n + 1 : 1;
        }
        return counts;
    }
}
