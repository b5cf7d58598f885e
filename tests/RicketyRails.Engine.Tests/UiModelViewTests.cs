/*
 * Tests the showing of 3D models inside a UI rectangle. The first half checks the camera maths of
 * ModelViewCamera without a host: Frame builds a camera for a rectangle, and Project maps world
 * points back to screen pixels. The second half checks ownership: each layout pass gathers the
 * active mesh renderers below a UiModelView, and Ui.IsInModelView then tells which renderers
 * belong to a view.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public class UiModelViewTests
{
    static void Near(Vector2 expected, Vector2 actual, float tol = 0.01f)
    {
        Assert.InRange(actual.X, expected.X - tol, expected.X + tol);
        Assert.InRange(actual.Y, expected.Y - tol, expected.Y + tol);
    }

    // rect (x, y, w, h), fov, zoom, world point -> expected screen point
    public static TheoryData<string, float[], float, float, Vector3, Vector2> Points => new()
    {
        { "the plane's centre", [100, 50, 400, 300], 25, 1, new Vector3(300, 200, 0), new Vector2(300, 200) },
        { "a corner of the plane, pixel for pixel", [100, 50, 400, 300], 25, 1, new Vector3(500, 350, 0), new Vector2(500, 350) },
        { "zoom 2 doubles distances from the centre", [100, 50, 400, 300], 40, 2, new Vector3(350, 220, 0), new Vector2(400, 240) },
        { "a wide lens changes nothing on the plane", [0, 0, 200, 100], 90, 1, new Vector3(150, 80, 0), new Vector2(150, 80) },
    };

    /// <summary>
    /// The field of view does not alter points on the plane, while zoom scales their offset from
    /// the rectangle's centre. In the zoom 2 case the centre is (300, 200), so the offset (50, 20)
    /// becomes (100, 40) and the point shows at (400, 240).
    /// </summary>
    [Theory]
    [MemberData(nameof(Points))]
    public void The_camera_shows_the_rectangles_plane_at_its_own_pixels(string name, float[] r, float fov, float zoom, Vector3 world, Vector2 expected)
    {
        _ = name;
        var rect = new Rect(r[0], r[1], r[2], r[3]);
        var cam = ModelViewCamera.Frame(rect, 0f, fov, zoom);
        Near(expected, cam.Project(world, rect));
        // The plane lies at the camera's distance, so it has to fall between the clip planes to be
        // drawn.
        Assert.True(cam.near > 0 && cam.near < cam.distance && cam.far > cam.distance);
    }

    [Fact]
    public void Nearer_objects_look_bigger_and_bad_settings_give_a_usable_camera()
    {
        var rect = new Rect(0, 0, 300, 300);
        var cam = ModelViewCamera.Frame(rect, 0f, 25f, 1f);
        // The camera is on the negative z side, so z = -60 is nearer. The point lies 50 right of
        // the centre and level with it, so magnification shows in x alone.
        Vector2 onPlane = cam.Project(new Vector3(200, 150, 0), rect), nearer = cam.Project(new Vector3(200, 150, -60), rect);
        Assert.True(nearer.X > onPlane.X + 1f, $"{nearer.X} vs {onPlane.X}");

        // Mixes NaN, zero, infinite, negative and oversized settings with empty, negative and tiny
        // rectangles. The camera must still come out finite, with its near plane above zero and
        // below the far one.
        foreach (var (fov, zoom, size) in new[] { (float.NaN, 0f, 0f), (0f, float.PositiveInfinity, -5f), (500f, -1f, 1f) })
        {
            var c = ModelViewCamera.Frame(new Rect(10, 10, size, size), 0f, fov, zoom);
            Assert.True(float.IsFinite(c.position.Z) && float.IsFinite(c.near) && float.IsFinite(c.far) && c.near > 0 && c.far > c.near, $"fov {fov}, zoom {zoom}, size {size}");
        }
    }

    static MeshRenderer Model(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = Shapes.Box(Vector3.One);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(Color.White);
        return r;
    }

    [Fact]
    public void A_view_claims_the_renderers_below_it_and_the_scene_cameras_leave_them_out()
    {
        using var t = new TestHost();
        var canvas = UiBuild.Canvas("c", new Vector2(1280, 720));
        var view = UiBuild.Element(canvas.transform, "View", Vector2.Zero, new Vector2(300, 200)).gameObject.AddComponent<UiModelView>();
        // The models hang one level below the view, so claiming has to reach past direct children,
        // and moving this one object releases them together.
        var holder = new GameObject("Holder");
        holder.transform.SetParent(view.transform, false);
        var inside = Model(holder.transform, "Inside");
        var hidden = Model(holder.transform, "Hidden");
        // Deactivated before the first layout, so it must be missing from MeshRenderers although
        // it sits under the view.
        hidden.gameObject.SetActive(false);
        var world = Model(new GameObject("World").transform, "Outside");
        // Before any layout nothing is claimed: the scene's cameras draw everything.
        Assert.False(t.Host.Ui.IsInModelView(inside) || t.Host.Ui.IsInModelView(world));
        t.Frames(1);

        var ui = t.Host.Ui;
        Assert.Equal(new[] { inside }, view.MeshRenderers);
        Assert.True(ui.IsInModelView(inside));
        Assert.False(ui.IsInModelView(world));
        Assert.False(view.raycastTarget);
        // This is the centre of the view, yet nothing is hit, because the view is not a raycast
        // target.
        Assert.Null(ui.Raycast(new Vector2(640, 360)));

        // Taken out of the view, it is the scene's again from the next layout on.
        holder.transform.SetParent(null, false);
        // Claims are refreshed by the layout pass, so reparenting takes effect here; calling it
        // directly avoids running a whole frame.
        ui.UpdateLayout();
        Assert.Empty(view.MeshRenderers);
        Assert.False(ui.IsInModelView(inside));
    }
}
