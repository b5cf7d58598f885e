/*
 * Checks the conversion from the engine's coordinates to raylib's for points, rotations, model
 * matrices and triangle winding. The transform tests reach each result by two routes, one through
 * the engine's maths and one through converted values, and compare them. The raylib functions
 * called here only calculate, so no window is needed.
 */
using System.Numerics;
using Raylib_cs;
using RicketyRails.Desktop;
using RicketyRails.Engine;

namespace RicketyRails.Desktop.Tests;

public class HandednessTests
{
    [Fact]
    public void A_point_at_plus_x_is_on_the_right_of_a_camera_looking_along_plus_z()
    {
        // The camera of the side view, converted the way the renderer converts it.
        var cam = new Camera3D
        {
            Position = Handedness.ToRaylib(new Vector3(0, 0, -30)),
            Target = Handedness.ToRaylib(new Vector3(0, 0, 0)),
            Up = Handedness.ToRaylib(Vec.Up),
            FovY = 60,
            Projection = CameraProjection.Perspective,
        };
        Vector2 right = Raylib.GetWorldToScreenEx(Handedness.ToRaylib(new Vector3(5, 0, 0)), cam, 1280, 720);
        Vector2 up = Raylib.GetWorldToScreenEx(Handedness.ToRaylib(new Vector3(0, 5, 0)), cam, 1280, 720);
        Assert.True(right.X > 640f, $"+x drew at {right.X}");
        Assert.True(up.Y < 360f, $"+y drew at {up.Y} (raylib counts from the top)");
        // And the engine's projection puts it at the same pixel.
        var p = new Projection(new Vector3(0, 0, -30), Quaternion.Identity, 60, 1280, 720);
        Vector3 s = p.WorldToScreen(new Vector3(5, 0, 0));
        Assert.Equal(right.X, s.X, 1);
        // The engine counts y from the bottom and raylib from the top, hence 720 minus y. The last
        // argument compares to one decimal place of a pixel.
        Assert.Equal(720f - right.Y, s.Y, 1);
    }

    public static IEnumerable<object[]> Transforms() => new[]
    {
        new object[] { new Vector3(1, 2, 3), new Vector3(10, 20, 30), new Vector3(1, 1, 1) },
        new object[] { new Vector3(-4, 0, 9), new Vector3(0, 90, 0), new Vector3(2, 0.5f, 3) },
        new object[] { new Vector3(0, 0, 0), new Vector3(45, 0, -70), new Vector3(-1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void The_model_matrix_moves_converted_vertices_where_the_engine_puts_them(Vector3 pos, Vector3 euler, Vector3 scale)
    {
        // System.Numerics multiplies row vectors, so the product applies from left to right:
        // scale, then rotation, then translation.
        Matrix4x4 world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Quat.Euler(euler)) * Matrix4x4.CreateTranslation(pos);
        Matrix4x4 model = Handedness.ModelMatrix(world);
        foreach (var v in new[] { new Vector3(1, 0, 0), new Vector3(0.3f, -2, 5), new Vector3(-1, 4, -2) })
        {
            Vector3 expected = Handedness.ToRaylib(Vector3.Transform(v, world));
            // Raymath applies the matrix by raylib's own convention, so a matrix that suited only
            // Vector3.Transform would fail here.
            Vector3 got = Raymath.Vector3Transform(Handedness.ToRaylib(v), model);
            Assert.True((expected - got).Length() < 1e-4f, $"{v}: {got} instead of {expected}");
        }
        // Rotations agree too.
        Quaternion q = Quat.Euler(euler);
        Vector3 d = new(0.2f, 0.5f, 0.8f);
        Vector3 a = Handedness.ToRaylib(Vector3.Transform(d, q));
        Vector3 b = Vector3.Transform(Handedness.ToRaylib(d), Handedness.ToRaylib(q));
        Assert.True((a - b).Length() < 1e-5f);
    }

    [Fact]
    public void Winding_is_reversed_for_raylib()
    {
        ushort[] src = { 0, 1, 2, 3, 4, 5 };
        var dst = new ushort[6];
        // Each triangle keeps its first index and swaps the other two, so 3, 4, 5 becomes 3, 5, 4.
        Handedness.ToRaylibWinding(src, dst);
        Assert.Equal(new ushort[] { 0, 2, 1, 3, 5, 4 }, dst);
    }
}
