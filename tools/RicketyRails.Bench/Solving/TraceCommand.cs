using System.Globalization;
using RicketyRails.Desktop;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Bench;

/// <summary>
/// `trace LEVEL INPUT [--every N] [--from F]`: plays a level headless from riding inputs (the
/// scripted-input format; the tap to start and the panels are answered as the solver does) and
/// prints the cart's place, speed, state and track every N frames and whenever its track changes,
/// then how the run ended. For sizing gaps and moving track while designing a level.
/// </summary>
public sealed class TraceCommand : IBenchCommand
{
    public string Name => "trace";
    public string Help => "LEVEL INPUT [--every N] [--from F]: the cart's place along a headless run of riding inputs";

    public int Run(string[] args)
    {
        string? content = ContentFolder.Find(args);
        if (ContentFolder.Missing(content)) return 2;
        var plain = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (i == 0 || args[i - 1] is not ("--every" or "--from" or "--content"))).ToList();
        if (plain.Count != 2 || !File.Exists(plain[1]))
        {
            Console.Error.WriteLine("trace: give a level and an input file: trace LEVEL INPUT");
            return 2;
        }
        int every = Option(args, "--every", 10), from = Option(args, "--from", 0);
        Environment.SetEnvironmentVariable("RICKETYRAILS_CONTENT_DIR", content);
        var events = ScriptedInputSource.Parse(File.ReadAllText(plain[1]), Path.GetFileName(plain[1])).Events;
        // Only the riding inputs: the run answers the panels itself.
        var plan = RideInput.FromEvents(events, 0);
        string? lastTrack = null;
        var run = new LevelRun(plain[0])
        {
            OnFrame = (host, f) =>
            {
                var car = GameObject.FindObjectOfType<CoasterCar>();
                if (car is null || f < from) return;
                string track = car.track?.gameObject.name ?? "-";
                bool changed = track != lastTrack;
                lastTrack = track;
                if (!changed && f % every != 0) return;
                var p = car.transform.position;
                string state = car.state is { HasState: true } fsm ? fsm.Current.GetType().Name.Replace("Action", "", StringComparison.Ordinal) : "-";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{f,6} x {p.X,8:F2} y {p.Y,7:F2} speed {car.speed,6:F2} {state,-8} {track}{(changed ? "  <- track" : "")}"));
            },
        };
        var o = run.Play(RideInput.Events(plan));
        Console.WriteLine($"trace: {(o.Finished ? "finished" : o.Failure ?? "stopped")} (frame {o.Frame}, tap to start {o.StartFrame}, finish {o.FinishFrame}, furthest x {o.MaxX.ToString("F0", CultureInfo.InvariantCulture)}, wheels {SolutionFile.WheelList(o.Wheels)})");
        return o.Finished ? 0 : 1;
    }

    static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }
}
