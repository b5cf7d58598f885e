using System.Buffers;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Where replays are kept: "replays/&lt;Level&gt;.last.txt" (the last run of each level) and
/// "replays/&lt;Level&gt;.best.txt" (its fastest finished run from the start, replaced only when beaten),
/// in the data folder, written atomically by the host's writer thread.
/// </summary>
public static class ReplayStore
{
    public const string FOLDER = "replays";
    public const string LAST = ".last.txt", BEST = ".best.txt";

    public static string PathOf(string level, string suffix) => Current.PathOf(level, suffix);

    /// <summary>Level names come from the content; anything that could leave the folder is refused.</summary>
    public static bool IsSafeName(string level)
    {
        if (level.Length == 0 || level.Length > 64) return false;
        foreach (char c in level)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-') return false;
        return true;
    }

    /// <summary>One host's replay buffer and the best times it knows, so a level end writes its replay without building it in strings.</summary>
    sealed class Kept
    {
        public readonly ArrayBufferWriter<byte> text = new(64 * 1024);
        // The best finished run's time per level as last read or written here (null: none readable).
        public readonly Dictionary<string, float?> bestTimes = new(StringComparer.Ordinal);
        // The best run read last and its file's stamp: a level opened again reads it afresh only once the file has changed.
        public string bestPath = "";
        public FileStamp bestStamp;
        public ReplayFile? best;
        // Each level's two file names, made once per data folder.
        readonly Dictionary<string, (string last, string best)> _paths = new(StringComparer.Ordinal);
        string _folder = "";

        public string PathOf(string level, string suffix)
        {
            string folder = GameHost.Require().DataFolder;
            if (folder != _folder)
            {
                _folder = folder;
                _paths.Clear();
            }
            if (suffix != LAST && suffix != BEST) return Path.Combine(folder, FOLDER, level + suffix);
            if (!_paths.TryGetValue(level, out var p))
                _paths[level] = p = (Path.Combine(folder, FOLDER, level + LAST), Path.Combine(folder, FOLDER, level + BEST));
            return suffix == LAST ? p.last : p.best;
        }
    }

    static Kept Current => GameHost.Require().Singleton(static () => new Kept());

    /// <summary>Writes the run as the level's last one, and as its best when it beats the kept best.</summary>
    public static void Keep(IReplayContent run)
    {
        if (!IsSafeName(run.Level))
        {
            Log.Warning($"ReplayStore - the level name '{run.Level}' cannot name a file; the replay is not kept");
            return;
        }
        var kept = Current;
        var text = kept.text;
        text.ResetWrittenCount();
        ReplayText.Write(run, text);
        Write(PathOf(run.Level, LAST), text.WrittenSpan);
        bool finished = run.FinishFrame > 0;
        if (finished && run.Start.Checkpoint <= 1 && Beats(run.FinishTime, BestTime(kept, run.Level)))
        {
            Write(PathOf(run.Level, BEST), text.WrittenSpan);
            // Its stamp could match the old file's within the clock's step, so the kept read goes at once.
            if (kept.bestPath == PathOf(run.Level, BEST)) kept.best = null;
            // Should the write fail (logged then), the file is read afresh as the level next opens.
            kept.bestTimes[run.Level] = run.FinishTime;
        }
    }

    static bool Beats(float time, float? best) => best is not { } b || time < b;

    static float? BestTime(Kept kept, string level)
    {
        if (kept.bestTimes.TryGetValue(level, out var known)) return known;
        return LoadBest(level)?.FinishTime;
    }

    /// <summary>Forgets what is known of the level's best run, so the next look reads its file.</summary>
    public static void Forget(string level) => Current.bestTimes.Remove(level);

    // The level's end writes its run off the frame; a failure is logged with the file's name.
    static void Write(string path, ReadOnlySpan<byte> text) => GameHost.Require().Files.WriteLater(path, text, "ReplayStore");

    /// <summary>
    /// The level's best finished run, or null when there is none or it cannot be read (logged). While
    /// its file is unchanged the run read last is handed back again, so a restart reads nothing.
    /// </summary>
    public static ReplayFile? LoadBest(string level)
    {
        if (!IsSafeName(level)) return null;
        string path = PathOf(level, BEST);
        var kept = Current;
        try
        {
            var files = GameHost.Require().Files;
            var stamp = files.Stamp(path);
            if (stamp is { } same && kept.best is { } known && kept.bestPath == path && kept.bestStamp == same)
            {
                kept.bestTimes[level] = known.FinishTime;
                return known;
            }
            kept.best = null;
            var bytes = files.Read(path);
            if (bytes is null)
            {
                kept.bestTimes[level] = null;
                return null;
            }
            var replay = ReplayFile.Parse(bytes.AsSpan(), Path.GetFileName(path));
            var best = replay.Finished ? replay : null;
            kept.bestTimes[level] = best?.FinishTime;
            // Stamped before the read: a file changed since reads afresh next time.
            if (best is not null && stamp is { } read)
            {
                kept.best = best;
                kept.bestPath = path;
                kept.bestStamp = read;
            }
            return best;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            kept.best = null;
            Log.Warning($"ReplayStore - the best run of '{level}' cannot be read - {e.Message}; it is left alone and no ghost rides");
            return null;
        }
    }
}
