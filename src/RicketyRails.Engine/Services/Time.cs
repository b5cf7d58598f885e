namespace RicketyRails.Engine;

/// <summary>The clock of one host. Scaled time stops at time scale 0; the real-time clock does not.</summary>
public sealed class TimeState
{
    public const float DEFAULT_FIXED_DELTA = 0.02f;

    internal float deltaTimeFrame;
    internal bool inFixedStep;

    /// <summary>Scaled seconds of this frame (the physics step's length inside physics callbacks).</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : deltaTimeFrame;
    public float unscaledDeltaTime { get; internal set; }
    public float fixedDeltaTime { get; set; } = DEFAULT_FIXED_DELTA;
    public float timeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since the host started.</summary>
    public double time { get; internal set; }
    public double unscaledTime { get; internal set; }
    public double levelLoadTime { get; internal set; }

    /// <summary>Real seconds since start, double precision, unaffected by pause and time scale.</summary>
    public double realtimeSinceStartup { get; internal set; }
    public int frameCount { get; internal set; }
}

/// <summary>Class-wide face of the running host's clock.</summary>
public static class Time
{
    static TimeState S => GameHost.Require().Time;

    public static float deltaTime => S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static float timeScale { get => S.timeScale; set => S.timeScale = Math.Max(0f, value); }
    public static float time => (float)S.time;
    public static float unscaledTime => (float)S.unscaledTime;
    public static float timeSinceLevelLoad => (float)(S.time - S.levelLoadTime);
    public static double realtimeSinceStartup => S.realtimeSinceStartup;
    public static int frameCount => S.frameCount;
}
