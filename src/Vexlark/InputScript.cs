using System.Globalization;
using System.Numerics;
using Vexlark.Engine;

namespace Vexlark;

/// <summary>
/// Input by frame number: "F tap" (tap on the play field), "F tap X Y" (canvas units),
/// "F press NAME" (pointer down on the UI element of the object NAME in frame F, up and click in F+1).
/// Blank lines and # comments are skipped; a line that cannot be read stops the program with a message
/// naming it, since a half-read script would silently simulate something else.
/// </summary>
public sealed class InputScript
{
    public enum Kind { Tap, TapAt, Press }
    public readonly record struct Step(long Frame, Kind Kind, Vector2 At, string? Name);

    private readonly List<Step> _steps;
    private int _next;

    public IReadOnlyList<Step> Steps => _steps;

    public InputScript(List<Step> steps) => _steps = steps.OrderBy(s => s.Frame).ToList();

    /// <summary>Far more than any script played by hand or made by a tool.</summary>
    public const long MaxFileBytes = 16 * SafeFile.MiB;

    public static InputScript Load(string path)
    {
        string text;
        try { text = SafeFile.ReadAllText(path, MaxFileBytes, "--script"); }
        catch (SafeFile.RefusedException e) { throw new Options.UsageException(e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new Options.UsageException($"--script {Log.Shown(path, 80)} cannot be read: {e.Message}");
        }
        return Parse(text, Log.Shown(path, 80));
    }

    /// <summary>Reads a script; a bad line throws <see cref="Options.UsageException"/> naming it.</summary>
    public static InputScript Parse(string text, string source = "script")
    {
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (TryStep(parts, out var step)) steps.Add(step);
            else throw new Options.UsageException($"{source} line {i + 1}: '{Log.Shown(line, 80)}' is not \"F tap\", \"F tap X Y\" or \"F press NAME\".");
        }
        return new InputScript(steps);
    }

    private static bool TryStep(string[] p, out Step step)
    {
        step = default;
        if (p.Length < 2 || !long.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out long f)) return false;
        switch (p[1])
        {
            case "tap" when p.Length == 2: step = new Step(f, Kind.Tap, default, null); return true;
            case "tap" when p.Length == 4
                && float.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) && float.IsFinite(x)
                && float.TryParse(p[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) && float.IsFinite(y):
                step = new Step(f, Kind.TapAt, new Vector2(x, y), null); return true;
            case "press" when p.Length == 3: step = new Step(f, Kind.Press, default, p[2]); return true;
            default: return false;
        }
    }

    /// <summary>Queues every step of the frame about to run.</summary>
    public void Apply(Runtime rt)
    {
        long frame = rt.Time.FrameCount;
        while (_next < _steps.Count && _steps[_next].Frame < frame) _next++;
        while (_next < _steps.Count && _steps[_next].Frame == frame)
        {
            var s = _steps[_next++];
            switch (s.Kind)
            {
                case Kind.Tap: rt.Input.QueueKeyTap(); break;
                case Kind.TapAt: rt.Input.QueueTap(s.At); break;
                case Kind.Press:
                    var go = rt.FindByName(s.Name!);
                    if (go == null) rt.Log.Write($"Script frame {frame}: no object named '{Log.Shown(s.Name!, 80)}' to press.");
                    else rt.Input.QueueElementPress(go);
                    break;
            }
        }
    }
}
