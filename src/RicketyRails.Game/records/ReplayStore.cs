using System.Text;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Where replays are kept: "replays/&lt;Level&gt;.last.txt" (the last run of each level) and
/// "replays/&lt;Level&gt;.best.txt" (its fastest finished run from the start, replaced only when beaten),
/// in the data folder, written atomically.
/// </summary>
public static class ReplayStore
{
    public const string FOLDER = "replays";
    public const string LAST = ".last.txt", BEST = ".best.txt";

    public static string PathOf(string level, string suffix) => Path.Combine(GameHost.Require().DataFolder, FOLDER, level + suffix);

    /// <summary>Level names come from the content; anything that could leave the folder is refused.</summary>
    public static bool IsSafeName(string level)
    {
        if (level.Length == 0 || level.Length > 64) return false;
        foreach (char c in level)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-') return false;
        return true;
    }

    /// <summary>Writes the run as the level's last one, and as its best when it beats the kept best.</summary>
    public static void Keep(ReplayFile run)
    {
        if (!IsSafeName(run.Level))
        {
            Log.Warning($"ReplayStore - the level name '{run.Level}' cannot name a file; the replay is not kept");
            return;
        }
        string text = run.Write();
        Write(PathOf(run.Level, LAST), text);
        if (run.Finished && run.Start.Checkpoint <= 1 && Beats(run.FinishTime, LoadBest(run.Level)))
            Write(PathOf(run.Level, BEST), text);
    }

    static bool Beats(float time, ReplayFile? best) => best is null || time < best.FinishTime;

    static void Write(string path, string text)
    {
        try { GameHost.Require().Files.WriteAtomic(path, Encoding.UTF8.GetBytes(text)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"ReplayStore - Unable to save - Error - '{path}': {e.Message}");
        }
    }

    /// <summary>The level's best finished run, or null when there is none or it cannot be read (logged).</summary>
    public static ReplayFile? LoadBest(string level)
    {
        if (!IsSafeName(level)) return null;
        string path = PathOf(level, BEST);
        try
        {
            var bytes = GameHost.Require().Files.Read(path);
            if (bytes is null) return null;
            var replay = ReplayFile.Parse(Encoding.UTF8.GetString(bytes), Path.GetFileName(path));
            return replay.Finished ? replay : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            Log.Warning($"ReplayStore - the best run of '{level}' cannot be read - {e.Message}; it is left alone and no ghost rides");
            return null;
        }
    }
}
