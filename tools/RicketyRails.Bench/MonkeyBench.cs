using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using RicketyRails.Desktop;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// `monkey N [--seed S] [--seconds T] [--threads K] [--scene NAME]`: N seeded runs of random but
/// plausible input, spread over the title, the cut-scene, the map, the shop and every level there is
/// (found at run time, so new levels join by themselves). Counts exceptions, non-finite positions or
/// velocities and logged errors; each failing run is printed with its seed (`--seed S` with N = 1
/// and `--scene` plays it again).
/// </summary>
public sealed class MonkeyBench : IBenchCommand
{
    public string Name => "monkey";
    public string Help => "N seeded runs of random play over every scene (exceptions, NaN, logged errors)";

    static readonly string[] FrontScenes = { LevelManager.START_SCREEN, LevelManager.CAVE_1_CUTSCENE, LevelManager.LEVELS_MENU, "ShopCheck" };

    public int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 10;
        int firstSeed = IntArg(args, "--seed") ?? 1;
        int seconds = IntArg(args, "--seconds") ?? 60;
        int threads = IntArg(args, "--threads") ?? Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        string? only = StringArg(args, "--scene");
        var scenes = only is null ? Scenes() : new List<string> { only };
        if (scenes.Count == 0) { Console.Error.WriteLine("monkey: no scenes to run"); return 2; }
        Console.WriteLine($"monkey: {runs} runs of {seconds} s over {string.Join(", ", scenes)} on {threads} threads");

        var failures = new ConcurrentBag<MonkeyResult>();
        int exceptions = 0, nan = 0, errors = 0, done = 0;
        Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
        {
            int seed = firstSeed + i;
            var r = MonkeyRun.Play(scenes[(int)((uint)seed % (uint)scenes.Count)], seed, seconds * 60);
            Interlocked.Add(ref exceptions, r.Exceptions);
            Interlocked.Add(ref nan, r.NaN);
            Interlocked.Add(ref errors, r.Errors);
            if (r.Failed) failures.Add(r);
            int d = Interlocked.Increment(ref done);
            if (d % 50 == 0) Console.WriteLine($"  {d}/{runs} runs");
        });
        foreach (var f in failures.OrderBy(f => f.Seed))
            Console.WriteLine($"failing seed {f.Seed} ({f.Scene}): {f.First} - replay: monkey 1 --seed {f.Seed} --scene {f.Scene} --seconds {seconds}");
        Console.WriteLine($"monkey: {runs} runs, {exceptions} exceptions, {nan} NaN, {errors} unexpected errors");
        return failures.IsEmpty ? 0 : 1;
    }

    /// <summary>The front end's scenes, then every level the game names and every level file under content/levels, that loads.</summary>
    static List<string> Scenes()
    {
        using var host = new GameHost(new HostOptions { Content = GameContent.Catalog(), DataFolder = Path.Combine(Path.GetTempPath(), "rr-monkey-list") });
        // A level the game names but whose file has not been made yet only shows its problem screen.
        string levels = Path.Combine(host.ContentRoot, "levels");
        var files = Directory.Exists(levels)
            ? Directory.EnumerateFiles(levels, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList()
            : new List<string>();
        var names = FrontScenes.Concat(LevelManager.Levels.Select(l => l.SceneName).Where(files.Contains)).Concat(files);
        return names.Distinct(StringComparer.Ordinal).Where(host.Scenes.Exists).ToList();
    }

    static string? StringArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static int? IntArg(string[] args, string name) =>
        StringArg(args, name) is { } v && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0 ? n : null;
}

sealed class MonkeyResult
{
    public required string Scene { get; init; }
    public int Seed { get; init; }
    public int Exceptions { get; set; }
    public int NaN { get; set; }
    public int Errors { get; set; }
    /// <summary>The first thing that went wrong, with its frame.</summary>
    public string? First { get; set; }
    public bool Failed => Exceptions + NaN + Errors > 0;
}

/// <summary>One monkey run in its own headless host and data folder.</summary>
static class MonkeyRun
{
    /// <summary>Every this many frames all bodies and objects are checked for non-finite values (the cart every frame).</summary>
    const int FULL_CHECK_FRAMES = 15;

    static int _folders;

    public static MonkeyResult Play(string scene, int seed, int frames)
    {
        var result = new MonkeyResult { Scene = scene, Seed = seed };
        string dir = Path.Combine(Path.GetTempPath(), "rr-monkey-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" +
                                  Interlocked.Increment(ref _folders).ToString(CultureInfo.InvariantCulture));
        int frame = 0;
        var sink = new ErrorSink(result, () => frame);
        var options = new HostOptions
        {
            Platform = Application.CurrentDesktopPlatform(), DataFolder = dir, Content = GameContent.Catalog(),
            Seed = seed, RethrowCallbackExceptions = true,
        };
        options.LogSinks.Add(sink);
        try
        {
            using var host = new GameHost(options);
            host.Input.Source = new MonkeyInput(seed, host);
            host.Scenes.LoadNow(scene);
            for (frame = 1; frame <= frames && !host.QuitRequested; frame++)
            {
                try { host.Frame(HeadlessRunner.FRAME_TIME); }
                catch (Exception e)
                {
                    result.Exceptions++;
                    result.First ??= $"{e.GetType().Name} on frame {frame} in '{host.Scenes.Active.name}': {e.Message}\n{e.StackTrace}";
                    break;
                }
                host.MakeCurrent();
                if (NonFinite(frame % FULL_CHECK_FRAMES == 0) is { } what)
                {
                    result.NaN++;
                    result.First ??= $"{what} on frame {frame} in '{host.Scenes.Active.name}'";
                    break;
                }
            }
        }
        catch (Exception e) when (e is SceneDataException)
        {
            result.Errors++;
            result.First ??= $"the scene did not load: {e.Message}";
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return result;
    }

    /// <summary>What holds a non-finite value (the cart always; with <paramref name="all"/> every body and object), or null.</summary>
    static string? NonFinite(bool all)
    {
        if (GameObject.FindObjectOfType<CoasterCar>() is { } car)
        {
            if (!Finite(car.transform.position)) return $"the cart's position {car.transform.position}";
            if (!float.IsFinite(car.speed)) return $"the cart's speed {car.speed}";
        }
        if (!all) return null;
        foreach (var body in GameObject.FindObjectsOfType<Rigidbody>())
            if (!Finite(body.velocity)) return $"'{body.gameObject.name}' velocity {body.velocity}";
        foreach (var t in GameObject.FindObjectsOfType<Transform>())
            if (!Finite(t.position)) return $"'{t.gameObject.name}' position {t.position}";
        return null;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Errors the game is meant to log: the map or the cut-scene leading into a level whose file is
    /// not made yet (the player sees a screen naming the problem).
    /// </summary>
    static readonly string[] ExpectedErrors = { "there is no level file at" };

    /// <summary>Counts logged errors the run did not expect; warnings are the game's way of saying it coped.</summary>
    sealed class ErrorSink(MonkeyResult result, Func<int> frame) : ILogSink
    {
        public void Write(LogLevel level, ReadOnlySpan<char> message)
        {
            if (level == LogLevel.Error) Write(level, message.ToString());
        }

        public void Write(LogLevel level, string message)
        {
            if (level != LogLevel.Error || ExpectedErrors.Any(e => message.Contains(e, StringComparison.Ordinal))) return;
            result.Errors++;
            result.First ??= $"error logged on frame {frame()}: {message}";
        }
    }
}
