using System.Globalization;
using RicketyRails.Desktop;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// `soak [--minutes M]` (default 10): the whole game in one session at 60 frames per second of game
/// time, round and round: the title, the opening cut-scene, the map and its shop, then levels by
/// their recorded runs, each back to the map for its show and the shop. After the first minute it counts garbage collections by generation and
/// the bytes allocated per frame. A scene load is not play: what a load allocates (the bench's own, or
/// the game's at the end of a frame), a new scene's first two frames (where its objects set themselves
/// up, and then the objects made by that first frame: a level's cart and its model) and the
/// collections in those frames are counted apart.
/// </summary>
public sealed class SoakBench : IBenchCommand
{
    public string Name => "soak";
    public string Help => "[--minutes M] [--trace]: the whole game for M minutes of game time; GCs by generation and bytes per frame after the first minute ('--trace' lists the frames of play that allocate)";

    const int WARMUP_FRAMES = 60 * 60;
    const int FRONT_FRAMES = 300, CUTSCENE_FRAMES = 60 * 60, MAP_FRAMES = 240, AFTER_LEVEL_FRAMES = 180;
    /// <summary>Long enough for the map's return show to end and its buttons to grow back.</summary>
    const int MAP_SHOW_FRAMES = 60 * 12;
    const int SHOP_PAGE_FRAMES = 90;
    /// <summary>Levels ridden between two visits of the title and the cut-scene.</summary>
    const int LEVELS_PER_ROUND = 4;

    public int Run(string[] args)
    {
        string? content = ContentFolder.Find(args);
        if (ContentFolder.Missing(content)) return 2;
        int i = Array.IndexOf(args, "--minutes");
        double minutes = i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double m) && m > 1 ? m : 10;
        var solutions = RideOrder(SolveCommand.LevelFiles(content!))
            .Select(l => Path.Combine(content!, "levels", SolutionFile.FOLDER, l + ".txt"))
            .Where(File.Exists)
            .Select(p => SolutionFile.Parse(File.ReadAllText(p), Path.GetFileName(p)))
            .ToList();
        Console.WriteLine($"soak: {minutes} min of game time; levels by their recorded runs: {(solutions.Count == 0 ? "none" : string.Join(", ", solutions.Select(s => s.Level)))}");

