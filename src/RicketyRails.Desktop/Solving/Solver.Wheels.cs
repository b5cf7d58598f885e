namespace RicketyRails.Desktop;

/// <summary>Finding a run for a golden wheel the main run misses.</summary>
public sealed partial class Solver
{
    /// <summary>Rounds of moving closer to a wheel before giving up on it.</summary>
    public const int WHEEL_ROUNDS = 8;
    /// <summary>Runs that collect the wheel followed to the finish before giving up on it.</summary>
    public const int WHEEL_TRIES = 3;
    /// <summary>How many times the reach back from a wheel doubles before the search gives up on it.</summary>
    public const int MAX_WIDEN = 2;
    /// <summary>Wider than the way through: a wheel off the path may want a long brake to drop short of a track, or a held jump well before it.</summary>
    public static readonly (RideKind kind, int hold)[] WHEEL_ADDED =
        { (RideKind.Jump, 3), (RideKind.Jump, 10), (RideKind.Jump, 18), (RideKind.Brake, 20), (RideKind.Brake, 45), (RideKind.Brake, 90), (RideKind.Brake, 180) };

    /// <summary>
    /// A finishing plan that also collects wheel <paramref name="wheel"/>: changes tried before where
    /// the cart passes closest to it; a change that collects it is followed to the finish by the
    /// usual search (the next one tried when that fails), else the change that comes closest is kept
    /// and the round repeats from there.
    /// </summary>
    public List<RideInput>? SolveForWheel(List<RideInput> basePlan, int wheel, int budgetRuns = 2500)
    {
        int budget = Runs + budgetRuns;
        var plan = Sorted(basePlan);
        var baseRun = Play(plan);
        var explored = new HashSet<string>(StringComparer.Ordinal) { Key(plan) };
        // The input a wheel wants can come long before the cart passes nearest it (a jump to a higher
        // track that runs on to it): when a round gets no closer, the next reaches twice as far back, more coarsely.
        int widen = 0;
        for (int round = 0; round < WHEEL_ROUNDS && Runs < budget; round++)
        {
            if (baseRun.Wheels[wheel]) return Search(plan, baseRun, 0, budget, explored);
            int near = baseRun.WheelNearestFrame[wheel];
            if (near <= 0) return null;
            int reach = (3 * REACH_BACK / 2) << widen;
            // Changes before the nearest pass; a frame or two past it too (a jump off the track to one above).
            var tweaks = PlanTweaks.Around(plan, near + 30, baseRun.StartFrame, reach, WHEEL_ADDED, PlanTweaks.STEP << widen)
                .Where(t => !explored.Contains(Key(t.Plan))).ToList();
            if (tweaks.Count == 0) return null;
            var results = PlayAll(tweaks.Select(t => (IReadOnlyList<RideInput>)t.Plan).ToList(), near + LOOK_AHEAD);
            // Collectors that ride on past the wheel, widest stretch first; then those that crash after it.
            var collectors = PlanTweaks.Rank(tweaks, i => results[i].Wheels[wheel] && results[i].Failure is null)
                .Concat(PlanTweaks.Rank(tweaks, i => results[i].Wheels[wheel])).Distinct().Take(WHEEL_TRIES).ToList();
            foreach (int i in collectors)
            {
                if (!explored.Add(Key(tweaks[i].Plan))) continue;
                _say($"  wheel {wheel}: {tweaks[i].Label} collects it");
                var found = Search(tweaks[i].Plan, Play(tweaks[i].Plan), 0, budget, explored);
                if (found is not null && Play(found) is { Finished: true } r && r.Wheels[wheel]) return found;
            }
            int closest = Enumerable.Range(0, tweaks.Count).Where(i => !results[i].Wheels[wheel])
                .OrderBy(i => results[i].WheelDistance[wheel]).ThenBy(i => i).FirstOrDefault(-1);
            if (closest < 0 || results[closest].WheelDistance[wheel] >= baseRun.WheelDistance[wheel] - 0.05f)
            {
                if (++widen > MAX_WIDEN) return null;
                _say($"  wheel {wheel}: no closer; reaching {(3 * REACH_BACK / 2) << widen} frames back");
                continue;
            }
            _say($"  wheel {wheel}: {tweaks[closest].Label} (closest {results[closest].WheelDistance[wheel]:F1})");
            plan = tweaks[closest].Plan;
            explored.Add(Key(plan));
            baseRun = Play(plan);
        }
        return baseRun.Wheels[wheel] ? Search(plan, baseRun, 0, budget, explored) : null;
    }
}
