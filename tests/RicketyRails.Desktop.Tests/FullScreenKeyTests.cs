/*
 * Plays a scripted F11 press into the real program and, once it has exited, reads the preference
 * file it left to see that the choice was stored.
 */
using RicketyRails.Tests.Shared;

namespace RicketyRails.Desktop.Tests;

public class FullScreenKeyTests
{
    [DisplayFact]
    public void F11_keeps_the_full_screen_choice_for_the_next_start_without_opening_the_options()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rr-tests", "f11-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string input = Path.Combine(dir, "f11.txt"), png = Path.Combine(dir, "shot.png"), data = Path.Combine(dir, "data");
        File.WriteAllText(input, "5 press f11\n");
        var psi = DesktopRun.Program("--scene", "StartScreen", "--frames", "12", "--screenshot", png, "--input", input);
        // Points the program at a data folder inside the test's own directory, so the file read
        // below comes from this run and is deleted with the rest.
        psi.Environment["RICKETYRAILS_DATA_DIR"] = data;
        var (code, output) = DesktopRun.Exec(psi, TimeSpan.FromSeconds(120));
        try
        {
            Assert.True(code == 0, $"exit {code}: {output}");
            string prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
            Assert.Matches("\"OptionsFullScreen\"\\s*:\\s*1", prefs);
        }
        finally { Directory.Delete(dir, true); }
    }
}
