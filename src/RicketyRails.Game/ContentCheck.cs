using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>One problem found in a content file.</summary>
public readonly record struct ContentProblem(string file, string message);

/// <summary>
/// Loads every file under a content folder as the game would, each in a fresh headless host with the
/// game's content: scenes (scenes/NAME.json) and levels (levels/NAME.json) by their scene name, run
/// for two frames; templates (templates/PATH.json) by their path. Every error logged or thrown is a
/// problem naming the file.
/// </summary>
public static class ContentCheck
{
    public static IEnumerable<string> JsonFiles(string contentRoot)
        => Directory.Exists(contentRoot)
            ? Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            : Enumerable.Empty<string>();

    public static List<ContentProblem> Run(string contentRoot)
    {
        var problems = new List<ContentProblem>();
        foreach (var file in JsonFiles(contentRoot)) problems.AddRange(CheckFile(contentRoot, file));
        return problems;
    }

    public static List<ContentProblem> CheckFile(string contentRoot, string file)
    {
        string rel = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
        string folder = rel.Split('/')[0];
        string name = Path.GetFileNameWithoutExtension(file);
        var problems = new List<ContentProblem>();
        var sink = new CaptureSink();
        string data = Path.Combine(Path.GetTempPath(), "rr-content-check", Guid.NewGuid().ToString("N"));
        var options = new HostOptions { Content = GameContent.Catalog(), ContentRoot = contentRoot, DataFolder = data };
        options.LogSinks.Add(sink);
        try
        {
            using var host = new GameHost(options);
            switch (folder)
            {
                case "scenes":
                case "levels":
                    if (!host.Scenes.Exists(name)) { problems.Add(new(rel, $"no scene named '{name}' loads this file")); break; }
                    host.Scenes.LoadNow(name);
                    host.RunFrames(2, 1f / 60f);
                    break;
                case "templates":
                    string path = rel["templates/".Length..^".json".Length];
                    host.Resources.Load<object>(path);
                    break;
                default:
                    problems.Add(new(rel, "is not under scenes/, levels/ or templates/, so nothing loads it"));
                    break;
            }
        }
        catch (SceneDataException e) { problems.Add(new(rel, e.Message)); }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        foreach (var entry in sink.Entries)
            if (entry.Level == LogLevel.Error) problems.Add(new(rel, entry.Message));
        return problems;
    }
}