        string dir = Path.Combine(Path.GetTempPath(), "rr-bench-soak-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var errors = new ErrorCount();
        var options = new HostOptions { Platform = Application.CurrentDesktopPlatform(), ScreenWidth = 1280, ScreenHeight = 720, DataFolder = dir, Content = GameContent.Catalog() };
        options.LogSinks.Add(errors);
        var soak = new Soak((int)(minutes * 60 * 60)) { Trace = args.Contains("--trace") };
        try
        {
            using var host = new GameHost(options);
            // The run timer showing (it is off by default), so what its digits cost is measured too.
            host.MakeCurrent();
            GameOptions.Current.SetRunTimer(true);
            // The title, the cut-scene played to its end, the map and its shop; then a few levels, each
            // from the map and back to it, where the show plays and the shop is opened; and round again.
            int next = 0;
            while (!soak.Done)
            {
                soak.Scene(host, LevelManager.START_SCREEN, FRONT_FRAMES, null);
                soak.Scene(host, LevelManager.CAVE_1_CUTSCENE, CUTSCENE_FRAMES, null, untilItLeaves: true);
                soak.Scene(host, LevelManager.LEVELS_MENU, MAP_FRAMES, null);
                Shop(host, soak);
                for (int k = 0; k < LEVELS_PER_ROUND && solutions.Count > 0 && !soak.Done; k++)
                {
                    var s = solutions[next++ % solutions.Count];
                    SaveLoad.SetMidPointReached(0);
                    soak.Scene(host, s.Level, s.Frames + AFTER_LEVEL_FRAMES, ScriptedInputSource.Parse(s.Script, s.Level));
                    soak.Run(host, MAP_SHOW_FRAMES);
                    Shop(host, soak);
                }
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        int measured = Math.Max(1, soak.PlayFrames);
        foreach (var (name, (b, n)) in soak.ByScene.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name}: {n} frames, {b / Math.Max(1, n)} B per frame ({b} B in all)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene loads after the first minute (counted apart from play): {soak.Loads}, {soak.LoadBytes / Math.Max(1, soak.Loads) / 1024} KB allocated each on average and {soak.SetUpBytes / Math.Max(1, soak.Loads) / 1024} KB in its first frame and {soak.SecondFrameBytes / Math.Max(1, soak.Loads) / 1024} KB in its second (where the objects the first frame made set themselves up: a level's cart loads its model), {soak.LoadGen0} gen-0 collections in those frames"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"after the first minute: {soak.PlayFrames} frames of play, {soak.AllocatingFrames} of them allocating ({soak.Bytes} B in all); {soak.Gen[1]} gen-1 and {soak.Gen[2]} gen-2 collections in play, {errors.Count} errors logged; load average {StartupBench.LoadAverage()}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: {soak.Frames} frames, {soak.Gen[0]} gen-0 collections, {PerFrame(soak.Bytes, measured)} B allocated per frame"));
        return errors.Count == 0 ? 0 : 1;
    }

    /// <summary>Bytes per frame rounded up, so that any allocation at all shows (a gate on 0 must see it).</summary>
    static long PerFrame(long bytes, int frames) => (bytes + frames - 1) / frames;

    /// <summary>
    /// The test levels first (LevelCheck is short: a 2-minute soak then reaches the map's show and
    /// the shop after its warm-up), then the game's levels in playing order.
    /// </summary>
    static IEnumerable<string> RideOrder(List<string> files)
    {
        var game = LevelManager.Levels.Select(l => l.SceneName).Where(files.Contains).ToList();
        return files.Where(f => !game.Contains(f)).Concat(game);
    }

    /// <summary>
    /// On the map once its buttons are back: opens the shop on its carts page, picks another cart,
    /// turns to the hearts and the crystals pages and back, and closes it.
    /// </summary>
    static void Shop(GameHost host, Soak soak)
    {
        host.MakeCurrent();
        var menu = GameObject.FindObjectOfType<LevelsMenu>();
        var shop = menu?.lifeAndShop;
        var open = menu?.cartsShopButton?.GetComponent<Button>();
        if (menu is null || shop is null || open is null) return;
        for (int f = 0; f < MAP_FRAMES && !open.isActiveAndEnabled && !soak.Done; f++) soak.Run(host, 1);
        if (!open.isActiveAndEnabled) return;
        open.Click();
        soak.Run(host, SHOP_PAGE_FRAMES);
        foreach (var row in shop.RowButtons)
            if (row.button is { } b && row.ShopItem?.ProductID != PlayerCartManager.Instance.GetEquippedCart().ProductID)
            {
                b.Click();
                break;
            }
        soak.Run(host, SHOP_PAGE_FRAMES);
        foreach (var page in new[] { ShopType.Hearts, ShopType.Crystals, ShopType.Carts })
        {
            if (!shop.IsShopOpen) return;
            shop.shopTypeButtons.Find(t => t.shopType == page)?.GetComponent<Button>()?.Click();
            soak.Run(host, SHOP_PAGE_FRAMES);
        }
        if (shop.IsShopOpen) shop.AnimatedCloseButton?.OnPointerClick();
        soak.Run(host, SHOP_PAGE_FRAMES);
    }

    sealed class Soak(int frames)
    {
        public int Frames { get; private set; }
        public long Bytes { get; private set; }
        public int[] Gen { get; } = new int[3];
        public int Loads { get; private set; }
        public long LoadBytes { get; private set; }
        public int LoadGen0 { get; private set; }
        public long SetUpBytes { get; private set; }
        public int PlayFrames { get; private set; }
        public int AllocatingFrames { get; private set; }
        /// <summary>Bytes and frames after the warm-up by the scene that was showing, to tell where allocation comes from.</summary>
        public Dictionary<string, (long bytes, int frames)> ByScene { get; } = new(StringComparer.Ordinal);
        public bool Done => Frames >= frames;
        /// <summary>Print each allocating frame of play: where it was, how far into the scene, and how much.</summary>
        public bool Trace { get; init; }
        int _loadedAt;

        /// <summary>The next frame sets up a scene that was just loaded.</summary>
        bool _firstFrame;
        /// <summary>The next frame is a new scene's second: what its first frame made (a level's cart) starts there.</summary>
        bool _secondFrame;
        public long SecondFrameBytes { get; private set; }

        /// <summary>
        /// Loads a scene and runs it (its script's frames count from the load), following wherever the
        /// game goes; with <paramref name="untilItLeaves"/> it stops once the game has left that scene.
        /// </summary>
        public void Scene(GameHost host, string scene, int count, ScriptedInputSource? script, bool untilItLeaves = false)
        {
            if (Done || !host.Scenes.Exists(scene)) return;
            host.MakeCurrent();
            long loadBytes0 = host.Scenes.LoadAllocatedBytes;
            int gen0 = GC.CollectionCount(0);
            host.Scenes.LoadNow(scene);
            if (Frames >= WARMUP_FRAMES)
            {
                Loads++;
                LoadBytes += host.Scenes.LoadAllocatedBytes - loadBytes0;
                LoadGen0 += GC.CollectionCount(0) - gen0;
            }
            int loaded = host.Time.frameCount;
            _loadedAt = Frames;
            _firstFrame = true;
            host.Input.Source = script is null ? new NullInputSource() : new ScriptedInputSource(script.Events.Select(e => e with { Frame = e.Frame + loaded }));
            Run(host, count, untilItLeaves ? scene : null);
        }

        /// <summary>Runs <paramref name="count"/> frames of whatever scene is showing (stopping early when it is no longer <paramref name="leaving"/>).</summary>
        public void Run(GameHost host, int count, string? leaving = null)
        {
            host.MakeCurrent();
            for (int f = 0; f < count && !Done; f++)
            {
                if (leaving is not null && !_firstFrame && host.Scenes.Active.name != leaving) return;
                bool measured = Frames >= WARMUP_FRAMES;
                int loads = host.Scenes.LoadCount;
                long loadBytes = host.Scenes.LoadAllocatedBytes;
                long before = GC.GetAllocatedBytesForCurrentThread();
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                host.Frame(HeadlessRunner.FRAME_TIME);
                Frames++;
                long loadGrew = host.Scenes.LoadAllocatedBytes - loadBytes;
                long grew = GC.GetAllocatedBytesForCurrentThread() - before - loadGrew;
                // This frame set up a new scene, or loaded one whose first frame comes next.
                bool setUp = _firstFrame, second = _secondFrame;
                _firstFrame = host.Scenes.LoadCount != loads;
                _secondFrame = setUp && !_firstFrame;
                if (_firstFrame) _loadedAt = Frames;
                if (!measured) continue;
                if (_firstFrame || setUp || second)
                {
                    Loads += host.Scenes.LoadCount - loads;
                    LoadBytes += loadGrew;
                    if (second && !_firstFrame) SecondFrameBytes += grew;
                    else SetUpBytes += grew;
                    LoadGen0 += GC.CollectionCount(0) - g0;
                    continue;
                }
                Bytes += grew;
                PlayFrames++;
                string name = host.Scenes.Active.name;
                if (grew > 0)
                {
                    AllocatingFrames++;
                    if (Trace) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {Frames}: {name} frame {Frames - _loadedAt}, {grew} B"));
                }
                var (b, n) = ByScene.GetValueOrDefault(name);
                ByScene[name] = (b + grew, n + 1);
                Gen[0] += GC.CollectionCount(0) - g0;
                Gen[1] += GC.CollectionCount(1) - g1;
                Gen[2] += GC.CollectionCount(2) - g2;
            }
        }
    }

    sealed class ErrorCount : ILogSink
    {
        public int Count;
        public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

        // Read in place, so the game's warnings in play (a landing's) make no string here.
        public void Write(LogLevel level, ReadOnlySpan<char> message)
        {
            // The cut-scene leads into the first level, which may not be made yet.
            if (level == LogLevel.Error && !message.Contains("there is no level file at", StringComparison.Ordinal)) Interlocked.Increment(ref Count);
        }
    }
}
