/*
 * Gives a test its own GameHost over a temporary data folder: the constructor sets up the options
 * and builds the host, Frames steps it, and Dispose shuts it down and then deletes the folder.
 */
using RicketyRails.Engine;

namespace RicketyRails.Tests.Shared;

/// <summary>A headless host with a private data folder (removed afterwards) and a captured log.</summary>
public class HeadlessTestHost : IDisposable
{
    public GameHost Host { get; }
    public CaptureSink LogSink { get; } = new();
    public string DataDir { get; }

    public HeadlessTestHost(string folderPrefix, Action<HostOptions>? configure)
    {
        DataDir = Path.Combine(Path.GetTempPath(), folderPrefix, Guid.NewGuid().ToString("N"));
        var o = new HostOptions { DataFolder = DataDir };
        o.LogSinks.Add(LogSink);
        // Runs after the defaults are set, so a test can add to or replace them, though Dispose
        // still deletes DataDir.
        configure?.Invoke(o);
        Host = new GameHost(o);
    }

    public void Frames(int n, float dt = 1f / 60f) => Host.RunFrames(n, dt);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
