using System.Diagnostics;

namespace RicketyRails.Desktop;

/// <summary>
/// Holds the loop to a frame rate where vsync does not (software GL, a virtual display, a driver that
/// ignores it), and reads the input while it waits, so a click shorter than a frame is still seen.
/// The rate sits a little above the display's, so where vsync does hold the pacer never waits.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>How far above the display rate the cap sits.</summary>
    public const double HEADROOM = 1.05;
    /// <summary>The rate assumed when the display reports none.</summary>
    public const int FALLBACK_RATE = 60;

    readonly Func<double> _now;
    readonly Action<int> _sleep;
    double _next = double.NaN;

    public double Interval { get; }

    public FramePacer(int displayRate) : this(displayRate, Clock(), Thread.Sleep) { }

    internal FramePacer(int displayRate, Func<double> now, Action<int> sleep)
    {
        Interval = 1.0 / ((displayRate > 0 ? displayRate : FALLBACK_RATE) * HEADROOM);
        _now = now;
        _sleep = sleep;
    }

    static Func<double> Clock()
    {
        var sw = Stopwatch.StartNew();
        return () => sw.Elapsed.TotalSeconds;
    }

    /// <summary>Waits until the next frame is due, calling <paramref name="sample"/> about every millisecond meanwhile. Returns the seconds waited.</summary>
    public double Wait(Action sample)
    {
        double start = _now();
        // A frame that ran long starts the schedule again rather than racing to catch up.
        if (double.IsNaN(_next) || start > _next + Interval) _next = start;
        double now = start;
        while (now < _next)
        {
            sample();
            // The last stretch only yields: a sleep of a millisecond can overshoot it.
            _sleep(_next - now > 0.002 ? 1 : 0);
            now = _now();
        }
        _next += Interval;
        return now - start;
    }

    /// <summary>Sleeps about <paramref name="seconds"/>, sampling as it goes (a hidden window's loop).</summary>
    public void Idle(double seconds, Action sample)
    {
        double end = _now() + seconds;
        while (_now() < end)
        {
            sample();
            _sleep(5);
        }
        _next = double.NaN;
    }
}
