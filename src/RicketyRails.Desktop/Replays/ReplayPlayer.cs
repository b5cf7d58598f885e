using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Desktop;

/// <summary>
/// Plays a recorded run as it was recorded: a fresh data folder holding the progress the level
/// opened with, the recorded seed and screen, the recorded frame lengths and the input. A run that
/// finished must reach the finish on the same frame again; one that does not was made by a build
/// that plays differently, and is reported as out of date.
/// </summary>
public static class ReplayPlayer
{
    /// <summary>What the replay did: the report on the level's last frame before it closed, the frame the finish was reached (0 if never), the verdict.</summary>
    public readonly record struct Outcome(string Report, int FinishFrame, string? Problem)
    {
        public bool OutOfDate => Problem is not null;
    }

    /// <summary>Reads a replay file; a file that cannot be read or is not a replay is an error naming it.</summary>
    public static ReplayFile Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"'{path}' cannot be read - {e.Message}");
        }
        return ReplayFile.Parse(text, Path.GetFileName(path));
    }

    /// <summary>Host options for playing <paramref name="replay"/> with its data in <paramref name="dataDir"/>.</summary>
    public static HostOptions Options(ReplayFile replay, string dataDir, ContentCatalog content) => new()
    {
        Platform = Application.CurrentDesktopPlatform(), ScreenWidth = replay.ScreenWidth, ScreenHeight = replay.ScreenHeight,
        DataFolder = dataDir, Content = content, Seed = replay.Seed,
    };

    /// <summary>Puts the replay's opening progress into the host's fresh data folder and its input in place.</summary>
    public static void Prepare(GameHost host, ReplayFile replay)
    {
        host.MakeCurrent();
        replay.Start.Apply(replay.Level);
        host.Input.Source = ScriptedInputSource.Parse(replay.Script, replay.Level + " replay");
    }

    /// <summary>Why the level cannot be played here, or null.</summary>
    public static string? Missing(GameHost host, ReplayFile replay)
        => host.Scenes.Exists(replay.Level) ? null : $"it is a run of '{replay.Level}', which this build does not have";

    /// <summary>Plays the whole replay headless in a scratch folder and judges it.</summary>
    public static Outcome Play(ReplayFile replay, ContentCatalog content, Action<GameHost, int>? onFrame = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "rr-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(Options(replay, dir, content));
            if (Missing(host, replay) is { } missing) return new Outcome("", 0, missing);
            Prepare(host, replay);
            host.Scenes.LoadNow(replay.Level);
            var stats = HeadlessRunner.CartStats.Attach(host);
            int finishedAt = 0;
            string report = "";
            for (int f = 1; f <= replay.Frames; f++)
            {
                host.Frame(replay.FrameTime(f));
                onFrame?.Invoke(host, f);
                if (finishedAt == 0 && ReachedFinish(host)) finishedAt = f;
                // A run's last frame closes the level, so the report is of the frame before it.
                if (f == Math.Max(1, replay.Frames - 1)) report = HeadlessRunner.Report(host, stats);
            }
            return new Outcome(report, finishedAt, Judge(replay, finishedAt));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static bool ReachedFinish(GameHost host)
    {
        host.MakeCurrent();
        return GameObject.FindObjectOfType<MainGameControl>()?.records?.Finished == true;
    }

    /// <summary>Null when the replay played as recorded; otherwise what went differently.</summary>
    public static string? Judge(ReplayFile replay, int finishedAt)
    {
        if (!replay.Finished || finishedAt == replay.FinishFrame) return null;
        string build = replay.Version == ReplayFile.CurrentVersion ? "" : $" (recorded by version {replay.Version}, this is {ReplayFile.CurrentVersion})";
        string what = finishedAt == 0 ? "no longer reaches the finish" : $"reaches the finish on frame {finishedAt}, not {replay.FinishFrame}";
        return $"it is out of date{build}: the run {what}, so this build plays the level differently";
    }
}
