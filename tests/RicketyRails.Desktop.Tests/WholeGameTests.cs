using System.Globalization;
using System.Text.Json;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Desktop.Tests;

/// <summary>
/// The whole game in one session, as a player goes through it: the title, the opening cut-scene,
/// every level in playing order entered from the level map and ridden by its recorded run, and the
/// ending. Progress carries from level to level in one host and one data folder, so a level that
/// only works when loaded on its own, a map that does not offer the next level, or a save that does
/// not hold fails here.
/// </summary>
public class WholeGameTests
{
    const float DT = HeadlessRunner.FRAME_TIME;
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>
    /// Frames from the map's play key to the level it enters, fixed by the map's own timing; a
    /// session of its own measures it.
    /// </summary>
    static int MapDelay()
    {
        using var probe = new Probe(LevelManager.LEVELS_MENU);
        var game = probe.Game;
        game.WaitForMapAtRest(1);
        int pressed = game.PressOnce("return");
        Assert.True(game.RunUntil(() => game.Scene == LevelManager.CAVE_1, 60 * 5), "the map's play key never entered Cave1");
        return game.FrameCount - pressed;
    }

    /// <summary>Frames the title is left alone before a press, past its opening show.</summary>
    const int TITLE_READY = 360;

    /// <summary>Frames of the opening story watched before it is skipped (it ends by itself some 860 frames in).</summary>
    const int CUT_SCENE_WATCHED = 800;

    [Fact]
    public void One_session_plays_from_the_title_through_every_level_to_the_ending()
    {
        int mapDelay = MapDelay();
        using var probe = new Probe(LevelManager.START_SCREEN);
        var (game, errors) = (probe.Game, probe.Errors);

        // A fresh player: the title hands over to the opening story. The story is watched to its
        // last moments and skipped there on a frame that starts the level at a physics step.
        game.Frames(TITLE_READY);
        game.PressOnce("return");
        Assert.True(game.RunUntil(() => game.Scene == LevelManager.CAVE_1_CUTSCENE, 60 * 10), "the title never started the cut-scene");
        game.Frames(CUT_SCENE_WATCHED);
        Assert.Equal(LevelManager.CAVE_1_CUTSCENE, game.Scene);
        game.PressInStep("return", 0);
        Assert.True(game.RunUntil(() => game.Scene != LevelManager.CAVE_1_CUTSCENE, 10), "the cut-scene did not give way to the first level");

        foreach (var level in LevelManager.Levels)
        {
            string name = level.SceneName;
            if (level.LevelNumber > 1) game.EnterFromMap(level.LevelNumber, mapDelay);
            Assert.Equal(name, game.Scene);
            if (!File.Exists(Path.Combine(Content, name + ".json")))
            {
                // Not built yet: the map still leads there and the error screen leads back; the path
                // goes on as though the player had finished it, so every later level is still played.
                game.Frames(2);
                var screen = GameObject.FindObjectOfType<LevelErrorScreen>();
                Assert.True(screen is not null, $"{name} has no file but did not open the error screen");
                Assert.Contains(name + ".json", screen.message);
                game.PressUntil("escape", () => game.Scene == LevelManager.LEVELS_MENU, 120, $"the error screen of {name} did not lead back to the map");
                SaveLoad.SetHighestLevelName(name);
                SceneManager.LoadScene(LevelManager.LEVELS_MENU);
                game.Frames(2);
                continue;
            }
            game.Ride(level, Solution(name), errors);
        }

        // Every level counts as completed and each played one was saved.
        Assert.Equal(LevelManager.Instance.LastLevelSceneName, SaveLoad.GetHighestLevelName());
        foreach (var level in LevelManager.Levels.Where(l => File.Exists(Path.Combine(Content, l.SceneName + ".json"))))
            Assert.True(File.Exists(Path.Combine(probe.Folder, level.SceneName + SaveLoadBinary.LEVEL_SAVE_EXTENSION)), $"{level.SceneName} left no save file");
        Assert.Equal(LevelManager.LEVELS_MENU, game.Scene);
        Assert.True(errors.Lines.Count == 0, "errors logged: " + string.Join(" | ", errors.Lines));
    }

    /// <summary>A host of the whole game on a fresh data folder, opened at a scene.</summary>
    sealed class Probe : IDisposable
    {
        public string Folder { get; } = Path.Combine(Path.GetTempPath(), "rr-whole-game-" + Guid.NewGuid().ToString("N"));
        public ErrorLines Errors { get; } = new();
        public GameHost Host { get; }
        public Session Game { get; }

