/*
 * Checks where UI elements land on screen for given anchors, pivots, sizes and canvas scales.
 * UiBuild creates a canvas and elements under a TestHost, and the results are read back as screen
 * rectangles or pivot points in pixels with a bottom-left origin. Several tests read positions
 * both before and after a frame, because a getter can answer at once while changes made through
 * the Transform are picked up by the next layout. The last tests cover the canvas scale factor on
 * its own and a horizontal layout group that sizes itself to its children.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// The tolerance is absolute, in the units of the value compared, and absorbs float rounding
    /// from scaling and rotation.
    /// </summary>
    static void Near(float expected, float actual, float tol = 0.01f) => Assert.InRange(actual, expected - tol, expected + tol);

    static void NearRect(Rect expected, Rect actual)
    {
        Near(expected.xMin, actual.xMin); Near(expected.yMin, actual.yMin);
        Near(expected.xMax, actual.xMax); Near(expected.yMax, actual.yMax);
    }

    // screen, reference 1280x720 with a match, an element's anchors/pivot/position/size -> its screen rectangle (pixels, bottom-left origin)
    public static TheoryData<string, int, int, float, float[], float[], float[]> Cases => new()
    {
        // name, screen w, h, match, anchorMin+anchorMax+pivot (6), position+size (4), expected x0,y0,x1,y1
        { "reference size, top-left corner", 1280, 720, 0.5f, [0, 1, 0, 1, 0, 1], [10, -10, 100, 50], [10, 660, 110, 710] },
        { "twice the reference", 2560, 1440, 0.5f, [0, 1, 0, 1, 0, 1], [10, -10, 100, 50], [20, 1320, 220, 1420] },
        { "tall screen matched on width", 1280, 1440, 0f, [0, 1, 0, 1, 0, 1], [10, -10, 100, 50], [10, 1380, 110, 1430] },
        { "tall screen matched on height", 1280, 1440, 1f, [0, 1, 0, 1, 0, 1], [10, -10, 100, 50], [20, 1320, 220, 1420] },
        { "ultra-wide blended", 2560, 720, 0.5f, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f], [0, 0, 100, 100], [1209.289f, 289.289f, 1350.711f, 430.711f] },
        { "narrow phone blended", 360, 720, 0.5f, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f], [0, 0, 100, 100], [153.4835f, 333.4835f, 206.5165f, 386.5165f] },
        { "stretched with a margin", 1280, 720, 0.5f, [0, 0, 1, 1, 0.5f, 0.5f], [0, 0, -20, -20], [10, 10, 1270, 710] },
        { "stretched on a half-width screen", 640, 720, 0f, [0, 0, 1, 1, 0.5f, 0.5f], [0, 0, -20, -20], [5, 5, 635, 715] },
        { "bottom-right corner, 1080p", 1920, 1080, 0.5f, [1, 0, 1, 0, 1, 0], [-10, 10, 100, 50], [1755, 15, 1905, 90] },
        { "top strip across the width", 1920, 1080, 0.5f, [0, 1, 1, 1, 0.5f, 1], [0, 0, 0, 80], [0, 960, 1920, 1080] },
    };

    /// <summary>
    /// A match between 0 and 1 blends the width and height ratios geometrically. For 2560x720 at
    /// 0.5 the ratios are 2 and 1, giving 2^0.5 = 1.4142, so a 100-unit box is 141.42 pixels wide
    /// and runs from 1280 - 70.711 = 1209.289 to 1350.711. Where the anchors are apart, the size is
    /// added to their span: -20 on a 1280 span leaves 1260, from 10 to 1270.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Elements_keep_their_place_at_any_screen_size(string name, int w, int h, float match, float[] anchors, float[] posSize, float[] expected)
    {
        _ = name;
        using var t = new TestHost(o => { o.ScreenWidth = w; o.ScreenHeight = h; });
        var canvas = UiBuild.Canvas("c", new Vector2(1280, 720), match);
        var e = UiBuild.Element(canvas.transform, "e", new Vector2(posSize[0], posSize[1]), new Vector2(posSize[2], posSize[3]));
        // Anchors and pivot are set after position and size, so the expected values also depend on
        // these setters leaving the anchored position and size unchanged.
        e.anchorMin = new Vector2(anchors[0], anchors[1]);
        e.anchorMax = new Vector2(anchors[2], anchors[3]);
        e.pivot = new Vector2(anchors[4], anchors[5]);
        // Read before any frame has run, so the rectangle has to be worked out on demand.
        NearRect(Rect.MinMax(expected[0], expected[1], expected[2], expected[3]), e.GetScreenRect());
        // The same after a frame's layout, and the pivot's world position is its screen point.
        t.Frames(1);
        NearRect(Rect.MinMax(expected[0], expected[1], expected[2], expected[3]), e.GetScreenRect());
        // The pivot is a fraction of the rectangle measured from its bottom-left. In the first
        // case pivot (0, 1) on 10,660 to 110,710 gives the point (10, 710).
        Vector2 pivotPx = new(expected[0] + (expected[2] - expected[0]) * e.pivot.X, expected[1] + (expected[3] - expected[1]) * e.pivot.Y);
        Near(pivotPx.X, e.screenPoint.X); Near(pivotPx.Y, e.screenPoint.Y);
        Near(pivotPx.X, e.transform.position.X); Near(pivotPx.Y, e.transform.position.Y);
    }

    [Fact]
    public void A_resized_window_moves_anchored_elements_with_it()
    {
        using var t = new TestHost();
        // Match 1 ties the scale to height alone. Height stays 720, so the scale stays 1 and
        // widening the window moves just the right edge: 1600 - 20 = 1580.
        var canvas = UiBuild.Canvas("c", new Vector2(1280, 720), 1f);
        var corner = UiBuild.Element(canvas.transform, "corner", new Vector2(-20, -20), new Vector2(40, 40), new Vector2(1, 1));
        t.Frames(1);
        Near(1260, corner.screenPoint.X); Near(700, corner.screenPoint.Y);
        t.Host.Screen.SetSize(1600, 720);
        t.Frames(1);
        Near(1580, corner.screenPoint.X); Near(700, corner.screenPoint.Y);
        // Compared exactly, because a resize must not write anything back into the anchored
        // position.
        Assert.Equal(new Vector2(-20, -20), corner.anchoredPosition);
    }

    [Fact]
    public void Parents_carry_their_children_with_their_scale_and_rotation()
    {
        using var t = new TestHost();
        var canvas = UiBuild.Canvas("c", new Vector2(1280, 720));
        var parent = UiBuild.Element(canvas.transform, "p", new Vector2(100, 0), new Vector2(200, 200));
        var child = UiBuild.Element(parent.transform, "k", new Vector2(50, 0), new Vector2(10, 10));
        Near(640 + 150, child.screenPoint.X); Near(360, child.screenPoint.Y);
        // Scaling works about the parent's pivot at x = 740, so the child's offset of 50 becomes
        // 100 and it lands at 840.
        parent.localScale = new Vector3(2, 2, 1);
        Near(640 + 200, child.screenPoint.X);
        parent.localEulerAngles = new Vector3(0, 0, 90);
        // A quarter turn (counter-clockwise seen from the viewer) takes +x to +y.
        Near(740, child.screenPoint.X); Near(460, child.screenPoint.Y);
        var r = child.GetScreenRect();
        // The 10-unit child inherits the parent's scale of 2. Being square, it keeps the same
        // bounds after a quarter turn.
        Near(20, r.width); Near(20, r.height);
        // A child anchored to its parent's corner follows the parent's size.
        var corner = UiBuild.Element(parent.transform, "corner", Vector2.Zero, new Vector2(10, 10), new Vector2(1, 1));
        parent.localEulerAngles = Vector3.Zero;
        parent.localScale = Vector3.One;
        Near(640 + 200, corner.screenPoint.X); Near(460, corner.screenPoint.Y);
        // The parent's centre stays at (740, 360), so its top-right corner moves to 740 + 150 =
        // 890 and 360 + 50 = 410.
        parent.sizeDelta = new Vector2(300, 100);
        Near(640 + 250, corner.screenPoint.X); Near(410, corner.screenPoint.Y);
    }

    [Fact]
    public void Moving_the_transform_or_the_world_position_is_read_back_into_the_anchored_position()
    {
        using var t = new TestHost();
        var canvas = UiBuild.Canvas("c", new Vector2(1280, 720));
        var e = UiBuild.Element(canvas.transform, "e", new Vector2(10, 20), new Vector2(10, 10));
        t.Frames(1);
        // A tween or game code moving the Transform.
        e.transform.localPosition = new Vector3(-50, 5, 0);
        t.Frames(1);
        Assert.Equal(new Vector2(-50, 5), e.anchoredPosition);
        // Setting the world position is exact at once.
        e.position = new Vector3(700, 400, 0);
        // World units are pixels here and the anchor is the screen centre: 700 - 640 = 60 and 400
        // - 360 = 40. The following frame must not undo it.
        Assert.Equal(new Vector2(60, 40), e.anchoredPosition);
        t.Frames(1);
        Near(700, e.screenPoint.X); Near(400, e.screenPoint.Y);
    }

    [Fact]
    public void A_clone_placed_at_a_world_point_keeps_it_after_its_anchors_change()
    {
        // The flying-image flow: clone a template under a canvas keeping its local values,
        // centre its anchors, turn it, put it at a world point; it must stand there.
        using var t = new TestHost(o => { o.ScreenWidth = 1920; o.ScreenHeight = 1080; });
        var canvas = UiBuild.Canvas("c", new Vector2(1280, 720));
        var template = GameObject.CreateTemplate("fly");
        var trt = template.AddComponent<RectTransform>();
        trt.anchorMin = trt.anchorMax = new Vector2(0, 1);
        trt.anchoredPosition = new Vector2(30, -30);
        template.AddComponent<Image>();
        t.Frames(1);
        var clone = EngineObject.Instantiate(template, canvas.transform);
        var rt = clone.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.localEulerAngles = new Vector3(0, 0, 37);
        // Position comes last because the anchored position is measured from the anchors, so
        // moving them afterwards would shift the element.
        rt.position = new Vector3(300, 200, 0);
        t.Frames(1);
        Near(300, rt.screenPoint.X); Near(200, rt.screenPoint.Y);
        // And each frame's world-position update (the curve it flies along) is followed.
        clone.transform.position = new Vector3(500, 250, 0);
        t.Frames(1);
        Near(500, rt.screenPoint.X); Near(250, rt.screenPoint.Y);
    }

    [Fact]
    public void Canvas_scale_modes()
    {
        using var t = new TestHost(o => { o.ScreenWidth = 1000; o.ScreenHeight = 500; });
        var canvas = UiBuild.Canvas("c", new Vector2(500, 500), 0f);
        // Match 0 takes the width ratio, 1000 / 500 = 2, and match 1 below takes the height ratio,
        // 500 / 500 = 1.
        Near(2f, canvas.ComputeScaleFactor(1000, 500));
        canvas.matchWidthOrHeight = 1f;
        Near(1f, canvas.ComputeScaleFactor(1000, 500));
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.constantScale = 1.5f;
        Near(1.5f, canvas.ComputeScaleFactor(1000, 500));
        canvas.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // A zero reference has no ratio to divide by, and the scale falls back to 1.
        canvas.referenceResolution = Vector2.Zero;
        Near(1f, canvas.ComputeScaleFactor(1000, 500));
        // A degenerate window (minimised to one pixel) still gives a usable scale.
        canvas.referenceResolution = new Vector2(1280, 720);
        Assert.True(canvas.ComputeScaleFactor(1, 1) > 0f);
    }

    [Fact]
    public void A_horizontal_layout_lines_up_a_text_and_an_icon_in_the_same_frame()
    {
        using var t = new TestHost();
        var canvas = UiBuild.Canvas("c", new Vector2(1280, 720));
        var group = UiBuild.Element(canvas.transform, "price", Vector2.Zero, new Vector2(10, 40));
        var h = group.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 5;
        h.childAlignment = TextAnchor.MiddleCenter;
        // Lets the group replace its own width of 10 with the sum of its children and the spacing.
        h.fitWidthToContent = true;
        var text = UiBuild.Text(group.transform, "n", "123", 20, Vector2.Zero, new Vector2(0, 40));
        var icon = UiBuild.Image(group.transform, "icon", null, Vector2.Zero, new Vector2(30, 30));
        // Forces the layout now, so the sizes can be read without running a frame.
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        // Digits are 0.6 em wide in the headless metrics: 3 x 12 = 36 units.
        Near(36 + 5 + 30, group.rect.width);
        // The content is 71 wide and centred on 640, so it starts at 640 - 35.5. The text's centre
        // is 18 further on; the icon begins after 36 + 5 = 41 and its centre is 15 past that.
        Near(640 - 35.5f + 18, text.rectTransform.screenPoint.X);
        Near(640 - 35.5f + 41 + 15, icon.rectTransform.screenPoint.X);
        Near(360, icon.rectTransform.screenPoint.Y);
        text.text = "12345";
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        Near(60 + 5 + 30, group.rect.width);
        // The content is now 95 wide, so its right edge is 640 + 47.5, and the icon's centre sits
        // half its width inside that.
        Near(640 + 47.5f - 15, icon.rectTransform.screenPoint.X);
        // Inactive children take no room.
        text.gameObject.SetActive(false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        // The spacing goes along with the hidden text, leaving the icon's 30 alone.
        Near(30, group.rect.width);
    }
}
