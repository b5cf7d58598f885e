using System.Collections.Concurrent;
using RicketyRails.Desktop;

namespace RicketyRails.Bench;

/// <summary>
/// Searches for riding inputs that take a level from the tap to start to its end. The headless host
/// is deterministic, so a plan is judged by playing it from the start; when a run fails, inputs are
/// tried at a spread of frames before the failure (each run stops a few seconds past it), and the one
/// in the middle of the widest stretch of frames that gets past is kept - a plan that holds up when
/// the inputs move a little. Where nothing gets past, the search steps back and tries the runners-up.
/// </summary>
public sealed class Solver
{
    /// <summary>How far past the old failure a candidate must get to count as past it.</summary>
    public const int LOOK_AHEAD = 420;
    /// <summary>How far back before a failure inputs are tried.</summary>
    public const int REACH_BACK = 180;
    public const int STEP = 5;
    /// <summary>The kinds of input tried: low and high jumps, short and long brakes.</summary>
    public static readonly (RideKind kind, int hold)[] KINDS = { (RideKind.Jump, 3), (RideKind.Jump, 18), (RideKind.Brake, 30), (RideKind.Brake, 90) };

    readonly string _level;
    readonly int _threads;
    readonly Action<string> _say;
    public int Runs { get; private set; }
    public long FramesRun { get; private set; }

    public Solver(string level, int threads, Action<string> say)
    {
        _level = level;
        _threads = Math.Max(1, threads);
        _say = say;
    }

    public RunOutcome Play(IReadOnlyList<RideInput> plan, int stopAfter = 0)
    {
        var o = new LevelRun(_level) { StopAfter = stopAfter }.Play(RideInput.Events(plan));
        lock (this) { Runs++; FramesRun += o.Frame; }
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
        var first = Play(seed);
        if (first.Finished) return seed;
        return Search(seed, first, 0, budgetRuns + Runs);
    }

    List<RideInput>? Search(List<RideInput> plan, RunOutcome outcome, int depth, int budget)
    {
        if (outcome.Finished) return plan;
        if (depth > 80 || Runs > budget) return null;
        if (outcome.Failure?.StartsWith("an error was logged", StringComparison.Ordinal) == true && depth == 0 && plan.Count == 0)
            _say("  (an error in the level itself stops every run there; fix it first)");
        int fail = outcome.Frame;
        int earliest = Math.Max(outcome.StartFrame + 1, plan.Count > 0 ? plan.Max(p => p.End) + 2 : 0);
        _say($"  {outcome.Failure} (x {outcome.MaxX:F0}); trying inputs on frames {Math.Max(earliest, fail - REACH_BACK)}-{fail - 1}");
        var options = new List<(int kind, RideInput input)>();
        for (int k = 0; k < KINDS.Length; k++)
            for (int f = fail - 2; f >= earliest && f >= fail - REACH_BACK; f -= STEP)
                options.Add((k, new RideInput(f, KINDS[k].kind, KINDS[k].hold)));
        if (options.Count == 0) return null;
        var plans = options.Select(o => (IReadOnlyList<RideInput>)plan.Append(o.input).ToList()).ToList();
        var results = PlayAll(plans, fail + LOOK_AHEAD);

        // Per kind, the widest stretch of neighbouring frames that gets past the failure; keep its middle.
        var ranked = new List<(double score, int index)>();
        for (int k = 0; k < KINDS.Length; k++)
        {
            var idx = Enumerable.Range(0, options.Count).Where(i => options[i].kind == k).OrderBy(i => options[i].input.Frame).ToList();
            int runStart = -1;
            for (int j = 0; j <= idx.Count; j++)
            {
                bool past = j < idx.Count && Past(results[idx[j]], fail);
                if (past && runStart < 0) runStart = j;
                if (!past && runStart >= 0)
                {
                    int mid = idx[(runStart + j - 1) / 2];
                    // Wider stretches first; among equals, brakes after jumps (a brake costs time).
                    ranked.Add((1e6 * (j - runStart) - k, mid));
                    runStart = -1;
                }
            }
        }
        // Where nothing gets past, the ones that came furthest.
        if (ranked.Count == 0)
            foreach (var i in Enumerable.Range(0, options.Count).Where(i => results[i].MaxX > outcome.MaxX + 2f).OrderByDescending(i => results[i].MaxX).Take(3))
                ranked.Add((results[i].MaxX, i));
        foreach (var (_, i) in ranked.OrderByDescending(r => r.score).Take(3))
        {
            var next = (List<RideInput>)plans[i];
            var full = results[i].Finished ? results[i] : Play(next);
            _say($"  + {options[i].input}");
            var found = Search(next, full, depth + 1, budget);
            if (found is not null) return found;
            _say($"  - {options[i].input} (backing up)");
        }
        return null;
    }

    static bool Past(RunOutcome r, int fail) => r.Finished || (r.Failure is null && r.Frame >= fail + LOOK_AHEAD) || (r.Failure is not null && r.Frame > fail + LOOK_AHEAD);

