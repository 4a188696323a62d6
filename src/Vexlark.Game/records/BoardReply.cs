using System.Globalization;
using System.Text.Json;

namespace Vexlark.Game.Records;

/// <summary>One line of a global board: a place, a player, their best score and the day it was made.</summary>
public sealed record BoardRow(int Rank, string PlayerId, int Score, string Day);

/// <summary>A board as the service sent it: its best runs, the runs around the player, and the player's own place (or none).</summary>
public sealed record BoardPage(string Board, string? Day, IReadOnlyList<BoardRow> Top, IReadOnlyList<BoardRow> Around, int? MyRank, int? MyScore);

/// <summary>The service's answer to an accepted run: its score, its place on the all-time board and on its day's board.</summary>
public sealed record RunAccepted(int Score, int Rank, int? DailyRank);

/// <summary>The day the service counts as today and that day's seed.</summary>
public sealed record DayAndSeed(DateOnly Day, int Seed);

/// <summary>The service's build and the largest run record it takes.</summary>
public sealed record ServiceInfo(string Build, int MaxRecordBytes);

/// <summary>
/// Reads the leaderboard service's JSON replies. Anything that is not the expected shape gives a
/// reason instead of a value; nothing in here throws, whatever the bytes are. Texts from the service
/// (player IDs, messages) are kept to printable ASCII and cut short, since they end up on screen and
/// in the log.
/// </summary>
public static class BoardReply
{
    public const int MaxDepth = 8;
    /// <summary>More rows than any board page asks for are not read.</summary>
    public const int MaxRows = 100;
    public const int MaxIdLength = 32, MaxMessageLength = 120;

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = MaxDepth };

    public static ServiceInfo? Info(ReadOnlySpan<byte> body, out string error) => Read(body, out error, root =>
        new ServiceInfo(Text(root, "build", MaxIdLength), Int(root, "maxRecordBytes")));

    public static RunAccepted? Accepted(ReadOnlySpan<byte> body, out string error) => Read(body, out error, root =>
    {
        if (Text(root, "status", 20) != "accepted") throw new FormatException("the run is not marked accepted");
        return new RunAccepted(Int(root, "score"), Int(root, "rank"), IntOrNull(root, "dailyRank"));
    });

    public static DayAndSeed? Daily(ReadOnlySpan<byte> body, out string error) => Read(body, out error, root =>
        new DayAndSeed(Day(Text(root, "day", 10)), Int(root, "seed")));

    public static BoardPage? Page(ReadOnlySpan<byte> body, out string error) => Read(body, out error, root =>
    {
        string board = Text(root, "board", 10);
        if (board is not ("alltime" or "daily")) throw new FormatException("\"board\" is neither alltime nor daily");
        string? day = root.TryGetProperty("day", out var d) && d.ValueKind == JsonValueKind.String ? Day(d.GetString()!).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : null;
        int? myRank = null, myScore = null;
        if (root.TryGetProperty("me", out var me) && me.ValueKind == JsonValueKind.Object)
        {
            myRank = Int(me, "rank");
            myScore = Int(me, "score");
        }
        return new BoardPage(board, day, Rows(root, "top"), Rows(root, "around"), myRank, myScore);
    });

    /// <summary>The "error" line of a refusal, or a line saying there was none.</summary>
    public static string Error(ReadOnlySpan<byte> body) =>
        Read(body, out _, root => Text(root, "error", MaxMessageLength)) ?? "no reason given";

    /// <summary>The build a refusal of another build names.</summary>
    public static string? Build(ReadOnlySpan<byte> body) => Read(body, out _, root => Text(root, "build", MaxIdLength));

    /// <summary>Printable ASCII only, cut to <paramref name="max"/> characters.</summary>
    public static string Printable(string text, int max)
    {
        var kept = new System.Text.StringBuilder(Math.Min(text.Length, max));
        foreach (char c in text)
        {
            if (kept.Length >= max) break;
            if (c is >= ' ' and <= '~') kept.Append(c);
        }
        return kept.ToString();
    }

    private static T? Read<T>(ReadOnlySpan<byte> body, out string error, Func<JsonElement, T> shape) where T : class
    {
        try
        {
            using var doc = JsonDocument.Parse(body.ToArray(), Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the reply is not a JSON object");
            var value = shape(doc.RootElement);
            error = "";
            return value;
        }
        catch (JsonException)
        {
            error = "the reply is not JSON";
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            error = "the reply is not the expected JSON (" + e.Message + ")";
        }
        return null;
    }

    private static IReadOnlyList<BoardRow> Rows(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var list) || list.ValueKind != JsonValueKind.Array) throw new FormatException($"no \"{name}\" list");
        var rows = new List<BoardRow>();
        foreach (var row in list.EnumerateArray())
        {
            if (rows.Count >= MaxRows) break;
            if (row.ValueKind != JsonValueKind.Object) throw new FormatException($"a \"{name}\" row is not an object");
            string day = row.TryGetProperty("day", out var d) && d.ValueKind == JsonValueKind.String ? Printable(d.GetString()!, 10) : "";
            rows.Add(new BoardRow(Int(row, "rank"), Text(row, "playerId", MaxIdLength), Int(row, "score"), day));
        }
        return rows;
    }

    private static string Text(JsonElement o, string name, int max) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? Printable(v.GetString()!, max)
            : throw new FormatException($"no \"{name}\" text");

    private static int Int(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= 0 ? n
            : throw new FormatException($"no \"{name}\" whole number");

    private static int? IntOrNull(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Null ? null : Int(o, name);

    private static DateOnly Day(string text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? day
            : throw new FormatException("the day is not yyyy-MM-dd");
}
