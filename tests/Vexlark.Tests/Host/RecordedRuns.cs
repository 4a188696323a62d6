using Vexlark;
using Vexlark.Engine;
using Vexlark.Game;
using Vexlark.Game.Records;
using Xunit;

namespace Vexlark.Tests.Host;

/// <summary>
/// Runs played through the program's session the way the window plays them (an uneven clock, clicks
/// on the play field and the tap key), each kept by the session as a run record.
/// </summary>
internal sealed class RecordedRuns : IDisposable
{
    public Session Session { get; }
    public readonly List<string> Written = new();
    private readonly RandomSource _clock;

    /// <param name="prefs">Saved values beside a returning player's ("KEY=int:V").</param>
    public RecordedRuns(string dataDir, ulong seed, params string[] prefs)
    {
        var args = new List<string> { "--seed", seed.ToString(), "--time-service", "off", "--pref", "firstTime=int:1" };
        foreach (var key in Vexlark.Game.Tutorial.TutorialManager.SeenKeys) args.AddRange(["--pref", key + "=int:1"]);
        foreach (var p in prefs) args.AddRange(["--pref", p]);
        _clock = new RandomSource(seed * 31);
        Session = new Session(Options.Parse([.. args]), new Log(), dataDir, keepBestRun: true);
        Session.Runs!.Written += Written.Add;
    }

    public string State => GameSetup.Snapshot(Session.Runtime).State ?? "";
    public int Score => GameSetup.Snapshot(Session.Runtime).Score ?? -1;

    /// <summary>Frames of an uneven clock until <paramref name="done"/>, with a tap now and then when <paramref name="taps"/> is set.</summary>
    public void Until(Func<bool> done, bool taps = false, int maxFrames = 40_000)
    {
        var s = Session;
        for (int i = 0; !done(); i++)
        {
            Assert.True(i < maxFrames, $"waited too long (state {State})");
            // Clicks on the play field below the pause button and the power-up bar, and the tap key.
            if (taps && i % 23 == 0) s.Runtime.Input.QueueTap(new(_clock.Range(-400f, 400f), _clock.Range(-500f, 300f)));
            else if (taps && i % 23 % 5 == 0) s.Runtime.Input.QueueKeyTap();
            s.Frame(_clock.Range(0.008f, 0.03f));
        }
    }

    public void Press(string name)
    {
        Until(() => Report.ActiveButtons(Session.Runtime).Contains(name));
        Session.Runtime.Input.QueueElementPress(Session.Runtime.FindByName(name)!);
        Session.Frame(_clock.Range(0.008f, 0.03f));
        Session.Frame(_clock.Range(0.008f, 0.03f));
    }

    /// <summary>
    /// Play pressed after <paramref name="menuFrames"/> on the menu, taps for a while, then none: the offer
    /// declined, the game-over panel. Returns the run's record file.
    /// </summary>
    public string PlayOneRun(int menuFrames, int tapFrames, string play = "PlayButton")
    {
        int before = Written.Count;
        for (int f = 0; f < menuFrames; f++) Session.Frame(_clock.Range(0.008f, 0.03f));
        Press(play);
        // Clicks before play begins would land on the menu, still up while it zooms away.
        Until(() => State == "play");
        int played = 0;
        Until(() => ++played > tapFrames || State == "keep-going", taps: true);
        Press("DeclineKeepGoingButton");
        Until(() => State == "game-over");
        Assert.Equal(before + 1, Written.Count);
        return Written[^1];
    }

    public void Dispose() => Session.Dispose();
}
