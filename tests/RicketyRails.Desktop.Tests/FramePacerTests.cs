namespace RicketyRails.Desktop.Tests;

public class FramePacerTests
{
    /// <summary>A clock that moves only when the pacer sleeps (a yield takes a tenth of a millisecond) or a frame's work is simulated.</summary>
    sealed class FakeClock
    {
        public double Now;
        public int Samples;
        public FramePacer Pacer(int rate) => new(rate, () => Now, ms => Now += Math.Max(ms, 0.1) / 1000.0);
    }

    [Theory]
    [InlineData(60, 1.0 / 63.0)]
    [InlineData(144, 1.0 / 151.2)]
    [InlineData(0, 1.0 / 63.0)]     // no rate reported: 60 Hz assumed
    public void The_cap_sits_just_above_the_display_rate(int rate, double interval)
        => Assert.Equal(interval, new FakeClock().Pacer(rate).Interval, 9);

    [Fact]
    public void Short_frames_are_held_to_the_rate_and_input_is_read_while_waiting()
    {
        var c = new FakeClock();
        var pacer = c.Pacer(60);
        double first = c.Now;
        pacer.Wait(() => c.Samples++);
        for (int frame = 0; frame < 63; frame++)
        {
            c.Now += 0.004;   // a frame's work
            pacer.Wait(() => c.Samples++);
        }
        // 63 frames after the first start take one second (to within the last sleep's overshoot).
        Assert.InRange(c.Now - first, 1.0, 1.0 + 0.0015);
        Assert.True(c.Samples > 63 * 10, $"only {c.Samples} input samples while waiting");
    }

    [Fact]
    public void A_long_frame_does_not_make_the_next_ones_race_to_catch_up()
    {
        var c = new FakeClock();
        var pacer = c.Pacer(60);
        pacer.Wait(() => { });
        c.Now += 0.5;   // a stall
        Assert.Equal(0.0, pacer.Wait(() => { }));
        c.Now += 0.001;
        Assert.True(pacer.Wait(() => { }) > 0.01, "the frame after a stall waits its full interval again");
    }
}