        public Probe(string scene)
        {
            var options = new HostOptions { Platform = Application.CurrentDesktopPlatform(), ScreenWidth = 1280, ScreenHeight = 720, DataFolder = Folder, Content = GameContent.Catalog() };
            options.LogSinks.Add(Errors);
            Host = new GameHost(options);
            Game = new Session(Host);
            Host.MakeCurrent();
            Host.Scenes.LoadNow(scene);
        }

        public void Dispose()
        {
            Host.Dispose();
            try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static SolutionFile Solution(string level)
    {
        string path = Path.Combine(Content, SolutionFile.FOLDER, level + ".txt");
        Assert.True(File.Exists(path), $"{level} has a file but no recorded run");
        return SolutionFile.Parse(File.ReadAllText(path), level + ".txt");
    }

    /// <summary>One host driven frame by frame, with input scripted in the host's own frame numbers.</summary>
    sealed class Session(GameHost host)
    {
        public string Scene => host.Scenes.Active.name;
        public int FrameCount => host.Time.frameCount;
        int Frame => FrameCount;

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Step();
        }

        void Step() => host.Frame(DT);

        public bool RunUntil(Func<bool> condition, int maxFrames)
        {
            for (int i = 0; i < maxFrames; i++)
            {
                if (condition()) return true;
                Step();
            }
            return condition();
        }

        void Script(string lines) => host.Input.Source = ScriptedInputSource.Parse(lines);

        /// <summary>Presses a key every half second, as an impatient player would, until something happens.</summary>
        public void PressUntil(string key, Func<bool> condition, int maxFrames, string failure)
        {
            var sb = new System.Text.StringBuilder();
            for (int f = Frame + 1; f <= Frame + maxFrames; f += 30) sb.Append(f.ToString(CultureInfo.InvariantCulture)).Append(" press ").Append(key).Append('\n');
            Script(sb.ToString());
            bool ok = RunUntil(condition, maxFrames);
            host.Input.Source = new NullInputSource();
            Assert.True(ok, failure);
        }

        /// <summary>Presses a key on the next frame; returns that frame.</summary>
        public int PressOnce(string key)
        {
            int at = Frame + 1;
            Script(at.ToString(CultureInfo.InvariantCulture) + " press " + key);
            return at;
        }

        /// <summary>
        /// Presses a key on the first frame from which a scene change <paramref name="delay"/> frames
        /// later starts the new scene at the start of a physics step. A recorded run is recorded from a
        /// level loaded at that point; a level loaded part-way through a step rides its first frames
        /// on other step times, and the recording no longer fits.
        /// </summary>
        public void PressInStep(string key, int delay)
        {
            int wait = 1;
            while (!StartsStep(wait + delay)) wait++;
            Frames(wait - 1);
            PressOnce(key);
        }

        bool StartsStep(int frames)
        {
            float pending = host.PendingPhysicsTime, step = host.Time.fixedDeltaTime;
            for (int i = 0; i < frames; i++)
            {
                pending += DT;
                while (pending >= step - 1e-6f) pending -= step;
            }
            return MathF.Abs(pending) < STEP_TOLERANCE;
        }

        /// <summary>Waits on the map until the pointer rests at its level and the buttons have grown back.</summary>
        public LevelsMenu WaitForMapAtRest(int levelNumber)
        {
            Assert.Equal(LevelManager.LEVELS_MENU, Scene);
            LevelsMenu Menu() => GameObject.FindObjectOfType<LevelsMenu>() ?? throw new InvalidOperationException("no map in " + Scene);
            // The map's first frame sets up its show; only after it does "at rest" mean anything.
            Frames(2);
            Assert.True(RunUntil(() => Menu().NormalPointer && Menu().Velocity == 0f, 60 * 15), $"the map's show before level {levelNumber} never came to rest");
            Frames(BUTTONS_GROWN);
            return Menu();
        }

        const int BUTTONS_GROWN = 90;

        // Frame times add up with a little rounding, far below the 1/300 s between the cycle's points.
        const float STEP_TOLERANCE = 1e-3f;

        /// <summary>On the map: waits for the pointer to rest, moves it to the level if it stopped elsewhere, and enters it with the play key.</summary>
        public void EnterFromMap(int levelNumber, int delay)
        {
            var menu = WaitForMapAtRest(levelNumber);
            int target = levelNumber - 1;
            Assert.True(menu.HighestActiveButton >= target, $"the map does not offer level {levelNumber} (it reaches {menu.HighestActiveButton + 1})");
            while (menu.FocusLevel != target)
            {
                string key = menu.FocusLevel < target ? "right" : "left";
                int from = menu.FocusLevel;
                PressUntil(key, () => menu.FocusLevel != from, 120, $"the map's {key} key did not move the pointer from level {from + 1} toward level {levelNumber}");
                menu = WaitForMapAtRest(levelNumber);
            }
            string scene = LevelManager.Levels[target].SceneName;
            PressInStep("return", delay);
            Assert.True(RunUntil(() => Scene == scene, delay + 5), $"the map did not enter {scene}");
        }

        /// <summary>
        /// Rides the level by its recorded run from its first frame. The ride must reach the finish
        /// with no crash and no restart, collect what the recorded run collects (crystals and golden
        /// wheels, saved), and go on to the map, through the ending after the last level. Only the
        /// first finish ever asks the rating question, so after Cave1 the level ends sooner than its
        /// recording: the ride is compared by what it saved rather than by its last frame.
        /// </summary>
        public void Ride(Level level, SolutionFile run, ErrorLines errors)
        {
            string name = level.SceneName;
            Assert.True(MathF.Abs(host.PendingPhysicsTime) < STEP_TOLERANCE, $"{name} was entered part-way through a physics step ({host.PendingPhysicsTime} s)");
            int loaded = Frame, crystalsBefore = SaveLoad.GetNumCrystals(), errorsBefore = errors.Lines.Count;
            var control = GameObject.FindObjectOfType<MainGameControl>();
            Assert.True(control is not null, $"{name} has no level controller");
            var script = ScriptedInputSource.Parse(run.Script, name + ".txt");
            host.Input.Source = new ScriptedInputSource(script.Events.Select(e => e with { Frame = e.Frame + loaded }));
            int startLives = -1, finishedOn = 0;
            for (int f = 1; f <= run.Frames + 60 * 10 && Scene == name; f++)
            {
                Step();
                if (Scene != name) break;
                Assert.True(control.Alive(), $"{name} started again on its frame {f}: the cart crashed");
                var state = control.CurrentState;
                if (startLives < 0 && state == MainGameControlState.Running) startLives = control.NumLives;
                Assert.False(state is MainGameControlState.ContinueScreen or MainGameControlState.ContinueScreenShop or MainGameControlState.RestartingLevel or MainGameControlState.StartLevelNoLives,
                    $"{name} is in {state} on its frame {f}: the cart crashed");
                if (finishedOn == 0 && state == MainGameControlState.ReachedFinish) finishedOn = f;
            }
            host.Input.Source = new NullInputSource();
            Assert.True(finishedOn > 0, $"{name} never reached its finish");
            Assert.True(finishedOn <= run.Frames, $"{name} reached its finish on frame {finishedOn}, after its recording ends ({run.Frames})");
            Assert.True(errors.Lines.Count == errorsBefore, $"{name} logged: " + string.Join(" | ", errors.Lines.Skip(errorsBefore)));
            if (level.LevelNumber == LevelManager.Levels.Count)
            {
                Assert.Equal(LevelManager.FINISHED_GAME, Scene);
                Assert.True(RunUntil(() => Scene == LevelManager.LEVELS_MENU, 60 * 10), $"the end of the game did not go on to the map");
            }
            Assert.Equal(LevelManager.LEVELS_MENU, Scene);
            Assert.Equal(name, SaveLoad.GetHighestLevelName());
            // A recording whose report was taken on the map holds no level counts to compare.
            if (Fields(run.Report).TryGetValue("crystals", out var crystals))
                Assert.True(SaveLoad.GetNumCrystals() == crystalsBefore + int.Parse(crystals, CultureInfo.InvariantCulture),
                    $"{name} saved {SaveLoad.GetNumCrystals() - crystalsBefore} crystals, its recorded run collects {crystals}");
            Assert.True(SaveLoad.GetNumLives() >= startLives, $"{name} cost a life");
            if (run.Wheels.Length > 0) Assert.Equal(run.Wheels, SolutionFile.WheelList(SaveLoad.GetCurrentLevelData(name).GoldWheels ?? Array.Empty<bool>()));
        }

        static Dictionary<string, string> Fields(string json)
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetRawText(), StringComparer.Ordinal);
        }
    }

    sealed class ErrorLines : ILogSink
    {
        public List<string> Lines { get; } = new();
        public void Write(LogLevel level, string message)
        {
            // A level not built yet is expected to say so.
            if (level == LogLevel.Error && !message.Contains("there is no level file at", StringComparison.Ordinal)) Lines.Add(message);
        }
    }
}
