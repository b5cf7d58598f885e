/*
 * Writes the given JSON as the only scene in a temporary content folder, points a headless host at
 * that folder, and deletes it on disposal.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>A host whose content folder holds one scene file, loaded at once.</summary>
public sealed class SceneFileHost : IDisposable
{
    readonly string _content;
    public TestHost Test { get; }
    public GameHost Host => Test.Host;
    public CaptureSink LogSink => Test.LogSink;

    /// <summary>
    /// The folder has to be written before the host is made on it. Pass false for load to prepare
    /// the host first, then call Load.
    /// </summary>
    public SceneFileHost(string sceneJson, bool load = true)
    {
        _content = Path.Combine(Path.GetTempPath(), "rr-game-tests", Guid.NewGuid().ToString("N") + "-content");
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        File.WriteAllText(Path.Combine(_content, "scenes", "Scene.json"), sceneJson);
        Test = new TestHost(o => o.ContentRoot = _content);
        if (load) Load();
    }

    public void Load() => Host.Scenes.LoadNow("Scene");

    public void Dispose()
    {
        Test.Dispose();
        // Clean-up is best effort: a file still held open must not fail a test that has passed.
        try { Directory.Delete(_content, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
