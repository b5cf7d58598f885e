namespace RicketyRails.Desktop.Tests;

/// <summary>
/// The solver's search against small model levels: each hazard crashes the cart on its frame unless
/// the plan meets its rule, so a test can state exactly which inputs clear it. The real level runs
/// are covered by the recorded-run replays; these show the search itself finds its way.
/// </summary>
public class SolverSearchTests
{
    const int START = 100, FINISH = 2000;

    /// <summary>A level as a list of hazards in riding order; the cart moves on a quarter unit a frame.</summary>
    sealed class Model
    {
        readonly List<(int frame, Func<IReadOnlyList<RideInput>, bool> clears)> _hazards = new();
        public Func<IReadOnlyList<RideInput>, bool>? Wheel2;

        public Model Hazard(int frame, Func<IReadOnlyList<RideInput>, bool> clears)
        {
            _hazards.Add((frame, clears));
            return this;
        }

        static float X(int frame) => (frame - START) * 0.25f;

        public RunOutcome Play(IReadOnlyList<RideInput> plan, int stopAfter)
        {
            var o = new RunOutcome { StartFrame = START };
            if (Wheel2 is not null && (stopAfter == 0 || stopAfter >= 1250))
            {
                o.WheelNearestFrame[2] = 1250;
                o.WheelDistance[2] = Wheel2(plan) ? 0f : 10f;
                o.Wheels[2] = Wheel2(plan);
            }
            foreach (var (frame, clears) in _hazards.OrderBy(h => h.frame))
            {
                if (stopAfter > 0 && frame > stopAfter) return Stopped(o, stopAfter);
                if (clears(plan)) continue;
                o.Frame = frame;
                o.MaxX = X(frame);
                o.Failure = $"the cart crashed on frame {frame}";
                return o;
            }
            if (stopAfter > 0 && FINISH > stopAfter) return Stopped(o, stopAfter);
            o.Finished = true;
            o.Frame = o.EndFrame = FINISH;
            o.FinishFrame = FINISH - 100;
            o.MaxX = X(FINISH);
            return o;
        }

        static RunOutcome Stopped(RunOutcome o, int at)
        {
            o.Frame = at;
            o.MaxX = X(at);
            return o;
        }
    }

    static bool JumpIn(IReadOnlyList<RideInput> plan, int from, int to, int minHold = 1) =>
        plan.Any(p => p.Kind == RideKind.Jump && p.Frame >= from && p.Frame <= to && p.Hold >= minHold);

    static bool BrakeOver(IReadOnlyList<RideInput> plan, int from, int to) =>
        plan.Any(p => p.Kind == RideKind.Brake && p.Frame <= from && p.End >= to);

    static List<RideInput>? Solve(Model model, List<RideInput> seed, int threads = 2) =>
        new Solver(model.Play, threads, _ => { }).Solve(seed, 20000);

    [Fact]
    public void From_no_input_a_held_jump_is_found_inside_the_gap_window()
    {
        var model = new Model().Hazard(1000, p => JumpIn(p, 960, 985, minHold: 10));
        var plan = Solve(model, new List<RideInput>());
        Assert.NotNull(plan);
        var jump = Assert.Single(plan!);
        Assert.Equal(RideKind.Jump, jump.Kind);
        Assert.InRange(jump.Frame, 960, 985);
        Assert.True(jump.Hold >= 10, $"held {jump.Hold}");
        Assert.True(model.Play(plan, 0).Finished);
    }

    [Fact]
    public void A_crash_before_the_last_scheduled_input_gets_an_input_before_it_and_keeps_the_later_one()
    {
        var model = new Model().Hazard(1000, p => JumpIn(p, 960, 985)).Hazard(1520, p => JumpIn(p, 1480, 1510));
        var plan = Solve(model, new List<RideInput> { new(1500, RideKind.Jump, 3) });
        Assert.NotNull(plan);
        Assert.Contains(new RideInput(1500, RideKind.Jump, 3), plan!);
        Assert.True(model.Play(plan, 0).Finished);
    }

    [Fact]
    public void An_earlier_input_out_of_reach_of_added_ones_is_held_longer()
    {
        // The brake must cover 740-800, so no input added in the three seconds before the crash can help.
        var model = new Model().Hazard(1000, p => BrakeOver(p, 740, 800) && JumpIn(p, 960, 985));
        var plan = Solve(model, new List<RideInput> { new(735, RideKind.Brake, 20), new(970, RideKind.Jump, 10) });
        Assert.NotNull(plan);
        Assert.True(model.Play(plan!, 0).Finished);
        var brake = Assert.Single(plan!, p => p.Kind == RideKind.Brake);
        Assert.True(brake.Hold > 20, $"brake held {brake.Hold}");
    }

    /// <summary>Any jump over the gap at 1000 gets past it, but only a late one reaches the high track; an early one drops to a low track that ends in a crash long after.</summary>
    static Model TwoRoutes() => new Model()
        .Hazard(1000, p => JumpIn(p, 900, 990))
        .Hazard(1600, p => JumpIn(p, 960, 990));

