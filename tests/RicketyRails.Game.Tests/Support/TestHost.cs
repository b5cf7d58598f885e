using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>A headless host with a private data folder and a captured log.</summary>
public sealed class TestHost : IDisposable
{
    public GameHost Host { get; }
    public CaptureSink LogSink { get; } = new();
    public string DataDir { get; }

    public TestHost(Action<HostOptions>? configure = null, string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "rr-game-tests", Guid.NewGuid().ToString("N"));
        var o = new HostOptions { DataFolder = DataDir, RethrowCallbackExceptions = false };
        o.LogSinks.Add(LogSink);
        configure?.Invoke(o);
        Host = new GameHost(o);
    }

    public void Frames(int n, float dt = 1f / 60f) => Host.RunFrames(n, dt);

    /// <summary>Ends the host but keeps the data folder (to start another host on it).</summary>
    public void DisposeKeepingData() => Host.Dispose();

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
