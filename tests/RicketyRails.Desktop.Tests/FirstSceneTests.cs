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

    /// <summary>Runs <paramref name="work"/> on a new thread; what it threw, or null.</summary>
    static Thread Elsewhere(Action work, Action<Exception?> ended) => new(() =>
    {
        Exception? seen = null;
        try { work(); }
        catch (Exception e) { seen = e; }
        ended(seen);
    });

    [Fact]
    public void Work_asked_from_another_thread_runs_on_the_window_thread_and_its_result_or_failure_comes_back()
    {
        var window = new WindowThread();
        int windowThread = Environment.CurrentManagedThreadId;
        window.Accept();
        int ranOn = 0, result = 0;
        Exception? failure = null, unexpected = null;
        bool done = false;
        var asker = Elsewhere(() =>
        {
            result = window.Run(() => { ranOn = Environment.CurrentManagedThreadId; return 42; });
            try { window.Run<int>(() => throw new FormatException("bad face")); }
            catch (InvalidOperationException e) { failure = e; }
        }, e => { unexpected = e; done = true; window.Wake(); });
        asker.Start();
        window.Serve(() => done);
        asker.Join();
        Assert.Null(unexpected);
        Assert.Equal((windowThread, 42), (ranOn, result));
        Assert.IsType<FormatException>(failure!.InnerException);
    }

    [Fact]
    public void Asking_when_the_window_thread_takes_nothing_fails_instead_of_waiting_for_ever()
    {
        var window = new WindowThread();
        Exception? before = null, waiting = null, after = null;
        var t = Elsewhere(() => window.Run(() => 1), e => before = e);
        t.Start();
        t.Join();

        // Asked while taken, then the window's thread closes without serving (the window did not open).
        window.Accept();
        var asked = Elsewhere(() => window.Run(() => 2), e => waiting = e);
        asked.Start();
        while (asked.ThreadState == ThreadState.Unstarted || asked.ThreadState == ThreadState.Running) Thread.Yield();
        window.Close();
        Assert.True(asked.Join(TimeSpan.FromSeconds(10)), "the asking thread still waits");

        t = Elsewhere(() => window.Run(() => 3), e => after = e);
        t.Start();
        t.Join();
        Assert.IsType<InvalidOperationException>(before);
        Assert.IsType<InvalidOperationException>(waiting);
        Assert.IsType<InvalidOperationException>(after);
    }

    [Fact]
    public void A_face_asked_for_off_the_window_thread_with_nothing_taking_it_fails_plainly()
    {
        using var fonts = new UiFonts();
        Exception? seen = null;
        var t = Elsewhere(() => fonts.Get(24, Engine.FontStyle.Normal), e => seen = e);
        t.Start();
        t.Join();
        Assert.IsType<InvalidOperationException>(seen);
    }
}
