/*
 * Covers a launch on Linux with no usable display, in two layers. The first test calls the display
 * check directly with a made-up environment; the second starts the real program as a child process
 * and reads its exit code and both output streams. On other systems both return early and count as
 * passed.
 */
using System.Diagnostics;
using Vexlark.Desktop;

namespace Vexlark.Tests.Desktop;

public class NoDisplayTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_display_must_be_named(string? display, string? wayland, bool named)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Stands in for the process environment, so the cases don't depend on the machine's own
        // session. Other names read as unset.
        string? Env(string k) => k == "DISPLAY" ? display : k == "WAYLAND_DISPLAY" ? wayland : null;
        Assert.Equal(named, DisplayCheck.DisplayNamed(Env));
    }

    public static TheoryData<string?> Displays => new()
    {
        null,          // no desktop session at all
        ":4093",       // a display is named but no X server answers there
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public async Task Without_a_display_the_window_host_says_so_in_one_line_and_exits_2(string? display)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Directory.CreateTempSubdirectory("vexlark-nodisplay");
        try
        {
            var psi = new ProcessStartInfo(Vexlark.Tests.Host.DotnetHost.Path, $"\"{typeof(Cli).Assembly.Location}\" --data-dir \"{data.FullName}\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // The child inherits the test runner's environment, so both variables go first;
            // otherwise a developer's desktop would open a real window.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (display != null) psi.Environment["DISPLAY"] = display;
            using var p = Process.Start(psi)!;
            // Both pipes are drained while the child runs, since a full pipe would block it and
            // the wait would never end.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(limit.Token);
            Assert.Equal(2, p.ExitCode);
            Assert.Equal(DisplayCheck.NoDisplayMessage, (await stderr).Trim());
            Assert.Equal("", (await stdout).Trim());
        }
        finally
        {
            data.Delete(true);
        }
    }
}
