using System.Collections.Concurrent;

namespace Vexlark.Game.Art;

/// <summary>
/// What happens when the scene names a sprite or a sound the game does not make. A player's game
/// says so in one line per name and goes on (a white patch, or silence); the test host turns on
/// <see cref="Strict"/>, so a misspelt or removed name fails the test that meets it.
/// </summary>
public static class MissingAssets
{
    /// <summary>A missing name throws instead of falling back (set once by the test host).</summary>
    public static volatile bool Strict;

    /// <summary>Where the one line goes; the program points it at its log.</summary>
    public static Action<string> Report { get; set; } = line => Console.Error.WriteLine(line);

    private static readonly ConcurrentDictionary<string, byte> Reported = new(StringComparer.Ordinal);

    /// <summary>The scene asked for <paramref name="name"/> of a <paramref name="kind"/> that does not exist.</summary>
    public static void Note(string kind, string name, string fallback) => Note(kind, name, fallback, Strict, Report);

    internal static void Note(string kind, string name, string fallback, bool strict, Action<string> report)
    {
        string line = $"No {kind} named \"{Vexlark.Engine.Log.Shown(name, 60)}\"; {fallback}.";
        if (strict) throw new KeyNotFoundException(line);
        if (Reported.TryAdd(kind + "\n" + name, 0)) report(line);
    }
}
