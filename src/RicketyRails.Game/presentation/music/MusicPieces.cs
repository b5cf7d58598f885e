using System.Collections.Concurrent;
using RicketyRails.Engine.Synth;

namespace RicketyRails.Game;

/// <summary>
/// The game's music, one piece per place, written in code. A piece is written out (a few thousand
/// notes) the first time it is asked for, on a warm-up thread or as the scene that plays it loads,
/// and shared by every host; its sound is made while it plays.
/// </summary>
public static class MusicPieces
{
    public const string TITLE = "Title";
    public const string MAP = "Map";
    public const string CAVE = "Cave";
    public const string MUSHROOM_FOREST = "MushroomForest";
    public const string RUINS = "Ruins";
    public const string RAT_NEST = "RatNest";
    public const string LAVA = "Lava";
    public const string ENDING = "Ending";

    static readonly (string name, Func<MusicPiece> write)[] Writers =
    [
        (TITLE, TitleMusic.Write),
        (MAP, MapMusic.Write),
        (CAVE, CaveMusic.Write),
        (MUSHROOM_FOREST, ForestMusic.Write),
        (RUINS, RuinsMusic.Write),
        (RAT_NEST, RatNestMusic.Write),
        (LAVA, LavaMusic.Write),
        (ENDING, EndingMusic.Write),
    ];

    static readonly ConcurrentDictionary<string, Lazy<MusicPiece>> Written = new(StringComparer.Ordinal);

    public static IEnumerable<string> Names => Writers.Select(w => w.name);

    /// <summary>The piece called <paramref name="name"/>, or null when there is none.</summary>
    public static MusicPiece? Get(string name)
    {
        foreach (var (n, write) in Writers)
        {
            if (n != name) continue;
            // Looked up first: a piece already written costs no allocation to ask for. The writer goes
            // to the dictionary as an argument: a lambda that captured it would be made on every turn
            // of this loop, so asking for a later piece cost a closure per piece before it.
            if (Written.TryGetValue(n, out var written)) return written.Value;
            return Written.GetOrAdd(n, static (_, w) => new Lazy<MusicPiece>(w), write).Value;
        }
        return null;
    }

    // Worlds by the prefix of their level scenes ("Cave1", "MushroomForest2", ...).
    static readonly string[] Worlds = [CAVE, MUSHROOM_FOREST, RUINS, RAT_NEST, LAVA];

    /// <summary>The piece of a scene's place: the title, the map, a level's world, the ending; null for scenes without one.</summary>
    public static string? ForScene(string sceneName) => sceneName switch
    {
        "StartScreen" => TITLE,
        "LevelsMenu" => MAP,
        "FinishedGame" => ENDING,
        "Sandbox" or "Cave1Cutscene" or "LevelCheck" or "HazardCheck" => CAVE,
        _ => WorldOfLevel(sceneName),
    };

    // A plain loop: a level's first frame asks this, and a search with a lambda would allocate there.
    static string? WorldOfLevel(string sceneName)
    {
        foreach (var w in Worlds)
            if (sceneName.StartsWith(w, StringComparison.Ordinal) && sceneName.Length > w.Length && char.IsAsciiDigit(sceneName[w.Length])) return w;
        return null;
    }
}
