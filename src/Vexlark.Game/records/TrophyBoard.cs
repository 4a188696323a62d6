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

/// <summary>
/// The trophy screen's list: the leaderboard's ten best runs, read each time the screen opens, the
/// player's own runs marked. With no runs yet, or a table that cannot be read, one line says so.
/// </summary>
public sealed class TrophyBoard : Component
{
    public const string NoRunsText = "NO RUNS YET - PLAY ONE!";
    public const string UnreadableText = "THE LEADERBOARD COULD NOT BE READ";

    /// <summary>Absent where the game keeps no files; the screen then shows no runs.</summary>
    public Leaderboard? leaderboard;
    public TrophyRow[] rows = Array.Empty<TrophyRow>();
    public UIText? message;
    public Color ownColor = Color.White, otherColor = Color.White;

    private readonly List<LeaderboardEntry> _entries = new();

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        _entries.Clear();
        bool read = leaderboard == null || leaderboard.TryReadBest(_entries);
        string me = Prefs.GetString(SaveKeys.PlayerId, "none");
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            bool shown = i < _entries.Count;
            row.root?.SetActive(shown);
            if (!shown) continue;
            var e = _entries[i];
            bool own = e.Name == me;
            row.mark?.SetActive(own);
            if (row.rank != null) row.rank.Text = NumberText.Of(e.Position);
            if (row.name != null)
            {
                row.name.Text = e.Name;
                row.name.Color = own ? ownColor : otherColor;
            }
            row.score?.SetNumber(e.Score);
            if (row.date != null) row.date.Text = Day(e.Date);
        }
        if (message != null)
        {
            message.Text = !read ? UnreadableText : _entries.Count == 0 ? NoRunsText : "";
            message.GameObject.SetActive(message.Text.Length > 0);
        }
    }

    /// <summary>The local day of a stored UTC time ("2026-12-24"); nothing for a row without one.</summary>
    public static string Day(string stored) =>
        DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc)
            ? utc.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
            : "";
}
