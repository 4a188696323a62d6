using System.Reflection;

namespace Vexlark;

/// <summary>
/// Which build this is: the version set once in Directory.Build.props and the commit the SDK stamps
/// into the assembly at build time (none for a build made outside git), so a bug report, a crash file
/// or a log names the very build.
/// </summary>
public static class BuildInfo
{
    /// <summary>The informational version as built: "1.2.3+commit", or "1.2.3" outside git.</summary>
    private static readonly string Stamped =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    public static string Version => Split(Stamped).Version;

    /// <summary>The commit's short form, or null for a build made outside git.</summary>
    public static string? Commit => Split(Stamped).Commit;

    /// <summary>"Vexlark 1.2.3 (abc1234)": what --version prints and crash files and the log begin with.</summary>
    public static string Line => Describe(Stamped);

    public static string Describe(string informationalVersion)
    {
        var (version, commit) = Split(informationalVersion);
        return $"Vexlark {version} ({commit ?? "built outside git"})";
    }

    private static (string Version, string? Commit) Split(string stamped)
    {
        int plus = stamped.IndexOf('+');
        if (plus < 0) return (stamped, null);
        string commit = stamped[(plus + 1)..];
        return (stamped[..plus], commit.Length == 0 ? null : commit[..Math.Min(commit.Length, 12)]);
    }
}
