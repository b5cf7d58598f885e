using System.Globalization;
using RicketyRails.Engine;
using Xunit;

namespace RicketyRails.Game.Tests;

/// <summary>
/// A level loaded in a headless host from a fresh data folder: LevelCheck from the game's content,
/// or a level file written for the test into a content folder of its own.
/// </summary>
public sealed class LevelRun : IDisposable
{
    public const string SMALL_LEVEL = """
    { "world": "Cave",
      "tracks": [ { "name": "Main", "nodes": [ [0, 0], [40, 0], [80, 0], [120, 0], [160, 0], [200, 0], [240, 0] ] } ],
      "start": { "intro": { "track": "Main", "at": 1 }, "at": { "track": "Main", "at": 12 }, "cameraTime": 1 },
      "checkpoints": [ { "track": "Main", "at": 40 }, { "track": "Main", "at": 70 } ],
      "hearts": [ { "track": "Main", "at": 90, "maxSkill": 10 }, { "track": "Main", "at": 100, "maxSkill": 2 } ],
      "triggers": [ { "centre": [120, 0], "size": [2, 10, 6], "wake": [ { "name": "Sleeper", "position": [150, 0, 0] } ] } ],
      "finish": { "track": "Main", "at": 160 },
      "end": { "track": "Main", "at": 200 } }
    """;

    readonly string? _contentRoot;
    public TestHost T { get; }
    public GameHost H => T.Host;

    /// <summary>A host whose data folder starts with <paramref name="prepare"/>'s saves; levels load from <paramref name="files"/> when given.</summary>
    public LevelRun(Action? prepare = null, params (string name, string json)[] files)
    {
        if (files.Length > 0)
        {
            _contentRoot = Path.Combine(Path.GetTempPath(), "rr-level-content", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(_contentRoot, LevelScene.FOLDER));
            Directory.CreateDirectory(Path.Combine(_contentRoot, "scenes"));
            foreach (var (name, json) in files) File.WriteAllText(Path.Combine(_contentRoot, LevelScene.FOLDER, name + ".json"), json);
            // The templates kept as files (the rating prompt, tutorials) come along.
            CopyTree(Path.Combine(RepoContent(), "templates"), Path.Combine(_contentRoot, "templates"));
            // A level's end and its pause menu arrive at the real map, the last level's at the real ending.
            foreach (var scene in new[] { LevelManager.LEVELS_MENU, LevelManager.FINISHED_GAME })
                File.Copy(Path.Combine(RepoContent(), "scenes", scene + ".json"), Path.Combine(_contentRoot, "scenes", scene + ".json"));
        }
        T = new TestHost(o =>
        {
            if (_contentRoot is null) return;
            o.ContentRoot = _contentRoot;
            foreach (var (name, _) in files) o.Content.AddSceneSource(name, LevelScene.Build);
        });
        H.MakeCurrent();
        prepare?.Invoke();
    }

    public static string RepoContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string c = Path.Combine(d.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "scenes"))) return c;
        }
        throw new DirectoryNotFoundException("the game's content folder is not above " + AppContext.BaseDirectory);
    }

    static void CopyTree(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to, StringComparison.Ordinal));
    }

    public MainGameControl Control => GameObject.FindObjectOfType<MainGameControl>() ?? throw new InvalidOperationException("no level controller in the scene");
    public CoasterCar Cart => Control.Player!;
    public MainGameControlState State => Control.CurrentState;
    public string Scene => H.Scenes.Active.name;

    public void Load(string name = LevelContent.LEVEL_CHECK, int midPoint = 0)
    {
        H.MakeCurrent();
        SaveLoad.SetMidPointReached(midPoint);
        H.Scenes.LoadNow(name);
    }

    /// <summary>Loads the level, waits for the tap to start and taps: the run is under way.</summary>
    public void LoadAndStart(string name = LevelContent.LEVEL_CHECK, int midPoint = 0)
    {
        Load(name, midPoint);
        WaitFor(MainGameControlState.ReadyToStart);
        Control.TapToStartButton_Clicked();
    }

    public bool RunUntil(Func<bool> condition, int maxFrames = 1200) => H.RunUntil(condition, maxFrames);

    public void Frames(int n) => T.Frames(n);

    public void WaitFor(MainGameControlState state, int maxFrames = 1200)
        => Assert.True(RunUntil(() => GameObject.FindObjectOfType<MainGameControl>()?.CurrentState == state, maxFrames),
            $"the level never reached {state}; it is in {GameObject.FindObjectOfType<MainGameControl>()?.CurrentState}");

    /// <summary>Input lines whose frame numbers count from the next frame ("0 press escape").</summary>
    public void Input(string script)
    {
        int next = H.Time.frameCount + 1;
        var lines = script.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(l =>
        {
            int space = l.IndexOf(' ');
            int f = int.Parse(l[..space], CultureInfo.InvariantCulture) + next;
            return f.ToString(CultureInfo.InvariantCulture) + l[space..];
        });
        H.Input.Source = ScriptedInputSource.Parse(string.Join('\n', lines));
    }

    /// <summary>Crashes the cart where it is, as a hazard would (the dying state reports it after its wait).</summary>
    public void Crash() => Cart.StartDying(0.05f);

    public void Dispose()
    {
        T.Dispose();
        if (_contentRoot is not null)
            try { Directory.Delete(_contentRoot, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
