namespace RicketyRails.Engine;

/// <summary>How a host is set up: where its data and content are, its clock, seed and platform.</summary>
public sealed class HostOptions
{
    /// <summary>The folder of preferences and save files; resolved from the environment when null.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The folder holding scenes/ and templates/; found next to the program when null.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>The component types, code-made scenes and resources the host may name; the engine's own unless the game gives its catalogue.</summary>
    public ContentCatalog Content { get; set; } = new();

    public int Seed { get; set; } = 12345;
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Headless;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Longest frame the loop accepts (a stall must not tunnel the physics).</summary>
    public float MaxFrameTime { get; set; } = 0.1f;

    /// <summary>Tests set this so a failing callback fails the test instead of being logged.</summary>
    public bool RethrowCallbackExceptions { get; set; }

    /// <summary>The wall clock, for what is named or stamped by the time of day (log lines, copies of damaged files); never game time.</summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;

    /// <summary>The file access of progress data (tests inject failures).</summary>
    public IFileStore? Files { get; set; }

    /// <summary>Log sinks added at creation.</summary>
    public List<ILogSink> LogSinks { get; } = new();

    /// <summary>Scene names in build-index order.</summary>
    public List<string> SceneNames { get; } = new();
}
