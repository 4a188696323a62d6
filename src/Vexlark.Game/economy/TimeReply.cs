using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Vexlark.Game.Economy;

/// <summary>The time service's reply: a JSON object with the string field "datetime".</summary>
public sealed class TimeData
{
    public string? datetime { get; set; }
}

/// <summary>
/// Reads the time service's reply into the service's local wall-clock time. Anything that is not a
/// JSON object with a "datetime" string holding a date and a time gives a reason instead of a time;
/// nothing in here throws, whatever the bytes are.
/// </summary>
public static partial class TimeReply
{
    /// <summary>Nesting the reader accepts; the reply is one flat object.</summary>
    public const int MaxDepth = 8;

    // The service writes ASCII digits; \d alone would also take digits of other scripts.
    [GeneratedRegex(@"^[0-9]{4}-[0-9]{2}-[0-9]{2}", RegexOptions.CultureInvariant)]
    private static partial Regex DatePattern();

    [GeneratedRegex(@"[0-9]{2}:[0-9]{2}:[0-9]{2}", RegexOptions.CultureInvariant)]
    private static partial Regex TimePattern();

    /// <summary>The time in a reply body, or null with the reason in <paramref name="error"/>.</summary>
    public static DateTime? Read(ReadOnlySpan<byte> body, out string error)
    {
        TimeData? data;
        try
        {
            data = JsonSerializer.Deserialize(body, GameJson.Default.TimeData);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            error = "the reply is not the expected JSON (" + e.GetType().Name + ")";
            return null;
        }
        if (data?.datetime is not { } text)
        {
            error = "the reply has no \"datetime\"";
            return null;
        }
        var time = ParseDateTime(text);
        if (time == null)
        {
            error = "the \"datetime\" holds no date and time";
            return null;
        }
        // A clock far off either way is a broken or hostile service: trusted, it would pay the free
        // gems with no rest (or never), and sums with it could leave the range of a date.
        if (time.Value.Year < EarliestYear || time.Value.Year >= LatestYear)
        {
            error = $"the \"datetime\" {time.Value.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} is not between {EarliestYear} and {LatestYear}";
            return null;
        }
        error = "";
        return time;
    }

    /// <summary>The years a reply may name; anything outside is refused as a bad reply.</summary>
    public const int EarliestYear = 2000, LatestYear = 2200;

    /// <summary>
    /// The date (yyyy-MM-dd at the start) and the first time of day (HH:mm:ss) in the text, joined and
    /// read in the invariant culture; fractions of a second and the zone offset are dropped.
    /// </summary>
    public static DateTime? ParseDateTime(string datetime)
    {
        var date = DatePattern().Match(datetime);
        var time = TimePattern().Match(datetime);
        if (!date.Success || !time.Success) return null;
        string joined = string.Format(CultureInfo.InvariantCulture, "{0} {1}", date.Value, time.Value);
        return DateTime.TryParseExact(joined, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)
            ? t : null;
    }
}
