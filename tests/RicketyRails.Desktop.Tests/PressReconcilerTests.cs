/*
 * Checks when a click must be reported because the per-frame button state never showed it. Each
 * case feeds its frames in order to one new reconciler, which remembers earlier frames, and
 * compares the flags it returns.
 */
namespace RicketyRails.Desktop.Tests;

public class PressReconcilerTests
{
    /// <summary>Frames of (a sample saw the button go down, raylib shows it held, the X server reported a press).</summary>
    public static TheoryData<string, (bool sampled, bool held, bool x)[], bool[]> Cases => new()
    {
        { "a normal press and release", [(false, true, true), (false, true, false), (false, false, false)], [false, false, false] },
        { "a press the X server reports a frame early", [(false, false, true), (false, true, false), (false, false, false)], [false, false, false] },
        { "a press the X server reports a frame late", [(false, true, false), (false, true, true), (false, false, false), (false, false, false)], [false, false, false, false] },
        { "a short press seen by a sample between frames", [(true, false, true), (false, false, false)], [true, false] },
        { "a click whose press and release raylib never saw apart", [(false, false, true), (false, false, false), (false, false, false)], [false, true, false] },
        { "two such clicks a few frames apart", [(false, false, true), (false, false, false), (false, false, false), (false, false, true), (false, false, false)], [false, true, false, false, true] },
    };

    /// <summary>
    /// A press only the X server reported waits one frame, because raylib may still show it: (x)
    /// then (held) gives no tap, while (x) then nothing gives a tap on the second frame. A press a
    /// sample saw that is no longer held is reported at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_whole_click_is_reported_once_and_a_seen_press_never_twice(string what, (bool sampled, bool held, bool x)[] frames, bool[] tapped)
    {
        var r = new PressReconciler();
        var seen = frames.Select(f => r.Update(f.sampled, f.held, f.x)).ToArray();
        Assert.True(tapped.SequenceEqual(seen), $"{what}: expected [{string.Join(", ", tapped)}], got [{string.Join(", ", seen)}]");
    }
}
