using Vexlark.Engine;
using Vexlark.Game;

namespace Vexlark;

/// <summary>
/// One game as both hosts run it: the runtime, its store, the command-line prefs and the input script.
/// The hosts differ only in the clock, the drawing and the sound.
/// </summary>
public sealed class Session : IDisposable
{
    public Runtime Runtime { get; }
    public PreferenceStore Prefs { get; }
    public InputScript? Script { get; }
    public string DataDir { get; }
    /// <summary>The runtime setting that carries --time-service.</summary>
    public const string TimeServiceSetting = Vexlark.Game.Economy.WorldTimeAPI.AddressSetting;

    /// <param name="services">Plugs the host's services (sound, screen reader) in before the first scene wakes.</param>
    public Session(Options o, Log log, string dataDir, InputScript? script = null, Action<Runtime>? services = null)
    {
        DataDir = dataDir;
        Script = script;
        Prefs = PreferenceStore.Open(dataDir, log);
        foreach (var (key, value) in o.Prefs)
        {
            switch (value.Kind)
            {
                case PrefKind.Int: Prefs.SetInt(key, (int)value.Int); break;
                case PrefKind.Float: Prefs.SetFloat(key, (float)value.Float); break;
                default: Prefs.SetString(key, value.Text ?? ""); break;
            }
        }
        ulong seed = o.Seed ?? (ulong)Environment.TickCount64;
        Runtime = new Runtime(Prefs, seed, log, dataDir);
        services?.Invoke(Runtime);
        if (o.TimeService != null) Runtime.Settings[TimeServiceSetting] = o.TimeService;
        GameSetup.Register(Runtime);
        string scene = o.Scene ?? GameSetup.FirstScene;
        if (!Runtime.HasScene(scene))
        {
            log.Write($"No scene called '{scene}'; starting {GameSetup.FirstScene}.");
            scene = GameSetup.FirstScene;
        }
        Runtime.LoadSceneNow(scene);
    }

    /// <summary>Feeds this frame's scripted input, then runs the frame.</summary>
    public void Frame(float delta, Action? draw = null)
    {
        Script?.Apply(Runtime);
        Runtime.Frame(delta, draw);
    }

    public void Dispose() => Prefs.Dispose();
}
