using System.Runtime.InteropServices;

namespace Vexlark;

/// <summary>
/// A terminal's Ctrl+C, a closed terminal or a SIGTERM (a log-out, a service manager) would end the
/// process on the spot, dropping a change the store had not written yet. While a window runs, a signal
/// ends it as its close button does: the frame loop sees the request and the game saves and closes in
/// order (exiting under a frame being drawn tore the graphics driver down beneath it, a crash one time
/// in four). Anything else, a second signal, or a window not gone within <see cref="Grace"/>, ends
/// through Exit, so the store still writes what it holds. The exit code is the signal's usual one.
/// </summary>
public static class EndSignals
{
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);
    private static int s_code;
    private static volatile bool s_loopListens;

    /// <summary>Whether a signal asked the game to end.</summary>
    public static bool Asked => Volatile.Read(ref s_code) != 0;

    /// <summary>The exit code the signal asks for (128 + its number), or null.</summary>
    public static int? Code => Asked ? Volatile.Read(ref s_code) : null;

    /// <summary>Installs the handlers for the life of the game (none on Windows, where the console closes the game itself).</summary>
    public static IDisposable? Install()
    {
        if (OperatingSystem.IsWindows()) return null;
        var handlers = new[] { (PosixSignal.SIGTERM, 15), (PosixSignal.SIGINT, 2), (PosixSignal.SIGHUP, 1) }
            .Select(s => PosixSignalRegistration.Create(s.Item1, context => Received(context, 128 + s.Item2)))
            .ToArray();
        return new Registrations(handlers);
    }

    /// <summary>While the result is held, a signal asks the frame loop to end (<see cref="Asked"/>) instead of exiting.</summary>
    public static IDisposable LoopListens()
    {
        s_loopListens = true;
        return new LoopListening();
    }

    private static void Received(PosixSignalContext context, int code)
    {
        context.Cancel = true;
        bool first = Interlocked.CompareExchange(ref s_code, code, 0) == 0;
        if (!first || !s_loopListens)
        {
            Environment.Exit(code);
            return;
        }
        _ = Task.Delay(Grace).ContinueWith(_ => Environment.Exit(code), TaskScheduler.Default);
    }

    private sealed class Registrations(IDisposable[] all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in all) r.Dispose();
        }
    }

    private sealed class LoopListening : IDisposable
    {
        public void Dispose() => s_loopListens = false;
    }
}
