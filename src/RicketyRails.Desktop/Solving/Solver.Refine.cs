namespace RicketyRails.Desktop;

/// <summary>Making a finishing plan lean and forgiving: fewer inputs, each in the middle of its window, holds that widen the narrowest.</summary>
public sealed partial class Solver
{
    /// <summary>How far an input is moved each way when its window is measured (half a second).</summary>
    public const int WINDOW_CAP = 30;

    /// <summary>Drops inputs the run finishes without, latest first.</summary>
    public List<RideInput> Prune(List<RideInput> plan)
    {
        var kept = new List<RideInput>(plan);
        while (kept.Count > 0)
        {
            var withouts = Enumerable.Range(0, kept.Count).Select(i => (IReadOnlyList<RideInput>)kept.Where((_, j) => j != i).ToList()).ToList();
            var results = PlayAll(withouts);
            int drop = Array.FindLastIndex(results, r => r.Finished);
            if (drop < 0) break;
            kept = (List<RideInput>)withouts[drop];
        }
        return kept;
    }

    /// <summary>For each input, how many frames it can move earlier and later with the run still finishing (up to <see cref="WINDOW_CAP"/>).</summary>
    public (int earlier, int later)[] Windows(List<RideInput> plan) => Windows(plan, Enumerable.Range(0, plan.Count).ToList());

    /// <summary>How far input <paramref name="i"/> of the plan moves each way with the run still finishing.</summary>
    public (int earlier, int later) Window(List<RideInput> plan, int i) => Windows(plan, new[] { i })[i];

    /// <summary>
    /// The windows of the inputs named, measured together: each wave moves every input whose window
    /// is still open one or more frames further each way, so the threads stay busy to the end.
    /// </summary>
    (int earlier, int later)[] Windows(List<RideInput> plan, IReadOnlyList<int> inputs)
    {
        var reached = new int[plan.Count, 2];
        var open = inputs.SelectMany(i => new[] { (i, side: 0), (i, side: 1) }).ToList();
        while (open.Count > 0)
        {
            int per = Math.Max(1, (_threads + open.Count - 1) / open.Count);
            var trials = new List<((int i, int side) pair, int shift)>();
            foreach (var pair in open)
                for (int s = reached[pair.i, pair.side] + 1; s <= Math.Min(WINDOW_CAP, reached[pair.i, pair.side] + per); s++)
                    trials.Add((pair, s));
            var results = PlayAll(trials.Select(t => (IReadOnlyList<RideInput>)plan
                .Select((p, j) => j == t.pair.i ? p.Shifted(t.pair.side == 0 ? -t.shift : t.shift) : p).ToList()).ToList());
            var closed = new HashSet<(int, int)>();
            for (int k = 0; k < trials.Count; k++)
            {
                var (pair, shift) = trials[k];
                if (closed.Contains(pair)) continue;
                if (results[k].Finished) reached[pair.i, pair.side] = shift;
                else closed.Add(pair);
            }
            open = open.Where(p => !closed.Contains(p) && reached[p.i, p.side] < WINDOW_CAP).ToList();
        }
        var windows = new (int, int)[plan.Count];
        for (int i = 0; i < plan.Count; i++) windows[i] = (reached[i, 0], reached[i, 1]);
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
