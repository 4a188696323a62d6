using Vexlark.Engine;
using Vexlark.Game;
using Vexlark.Game.Scenes;

namespace Vexlark.Headless;

/// <summary>
/// Runs the game without a window or sound device: a clock that advances exactly 1/fps per frame,
/// every random draw seeded. Tests, benchmarks and simulations use it.
/// </summary>
public static class HeadlessHost
{
    public static int Run(Options o, Log log, string dataDir, InputScript? script = null)
    {
        // Headless play needs each sprite's place and each clip's length, never a pixel or a sample, and
        // the art and sound code give both without drawing or synthesising anything; the asset cache
        // would only be read, or on a first run drawn and synthesised whole to be kept, for nothing.
        if (o.Scene != DemoScene.Name) GameSetup.KeepAssetsIn(null, line => Console.Error.WriteLine($"vexlark: {line}"));
        using var session = new Session(o, log, dataDir, script);
        float delta = 1f / o.Fps;
        // A replay runs to its last recorded frame (or to --frames, if that comes first).
        int frames = session.Replay != null && o.Frames < 0 ? int.MaxValue : o.Frames;
        for (int f = 0; f < frames && !session.ReplayEnded; f++) session.Frame(delta);
        if (o.ReportFile != null) return Report.WriteAtExit(session.Runtime, o.ReportFile);
        return 0;
    }
}
