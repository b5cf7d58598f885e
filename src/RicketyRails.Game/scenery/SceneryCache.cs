using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The last few dressings per host, kept as detached trees and copied into each new load of the
/// same scene: a restart after a crash reloads the level, and its scenery comes out the same every
/// time (the same file text, entry and seed), so it is built once and copied after. Meshes and
/// materials are shared by the copies; nothing in them changes once built.
/// </summary>
internal sealed class SceneryCache
{
    /// <summary>A level and the one before it: enough for restarts and a trip to the map and back.</summary>
    const int KEPT = 2;

    /// <summary>What a kit built: the scenery's children, and what follows the camera (null without a camera).</summary>
    public sealed record Dressing(GameObject Root, GameObject? CameraMount);

    readonly record struct Key(string source, string entry, string label, int seed);

    readonly List<(Key key, Dressing dressing)> _kept = new();

    static SceneryCache? Current => GameHost.Current?.Singleton(static () => new SceneryCache());

    static Key KeyOf(string source, SceneEntry entry, int seed) => new(source, entry.Json.GetRawText(), entry.Name, seed);

    public static Dressing? Find(string source, SceneEntry entry, int seed)
    {
        var cache = Current;
        if (cache is null || source.Length == 0) return null;
        var key = KeyOf(source, entry, seed);
        for (int i = 0; i < cache._kept.Count; i++)
        {
            if (cache._kept[i].key != key) continue;
            var found = cache._kept[i];
            // Most recently used last.
            cache._kept.RemoveAt(i);
            cache._kept.Add(found);
            return found.dressing;
        }
        return null;
    }

    /// <summary>Drops what this host kept, so the next load builds its scenery afresh (the load bench times both).</summary>
    public static void Forget() => Current?._kept.Clear();

    public static void Keep(string source, SceneEntry entry, int seed, Dressing dressing)
    {
        var cache = Current;
        if (cache is null || source.Length == 0) return;
        cache._kept.Add((KeyOf(source, entry, seed), dressing));
        if (cache._kept.Count > KEPT) cache._kept.RemoveAt(0);
    }
}
