/*
 * Drives the interface with a scripted pointer and checks which presses it takes, which reach the
 * game, and what buttons, scroll strips and immediate windows do with them. A test makes a
 * Fixture, which owns the host and feeds it the pointer, builds its interface, runs a frame, then
 * presses. Down, Move, Up, SetTouch and Lift are each followed by Frames so the host can act on
 * them, while Tap is given the host and its click can be checked as soon as it returns. Results
 * are read from the fixture's click log, from the state of the elements, and from Input, which
 * shows only the touches left to the game.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public class UiPointerTests
{
    sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Owned by the fixture and disposed with it, so each test needs its using declaration.
        /// </summary>
        public readonly TestHost T;
        public readonly ScriptedPointer Pointer = new();
        /// <summary>
        /// Names in the order clicked, so one comparison checks both which buttons fired and in
        /// what sequence.
        /// </summary>
        public readonly List<string> Clicks = new();

        public Fixture()
        {
            T = new TestHost(o => o.RethrowCallbackExceptions = true);
            // From here on the host reads its touches from the script, so a test controls the
            // state of every finger in each frame.
            T.Host.Input.Source = Pointer;
        }

        /// <summary>
        /// Makes a button that logs its own name when clicked. The position is the offset of its
        /// middle from its parent's, so (500, 300) on a 1280x720 canvas appears at screen point
        /// (1140, 660).
        /// </summary>
        public Button Button(Transform parent, string name, Vector2 pos, Vector2 size)
        {
            var b = UiBuild.Button(parent, name, "", pos, size);
            b.onClick.AddListener(() => Clicks.Add(name));
            return b;
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// The middle of the 1280x720 canvases, where an element at offset zero sits.
    /// </summary>
    static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void The_front_most_element_takes_the_press()
    {
        using var f = new Fixture();
        var low = UiBuild.Canvas("low", new Vector2(1280, 720), sortingOrder: 0);
        var high = UiBuild.Canvas("high", new Vector2(1280, 720), sortingOrder: 5);
        f.Button(high.transform, "high", Vector2.Zero, new Vector2(100, 100));
        // Made later but on a canvas sorted below: it is behind.
        f.Button(low.transform, "low-a", Vector2.Zero, new Vector2(300, 300));
        f.Button(low.transform, "low-b", new Vector2(100, 0), new Vector2(100, 100));
        f.T.Frames(1);

        // All three buttons are on the x axis: "high" spans 590 to 690, "low-a" 490 to 790 and
        // "low-b" 690 to 790. At 640 both "high" and "low-a" are hit, and the canvas sorting order
        // decides.
        f.Pointer.Tap(f.T, Centre);
        f.Pointer.Tap(f.T, Centre + new Vector2(100, 0));   // low-b is a later sibling than low-a: on top
        f.Pointer.Tap(f.T, Centre + new Vector2(-100, 0));  // only low-a there
        Assert.Equal(new[] { "high", "low-b", "low-a" }, f.Clicks);

        // Switching the top canvas off uncovers the one below.
        high.enabled = false;
        // "low-b" begins 50 to the right of the centre, so "low-a" is the only candidate once
        // "high" is gone.
        f.Pointer.Tap(f.T, Centre);
        Assert.Equal("low-a", f.Clicks[^1]);
    }

    [Fact]
    public void A_press_on_a_button_is_hidden_from_the_game_for_its_whole_life()
    {
        using var f = new Fixture();
        var canvas = UiBuild.Canvas("c", new Vector2(1280, 720));
        f.Button(canvas.transform, "pause", new Vector2(500, 300), new Vector2(80, 80));
        f.T.Frames(1);
        var onButton = new Vector2(640 + 500, 360 + 300);

        f.Pointer.Down(onButton);
        f.T.Frames(1);
        Assert.Equal(0, Input.touchCount);
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.False(Input.GetMouseButton(0));
        // AllTouches still holds the finger, which shows that the press was withheld from the
        // game's Input rather than lost.
        Assert.Single(f.T.Host.Input.AllTouches);
        // Sliding off the button does not give the touch back to the game.
        f.Pointer.Move(Centre);
        // Several frames, so that a touch handed back late would also be caught.
        f.T.Frames(3);
        Assert.Equal(0, Input.touchCount);
        f.Pointer.Up();
        f.T.Frames(1);
        Assert.Equal(0, Input.touchCount);
        Assert.Empty(f.Clicks);   // released away from the button: no click

        // The next press, away from the interface, is the game's.
        f.Pointer.Down(Centre);
        f.T.Frames(1);
        Assert.Equal(1, Input.touchCount);
        Assert.True(Input.GetMouseButtonDown(0));
    }

    [Fact]
    public void Several_fingers_are_routed_separately()
    {
        using var f = new Fixture();
        var canvas = UiBuild.Canvas("c", new Vector2(1280, 720));
        f.Button(canvas.transform, "b", Vector2.Zero, new Vector2(100, 100));
        f.T.Frames(1);
        // Finger 3 lands on the button and finger 4 on empty canvas, so only 4 is visible to the
        // game, at index 0. Indices count the visible touches, which is why the checks go by
        // fingerId.
        f.Pointer.SetTouch(3, Centre);
        f.Pointer.SetTouch(4, new Vector2(1100, 200));
        f.T.Frames(1);
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(4, Input.GetTouch(0).fingerId);
        f.Pointer.Lift(3);
        f.T.Frames(1);
        Assert.Equal(new[] { "b" }, f.Clicks);
        // Lifting the interface's finger must neither end nor renumber the game's.
        Assert.Equal(4, Assert.Single(Input.touches).fingerId);
    }

    [Fact]
    public void Pointer_events_and_the_interactable_flag()
    {
        using var f = new Fixture();
        var canvas = UiBuild.Canvas("c", new Vector2(1280, 720));
        var b = f.Button(canvas.transform, "b", Vector2.Zero, new Vector2(100, 100));
        var events = new List<string>();
        b.onPointerDown.AddListener(() => events.Add("down"));
        b.onPointerUp.AddListener(() => events.Add("up"));
        f.T.Frames(1);

        f.Pointer.Down(Centre);
        f.T.Frames(1);
        Assert.True(b.isPressed);
        // The pressed look is a tint on the target graphic, and it is checked while the finger is
        // still down.
        Assert.Equal(b.pressedColor, b.targetGraphic!.tint);
        f.Pointer.Up();
        f.T.Frames(1);
        Assert.Equal(new[] { "down", "up" }, events);
        Assert.Equal(new[] { "b" }, f.Clicks);

        // Not interactable: no events, no click, but the press is still the interface's.
        b.interactable = false;
        events.Clear();
        f.Pointer.Down(Centre);
        f.T.Frames(1);
        Assert.Equal(0, Input.touchCount);
        f.Pointer.Up();
        f.T.Frames(1);
        Assert.Empty(events);
        // The one entry is the click from the first press.
        Assert.Single(f.Clicks);

        // A disabled button takes no press at all: it goes to the game.
        b.interactable = true;
        b.enabled = false;
        f.Pointer.Down(Centre);
        f.T.Frames(1);
        Assert.Equal(1, Input.touchCount);
        f.Pointer.Up();
        f.T.Frames(1);
        Assert.Single(f.Clicks);
    }

    [Fact]
    public void Graphics_in_front_shield_buttons_unless_they_are_not_hit_targets()
    {
        using var f = new Fixture();
        var canvas = UiBuild.Canvas("c", new Vector2(1280, 720));
        f.Button(canvas.transform, "b", Vector2.Zero, new Vector2(100, 100));
        // Created after the button on the same canvas, so it is drawn in front and covers the
        // whole screen.
        var cover = UiBuild.Image(canvas.transform, "fade", null, Vector2.Zero, new Vector2(1280, 720), new Color(0, 0, 0, 0.5f));
        f.T.Frames(1);
        f.Pointer.Tap(f.T, Centre);
        Assert.Empty(f.Clicks);
        // The cover is no handler, so the press was not taken from the game.
        f.Pointer.Down(Centre);
        f.T.Frames(1);
        Assert.Equal(1, Input.touchCount);
        f.Pointer.Up();
        f.T.Frames(2);

        // The cover stays visible and in front; only its part in hit testing ends, so the same tap
        // now reaches the button.
        cover.raycastTarget = false;
        f.Pointer.Tap(f.T, Centre);
        Assert.Equal(new[] { "b" }, f.Clicks);
    }

    [Fact]
    public void Hit_tests_follow_rotation_and_scale_and_a_label_inside_counts_as_the_button()
    {
        using var f = new Fixture();
        var canvas = UiBuild.Canvas("c", new Vector2(1280, 720));
        var b = f.Button(canvas.transform, "b", Vector2.Zero, new Vector2(200, 20));
        var label = UiBuild.Text(b.transform, "label", "Play", 16, Vector2.Zero, new Vector2(200, 20));
        f.T.Frames(1);
        // The button spans 100 either side of the centre and 10 up and down. The label is the same
        // size and lies on top, so this tap meets the label first and must still count for its
        // parent.
        f.Pointer.Tap(f.T, Centre + new Vector2(90, 0));
        Assert.Single(f.Clicks);

        // Turned upright, the long button no longer covers that point, but covers one above.
        b.transform.localEulerAngles = new Vector3(0, 0, 90);
        f.T.Frames(1);
        f.Pointer.Tap(f.T, Centre + new Vector2(90, 0));
        Assert.Single(f.Clicks);
        f.Pointer.Tap(f.T, Centre + new Vector2(0, 90));
        Assert.Equal(2, f.Clicks.Count);

        // Shrunk to nothing (a hide animation), it takes no press.
        b.transform.localScale = Vector3.Zero;
        f.T.Frames(1);
        f.Pointer.Tap(f.T, Centre);
        Assert.Equal(2, f.Clicks.Count);
        _ = label;
    }

    [Fact]
    public void Dragging_a_strip_scrolls_it_and_does_not_click_the_row_under_the_finger()
    {
        using var f = new Fixture();
        var canvas = UiBuild.Canvas("c", new Vector2(1280, 720));
        var view = UiBuild.Image(canvas.transform, "view", null, Vector2.Zero, new Vector2(400, 100));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UiBuild.Element(view.transform, "content", Vector2.Zero, new Vector2(1000, 100));
        scroll.content = content;
        // Without inertia the content stays exactly where the finger leaves it, which the position
        // checks below depend on.
        scroll.inertia = false;
        var row = f.Button(content.transform, "row", Vector2.Zero, new Vector2(150, 80));
        f.T.Frames(1);

        // A tap on a row clicks it.
        f.Pointer.Tap(f.T, Centre);
        Assert.Equal(new[] { "row" }, f.Clicks);

        // A drag moves the content with the finger.
        f.Pointer.Down(Centre);
        f.T.Frames(1);
        f.Pointer.Move(Centre + new Vector2(-100, 0));
        f.T.Frames(1);
        f.Pointer.Move(Centre + new Vector2(-150, 0));
        f.T.Frames(1);
        // The content has moved by the finger's whole travel, with nothing lost to a drag
        // threshold. The row began the press, but the drag has taken it over, so it is no longer
        // pressed and will not click.
        Assert.Equal(-150, content.anchoredPosition.X, 3);
        Assert.False(row.isPressed);
        f.Pointer.Up();
        f.T.Frames(1);
        Assert.Single(f.Clicks);
        Assert.Equal(0, Input.touchCount);

        // The content never leaves a gap: 1000 wide in a 400 view moves at most 300 either way.
        f.Pointer.Down(Centre);
        f.T.Frames(1);
        f.Pointer.Move(Centre + new Vector2(-900, 0));
        f.T.Frames(1);
        Assert.Equal(-300, content.anchoredPosition.X, 3);
        f.Pointer.Move(Centre + new Vector2(900, 0));
        f.T.Frames(1);
        Assert.Equal(300, content.anchoredPosition.X, 3);
        f.Pointer.Up();
        f.T.Frames(1);

        // Rows outside the view are clipped: a press there does not reach them.
        content.anchoredPosition = new Vector2(300, 0);
        var far = f.Button(content.transform, "far", new Vector2(-650, 0), new Vector2(80, 80));
        f.T.Frames(1);
        var outside = Centre + new Vector2(-350, 0);
        // Proves that the point is inside the button's own rectangle, so the missing click can
        // only come from the clipping.
        Assert.True(far.GetComponent<RectTransform>()!.ContainsScreenPoint(outside));
        f.Pointer.Tap(f.T, outside);
        Assert.DoesNotContain("far", f.Clicks);
    }

    [Fact]
    public void A_released_strip_glides_and_slows_down()
    {
        using var f = new Fixture();
        var canvas = UiBuild.Canvas("c", new Vector2(1280, 720));
        var view = UiBuild.Image(canvas.transform, "view", null, Vector2.Zero, new Vector2(400, 100));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        // With 4000 in a 400 view the content can travel 1800 either way. The drag covers 60, and
        // even 40 frames at its 20 a frame would add only 800, so the edge does not stop the
        // glide. Inertia is left at its default here.
        scroll.content = UiBuild.Element(view.transform, "content", Vector2.Zero, new Vector2(4000, 100));
        f.T.Frames(1);
        f.Pointer.Down(Centre);
        f.T.Frames(1);
        for (int i = 1; i <= 3; i++) { f.Pointer.Move(Centre + new Vector2(-20 * i, 0)); f.T.Frames(1); }
        f.Pointer.Up();
        f.T.Frames(1);
        float atRelease = scroll.content.anchoredPosition.X;
        f.T.Frames(10);
        float later = scroll.content.anchoredPosition.X;
        // The drag went left, so gliding on means a smaller X.
        Assert.True(later < atRelease - 10, $"glided from {atRelease} to {later}");
        float speed = scroll.velocity.X;
        f.T.Frames(30);
        Assert.True(MathF.Abs(scroll.velocity.X) < MathF.Abs(speed));
    }

    /// <summary>
    /// A one-window immediate interface. The window keeps no position of its own between frames as
    /// far as this class is concerned: it passes rect in and stores what comes back.
    /// </summary>
    sealed class FpsBox : GuiBehaviour
    {
        public Rect rect = new(10, 10, 75, 50);
        public bool allowDrag = true;
        protected override void OnGUI(ImmediateGui gui)
        {
            // Storing the returned rectangle is what makes a drag last; without it the window
            // would be drawn at its old place in the next frame.
            rect = gui.BeginWindow(0, rect, "", allowDrag);
            gui.Label(new Rect(0, 0, rect.width, rect.height), "60.0 FPS");
            gui.EndWindow();
        }
    }

    [Fact]
    public void An_immediate_window_is_dragged_by_a_press_on_it()
    {
        using var f = new Fixture();
        var box = new GameObject("fps").AddComponent<FpsBox>();
        f.T.Frames(1);
        Assert.Equal(2, f.T.Host.Ui.Gui.Commands.Length);
        // (30, 30) from the top-left is inside the window; the pointer's origin is the bottom-left.
        f.Pointer.Down(new Vector2(30, 720 - 30));
        f.T.Frames(1);
        Assert.Equal(0, Input.touchCount);
        f.Pointer.Move(new Vector2(130, 720 - 80));
        f.T.Frames(1);
        // The finger went from (30, 30) to (130, 80) counted from the top-left, so the window
        // moves by (100, 50) from (10, 10) and keeps its size.
        Assert.Equal(new Rect(110, 60, 75, 50), box.rect);
        f.Pointer.Up();
        f.T.Frames(1);
        // Label text is laid out relative to the window.
        var label = f.T.Host.Ui.Gui.Commands[1];
        Assert.Equal(GuiCommandKind.Label, label.kind);
        // The label was given x = 0 inside the window, so its command carries 110 + 0, a screen
        // position.
        Assert.Equal(110, label.rect.x);

        box.allowDrag = false;
        // This is (130, 80) from the top-left, inside the moved window. With dragging off the
        // window stays put but still keeps the press from the game.
        f.Pointer.Down(new Vector2(130, 720 - 80));
        f.T.Frames(1);
        f.Pointer.Move(new Vector2(300, 300));
        f.T.Frames(2);
        Assert.Equal(new Rect(110, 60, 75, 50), box.rect);
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void A_button_destroyed_while_pressed_is_let_go_quietly()
    {
        using var f = new Fixture();
        var canvas = UiBuild.Canvas("c", new Vector2(1280, 720));
        var b = f.Button(canvas.transform, "b", Vector2.Zero, new Vector2(100, 100));
        f.T.Frames(1);
        f.Pointer.Down(Centre);
        f.T.Frames(1);
        // The button goes while the finger is down, so the later release has no target; it must
        // neither click nor log an error.
        EngineObject.Destroy(b.gameObject);
        f.T.Frames(1);
        f.Pointer.Up();
        f.T.Frames(2);
        Assert.Empty(f.Clicks);
        Assert.Empty(f.T.LogSink.Errors);
    }
}
