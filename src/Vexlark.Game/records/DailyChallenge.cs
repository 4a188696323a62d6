using System.Globalization;
using Vexlark.Engine;
using Vexlark.Game.Frontend;
using Vexlark.Game.Run;

namespace Vexlark.Game.Records;

/// <summary>
/// The main menu's DAILY button: a run on the day's seed, the same for every player that UTC day,
/// started through the Play button's own path, and the day's best under it (the global daily
/// board's best when the board is on and has answered, else the player's own best run of the day).
/// </summary>
public sealed class DailyChallenge : Component
{
    public StartScreen? start;
    public UIText? best;

    private int _shownVersion = -1;
    private bool _asked;

    public override void OnEnable()
    {
        _asked = false;
        _shownVersion = -1;
        ShowBest();
    }

    public override void Update()
    {
        var board = GlobalBoard.For(Runtime);
        if (board == null) return;
        if (!_asked && board.IsOn)
        {
            _asked = true;
            board.Refresh(GlobalBoard.Today(Runtime).Day);
        }
        if (board.Version != _shownVersion) ShowBest();
    }

    /// <summary>The DAILY button's press: the next run takes the day's seed, and starts the way Play starts it.</summary>
    public void Play()
    {
        if (start == null || !start.startBool) return;
        var today = GlobalBoard.Today(Runtime);
        RunStarts.Of(Runtime).PlayOnSeed((ulong)today.Seed, today.Day);
        LogLine($"Daily challenge {Day(today.Day)}.");
        start.PlayGame();
    }

    /// <summary>At the game-over panel: a daily run that beat the player's best of its day becomes that day's best.</summary>
    public static void RunEnded(Runtime rt, int score)
    {
        if (RunStarts.Of(rt).Last?.Day is not { } day) return;
        var prefs = rt.Prefs;
        string text = Day(day);
        if (prefs.GetString(SaveKeys.DailyBestDay, "") == text && prefs.GetInt(SaveKeys.DailyBest, 0) >= score) return;
        prefs.SetString(SaveKeys.DailyBestDay, text);
        prefs.SetInt(SaveKeys.DailyBest, score);
    }

    private void ShowBest()
    {
        if (best == null) return;
        var board = GlobalBoard.For(Runtime);
        _shownVersion = board?.Version ?? -1;
        var today = GlobalBoard.Today(Runtime);
        if (board?.Daily is { State: BoardReadState.Shown, Page: { } page } && page.Day == Day(today.Day))
        {
            best.Text = page.Top.Count > 0 ? Texts.TodaysBest(NumberText.Of(page.Top[0].Score)) : Texts.NoRunsToday;
            return;
        }
        bool mine = Prefs.GetString(SaveKeys.DailyBestDay, "") == Day(today.Day);
        best.Text = mine ? Texts.YourBestToday(NumberText.Of(Prefs.GetInt(SaveKeys.DailyBest, 0))) : Texts.NewEveryDay;
    }

    private static string Day(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}

/// <summary>The DAILY button's press state ended: the daily run starts, as Play's does at the end of its press.</summary>
public sealed class ButtonBehaviorDaily : StateBehaviour
{
    public override void OnStateExit(Animator animator) => animator.GameObject.GetComponent<DailyChallenge>()?.Play();
}
