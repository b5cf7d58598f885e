namespace RicketyRails.Desktop;

/// <summary>
/// Searches for riding inputs that take a level from the tap to start to its end. The headless host
/// is deterministic, so a plan is judged by playing it from the start. When a run fails, the search
/// tries changes around the failure (<see cref="PlanTweaks"/>: inputs added on a spread of frames
/// before it, earlier inputs moved, held longer or shorter, or left out), each run stopping a few
/// seconds past it, and keeps the middle of the widest stretch of changes that gets past: a plan that
/// holds up when the inputs move a little. Where a choice leads nowhere the search backs up and tries
/// the runners-up, at that failure and the ones before it. The same level and seed always give the
/// same plan, however many threads play the runs.
/// </summary>
public sealed partial class Solver
{
    /// <summary>How far past the old failure a candidate that has not failed must get to count as past it.</summary>
    public const int LOOK_AHEAD = 420;
    /// <summary>How far back before a failure inputs are tried.</summary>
    public const int REACH_BACK = 180;
    /// <summary>A candidate that fails further on by at least this many units along x is past the old failure too.</summary>
    public const float PAST_DISTANCE = 30f;
    /// <summary>Changes followed at each failure before backing up.</summary>
    public const int BRANCHES = 4;
    public const int MAX_DEPTH = 80;

    readonly Func<IReadOnlyList<RideInput>, int, RunOutcome> _play;
    readonly int _threads;
    readonly Action<string> _say;
    readonly object _count = new();
    int _runs;
    long _frames;

    public int Runs { get { lock (_count) return _runs; } }
    public long FramesRun { get { lock (_count) return _frames; } }

    public Solver(string level, int threads, Action<string> say)
        : this((plan, stopAfter) => new LevelRun(level) { StopAfter = stopAfter }.Play(RideInput.Events(plan)), threads, say) { }

    /// <summary>A solver over any deterministic player of plans (the level's headless run, or a model of one).</summary>
    public Solver(Func<IReadOnlyList<RideInput>, int, RunOutcome> play, int threads, Action<string> say)
    {
        _play = play;
        _threads = Math.Max(1, threads);
        _say = say;
    }

    /// <summary>Plays a plan from the start, stopping after frame <paramref name="stopAfter"/> (0: to the end).</summary>
    public RunOutcome Play(IReadOnlyList<RideInput> plan, int stopAfter = 0)
    {
        var o = _play(plan, stopAfter);
        lock (_count) { _runs++; _frames += o.Frame; }
        return o;
    }

    /// <summary>Plays many plans at once (each on its own host), results in the same order.</summary>
    public RunOutcome[] PlayAll(IReadOnlyList<IReadOnlyList<RideInput>> plans, int stopAfter = 0)
    {
        var results = new RunOutcome[plans.Count];
        Parallel.For(0, plans.Count, new ParallelOptions { MaxDegreeOfParallelism = _threads }, i => results[i] = Play(plans[i], stopAfter));
        return results;
    }

    /// <summary>A plan that finishes, starting from <paramref name="seed"/>; null when the search gives up.</summary>
    public List<RideInput>? Solve(List<RideInput> seed, int budgetRuns = 4000)
    {
        var plan = Sorted(seed);
        var first = Play(plan);
        if (first.Finished) return plan;
        if (first.Failure?.StartsWith("an error was logged", StringComparison.Ordinal) == true)
            _say("  (an error logged by the level itself stops a run there; if every run stops at the same frame, fix the level first)");
        return Search(plan, first, 0, Runs + budgetRuns, new HashSet<string>(StringComparer.Ordinal) { Key(plan) });
    }

    List<RideInput>? Search(List<RideInput> plan, RunOutcome outcome, int depth, int budget, HashSet<string> explored)
    {
        if (outcome.Finished) return plan;
        if (depth > MAX_DEPTH || Runs > budget) return null;
        int fail = outcome.TroubleFrame;
        var tweaks = PlanTweaks.Around(plan, fail, outcome.StartFrame, REACH_BACK, PlanTweaks.ADDED)
            .Where(t => !explored.Contains(Key(t.Plan))).ToList();
        _say($"  {outcome.Failure} (x {outcome.MaxX:F0}); trying {tweaks.Count} changes before frame {fail}");
        if (tweaks.Count == 0) return null;
        var results = PlayAll(tweaks.Select(t => (IReadOnlyList<RideInput>)t.Plan).ToList(), fail + LOOK_AHEAD);
        // Changes that ride on to the stop first, then those that crash well further on.
        var ranked = PlanTweaks.Rank(tweaks, i => results[i].Finished || results[i].Failure is null)
            .Concat(PlanTweaks.Rank(tweaks, i => Past(results[i], outcome))).Distinct().ToList();
        // Where nothing gets past, the ones that came furthest.
        if (ranked.Count == 0)
            ranked = Enumerable.Range(0, tweaks.Count).Where(i => results[i].MaxX > outcome.MaxX + 2f)
                .OrderByDescending(i => results[i].MaxX).ThenBy(i => i).ToList();
        int followed = 0;
        foreach (int i in ranked)
        {
            if (followed == BRANCHES || Runs > budget) break;
            if (!explored.Add(Key(tweaks[i].Plan))) continue;
            followed++;
            var full = results[i].Finished ? results[i] : Play(tweaks[i].Plan);
            _say($"  {tweaks[i].Label}");
            var found = Search(tweaks[i].Plan, full, depth + 1, budget, explored);
            if (found is not null) return found;
            _say($"  backing up from {tweaks[i].Label}");
        }
        return null;
    }

    /// <summary>True when <paramref name="r"/> got past the failure of <paramref name="old"/>: it finished, ran on to its stop, or failed well further on.</summary>
    public static bool Past(RunOutcome r, RunOutcome old) =>
        r.Finished || r.Failure is null || r.MaxX > old.MaxX + PAST_DISTANCE;

    static List<RideInput> Sorted(IEnumerable<RideInput> plan) => plan.OrderBy(p => p.Frame).ThenBy(p => p.Kind).ToList();

    static string Key(IReadOnlyList<RideInput> plan) => string.Join(';', plan.Select(p => $"{p.Frame}{(p.Kind == RideKind.Jump ? 'j' : 'b')}{p.Hold}"));
}
