using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Keeps the records of the level being played: counts the attempt at the tap to start, follows the
/// run's progress toward the finish and its time, counts a crash, notes a finish (and whether it
/// is a new best), and records the run's input and the cart's path for a replay and the ghost.
/// It only watches: nothing of the run's play reads it. Practice records and keeps nothing.
/// </summary>
public class LevelRecords : Component, IReplayContent
{

    public MainGameControl? control;

    /// <summary>Room made up front for a run this long, so recording allocates nothing in play.</summary>
    public const int RESERVED_FRAMES = 10 * 60 * 60, RESERVED_EVENTS = 16384;

    /// <summary>One host's recording storage, made once and reused by every level it opens.</summary>
    sealed class Buffers
    {
        public readonly InputRecording input = new();
        public readonly ChunkedList<PathSample> path = new();

        public Buffers()
        {
            input.Reserve(RESERVED_FRAMES, RESERVED_EVENTS);
            path.Reserve(RESERVED_FRAMES);
        }
    }

    InputRecording _input = null!;
    ChunkedList<PathSample> _path = null!;
    string _level = "";
    ReplayStart? _start;
    LevelRecord _record = new();
    StartLevel? _startLevel;
    float _startX, _finishX;
    bool _practice, _running, _finished, _crashed;
    int _finishFrame;
    float _runTime;
    int _screenWidth, _screenHeight;

    public readonly record struct PathSample(float Time, Vector3 Position, Quaternion Rotation);

    /// <summary>Seconds of play since the tap to start (the run timer), frozen at the finish or a crash.</summary>
    public float RunTime => _runTime;
    /// <summary>The run's furthest share of the way from the start to the finish so far, 0 to 100.</summary>
    public float Progress { get; private set; }
    public bool Running => _running;
    /// <summary>The run ended in a crash.</summary>
    public bool HasCrashed => _crashed;
    public bool Finished => _finished;
    /// <summary>The finish just reached beat the level's best time.</summary>
    public bool NewBest { get; private set; }
    /// <summary>This level's records as they stood when it opened, with this run's changes once saved.</summary>
    public LevelRecord Record => _record;
    public string Level => _level;
    public bool Practising => _practice;

    protected override void Awake()
    {
        var buffers = GameHost.Require().Singleton(static () => new Buffers());
        _input = buffers.input;
        _path = buffers.path;
        _path.Clear();
        _level = SceneManager.GetActiveScene().name;
        Practice.LevelOpened(_level);
        _practice = Practice.Active;
        _record = RecordBook.Current.Get(_level);
        if (_practice) return;
        // The best run is read afresh as each level opens (the ghost reads it): the file may have changed since.
        ReplayStore.Forget(_level);
        // The progress the level opens with, read before anything of the level changes it.
        _start = ReplayStart.Capture(_level);
        var host = GameHost.Require();
        // Pointer positions are pixels of the screen the run opened on.
        _screenWidth = host.Screen.width;
        _screenHeight = host.Screen.height;
        _input.Begin(host.Time.frameCount);
        host.Input.Recorder = _input;
    }

    protected override void Start()
    {
        _startLevel = GameObject.FindWithTag(Constants.START_LEVEL_TAG)?.GetComponent<StartLevel>();
        if (_startLevel is { CheckPointPositions: { Count: > 1 } positions } && positions[1].HasValidPosition()) _startX = positions[1].GetPosition().X;
        var finish = GameObject.Find("ReachFinish");
        _finishX = finish is not null ? finish.transform.position.X : _startX;
    }

    /// <summary>The tap to start: one more attempt.</summary>
    public void RunStarted()
    {
        if (_running || _finished) return;
        _running = true;
        _runTime = 0f;
        if (_practice) return;
        _record.Attempts++;
        Save();
    }

    /// <summary>The cart crashed (its death screen is about to show).</summary>
    public void Crashed()
    {
        _running = false;
        if (_practice || _crashed) return;
        _crashed = true;
        _record.Crashes++;
        Save();
    }

