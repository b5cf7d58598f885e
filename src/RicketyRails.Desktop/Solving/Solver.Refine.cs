namespace RicketyRails.Desktop;

/// <summary>Making a finishing plan lean and forgiving: fewer inputs, each in the middle of its window, holds that widen the narrowest.</summary>
public sealed partial class Solver
{
    /// <summary>How far an input is moved each way when its window is measured.</summary>
    public const int WINDOW_CAP = 60;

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

    /// <summary>For each input, how many frames it can move earlier and later with the run still finishing (up to <see cref="WINDOW_CAP"/>).</summary>
    public (int earlier, int later)[] Windows(List<RideInput> plan)
    {
        var windows = new (int, int)[plan.Count];
        for (int i = 0; i < plan.Count; i++) windows[i] = Window(plan, i);
        return windows;
    }

    /// <summary>How far input <paramref name="i"/> of the plan moves each way with the run still finishing.</summary>
    public (int earlier, int later) Window(List<RideInput> plan, int i) => (Reach(plan, i, -1), Reach(plan, i, +1));

    int Reach(List<RideInput> plan, int i, int sign)
    {
        int reached = 0;
        for (int from = 1; from <= WINDOW_CAP; from += _threads)
        {
            var shifts = Enumerable.Range(from, Math.Min(_threads, WINDOW_CAP - from + 1)).ToList();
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

    /// <summary>The narrowest window of a plan in frames (int.MaxValue for a plan with no input).</summary>
    public static int Narrowest((int earlier, int later)[] windows) =>
        windows.Length == 0 ? int.MaxValue : windows.Min(w => w.earlier + w.later + 1);

    /// <summary>
    /// Widens the narrowest windows: the input with the narrowest is tried with every other hold (a
    /// jump held longer may clear a gap from further back), each centred in its own window; the best
    /// is kept when the plan's narrowest window grows. Stops after <paramref name="rounds"/> tries,
    /// when nothing widens it, or once the narrowest is <paramref name="enough"/> frames wide.
    /// </summary>
    public (List<RideInput> plan, (int earlier, int later)[] windows) Widen(List<RideInput> plan, (int earlier, int later)[] windows, int rounds = 3, int enough = 30)
    {
        for (int round = 0; round < rounds && plan.Count > 0 && Narrowest(windows) < enough; round++)
        {
            int worst = Enumerable.Range(0, plan.Count).OrderBy(i => windows[i].earlier + windows[i].later).ThenBy(i => i).First();
            int before = Narrowest(windows);
            var holds = plan[worst].Kind == RideKind.Jump ? PlanTweaks.JUMP_HOLDS : PlanTweaks.BRAKE_HOLDS;
            var trials = holds.Where(h => h != plan[worst].Hold)
                .Select(h => plan.Select((p, j) => j == worst ? p with { Hold = h } : p).ToList()).ToList();
            var finished = PlayAll(trials.Select(t => (IReadOnlyList<RideInput>)t).ToList());
            List<RideInput>? best = null;
            int bestWidth = windows[worst].earlier + windows[worst].later + 1;
            for (int t = 0; t < trials.Count; t++)
            {
                if (!finished[t].Finished) continue;
                var (e, l) = Window(trials[t], worst);
                var centred = trials[t].Select((p, j) => j == worst ? p.Shifted((l - e) / 2) : p).ToList();
                if (e + l + 1 > bestWidth && Play(centred).Finished) { best = centred; bestWidth = e + l + 1; }
            }
            if (best is null) break;
            var bestWindows = Windows(best);
            if (Narrowest(bestWindows) <= before) break;
            _say($"  widened: {plan[worst]} now {best[worst]} (narrowest {before} -> {Narrowest(bestWindows)} frames)");
            (plan, windows) = (best, bestWindows);
        }
        return (plan, windows);
    }
}
