/*
 * Checks the start-up path on which the first scene is prepared while the window is opening,
 * partly by running the real program and partly in process. The DisplayFact tests start the
 * program through DesktopRun and judge its exit code, output and files. The WindowThread and
 * UiFonts tests make their calls from a second thread built by Elsewhere and look at the exception
 * handed back. The last class drives WhileWindowOpens in the order Begin, WindowOpened, Finish,
 * Start, and uses events to decide which side gets ahead. WakeProbe reports across threads through
 * a static table keyed by host, so access to it is locked.
 */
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
        // The JSON is well formed and only the component type is unknown, so the failure has to
        // come from building the scene and not from parsing the file.
        File.WriteAllText(Path.Combine(root, "scenes", "Broken.json"), """{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchPart" } ] } ] }""");
        string png = Path.Combine(root, "shot.png");
        var (code, output) = DesktopRun.RunIn(root, "--scene", "Broken", "--frames", "1", "--screenshot", png);
        Assert.True(code == 2, $"exit {code}: {output}");
        Assert.Contains("Rickety Rails: Broken.json", output, StringComparison.Ordinal);
        Assert.Contains("NoSuchPart", output, StringComparison.Ordinal);
        // A picture here would mean that a frame was drawn in spite of the broken scene.
        Assert.False(File.Exists(png));
    }

    [DisplayFact]
    public void At_the_title_a_damaged_preference_file_is_reported_once_and_kept_once()
    {
        // The window's quality is read from the file before the host exists; only the host's own reading may say so and keep a copy.
        string data = Path.Combine(Path.GetTempPath(), "rr-tests", "first-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // The text stops before its two closing braces, so it does not parse as JSON.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{ \"ints\": { \"Quality\": 0 ");
        string png = Path.Combine(data, "shot.png");
        var (code, output) = DesktopRun.Run("--frames", "1", "--screenshot", png, "--data-dir", data);
        Assert.True(code == 0, $"exit {code}: {output}");
        Assert.True(File.Exists(png));
        // Assert.Single fails on none as well as on two, so both a silent start and a second
        // reader that also reports the damage break the test. The count of kept copies below works
        // the same way.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(output, "prefs.json' is damaged"));
        Assert.Single(Directory.GetFiles(data, "prefs.json.damaged-*"));
        Directory.Delete(data, true);
    }

    /// <summary>Runs <paramref name="work"/> on a new thread; what it threw, or null.</summary>
    static Thread Elsewhere(Action work, Action<Exception?> ended) => new(() =>
    {
        Exception? seen = null;
        // An exception left unhandled on a plain thread would end the whole test process, so it is
        // caught and passed to ended, which runs on the new thread whether or not work threw.
        try { work(); }
        catch (Exception e) { seen = e; }
        ended(seen);
    });

    [Fact]
    public void Work_asked_from_another_thread_runs_on_the_window_thread_and_its_result_or_failure_comes_back()
    {
        var window = new WindowThread();
        int windowThread = Environment.CurrentManagedThreadId;
        // Accept comes before the asker starts, so that its requests are taken and not refused.
        window.Accept();
        int ranOn = 0, result = 0;
        Exception? failure = null, unexpected = null;
        bool done = false;
        var asker = Elsewhere(() =>
        {
            result = window.Run(() => { ranOn = Environment.CurrentManagedThreadId; return 42; });
            // The callback's own exception comes back wrapped: Run throws
            // InvalidOperationException on the asking thread, with the FormatException as its
            // InnerException.
            try { window.Run<int>(() => throw new FormatException("bad face")); }
            catch (InvalidOperationException e) { failure = e; }
        }, e => { unexpected = e; done = true; window.Wake(); });
        asker.Start();
        // Serve runs the requests on this thread until done is true. The asker sets done before it
        // calls Wake, so a waiting Serve finds the condition met when it looks again.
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
        // The loop below spins until the asker is neither unstarted nor running, which means that
        // it is blocked inside Run or has ended. Only then does Close come, so the case of a
        // request already waiting is the one tested.
        asked.Start();
        while (asked.ThreadState == ThreadState.Unstarted || asked.ThreadState == ThreadState.Running) Thread.Yield();
        window.Close();
        // The time limit turns a thread that waits for ever into a failed test instead of a hung
        // run.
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

/// <summary>Counts its wakes and tells the test when it woke.</summary>
public sealed class WakeProbe : Engine.Component
{
    /// <summary>
    /// Add an entry before the scene can start and remove it before its event is disposed, holding
    /// the lock on the table both times.
    /// </summary>
    public static readonly Dictionary<Engine.GameHost, ManualResetEventSlim> Woke = new();
    public int wakes;
    protected override void Awake()
    {
        wakes++;
        // This runs on whichever thread starts the scene. A host without an entry is passed over,
        // so the probe can also be used where nobody waits.
        lock (Woke) if (Woke.TryGetValue(Engine.GameHost.Require(), out var e)) e.Set();
    }
}

/// <summary>Whichever thread starts the first scene (the start-up thread while the window opens, else the main thread), it starts once and the same.</summary>
public class FirstSceneHandOverTests
{
    public enum Opens { WhileBuilding, AfterTheSceneStarted }

    [Theory]
    [InlineData(Opens.WhileBuilding)]
    [InlineData(Opens.AfterTheSceneStarted)]
    public void The_first_scene_starts_once_with_its_static_scenery_merged_for_the_first_draw(Opens opens)
    {
        using var building = new ManualResetEventSlim(false);
        // Already set in the AfterTheSceneStarted case, so the builder's Wait passes at once; in
        // the other case the builder blocks until the test sets it.
        using var release = new ManualResetEventSlim(opens == Opens.AfterTheSceneStarted);
        using var t = new TestHost(o => o.Content.AddScene("Cavern", _ =>
        {
            building.Set();
            release.Wait();
            var rock = new Engine.GameObject("rock");
            rock.AddComponent<Engine.MeshFilter>().sharedMesh = Engine.Shapes.Box(System.Numerics.Vector3.One);
            var r = rock.AddComponent<Engine.MeshRenderer>();
            r.sharedMaterial = new Engine.Material { name = "Rock" };
            r.isStatic = true;
            rock.AddComponent<WakeProbe>();
        }));
        // A second host alive, as in tests run side by side: the start-up thread must use its own.
        using var other = new TestHost();
        using var woke = new ManualResetEventSlim(false);
        lock (WakeProbe.Woke) WakeProbe.Woke[t.Host] = woke;
        try
        {
            using var devKeys = new DevKeys();
            var early = WhileWindowOpens.Begin(t.Host, CommandLine.Parse([]), [devKeys], "Cavern");
            if (opens == Opens.WhileBuilding)
            {
                // Once building is set, the builder is held at release.Wait, so WindowOpened is
                // certain to come before the scene is complete.
                Assert.True(building.Wait(TimeSpan.FromSeconds(30)));
                early.WindowOpened();
                release.Set();
            }
            else
            {
                Assert.True(woke.Wait(TimeSpan.FromSeconds(30)));
                early.WindowOpened();
            }
            Assert.Null(early.Finish());
            // Called twice on purpose: a second start of the scene would show in the probe's wake
            // count, which must be 1.
            early.Start(t.Host);
            early.Start(t.Host);

            // The look-ups below go through static members while a second host is alive, so this
            // host is made current first.
            t.Host.MakeCurrent();
            Assert.Equal("Cavern", Engine.SceneManager.GetActiveScene().name);
            Assert.Equal(1, Engine.GameObject.Find("rock")!.GetComponent<WakeProbe>()!.wakes);
            Assert.NotNull(Engine.GameObject.Find("HUDFPS"));
            // What the start-up thread did not merge, the first draw does: after it, one batch either way.
            t.Host.Render.RefreshStaticFlags();
            early.Batches.Update(t.Host.Render, null);
            Assert.Single(early.Batches.Batches);
        }
        finally
        {
            lock (WakeProbe.Woke) WakeProbe.Woke.Remove(t.Host);
        }
    }
}
