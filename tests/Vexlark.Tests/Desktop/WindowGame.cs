using System.Diagnostics;
using Vexlark.Bench;

namespace Vexlark.Tests.Desktop;

/// <summary>The game program started as its own process in a window on a virtual screen.</summary>
internal static class WindowGame
{
    /// <summary>Starts the game with <paramref name="args"/> on <paramref name="screen"/>, its output and errors redirected for the caller to read.</summary>
    public static Process Start(VirtualScreen screen, params string[] args)
    {
        var psi = new ProcessStartInfo(Vexlark.Tests.Host.DotnetHost.Path) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(Cli).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = screen.Name;
        // A Wayland session beside the virtual screen would draw the window there instead.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        return Process.Start(psi)!;
    }
}
