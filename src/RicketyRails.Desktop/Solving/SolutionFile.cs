using System.Globalization;
using RicketyRails.Engine;

namespace RicketyRails.Desktop;

/// <summary>
/// A recorded run of a level: an input file (the README's format) whose header comments name the
/// level, the frame of the level's last moment before the map and the report line the headless run
/// prints there, so a replay can tell whether the level still plays the same.
/// <code>
/// # level LevelCheck
/// # frames 2210
/// # report {"scene":"LevelCheck",...}
/// 640 down 640 360
/// </code>
/// </summary>
public sealed record SolutionFile(string Level, int Frames, string Report, string Wheels, string Script)
{
    public const string FOLDER = "solutions";

    /// <summary>Reads a file's header; a missing or malformed field is an error naming the file and the field.</summary>
    public static SolutionFile Parse(string text, string fileName)
    {
        string? level = null, report = null, wheels = null;
        int frames = 0;
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (!line.StartsWith('#')) continue;
            string body = line[1..].Trim();
            int sp = body.IndexOf(' ');
            if (sp < 0) continue;
            string key = body[..sp], value = body[(sp + 1)..].Trim();
            switch (key)
            {
                case "level": level = value; break;
                case "report": report = value; break;
                case "wheels": wheels = value; break;
                case "frames":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out frames) || frames < 1)
                        throw new FormatException($"{fileName}: '# frames {value}' is not a frame count (1 or more)");
                    break;
            }
        }
        if (level is null) throw new FormatException($"{fileName}: no '# level NAME' line");
        if (frames == 0) throw new FormatException($"{fileName}: no '# frames N' line (the level's last frame before the map)");
        if (report is null) throw new FormatException($"{fileName}: no '# report {{...}}' line (the expected report; run the solver's solve {level} --write)");
        // The events parse as the program would read them, so a bad line fails here too.
        ScriptedInputSource.Parse(text, fileName);
        return new SolutionFile(level, frames, report, wheels ?? "", text);
    }

    /// <summary>What a replay saw: the report at <see cref="Frames"/> and the scene one frame later.</summary>
    public readonly record struct Replayed(string Report, string SceneAfter);

    /// <summary>
    /// Plays the file as the program's headless run does (a fresh data folder, fixed 1/60 s frames,
    /// the input read by the ordinary script reader), with <paramref name="onFrame"/> seeing every frame.
    /// </summary>
    public Replayed Replay(ContentCatalog content, Action<GameHost, int>? onFrame = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "rr-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(new HostOptions { Platform = Application.CurrentDesktopPlatform(), ScreenWidth = 1280, ScreenHeight = 720, DataFolder = dir, Content = content });
            host.Input.Source = ScriptedInputSource.Parse(Script, Level + ".txt");
            host.Scenes.LoadNow(Level);
            var stats = HeadlessRunner.CartStats.Attach(host);
            for (int f = 1; f <= Frames; f++)
            {
                host.Frame(HeadlessRunner.FRAME_TIME);
                onFrame?.Invoke(host, f);
            }
            string report = HeadlessRunner.Report(host, stats);
            host.Frame(HeadlessRunner.FRAME_TIME);
            return new Replayed(report, host.Scenes.Active.name);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The file's text for a finished run.</summary>
    public static string Write(string level, RunOutcome run, string note)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("# ").Append(note).Append('\n');
        sb.Append("# Replays with: --headless --scene ").Append(level).Append(" --frames ").Append(run.EndFrame.ToString(CultureInfo.InvariantCulture))
          .Append(" --input content/levels/solutions/<this file> --report\n");
        sb.Append("# level ").Append(level).Append('\n');
        sb.Append("# frames ").Append(run.EndFrame.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("# report ").Append(run.Report).Append('\n');
        sb.Append("# wheels ").Append(WheelList(run.Wheels)).Append('\n');
        foreach (var line in PlanInputSource.Lines(run.Events)) sb.Append(line).Append('\n');
        return sb.ToString();
    }

    /// <summary>The wheel indices collected, "0,2", or "none".</summary>
    public static string WheelList(bool[] wheels)
    {
        var got = Enumerable.Range(0, wheels.Length).Where(i => wheels[i]).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToList();
        return got.Count == 0 ? "none" : string.Join(',', got);
    }
}
