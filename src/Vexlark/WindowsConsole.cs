using System.Runtime.InteropServices;

namespace Vexlark;

/// <summary>
/// On Windows the game is a windowed program, so a double-click opens no console beside it. Started
/// from a terminal it borrows that terminal, so its one-line messages (and --help, --version) still
/// show there; started from Explorer there is none, and vexlark.log has every line.
/// </summary>
internal static partial class WindowsConsole
{
    private const uint ParentProcess = unchecked((uint)-1);
    private const int StdOutput = -11, StdError = -12;

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    private static bool Usable(nint handle) => handle != 0 && handle != -1;

    /// <summary>Must run before anything writes to the console: the console's writers are made on first use.</summary>
    public static void UseParentTerminal()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Output sent to a file or a pipe already has somewhere to go.
        if (Usable(GetStdHandle(StdOutput)) || Usable(GetStdHandle(StdError))) return;
        if (!AttachConsole(ParentProcess)) return;
        Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
        Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
    }
}
