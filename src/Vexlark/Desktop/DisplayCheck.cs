namespace Vexlark.Desktop;

/// <summary>Whether a desktop session is there to open a window on.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "vexlark: no display to open the window on; start the game from a desktop session, or simulate it with --headless --frames N.";

    public static bool HasDisplay(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrWhiteSpace(env("DISPLAY")) || !string.IsNullOrWhiteSpace(env("WAYLAND_DISPLAY"));
    }

    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariable);
}