    [Fact]
    public void A_route_that_dead_ends_beyond_the_look_ahead_is_backed_out_of()
    {
        var model = TwoRoutes();
        var plan = Solve(model, new List<RideInput>());
        Assert.NotNull(plan);
        Assert.True(model.Play(plan!, 0).Finished);
        Assert.Contains(plan!, p => p.Kind == RideKind.Jump && p.Frame >= 960 && p.Frame <= 990);
    }

    [Fact]
    public void The_same_level_gives_the_same_plan_whatever_the_number_of_threads()
    {
        var one = Solve(TwoRoutes(), new List<RideInput>(), threads: 1);
        var many = Solve(TwoRoutes(), new List<RideInput>(), threads: 6);
        Assert.NotNull(one);
        Assert.Equal(one, many);
    }

    [Theory]
    [InlineData("a brake held over the drop just before it")]
    [InlineData("a jump long before it, to a track that runs on to it")]
    public void A_run_collecting_a_missed_wheel_is_found_and_still_finishes(string wheelWants)
    {
        Func<IReadOnlyList<RideInput>, bool> collects = wheelWants.StartsWith("a brake", StringComparison.Ordinal)
            ? p => BrakeOver(p, 1180, 1230)
            : p => JumpIn(p, 700, 720);
        var model = new Model { Wheel2 = collects }.Hazard(1000, p => JumpIn(p, 960, 985));
        var solver = new Solver(model.Play, 2, _ => { });
        var plan = solver.Solve(new List<RideInput>());
        Assert.NotNull(plan);
        Assert.False(model.Play(plan!, 0).Wheels[2]);
        var wheelPlan = solver.SolveForWheel(plan!, 2);
        Assert.NotNull(wheelPlan);
        var run = model.Play(wheelPlan!, 0);
        Assert.True(run.Finished && run.Wheels[2]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_needless_input_is_dropped_and_the_window_is_measured_and_centred(int threads)
    {
        var model = new Model().Hazard(1000, p => JumpIn(p, 960, 985)).Hazard(1600, p => JumpIn(p, 1550, 1599));
        var solver = new Solver(model.Play, threads, _ => { });
        var plan = solver.Prune(new List<RideInput> { new(500, RideKind.Brake, 30), new(965, RideKind.Jump, 3), new(1560, RideKind.Jump, 3) });
        Assert.Equal(new[] { new RideInput(965, RideKind.Jump, 3), new RideInput(1560, RideKind.Jump, 3) }, plan);
        // 960-985 around 965: 5 frames earlier, 20 later; the second is capped half a second later.
        Assert.Equal(new[] { (5, 20), (10, Solver.WINDOW_CAP) }, solver.Windows(plan));
        var (centred, windows) = solver.Centre(plan);
        Assert.Equal(972, centred[0].Frame);
        Assert.Equal((12, 13), windows[0]);
    }

    static Tweak T(string group, int order, double penalty = 0) => new(group, order, 1, penalty, new List<RideInput>(), $"{group} {order}");

    [Theory]
    // works: which tweaks get past; expected: the first picks in order.
    [InlineData("a:0,a:1,a:2,a:3,a:4", "01110", "2")]          // the middle of the stretch
    [InlineData("a:0,a:1,a:2,a:3,a:4", "11011", "0,3")]        // two stretches of two: the earlier first on a tie
    [InlineData("a:-2,a:-1,a:1,a:2", "1111", "0,2")]           // a missing order (the unmoved input) splits a stretch
    [InlineData("b:0,b:1,a:0,a:1", "1111", "2,0")]             // same width: the one without the penalty first
    [InlineData("a:0,a:1,a:2,a:3,a:4,a:5,a:6,a:7", "11111111", "3,6,2")] // a wide stretch: middle, late, early
    [InlineData("a:0,a:1", "00", "")]
    public void Ranking_takes_the_middle_of_the_widest_stretch_that_works(string tweaks, string works, string expected)
    {
        var list = tweaks.Split(',').Select(t => T(t.Split(':')[0], int.Parse(t.Split(':')[1]), t.StartsWith('b') ? 0.5 : 0)).ToList();
        var ranked = PlanTweaks.Rank(list, i => works[i] == '1');
        var want = expected.Length == 0 ? new List<int>() : expected.Split(',').Select(int.Parse).ToList();
        Assert.Equal(want, ranked.Take(want.Count == 0 ? int.MaxValue : want.Count).ToList());
    }

    [Fact]
    public void Changes_around_a_failure_never_overlap_an_input_of_their_kind_nor_come_before_the_start()
    {
        var plan = new List<RideInput> { new(300, RideKind.Jump, 18), new(420, RideKind.Brake, 60), new(440, RideKind.Jump, 3) };
        var tweaks = PlanTweaks.Around(plan, 450, 290, 180, PlanTweaks.ADDED);
        Assert.Contains(tweaks, t => t.Group == "drop 0");   // the first input is within twice the reach
        Assert.Contains(tweaks, t => t.Group == "hold 1");
        foreach (var t in tweaks)
        {
            Assert.All(t.Plan, p => Assert.True(p.Frame > 290, t.Label));
            foreach (var kind in new[] { RideKind.Jump, RideKind.Brake })
            {
                var same = t.Plan.Where(p => p.Kind == kind).OrderBy(p => p.Frame).ToList();
                for (int i = 1; i < same.Count; i++) Assert.True(same[i].Frame > same[i - 1].End + 1, t.Label);
            }
        }
    }
}
