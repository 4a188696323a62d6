/*
 * Forwards to DesktopHost.Run and returns its result unchanged.
 */
using Vexlark.Desktop;
using Vexlark.Engine;

namespace Vexlark;

/// <summary>Starts the window host.</summary>
public static class DesktopEntry
{
    /// <summary>
    /// Keep the signature matching HeadlessHost.Run's.
    /// </summary>
    public static int Run(Options o, Log log, string dataDir, InputScript? script = null) => DesktopHost.Run(o, log, dataDir, script);
}