    /// <summary>The finish was reached; true when the time is a new best (a run ridden from the start only).</summary>
    public bool FinishReached()
    {
        if (_finished) return NewBest;
        _finished = true;
        _running = false;
        Progress = 100f;
        _finishFrame = _input.Frames;
        if (_practice) return false;
        bool whole = _startLevel is null || _startLevel.StartIndex <= 1;
        NewBest = whole && (_record.BestTime is not { } best || _runTime < best);
        if (NewBest) _record.BestTime = _runTime;
        Save();
        return NewBest;
    }

    protected override void Update()
    {
        if (!_running) return;
        _runTime += Time.deltaTime;
        if (control?.Player is { } cart && _finishX > _startX)
        {
            float p = Math.Clamp((cart.transform.position.X - _startX) / (_finishX - _startX) * 100f, 0f, 99.9f);
            if (p > Progress) Progress = p;
        }
    }

    protected override void LateUpdate()
    {
        // Every frame while the run is on, so the ghost is where the cart was on each frame; the ride after the finish is not the run's.
        if (_practice || !_running || control?.Player is not { } cart) return;
        var t = cart.transform;
        _path.Add(new PathSample(_runTime, t.position, t.rotation));
    }

    /// <summary>Writes the record with this run's progress, checkpoint and items.</summary>
    void Save()
    {
        if (_practice) return;
        if (Progress > _record.BestProgress) _record.BestProgress = Progress;
        if (_startLevel is not null)
        {
            var markers = _startLevel.MidPointObjects;
            for (int i = markers.Count - 1; i >= 2; i--)
                if (markers[i] is { Reached: true })
                {
                    if (i > _record.Checkpoint) _record.Checkpoint = i;
                    break;
                }
        }
        if (control is not null)
        {
            _record.Wheels = Math.Max(_record.Wheels, Count(control.goldWheelControl?.GetSaveData()));
            _record.Hearts = Math.Max(_record.Hearts, Count(control.heartsControl?.GetSaveData()));
        }
        RecordBook.Current.Save(_level, _record);
    }

    static int Count(bool[]? flags)
    {
        int n = 0;
        if (flags is not null) foreach (bool f in flags) if (f) n++;
        return n;
    }

    protected override void OnDestroy()
    {
        var host = GameHost.Require();
        if (ReferenceEquals(host.Input.Recorder, _input)) host.Input.Recorder = null;
        // A level left before the tap to start was not a run.
        if (_practice || _start is null || !(_running || _finished || _crashed)) return;
        Save();
        ReplayStore.Keep(this);
    }

    // The run as a replay, read in place from the recording buffers when the level ends.
    string IReplayContent.Level => _level;
    string IReplayContent.Version => ReplayFile.CurrentVersion;
    int IReplayContent.Seed => GameHost.Require().Options.Seed;
    int IReplayContent.ScreenWidth => _screenWidth > 0 ? _screenWidth : GameHost.Require().Screen.width;
    int IReplayContent.ScreenHeight => _screenHeight > 0 ? _screenHeight : GameHost.Require().Screen.height;
    ReplayStart IReplayContent.Start => _start ??= ReplayStart.Capture(_level);
    int IReplayContent.Frames => _input.Frames;
    int IReplayContent.FinishFrame => _finished ? _finishFrame : 0;
    float IReplayContent.FinishTime => _finished ? _runTime : 0f;
    int IReplayContent.FrameTimeCount => _input.HasVariableFrames ? _input.Frames : 0;
    float IReplayContent.FrameTimeAt(int index) => _input.FrameTime(index + 1);
    int IReplayContent.PathFloatCount => _path.Count * ReplayFile.PATH_FLOATS;

    float IReplayContent.PathFloatAt(int index)
    {
        var s = _path[index / ReplayFile.PATH_FLOATS];
        return (index % ReplayFile.PATH_FLOATS) switch
        {
            0 => s.Time,
            1 => s.Position.X, 2 => s.Position.Y, 3 => s.Position.Z,
            4 => s.Rotation.X, 5 => s.Rotation.Y, 6 => s.Rotation.Z,
            _ => s.Rotation.W,
        };
    }

    void IReplayContent.WriteScript(System.Buffers.IBufferWriter<byte> w) => _input.WriteScript(w);
}
