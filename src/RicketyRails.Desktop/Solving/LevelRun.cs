using System.Globalization;
using System.Numerics;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Desktop;

/// <summary>How a scripted run of a level went.</summary>
public sealed class RunOutcome
{
    /// <summary>The cart reached the finish and the level went on to the map with no crash or error.</summary>
    public bool Finished { get; internal set; }
    /// <summary>What stopped the run short (null when it finished or was stopped at its frame limit).</summary>
    public string? Failure { get; internal set; }
    /// <summary>The last frame run.</summary>
    public int Frame { get; internal set; }
    /// <summary>The frame the tap to start went in (0 when it never did).</summary>
    public int StartFrame { get; internal set; }
    /// <summary>The first frame of the finish (0 when never reached).</summary>
    public int FinishFrame { get; internal set; }
    /// <summary>The last frame of the level before the map took over (0 when never reached); the report is taken there.</summary>
    public int EndFrame { get; internal set; }
    /// <summary>When the cart got stuck, the last frame it still moved on (0 otherwise): where the trouble began.</summary>
    public int StuckSince { get; internal set; }
    /// <summary>The frame a search should look before: where the cart got stuck, else the last frame run.</summary>
    public int TroubleFrame => StuckSince > 0 ? StuckSince : Frame;
    /// <summary>The furthest the cart got along x: how far a failed run came.</summary>
    public float MaxX { get; internal set; }
    /// <summary>The headless report line at <see cref="EndFrame"/>.</summary>
    public string? Report { get; internal set; }
    /// <summary>The golden wheels collected in this run, by index.</summary>
    public bool[] Wheels { get; internal set; } = new bool[GoldWheelControl.NUM_WHEELS_PER_LEVEL];
    /// <summary>The closest the cart came to each wheel while it was still uncollected (units).</summary>
    public float[] WheelDistance { get; internal set; } = Enumerable.Repeat(float.MaxValue, GoldWheelControl.NUM_WHEELS_PER_LEVEL).ToArray();
    /// <summary>The frame the cart came closest to each wheel (0 when it never had one to approach).</summary>
    public int[] WheelNearestFrame { get; internal set; } = new int[GoldWheelControl.NUM_WHEELS_PER_LEVEL];
    /// <summary>The whole input of the run: the plan's events and the taps it answered the interface with.</summary>
    public List<ScriptedInputSource.Event> Events { get; internal set; } = new();

    public int WheelCount => Wheels.Count(w => w);
}

/// <summary>
/// Plays a level headless from a plan of riding inputs, exactly as the program's --headless run
/// would (a fresh data folder, fixed 1/60 s frames), and answers the interface itself: the tap to
/// start, the level-clear sign and the first-finish rating question. A crash, a lost life or a
/// logged error ends the run at once, so a search learns where a plan fails.
/// </summary>
public sealed class LevelRun
{
    /// <summary>Frames from the tap-to-start panel showing to the tap on it.</summary>
    public const int START_DELAY = 20;
    /// <summary>Frames from a panel or question showing to the tap on it (long enough for it to open).</summary>
    public const int PANEL_DELAY = 60;
    /// <summary>Frames without moving on along x before a running cart counts as stuck.</summary>
    public const int STUCK_FRAMES = 900;

    public string Level { get; }
    /// <summary>Stop (without a failure) once this frame has run; 0 runs to the end.</summary>
    public int StopAfter { get; init; }
    /// <summary>The longest a run may take before it counts as lost.</summary>
    public int MaxFrames { get; init; } = 60 * 60 * 8;
    /// <summary>Called after every frame with the host and the frame number (preview, measures).</summary>
    public Action<GameHost, int>? OnFrame { get; init; }
    /// <summary>Called once the level is loaded, before its first frame.</summary>
    public Action<GameHost>? OnLoaded { get; init; }
    /// <summary>False skips the report strings after the finish (a measure of allocation).</summary>
    public bool TakeReport { get; init; } = true;

