/*
 * Checks what the game reads from the static Input when a script drives the host made by TestHost.
 * Each test sets the source, advances frames and then reads touches, mouse button or keys, which
 * describe the latest frame only. The order matters: a reading must be taken before the next frame
 * replaces it. The last test covers the messages for script lines that cannot be parsed.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public class InputTests
{
    [Fact]
    public void A_scripted_press_hold_move_and_release_give_the_touch_phases()
    {
        using var t = new TestHost();
        t.Host.Input.Source = ScriptedInputSource.Parse("2 down 900 300\n4 move 910 300\n6 up\n");
        var phases = new List<TouchPhase?>();
        for (int i = 0; i < 7; i++)
        {
            t.Frames(1);
            // A null entry means no touch that frame; the count is checked first so that GetTouch
            // is asked only when there is one.
            phases.Add(Input.touchCount > 0 ? Input.GetTouch(0).phase : null);
        }
        // Frames 3 and 5 have no event, so the held touch is Stationary. The release in frame 6
        // still counts as a touch, with phase Ended, and it is gone in frame 7.
        Assert.Equal(new TouchPhase?[] { null, TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended, null }, phases);
    }

    [Fact]
    public void Keys_go_down_are_held_and_go_up_and_a_tap_inside_one_frame_is_not_lost()
    {
        using var t = new TestHost();
        t.Host.Input.Source = ScriptedInputSource.Parse("1 key return\n3 keyup return\n5 press space");
        var seen = new List<(bool down, bool held, bool up)>();
        for (int i = 0; i < 5; i++) { t.Frames(1); seen.Add((Input.GetKeyDown("return"), Input.GetKey("return"), Input.GetKeyUp("return"))); }
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, false, true), (false, false, false), (false, false, false) }, seen);
        // The loop stopped at frame 5, so these still read the frame of the press: down and up are
        // both true in it.
        Assert.True(Input.GetKeyDown("space"));
        Assert.True(Input.GetKeyUp("space"));
    }

    [Fact]
    public void A_click_down_and_up_inside_one_frame_is_a_press_for_one_frame()
    {
        using var t = new TestHost();
        t.Host.Input.Source = ScriptedInputSource.Parse("2 click 900 300\n3 click 100 100\n6 click 50 60\n");
        var seen = new List<(TouchPhase? phase, bool down, bool held, bool up)>();
        for (int i = 0; i < 7; i++)
        {
            t.Frames(1);
            seen.Add((Input.touchCount > 0 ? Input.GetTouch(0).phase : null, Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0)));
        }
        Assert.Equal(new (TouchPhase?, bool, bool, bool)[]
        {
            (null, false, false, false),
            (TouchPhase.Began, true, true, false),
            // A second click the very next frame falls on the release of the first and is not seen.
            (TouchPhase.Ended, false, false, true),
            (null, false, false, false),
            (null, false, false, false),
            (TouchPhase.Began, true, true, false),
            (TouchPhase.Ended, false, false, true),
        }, seen);
        // Frame 7 still reports the ended touch, at the place of the click in frame 6.
        Assert.Equal(new Vector2(50, 60), Input.GetTouch(0).position);
    }

    [Fact]
    public void A_consumed_touch_is_hidden_from_the_game_until_it_ends()
    {
        using var t = new TestHost();
        t.Host.Input.Source = ScriptedInputSource.Parse("1 down 10 10\n3 up\n5 down 20 20");
        t.Frames(1);
        // Consumed in the frame it began, by the id of the mouse touch; the mouse button is hidden
        // along with it.
        t.Host.Input.Consume(InputState.MOUSE_TOUCH_ID);
        Assert.Equal(0, Input.touchCount);
        Assert.False(Input.GetMouseButton(0));
        t.Frames(2);
        Assert.Equal(0, Input.touchCount); // the Ended report stays hidden too
        // Frames 4 and 5: the second press is a new touch, so the earlier consuming must no longer
        // hide it.
        t.Frames(2);
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
    }

    [Theory]
    [InlineData("x down 1 2", "input line 1: 'x' is not a frame number (1 or more)")]
    [InlineData("3 down 1", "input line 1: 'down' needs a position: x y")]
    [InlineData("\n3 jump", "input line 2: unknown event 'jump' (down, move, up, tap, click, key, keyup, press, pad, padup, padpress, padplug, padunplug, focus, blur)")]
    public void A_bad_script_line_is_named(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => ScriptedInputSource.Parse(text));
        Assert.Equal(message, e.Message);
    }
}
