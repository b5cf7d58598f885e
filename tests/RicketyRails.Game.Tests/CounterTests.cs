/*
 * Checks the HUD counters' numbers, timing and visibility, along with the flying images and number
 * strings they use. The items-added tests go through RunItemsAdded, which starts the presentation
 * as a coroutine, steps the host in short fixed frames and samples the HUD after each one into a
 * Recording; the tests then compare its times and numbers. The remaining tests drive a counter, a
 * MoveAlongCurve or NumberText directly.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public class CounterTests
{
    /// <summary>
    /// Frames of 5 ms are short enough for event times to be compared to two decimals.
    /// </summary>
    const float DT = 0.005f;

    /// <summary>What the items-added presentation showed, frame by frame.</summary>
    sealed class Recording
    {
        /// <summary>
        /// An entry is added only when the text differs from the last one, so the list holds the
        /// successive numbers and when each first appeared.
        /// </summary>
        public readonly List<(double time, string text)> texts = new();
        public readonly List<double> launches = new();
        /// <summary>
        /// Minus one means not seen yet, and lets each time be recorded only once.
        /// </summary>
        public double punchStart = -1, panelHidden = -1;
        public string panelNumber = "";
        public bool done;
    }

    /// <summary>
    /// The counter starts at stored minus added and must climb to stored: 15 added with 20 stored
    /// runs from 5 to 20. The time limit only bounds the loop, and a presentation that has not
    /// finished by then fails.
    /// </summary>
    static Recording RunItemsAdded(int added, int stored, float seconds = 6f)
    {
        using var t = new TestHost();
        SaveLoad.SetNumLives(stored);
        var canvas = UiBuild.Canvas("HudCanvas", new Vector2(1280f, 720f));
        var hud = LevelHud.Build(canvas.transform);
        var lives = hud.lives;
        lives.Show();
        lives.SetQuantity(stored - added, false);
        t.Frames(1);
        var rec = new Recording();
        double t0 = t.Host.Time.time;
        // Images are told apart by identity, so one that stays in flight over many samples counts
        // as a single launch, timed at the sample that first finds it.
        var seen = new HashSet<MoveAlongCurve>(ReferenceEqualityComparer.Instance);
        var routine = lives.StartCoroutine(Wrap(lives.ShowItemsAdded(added, canvas.gameObject, null, null, null, null, null), rec));
        void Sample()
        {
            double now = t.Host.Time.time - t0;
            foreach (var m in GameObject.FindObjectsOfType<MoveAlongCurve>())
                if (seen.Add(m)) rec.launches.Add(now);
            string text = lives.quantityText!.text;
            if (rec.texts.Count == 0 || rec.texts[^1].text != text) rec.texts.Add((now, text));
            if (rec.punchStart < 0 && lives.IsPunching) rec.punchStart = now;
            // While the panel is up its number is overwritten, leaving the last one shown. The
            // test for a time above zero keeps the sample taken before the first frame from
            // counting as the panel being hidden.
            if (lives.extraItemsRect!.gameObject.activeSelf) rec.panelNumber = lives.numExtraItems!.text;
            else if (rec.panelHidden < 0 && now > 0) rec.panelHidden = now;
        }
        // This sample at time zero catches the starting number before any frame can change it.
        Sample();
        for (int i = 0; i < seconds / DT && !rec.done; i++)
        {
            t.Frames(1, DT);
            Sample();
        }
        Assert.True(rec.done, "the presentation ran to its end");
        return rec;
    }

    static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator inner, Recording rec)
    {
        // The nested routine runs to its end before control returns here, so done is set only once
        // the whole presentation is over.
        yield return inner;
        rec.done = true;
    }

    static int[] Numbers(Recording r) => r.texts.Select(x => int.Parse(x.text, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    [Fact]
    public void One_item_added_flies_at_two_seconds_and_lands_on_the_stored_count_with_a_punch()
    {
        var r = RunItemsAdded(1, 6);
        Assert.Equal([5, 6], Numbers(r));
        Assert.Equal("1", r.panelNumber);
        Assert.Equal(2.0, Assert.Single(r.launches), 2);
        // The number changes 0.45 s after the launch, in step with the punch, and the panel goes
        // two seconds after that.
        Assert.Equal(2.45, r.texts[1].time, 2);
        Assert.Equal(2.45, r.punchStart, 2);
        Assert.Equal(4.45, r.panelHidden, 2);
    }

    [Fact]
    public void Fifteen_items_fly_one_by_one_while_the_number_climbs_one_per_launch()
    {
        var r = RunItemsAdded(15, 20);
        Assert.Equal(15, r.launches.Count);
        // Sixteen numbers for fifteen launches: the starting 5, then one more for each image up to
        // 20.
        Assert.Equal(Enumerable.Range(5, 16).ToArray(), Numbers(r));
        // Well inside three seconds of sliding, the pace speeds up but never reaches its fastest.
        var gaps = r.launches.Zip(r.launches.Skip(1), (a, b) => b - a).ToArray();
        // A wait can end only on a frame, so the upper limit allows one and a half frames over 0.1
        // s.
        Assert.All(gaps, g => Assert.InRange(g, 0.06, 0.1 + DT * 1.5));
        Assert.True(gaps[^1] < gaps[0] - 0.02, "the launches come faster");
    }

    [Fact]
    public void No_items_added_shows_the_stored_count_throughout_and_punches_after_the_waits()
    {
        var r = RunItemsAdded(0, 6);
        Assert.Empty(r.launches);
        Assert.Equal([6], Numbers(r));
        Assert.Equal(2.35, r.punchStart, 2);
        Assert.Equal(4.35, r.panelHidden, 2);
    }

    [Fact]
    public void Large_amounts_reach_the_fastest_pace_and_then_each_image_stands_for_one_more_item()
    {
        var r = RunItemsAdded(300, 310, seconds: 12f);
        var gaps = r.launches.Zip(r.launches.Skip(1), (a, b) => b - a).ToArray();
        // Launches begin at 2.0 s, so this finds the first one later than 5.05 s. From there on,
        // the gaps must hold at 0.03 s plus the frame allowance.
        int fast = Array.FindIndex(r.launches.ToArray(), x => x - 2.0 > 3.0 + 0.05);
        Assert.True(fast > 0, "sliding went past three seconds");
        Assert.All(gaps[fast..], g => Assert.InRange(g, 0.03 - 1e-6, 0.03 + DT * 1.5));
        var numbers = Numbers(r);
        Assert.Equal(10, numbers[0]);
        Assert.Equal(310, numbers[^1]);
        // Past the fastest pace the steps between shown numbers grow by one per launch.
        var steps = numbers.Zip(numbers.Skip(1), (a, b) => b - a).ToArray()[..^1];
        // The final step was cut off above because it may be only what is left of the 300. Up to
        // six of the others are compared, and the limit of Length - 1 keeps the index i - 1 from
        // going below zero.
        int lastSteps = Math.Min(6, steps.Length - 1);
        for (int i = steps.Length - lastSteps; i < steps.Length; i++) Assert.Equal(steps[i - 1] + 1, steps[i]);
        Assert.True(r.launches.Count < 100, $"{r.launches.Count} images stood for 300 items");
    }

    [Fact]
    public void A_second_number_during_the_punch_shows_at_once_without_restarting_the_punch()
    {
        using var t = new TestHost();
        var canvas = UiBuild.Canvas("HudCanvas", new Vector2(1280f, 720f));
        var crystals = LevelHud.Build(canvas.transform).crystals;
        crystals.Show();
        t.Frames(1);
        var rt = crystals.quantityText!.rectTransform;
        crystals.SetQuantity(10, true);
        float biggest = 0f;
        for (int i = 0; i < 6; i++)
        {
            t.Frames(1, 0.02f);
            // The scale rises and falls back within the punch, so the peak is tracked over the
            // frames.
            biggest = MathF.Max(biggest, rt.localScale.X);
        }
        crystals.SetQuantity(11, true);
        // No frame has run since the call, so the text must have changed within it.
        Assert.Equal("11", crystals.quantityText.text);
        // Five more frames bring the total to 0.22 s, past one 0.2 s punch, while one restarted at
        // 0.12 s would last until 0.32 s.
        t.Frames(5, 0.02f);
        Assert.False(crystals.IsPunching, "one punch of 0.2 s, not restarted at 0.12 s");
        Assert.Equal(Vector3.One, rt.localScale);
        Assert.True(biggest > 1.2f, $"the number swelled (to {biggest})");
        crystals.SetQuantity(12, true);
        Assert.True(crystals.IsPunching, "a new number after the punch punches again");
    }

    [Fact]
    public void A_counter_starts_hidden_with_its_shop_button_off_and_the_button_switches_with_its_plus_sign()
    {
        using var t = new TestHost();
        var canvas = UiBuild.Canvas("HudCanvas", new Vector2(1280f, 720f));
        var hud = LevelHud.Build(canvas.transform);
        t.Frames(1);
        Assert.False(hud.lives.gameObject.activeSelf);
        hud.lives.Show();
        Assert.True(hud.lives.gameObject.activeInHierarchy);
        Assert.False(hud.lives.openShopButton!.enabled, "the shop buttons wait to be enabled");

        int clicks = 0;
        hud.lives.SetButtonEvent(() => clicks++);
        hud.lives.DisableShopButton();
        Assert.False(hud.lives.openShopButton!.enabled);
        Assert.False(hud.lives.addImage!.enabled);
        hud.lives.EnableShopButton();
        Assert.True(hud.lives.openShopButton.enabled && hud.lives.addImage.enabled);
        hud.lives.openShopButton.Click();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_counter_shown_before_it_ever_woke_stays_shown()
    {
        using var t = new TestHost();
        var canvas = UiBuild.Canvas("HudCanvas", new Vector2(1280f, 720f));
        var holder = UiBuild.Fill(canvas.transform, "Holder");
        // The holder is switched off before the HUD is built, so Show is called on a counter that
        // is not yet awake. Waking must not undo it, while the lives counter, never shown, must
        // still end up hidden.
        holder.gameObject.SetActive(false);
        var hud = LevelHud.Build(holder);
        hud.crystals.Show();
        holder.gameObject.SetActive(true);
        t.Frames(1);
        Assert.True(hud.crystals.gameObject.activeInHierarchy);
        Assert.False(hud.lives.gameObject.activeSelf);
    }

    [Fact]
    public void A_flying_image_follows_its_curve_for_its_time_and_then_removes_itself()
    {
        using var t = new TestHost();
        var go = new GameObject("Slide");
        var mover = go.AddComponent<MoveAlongCurve>();
        t.Frames(1, 0.05f);
        Assert.Equal(MoveAlongCurveState.NotStarted, mover.CurrentState);
        Assert.Equal(Vector3.Zero, go.transform.position);

        Vector3 from = new(100f, 100f, 0f), to = new(10f, 600f, 0f), ctrl = new(50f, 100f, 0f);
        mover.StartMovement(from, to, ctrl, 0.2f);
        t.Frames(2, 0.05f);
        // Half of the 0.2 s has passed, so this is a quadratic curve at t = 0.5 with weights 0.25,
        // 0.5 and 0.25, which comes to (52.5, 225).
        var half = 0.25f * from + 0.5f * ctrl + 0.25f * to;
        Assert.True(Vector3.Distance(half, go.transform.position) < 1e-3f, $"half way: {go.transform.position}");
        // At 0.15 s the image must still exist; the next frame brings it to 0.2 s and it is gone.
        t.Frames(1, 0.05f);
        Assert.True(go.Alive());
        t.Frames(1, 0.05f);
        Assert.True(go.IsDestroyed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(99999)]
    [InlineData(1 << 20)]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    public void Counts_are_written_in_plain_decimal_digits_and_shared(int value)
    {
        NumberText.Warm(value);
        string s = NumberText.Of(value);
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), s);
        // The same string object is required only from 0 up to 1048575. For 1 << 20, negative
        // values and int.MaxValue only the text is checked.
        if (value is >= 0 and < 1 << 20) Assert.Same(s, NumberText.Of(value));
    }
}