    /// <summary>Drops inputs the run finishes without, latest first.</summary>
    public List<RideInput> Prune(List<RideInput> plan)
    {
        var kept = new List<RideInput>(plan);
        for (int i = kept.Count - 1; i >= 0; i--)
        {
            var without = kept.Where((_, j) => j != i).ToList();
            if (Play(without).Finished) kept = without;
        }
        return kept;
    }

    /// <summary>For each input, how many frames it can move earlier and later with the run still finishing (up to <paramref name="cap"/>).</summary>
    public (int earlier, int later)[] Windows(List<RideInput> plan, int cap = 60)
    {
        var windows = new (int, int)[plan.Count];
        for (int i = 0; i < plan.Count; i++)
        {
            int Reach(int sign)
            {
                int reached = 0;
                for (int from = 1; from <= cap; from += _threads)
                {
                    var shifts = Enumerable.Range(from, Math.Min(_threads, cap - from + 1)).ToList();
                    var plans = shifts.Select(s => (IReadOnlyList<RideInput>)plan.Select((p, j) => j == i ? p.Shifted(sign * s) : p).ToList()).ToList();
                    var results = PlayAll(plans);
                    for (int s = 0; s < shifts.Count; s++)
                    {
                        if (!results[s].Finished) return reached;
                        reached = shifts[s];
                    }
                }
                return reached;
            }
            windows[i] = (Reach(-1), Reach(+1));
        }
        return windows;
    }

    /// <summary>Moves each input to the middle of its window where the run still finishes there; returns the plan and its windows.</summary>
    public (List<RideInput> plan, (int earlier, int later)[] windows) Centre(List<RideInput> plan)
    {
        var windows = Windows(plan);
        var centred = new List<RideInput>(plan);
        bool moved = false;
        for (int i = 0; i < centred.Count; i++)
        {
            int shift = (windows[i].later - windows[i].earlier) / 2;
            if (shift == 0) continue;
            var trial = centred.Select((p, j) => j == i ? p.Shifted(shift) : p).ToList();
            if (Play(trial).Finished) { centred = trial; moved = true; }
        }
        return moved ? (centred, Windows(centred)) : (plan, windows);
    }

    /// <summary>
    /// A finishing plan that also collects wheel <paramref name="wheel"/>: inputs tried near where the
    /// cart passes it (closest approach first), then the usual search to the end from there.
    /// </summary>
    public List<RideInput>? SolveForWheel(List<RideInput> basePlan, int wheel, int budgetRuns = 1500)
    {
        int budget = Runs + budgetRuns;
        var plan = new List<RideInput>(basePlan);
        var baseRun = Play(plan);
        for (int round = 0; round < 3 && Runs < budget; round++)
        {
            if (baseRun.Wheels[wheel]) return baseRun.Finished ? plan : Search(plan, baseRun, 0, budget);
            // The frames around where the cart is nearest the wheel.
            int near = baseRun.WheelNearestFrame[wheel];
            if (near <= 0) return null;
            var options = new List<RideInput>();
            // Wider than the way through: a wheel off the path may need a long brake to drop short of a jump, or a jump well before it.
            foreach (var (kind, hold) in KINDS.Concat(new[] { (RideKind.Jump, 10), (RideKind.Brake, 150), (RideKind.Brake, 240) }))
                for (int f = near + 30; f >= near - 2 * REACH_BACK && f > baseRun.StartFrame + 2; f -= 5)
                    options.Add(new RideInput(f, kind, hold));
            var plans = options.Select(o => (IReadOnlyList<RideInput>)plan.Where(p => p.End < o.Frame - 2 || p.Frame > o.End + 2).Append(o).OrderBy(p => p.Frame).ToList()).ToList();
            // And the plan without each of its inputs (a wheel below may want a jump left out).
            for (int j = 0; j < plan.Count; j++)
            {
                options.Add(plan[j]);
                plans.Add(plan.Where((_, k) => k != j).ToList());
            }
            var results = PlayAll(plans, near + LOOK_AHEAD);
            int best = -1;
            for (int i = 0; i < results.Length; i++)
            {
                if (results[i].Wheels[wheel] && (best < 0 || !results[best].Wheels[wheel])) best = i;
                else if (best < 0 || (!results[best].Wheels[wheel] && results[i].WheelDistance[wheel] < results[best].WheelDistance[wheel])) best = i;
            }
            if (best < 0) return null;
            _say($"  wheel {wheel}: {(best >= plans.Count - plan.Count ? "-" : "+")} {options[best]} (closest {results[best].WheelDistance[wheel]:F1})");
            plan = (List<RideInput>)plans[best];
            baseRun = Play(plan);
        }
        if (!baseRun.Wheels[wheel]) return null;
        return baseRun.Finished ? plan : Search(plan, baseRun, 0, budget);
    }
}
