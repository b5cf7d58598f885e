using RicketyRails.Tests.Shared;

namespace RicketyRails.Desktop.Tests;

/// <summary>The first scene is built while the window opens and started once it is up.</summary>
public class FirstSceneTests
{
    [DisplayFact]
    public void A_faulty_first_scene_is_named_and_the_program_stops_without_a_picture()
    {
        string root = Path.Combine(Path.GetTempPath(), "rr-tests", "first-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "Broken.json"), """{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchPart" } ] } ] }""");
        string png = Path.Combine(root, "shot.png");
        var (code, output) = DesktopRun.RunIn(root, "--scene", "Broken", "--frames", "1", "--screenshot", png);
        Assert.True(code == 2, $"exit {code}: {output}");
        Assert.Contains("Rickety Rails: Broken.json", output, StringComparison.Ordinal);
        Assert.Contains("NoSuchPart", output, StringComparison.Ordinal);
        Assert.False(File.Exists(png));
    }

    [Fact]
    public void A_face_asked_for_off_the_window_thread_fails_plainly_instead_of_touching_the_gl_context()
    {
        using var fonts = new UiFonts();
        Exception? seen = null;
        var thread = new Thread(() =>
        {
            try { fonts.Get(24, Engine.FontStyle.Normal); }
            catch (Exception e) { seen = e; }
        });
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(seen);
    }
}
