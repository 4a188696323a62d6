using System.Globalization;
using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.Records;

/// <summary>One line of the trophy screen: its place, the player, the score, the day, and the mark of the player's own runs.</summary>
public sealed class TrophyRow
{
    public GameObject? root, mark;
    public UIText? rank, name, score, date;
}

/// <summary>The trophy screen's three boards: the ten best runs on this machine, and the global all-time and daily boards.</summary>
public enum TrophyTab { Local, Global, Daily }

/// <summary>
/// The trophy screen's list. LOCAL shows the leaderboard's ten best runs, read each time it shows;
/// GLOBAL and DAILY show the service's boards (the best runs and the ones around the player), asked
/// for when the tab opens and filled in when the answer comes. The player's own rows are marked, and
/// a status line says where things stand: the board off, loading, not reached, runs pending, the
/// player's rank. With nothing to list, one line says why.
/// </summary>
public sealed class TrophyBoard : Component
{
    public const string NoRunsText = Texts.NoRunsYet;
    public const string UnreadableText = Texts.BoardUnreadable;
    public const string OffText = Texts.BoardOff;
    public const string LoadingText = Texts.BoardLoading;
    public const string UnreachableText = Texts.BoardUnreachable;
    public const string EmptyBoardText = Texts.BoardEmpty;

    /// <summary>Absent where the game keeps no files; the screen then shows no runs.</summary>
    public Leaderboard? leaderboard;
    public TrophyRow[] rows = Array.Empty<TrophyRow>();
    public UIText? message;
    /// <summary>The line under the list: rank, pending runs, trouble reaching the board.</summary>
    public UIText? status;
    /// <summary>Each tab's mark, shown under the open one (in <see cref="TrophyTab"/> order).</summary>
    public GameObject?[] tabMarks = Array.Empty<GameObject?>();
    public Color ownColor = Color.White, otherColor = Color.White;

    public TrophyTab Tab { get; private set; } = TrophyTab.Local;

    private readonly List<LeaderboardEntry> _entries = new();
    private int _shownVersion = -1;

    public override void OnEnable() => Refresh();

    public void ShowLocal() => Show(TrophyTab.Local);
    public void ShowGlobal() => Show(TrophyTab.Global);
    public void ShowDaily() => Show(TrophyTab.Daily);

    public void Show(TrophyTab tab)
    {
        Tab = tab;
        Refresh();
    }

    /// <summary>Redraws the open tab; a global tab also asks the service again.</summary>
    public void Refresh()
    {
        for (int i = 0; i < tabMarks.Length; i++) tabMarks[i]?.SetActive(i == (int)Tab);
        if (Tab == TrophyTab.Local)
        {
            ShowLocalRuns();
            return;
        }
        var board = GlobalBoard.For(Runtime);
        board?.Refresh(Tab == TrophyTab.Daily ? GlobalBoard.Today(Runtime).Day : null);
        ShowGlobalRuns(board);
    }

    public override void Update()
    {
        // The service's answers land between frames; the list is redrawn only when one did.
        if (Tab == TrophyTab.Local || GlobalBoard.For(Runtime) is not { } board || board.Version == _shownVersion) return;
        ShowGlobalRuns(board);
    }

    private void ShowLocalRuns()
    {
        _entries.Clear();
        bool read = leaderboard == null || leaderboard.TryReadBest(_entries);
        string me = Prefs.GetString(SaveKeys.PlayerId, "none");
        for (int i = 0; i < rows.Length; i++)
        {
            bool shown = i < _entries.Count;
            rows[i].root?.SetActive(shown);
            if (!shown) continue;
            var e = _entries[i];
            Fill(rows[i], e.Position, e.Name, e.Score, Day(e.Date), e.Name == me);
        }
        Say(message, !read ? UnreadableText : _entries.Count == 0 ? NoRunsText : "");
        Say(status, "");
    }

    private void ShowGlobalRuns(GlobalBoard? board)
    {
        _shownVersion = board?.Version ?? -1;
        var read = board == null || !board.IsOn ? new BoardRead(BoardReadState.Off, null, "")
            : Tab == TrophyTab.Daily ? board.Daily : board.AllTime;
        var listed = read.Page is { } page ? Listed(page, rows.Length) : [];
        string me = Prefs.GetString(SaveKeys.PlayerId, "none");
        for (int i = 0; i < rows.Length; i++)
        {
            bool shown = i < listed.Count;
            rows[i].root?.SetActive(shown);
            if (!shown) continue;
            var r = listed[i];
            Fill(rows[i], r.Rank, r.PlayerId, r.Score, r.Day, r.PlayerId == me);
        }
        Say(message, read.State switch
        {
            BoardReadState.Off => OffText,
            BoardReadState.Loading => LoadingText,
            BoardReadState.Failed when listed.Count == 0 => UnreachableText,
            _ when listed.Count == 0 => EmptyBoardText,
            _ => "",
        });
        Say(status, StatusLine(read, board?.Uploads));
    }

    /// <summary>The best rows, and when the player is not among them, their own rows in place of the last ones.</summary>
    public static List<BoardRow> Listed(BoardPage page, int room)
    {
        var listed = page.Top.Take(room).ToList();
        var missing = page.Around.Where(a => !listed.Exists(t => t.PlayerId == a.PlayerId)).Take(room).ToList();
        if (missing.Count == 0) return listed;
        int keep = Math.Max(0, room - missing.Count);
        if (listed.Count > keep) listed.RemoveRange(keep, listed.Count - keep);
        listed.AddRange(missing);
        return listed;
    }

    /// <summary>The player's place (or none yet), then what the sending of runs is doing; an old page says it is old.</summary>
    public static string StatusLine(BoardRead read, UploadState? uploads)
    {
        if (read.State == BoardReadState.Off) return "";
        var parts = new List<string>(3);
        if (read.Page is { } page)
            parts.Add(page.MyRank is { } rank ? Texts.YouRank(NumberText.Of(rank), NumberText.Of(page.MyScore ?? 0)) : Texts.NotRankedYet);
        if (read.State == BoardReadState.Failed && read.Page != null) parts.Add(Texts.NotUpdated);
        // A taken run's places are already in the player's rank; runs still waiting, or refused, are news.
        if (uploads is { Line.Length: > 0 } u && (u.Pending > 0 || !u.Line.StartsWith(RunUploads.AcceptedLine, StringComparison.Ordinal))) parts.Add(u.Line);
        return string.Join(" - ", parts);
    }

    private void Fill(TrophyRow row, int rank, string name, int score, string day, bool own)
    {
        row.mark?.SetActive(own);
        if (row.rank != null) row.rank.Text = NumberText.Of(rank);
        if (row.name != null)
        {
            row.name.Text = name;
            row.name.Color = own ? ownColor : otherColor;
        }
        row.score?.SetNumber(score);
        if (row.date != null) row.date.Text = day;
    }

    private static void Say(UIText? label, string text)
    {
        if (label == null) return;
        label.Text = text;
        label.GameObject.SetActive(text.Length > 0);
    }

    /// <summary>The local day of a stored UTC time ("2026-12-24"); nothing for a row without one.</summary>
    public static string Day(string stored) =>
        DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc)
            ? utc.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
            : "";
}
