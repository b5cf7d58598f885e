/*
 * Runs the program without a window on scripted input and checks the JSON report that it prints as
 * its last line of output. RunSplit keeps standard output apart from the error text, so LastLine
 * can pick out the report and the error text can explain a failed exit code. The final test needs
 * no report: it gives the program an unusable data folder and checks the exit code and message.
 */
using System.Text.Json;

namespace RicketyRails.Desktop.Tests;

/// <summary>The program's headless command line, as the README shows it.</summary>
public class HeadlessRunTests
{
    static readonly string Example = Path.Combine(AppContext.BaseDirectory, "examples", "jump.txt");

    /// <summary>
    /// Blank lines and stray carriage returns are dropped before the last line is taken. Output
    /// with no text at all makes the index throw.
    /// </summary>
    static string LastLine(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];

    [Fact]
    public void The_readme_example_repeats_exactly_and_makes_one_jump_onto_after_gap()
    {
        string[] args = ["--headless", "--scene", "Sandbox", "--frames", "900", "--input", Example, "--report"];
        var (code1, out1, err1) = DesktopRun.RunSplit(args);
        // The same arguments a second time: the two reports are compared as text, so a value in
        // them that varied with time or chance would break the test.
        var (code2, out2, err2) = DesktopRun.RunSplit(args);
        Assert.True(code1 == 0, err1);
        Assert.True(code2 == 0, err2);
        Assert.Equal(LastLine(out1), LastLine(out2));

        using var report = JsonDocument.Parse(LastLine(out1));
        var r = report.RootElement;
        Assert.Equal("Sandbox", r.GetProperty("scene").GetString());
        Assert.Equal(900, r.GetProperty("frames").GetInt32());
        Assert.Equal("AfterGap", r.GetProperty("track").GetString());
        Assert.Equal("onTrack", r.GetProperty("state").GetString());
        Assert.Equal((1, 1, 0), (r.GetProperty("jumps").GetInt32(), r.GetProperty("landings").GetInt32(), r.GetProperty("errors").GetInt32()));
    }

    [Fact]
    public void The_pad_example_jumps_the_sandbox_gap_as_the_pointer_does()
    {
        // Only the input script differs from the test above, so equal results show that the pad
        // steers the same jump.
        string pad = Path.Combine(AppContext.BaseDirectory, "examples", "pad.txt");
        var (code, output, err) = DesktopRun.RunSplit("--headless", "--scene", "Sandbox", "--frames", "900", "--input", pad, "--report");
        Assert.True(code == 0, err);
        using var report = JsonDocument.Parse(LastLine(output));
        var r = report.RootElement;
        Assert.Equal("AfterGap", r.GetProperty("track").GetString());
        Assert.Equal((1, 1, 0), (r.GetProperty("jumps").GetInt32(), r.GetProperty("landings").GetInt32(), r.GetProperty("errors").GetInt32()));
    }

    [Fact]
    public void A_level_reports_its_state_lives_crystals_and_checkpoint()
    {
        string input = Path.Combine(Path.GetTempPath(), "rr-tests", "level-" + Guid.NewGuid().ToString("N") + ".txt");
        Directory.CreateDirectory(Path.GetDirectoryName(input)!);
        // One tap on frame 620 is the only input, and the run goes on for 180 frames after it.
        File.WriteAllText(input, "620 tap 640 360\n");
        try
        {
            var (code, output, err) = DesktopRun.RunSplit("--headless", "--scene", "LevelCheck", "--frames", "800", "--input", input, "--report");
            Assert.True(code == 0, err);
            using var report = JsonDocument.Parse(LastLine(output));
            var r = report.RootElement;
            Assert.Equal("Running", r.GetProperty("levelState").GetString());
            Assert.Equal(0, r.GetProperty("lives").GetInt32());
            Assert.True(r.GetProperty("crystals").GetInt32() > 0, "the first row of crystals lies before the first checkpoint");
            Assert.Equal(2, r.GetProperty("checkpoint").GetInt32());
            Assert.Equal(0, r.GetProperty("errors").GetInt32());
        }
        finally { File.Delete(input); }
    }

    [Theory]
    [InlineData(true, false, "")]                              // a folder under a file cannot be made
    [InlineData(true, true, " - it is a file, not a folder")]
    [InlineData(false, false, "")]                             // the windowed program checks before it needs a display
    public void A_data_folder_that_cannot_hold_progress_is_named_at_start_and_exits_2(bool headless, bool theFileItself, string reason)
    {
        string file = Path.Combine(Path.GetTempPath(), "rr-tests", "not-a-folder-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "");
        try
        {
            // Either the path is the file itself, or it is a folder below that file, which cannot
            // be created because its parent is not a folder.
            string folder = theFileItself ? file : Path.Combine(file, "saves");
            string[] args = ["--scene", "Sandbox", "--frames", "1", "--data-dir", folder];
            var (code, output) = DesktopRun.Run(headless ? ["--headless", .. args] : args);
            Assert.True(code == 2, $"exit {code}: {output}");
            // With an empty reason the check ends at the folder's name, so whatever the message
            // says after that is left open.
            Assert.Contains($"Rickety Rails: --data-dir: progress cannot be saved in '{folder}'{reason}", output);
        }
        finally { File.Delete(file); }
    }
}
