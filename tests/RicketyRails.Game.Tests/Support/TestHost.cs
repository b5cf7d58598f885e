using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>A headless host with the game registered, a private data folder and a captured log.</summary>
public sealed class TestHost : IDisposable
{
    public GameHost Host { get; }
    public CaptureSink LogSink { get; } = new();
    public string DataDir { get; }

    public TestHost(Action<HostOptions>? configure = null)
    {
        GameContent.EnsureRegistered();
        DataDir = Path.Combine(Path.GetTempPath(), "rr-game-tests", Guid.NewGuid().ToString("N"));
        var o = new HostOptions { DataFolder = DataDir };
        o.LogSinks.Add(LogSink);
        configure?.Invoke(o);
        Host = new GameHost(o);
    }

    public void Frames(int n, float dt = 1f / 60f) => Host.RunFrames(n, dt);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