    public LevelRun(string level) => Level = level;

    static int _folders;

    public RunOutcome Play(IEnumerable<ScriptedInputSource.Event> plan, ContentCatalog? content = null, HostOptions? options = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "rr-run-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" +
                                  Interlocked.Increment(ref _folders).ToString(CultureInfo.InvariantCulture));
        options ??= new HostOptions { Platform = Application.CurrentDesktopPlatform(), ScreenWidth = 1280, ScreenHeight = 720 };
        options.DataFolder = dir;
        options.Content = content ?? GameContent.Catalog();
        try
        {
            using var host = new GameHost(options);
            return PlayIn(host, new PlanInputSource(plan));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    RunOutcome PlayIn(GameHost host, PlanInputSource input)
    {
        var o = new RunOutcome();
        host.Input.Source = input;
        if (!host.Scenes.Exists(Level)) throw new ArgumentException($"no level or scene named '{Level}'");
        host.Scenes.LoadNow(Level);
        var stats = HeadlessRunner.CartStats.Attach(host);
        var firstError = new FirstError();
        host.Log.AddSink(firstError);
        host.MakeCurrent();
        var control = GameObject.FindObjectOfType<MainGameControl>();
        var car = control?.Player ?? GameObject.FindObjectOfType<CoasterCar>();
        if (control is null || car is null)
        {
            o.Failure = $"'{Level}' did not load as a level (see the log)";
            o.Events = input.Events.ToList();
            return o;
        }
        OnLoaded?.Invoke(host);
        var wheelObjects = control.goldWheelControl?.goldWheelPickupItems ?? Array.Empty<GoldWheel?>();
        int startLives = control.NumLives;
        int readySeen = 0, clearSeen = 0, clearTaps = 0, promptSeen = 0, lastGain = 0;
        float gainX = float.MinValue;
        o.MaxX = car.transform.position.X;
        string? lastReport = null;
        string levelScene = host.Scenes.Active.name;
        int limit = StopAfter > 0 ? Math.Min(StopAfter, MaxFrames) : MaxFrames;

        for (int f = 1; f <= limit; f++)
        {
            host.Frame(HeadlessRunner.FRAME_TIME);
            host.MakeCurrent();
            o.Frame = f;
            if (host.Scenes.Active.name != levelScene)
            {
                // The last level goes on to the end-of-game picture, every other level to the map.
                if (o.FinishFrame > 0 && host.Scenes.Active.name is LevelManager.LEVELS_MENU or LevelManager.FINISHED_GAME)
                {
                    o.Finished = true;
                    o.EndFrame = f - 1;
                    o.Report = lastReport;
                }
                else o.Failure = $"the scene changed to '{host.Scenes.Active.name}' on frame {f}";
                break;
            }
            OnFrame?.Invoke(host, f);
            if (stats.Errors > 0) { o.Failure = $"an error was logged on frame {f}: {firstError.Message}"; break; }
            var state = control.CurrentState;
            if (car.state is { HasState: true } fsm && fsm.Current is DyingAction) { o.Failure = $"the cart crashed on frame {f}"; break; }
            if (state is MainGameControlState.ContinueScreen or MainGameControlState.RestartingLevel or MainGameControlState.StartLevelNoLives or MainGameControlState.ContinueScreenShop
                || control.NumLives < startLives)
            {
                o.Failure = $"a life was lost on frame {f}";
                break;
            }

            Vector3 p = car.transform.position;
            if (state == MainGameControlState.Running || o.FinishFrame > 0) o.MaxX = MathF.Max(o.MaxX, p.X);
            for (int i = 0; i < wheelObjects.Length && i < o.Wheels.Length; i++)
            {
                if (control.goldWheelControl?.GetSaveData() is { } flags && i < flags.Length && flags[i]) o.Wheels[i] = true;
                else if (wheelObjects[i] is { } w && Vector3.Distance(w.transform.position, p) is var d && d < o.WheelDistance[i])
                {
                    o.WheelDistance[i] = d;
                    o.WheelNearestFrame[i] = f;
                }
            }
            for (int i = 0; i < o.Wheels.Length; i++) if (o.Wheels[i]) o.WheelDistance[i] = 0f;

            switch (state)
            {
                case MainGameControlState.ReadyToStart when readySeen == 0:
                    readySeen = f;
                    o.StartFrame = f + START_DELAY;
                    input.AddTap(o.StartFrame, ButtonCentre(control.tapToStartButton) ?? new Vector2(640f, 360f));
                    break;
                case MainGameControlState.Running:
                    // A cart that stops moving on (stuck against something, or braked to a halt for good) has lost.
                    if (p.X > gainX + 1f) { gainX = p.X; lastGain = f; }
                    else if (f - lastGain > STUCK_FRAMES)
                    {
                        o.Failure = $"the cart stopped moving on near x {p.X:F0} (frame {lastGain})";
                        o.StuckSince = lastGain;
                        goto done;
                    }
                    break;
                case MainGameControlState.ReachedFinish:
                    if (o.FinishFrame == 0) o.FinishFrame = f;
                    if (control.LevelClearGui is { activeSelf: true } sign)
                    {
                        if (clearSeen == 0) clearSeen = f;
                        // Tapped again a little later if the first tap came before the sign took taps.
                        if (clearTaps < 3 && f == clearSeen + PANEL_DELAY * (clearTaps + 1))
                        {
                            input.AddTap(f + 1, SignPoint(sign));
                            clearTaps++;
                        }
                    }
                    var prompt = GameObject.FindObjectOfType<RatingPrompt>();
                    if (prompt is { gameObject.activeInHierarchy: true })
                    {
                        if (promptSeen == 0) promptSeen = f;
                        if (f == promptSeen + PANEL_DELAY && ButtonCentre(FindChild(prompt.transform, "CloseButton")?.gameObject) is { } close)
                            input.AddTap(f + 1, close);
                    }
                    break;
            }
            if (TakeReport && o.FinishFrame > 0) lastReport = HeadlessRunner.Report(host, stats);
            if (readySeen == 0 && f > 60 * 30) { o.Failure = "the level never became ready to start"; break; }
        }
    done:
        if (!o.Finished && o.Failure is null && (StopAfter == 0 || o.Frame < StopAfter))
            o.Failure = o.FinishFrame > 0 ? "the level never went on to the map after the finish" : $"no finish within {MaxFrames} frames";
        o.Events = input.Events.ToList();
        return o;
    }

    /// <summary>Keeps the first error logged, so a failed run says what went wrong.</summary>
    sealed class FirstError : ILogSink
    {
        public string? Message { get; private set; }
        public void Write(LogLevel level, string message) { if (level == LogLevel.Error) Message ??= message; }
        public void Write(LogLevel level, ReadOnlySpan<char> message) { if (level == LogLevel.Error) Message ??= message.ToString(); }
    }

    /// <summary>The screen centre of an interface element (pixels, bottom-left origin), when it has one.</summary>
    static Vector2? ButtonCentre(GameObject? go)
    {
        if (go?.GetComponent<RectTransform>() is not { } rt) return null;
        var r = rt.GetScreenRect();
        return new Vector2(MathF.Round(r.x + r.width * 0.5f), MathF.Round(r.y + r.height * 0.5f));
    }

    /// <summary>Where the level-clear sign (hung in front of the camera) shows on screen.</summary>
    static Vector2 SignPoint(GameObject sign)
    {
        var cam = Camera.main;
        if (cam is null) return new Vector2(640f, 520f);
        var s = cam.WorldToScreenPoint(sign.transform.position);
        return new Vector2(MathF.Round(s.X), MathF.Round(s.Y));
    }

    static Transform? FindChild(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name) return c;
            if (FindChild(c, name) is { } found) return found;
        }
        return null;
    }
}
