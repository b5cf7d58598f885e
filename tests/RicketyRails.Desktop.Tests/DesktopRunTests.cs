using System.Diagnostics;
using RicketyRails.Engine;

namespace RicketyRails.Desktop.Tests;

/// <summary>The helper that runs the program: it must neither hang on a chatty child nor wait forever on a stuck one.</summary>
public class DesktopRunTests
{
    [Fact]
    public void A_child_that_fills_stderr_before_closing_stdout_is_read_to_the_end()
    {
        // 256 KiB to stderr is far past a pipe's buffer: reading stdout to its end first would block both sides.
        var psi = new ProcessStartInfo("sh");
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("head -c 262144 /dev/zero | tr '\\0' e >&2; echo done");
        var (code, output) = DesktopRun.Exec(psi, TimeSpan.FromSeconds(60));
        Assert.Equal(0, code);
        Assert.StartsWith("done", output);
        Assert.Equal(262144 + "done\n".Length, output.Length);
    }

    [Fact]
    public void A_child_that_does_not_finish_in_time_is_killed_and_reported()
    {
        var psi = new ProcessStartInfo("sleep");
        psi.ArgumentList.Add("60");
        var clock = Stopwatch.StartNew();
        var e = Assert.Throws<TimeoutException>(() => DesktopRun.Exec(psi, TimeSpan.FromSeconds(1)));
        Assert.Contains("'sleep 60' did not finish in 1 s", e.Message);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the helper waited for the child instead of killing it");
    }

    [Theory]
    [InlineData(":93", ":93", "Rickety Rails needs a display: the X display ':93' (DISPLAY) cannot be opened.", true)]
    [InlineData(":93", ":93", "WARNING: GLFW: Error: 65550 Description: X11: Failed to open display :93", true)]
    [InlineData(":93", ":9731", "Rickety Rails needs a display: the X display ':9731' (DISPLAY) cannot be opened.", false)]
    [InlineData(":93", ":93", "a level file has an error", false)]
    [InlineData(null, null, "Rickety Rails needs a display: neither DISPLAY nor WAYLAND_DISPLAY is set", false)]
    public void Only_a_child_that_missed_this_runs_own_display_is_started_again(string? own, string? used, string output, bool again) =>
        Assert.Equal(again, DesktopRun.MissedOwnDisplay(own, used, output));
}
