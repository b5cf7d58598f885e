/*
 * Checks the table of key names and what a touch reports when the window loses focus. The focus
 * test replaces the host's input source with a scripted one and records the touch phase after each
 * frame.
 */
using System.Numerics;
using RicketyRails.Desktop;
using RicketyRails.Engine;

namespace RicketyRails.Desktop.Tests;

public class DesktopInputTests
{
    [Fact]
    public void Keys_have_unique_lower_case_names_including_the_ones_the_game_reads()
    {
        var names = KeyNames.All.Select(k => k.name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // With all names in lower case, the uniqueness checked above also holds when case is
        // ignored.
        Assert.All(names, n => Assert.Equal(n.ToLowerInvariant(), n));
        foreach (var needed in new[] { "return", "space", "escape", "f11", "left alt", "right alt", "a", "z", "0", "up", "down", "left", "right" })
            Assert.Contains(needed, names);
        Assert.Equal("return", KeyNames.Name((int)Raylib_cs.KeyboardKey.Enter));
        Assert.Null(KeyNames.Name(-5));
    }

    /// <summary>A device that holds the mouse down, then loses the window's focus.</summary>
    sealed class FocusLoss : IInputSource
    {
        public int loseFocusAt = 3;
        public void Poll(RawInput raw, int frame)
        {
            raw.KeysHeld.Clear();
            // On the losing frame the pointer is released and the cancel flag is set together, so
            // the flag has to win over an ordinary release.
            raw.PointerHeld = frame < loseFocusAt;
            raw.PointerPosition = new Vector2(100, 50);
            if (frame == loseFocusAt) raw.CancelTouches = true;
        }
    }

    [Fact]
    public void Losing_focus_cancels_the_touch_instead_of_ending_it()
    {
        using var t = new TestHost();
        t.Host.Input.Source = new FocusLoss();
        var phases = new List<TouchPhase?>();
        for (int i = 0; i < 4; i++) { t.Frames(1); phases.Add(Input.touchCount > 0 ? Input.GetTouch(0).phase : null); }
        // Frames 1 and 2 hold the pointer, frame 3 cancels, and by frame 4 no touch is left,
        // recorded as null.
        Assert.Equal(new TouchPhase?[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Canceled, null }, phases);
    }
}
