using Vexlark.Engine;

namespace Vexlark;

/// <summary>Starts the window host.</summary>
public static class DesktopEntry
{
    public static int Run(Options o, Log log, string dataDir, InputScript? script = null)
    {
        Console.Error.WriteLine("vexlark: the window host is not available in this build; use --headless --frames N.");
        return 2;
    }
}
