namespace RicketyRails.Desktop;

/// <summary>
/// One change to a plan the search may try: an input added, or an existing one moved, held for
/// another length or left out. Tweaks of one <see cref="Group"/> are neighbours along
/// <see cref="Order"/> (whole steps), so a stretch of neighbours that all work shows how much slack
/// the change has; <see cref="Spacing"/> is roughly how many frames of slack one step is worth.
/// </summary>
public sealed record Tweak(string Group, int Order, int Spacing, double Penalty, List<RideInput> Plan, string Label);

/// <summary>The changes tried around a failure, and how the ones that work are ranked.</summary>
public static class PlanTweaks
{
    /// <summary>Frames between the candidate frames of an added input.</summary>
    public const int STEP = 5;
    /// <summary>Frames between the shifts tried for an existing input.</summary>
    public const int SHIFT_STEP = 3;
    public const int MAX_SHIFT = 30;
    /// <summary>Inputs added: low, middle and high jumps, short and long brakes.</summary>
    public static readonly (RideKind kind, int hold)[] ADDED = { (RideKind.Jump, 3), (RideKind.Jump, 10), (RideKind.Jump, 18), (RideKind.Brake, 30), (RideKind.Brake, 90) };
    /// <summary>Hold lengths tried for an existing input (a jump rises for up to 18 frames held).</summary>
    public static readonly int[] JUMP_HOLDS = { 1, 3, 6, 10, 14, 18 };
    public static readonly int[] BRAKE_HOLDS = { 10, 20, 30, 45, 60, 90, 120, 180, 240 };

    /// <summary>
    /// Everything worth trying against a failure on frame <paramref name="fail"/>: inputs of
    /// <paramref name="added"/> kinds on every <paramref name="step"/>th frame of the
    /// <paramref name="reachBack"/> frames before it, and for each existing input pressed in twice that
    /// span (the cause is often an earlier input: a jump held too short, a brake too late), its
    /// shifts, other holds and its removal. No input is pressed before <paramref name="startFrame"/>,
    /// and two inputs of one kind never overlap (the second press would be lost in the first).
    /// </summary>
    public static List<Tweak> Around(IReadOnlyList<RideInput> plan, int fail, int startFrame, int reachBack, IReadOnlyList<(RideKind kind, int hold)> added, int step = STEP)
    {
        var tweaks = new List<Tweak>();
        int lowest = Math.Max(startFrame + 1, fail - reachBack);
        for (int k = 0; k < added.Count; k++)
        {
            var (kind, hold) = added[k];
            string group = $"add {Name(kind)} {hold}";
            // Brakes cost time, so among equal stretches a jump is tried first.
            double penalty = kind == RideKind.Brake ? 0.5 : 0;
            for (int f = fail - 2, n = 0; f >= lowest; f -= step, n++)
            {
                var input = new RideInput(f, kind, hold);
                if (!Clear(plan, input, -1)) continue;
                tweaks.Add(new Tweak(group, -n, step, penalty, With(plan, -1, input), $"+ {input}"));
            }
        }
        for (int i = 0; i < plan.Count; i++)
        {
            var old = plan[i];
            if (old.Frame >= fail || old.Frame < fail - 2 * reachBack) continue;
            for (int s = -MAX_SHIFT; s <= MAX_SHIFT; s += SHIFT_STEP)
            {
                var moved = old.Shifted(s);
                if (s == 0 || moved.Frame <= startFrame || moved.Frame >= fail || !Clear(plan, moved, i)) continue;
                tweaks.Add(new Tweak($"shift {i}", s / SHIFT_STEP, SHIFT_STEP, 1, With(plan, i, moved), $"~ {old} moved {s:+0;-0}"));
            }
            var holds = old.Kind == RideKind.Jump ? JUMP_HOLDS : BRAKE_HOLDS;
            for (int h = 0; h < holds.Length; h++)
            {
                var held = old with { Hold = holds[h] };
                if (holds[h] == old.Hold || !Clear(plan, held, i)) continue;
                tweaks.Add(new Tweak($"hold {i}", h, 2, 1, With(plan, i, held), $"~ {old} held {holds[h]}"));
            }
            tweaks.Add(new Tweak($"drop {i}", 0, 3, 1, With(plan, i, null), $"- {old}"));
        }
        return tweaks;
    }

    /// <summary>
    /// The tweaks that <paramref name="works"/>, best first: per group, each stretch of neighbours
    /// that all work, scored by its width in frames. Each stretch gives its middle, then (when at
    /// least four wide) its late and early quarter points: a stretch can span two routes (an early
    /// jump to a low track, a late one to a high track), and a search that backs up out of the middle
    /// should try the other ends before another kind of input.
    /// </summary>
    public static List<int> Rank(IReadOnlyList<Tweak> tweaks, Func<int, bool> works)
    {
        var stretches = new List<(double score, int first, List<int> members)>();
        foreach (var group in Enumerable.Range(0, tweaks.Count).GroupBy(i => tweaks[i].Group))
        {
            var ordered = group.OrderBy(i => tweaks[i].Order).ToList();
            int start = -1;
            for (int j = 0; j <= ordered.Count; j++)
            {
                bool on = j < ordered.Count && works(ordered[j]);
                bool joined = on && start >= 0 && tweaks[ordered[j]].Order == tweaks[ordered[j - 1]].Order + 1;
                if (start >= 0 && !joined)
                {
                    var members = ordered.GetRange(start, j - start);
                    int mid = members[(members.Count - 1) / 2];
                    stretches.Add((members.Count * tweaks[mid].Spacing - tweaks[mid].Penalty, mid, members));
                    start = -1;
                }
                if (on && start < 0) start = j;
            }
        }
        var ranked = new List<int>();
        foreach (var (_, mid, members) in stretches.OrderByDescending(s => s.score).ThenBy(s => s.first))
        {
            ranked.Add(mid);
            if (members.Count < 4) continue;
            ranked.Add(members[members.Count * 3 / 4]);
            ranked.Add(members[members.Count / 4]);
        }
        return ranked;
    }

    static string Name(RideKind kind) => kind == RideKind.Jump ? "jump" : "brake";

    /// <summary>True when <paramref name="input"/> keeps a frame's gap to every other input of its kind (index <paramref name="except"/> is the one it replaces).</summary>
    static bool Clear(IReadOnlyList<RideInput> plan, RideInput input, int except)
    {
        for (int j = 0; j < plan.Count; j++)
        {
            if (j == except || plan[j].Kind != input.Kind) continue;
            if (input.Frame <= plan[j].End + 1 && input.End >= plan[j].Frame - 1) return false;
        }
        return true;
    }

    /// <summary>The plan with input <paramref name="index"/> replaced (or, at -1, added; or, for null, removed), in frame order.</summary>
    static List<RideInput> With(IReadOnlyList<RideInput> plan, int index, RideInput? input)
    {
        var list = new List<RideInput>(plan.Count + 1);
        for (int j = 0; j < plan.Count; j++) if (j != index) list.Add(plan[j]);
        if (input is { } add) list.Add(add);
        list.Sort((a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Kind.CompareTo(b.Kind));
        return list;
    }
}
