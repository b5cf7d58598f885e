using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The three cart models of the catalogue, made in code and loaded by resource path: body, wheels
/// and two riders each, with a <see cref="PlayerCart"/> (a <see cref="PumpCar"/> with its handle) on
/// the root. The cart travels along its +x axis with its wheels resting on y = 0; the camera sees
/// its -z side. Bright, saturated toy colours so the cart is the first thing the eye finds.
/// </summary>
public static class CartModels
{
    public const string DEFAULT_MINE_CART = "DefaultMineCart";
    public const string PUMP_CAR = "PumpCar";
    public const string ROLLERCOASTER_CAR = "RollercoasterCar";

    // The pump car's handle: its pivot above the deck, and the length from the pivot to each grip.
    internal static readonly Vector2 PumpPivot = new(0, 1.3f);
    internal const float PUMP_GRIP = 0.5f;
    internal const float PUMP_RIDER_X = 0.8f;

    static readonly Color Steel = new(0.2f, 0.22f, 0.3f);
    static readonly Color Gold = new(1f, 0.8f, 0.08f);
    static readonly Color Tyre = new(0.14f, 0.13f, 0.18f);

    public static void Register(ContentCatalog c)
    {
        c.AddResource(DEFAULT_MINE_CART, BuildDefaultMineCart);
        c.AddResource(PUMP_CAR, BuildPumpCar);
        c.AddResource(ROLLERCOASTER_CAR, BuildRollercoasterCar);
    }

    static Material Paint() => new(Color.White) { name = "CartPaint" };

    static GameObject Piece(GameObject parent, string name, Mesh mesh, Material material, Vector3 position = default, Vector3? euler = null)
    {
        var go = GameObject.CreateTemplate(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        if (euler is { } e) go.transform.localEulerAngles = e;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>A wheel facing the viewer (its axle along z): tyre, bright rim, hub and spokes.</summary>
    static Mesh Wheel(float radius, Color rim, Color hub)
    {
        var face = new Vector3(90, 0, 0);
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (Shapes.Cylinder(radius, 0.14f, 24), Shapes.Place(Vector3.Zero, face), Tyre),
            (Shapes.Torus(radius * 0.78f, radius * 0.12f, 24, 8), Shapes.Place(new Vector3(0, 0, -0.07f)), rim),
            (Shapes.Cylinder(radius * 0.3f, 0.2f, 16), Shapes.Place(Vector3.Zero, face), hub),
        };
        for (int i = 0; i < 4; i++)
            parts.Add((Shapes.Box(new Vector3(radius * 1.5f, 0.05f, 0.05f)), Shapes.Place(new Vector3(0, 0, -0.06f), new Vector3(0, 0, 45 * i)), rim));
        return Shapes.Merge(parts, "Wheel");
    }

    static void Wheels(GameObject root, Material paint, float radius, float x, float z, Color rim, Color hub)
    {
        var mesh = Wheel(radius, rim, hub);
        foreach (var (name, wx, wz) in new[] { ("WheelFrontNear", x, -z), ("WheelBackNear", -x, -z), ("WheelFrontFar", x, z), ("WheelBackFar", -x, z) })
            Piece(root, name, mesh, paint, new Vector3(wx, radius, wz), wz > 0 ? new Vector3(0, 180, 0) : null);
    }

    static T Root<T>(string name, out GameObject root) where T : PlayerCart, new()
    {
        root = GameObject.CreateTemplate(name);
        return root.AddComponent<T>();
    }

    // ---- the default mine cart: a red bucket with golden bands ----

    public static GameObject BuildDefaultMineCart()
    {
        var cart = Root<PlayerCart>(DEFAULT_MINE_CART, out var root);
        var paint = Paint();
        var red = new Color(0.95f, 0.14f, 0.1f);
        var dark = new Color(0.35f, 0.05f, 0.06f);
        const float BOTTOM = 0.42f, TOP = 1.12f, LEN = 2.4f, WIDE = 1.5f, WALL = 0.14f;
        float h = TOP - BOTTOM, cy = (TOP + BOTTOM) * 0.5f;
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            // Walls around a dark inside, so the riders sit in the bucket rather than on a lid.
            (Shapes.BevelledBox(new Vector3(LEN, h, WALL), 0.06f, 2), Shapes.Place(new Vector3(0, cy, -(WIDE - WALL) / 2)), red),
            (Shapes.BevelledBox(new Vector3(LEN, h, WALL), 0.06f, 2), Shapes.Place(new Vector3(0, cy, (WIDE - WALL) / 2)), red),
            (Shapes.BevelledBox(new Vector3(WALL, h, WIDE), 0.06f, 2), Shapes.Place(new Vector3((LEN - WALL) / 2, cy, 0)), red),
            (Shapes.BevelledBox(new Vector3(WALL, h, WIDE), 0.06f, 2), Shapes.Place(new Vector3(-(LEN - WALL) / 2, cy, 0)), red),
            (Shapes.Box(new Vector3(LEN - 2 * WALL, 0.5f, WIDE - 2 * WALL)), Shapes.Place(new Vector3(0, BOTTOM + 0.25f, 0)), dark),
            // Golden rim, band and corner posts; studs along the band.
            (Shapes.BevelledBox(new Vector3(LEN + 0.1f, 0.1f, WIDE + 0.1f), 0.05f, 2), Shapes.Place(new Vector3(0, TOP, 0)), Gold),
            (Shapes.BevelledBox(new Vector3(LEN + 0.04f, 0.12f, WIDE + 0.04f), 0.05f, 2), Shapes.Place(new Vector3(0, BOTTOM + 0.22f, 0)), Gold),
            // The chassis and axles under the bucket.
            (Shapes.BevelledBox(new Vector3(LEN - 0.3f, 0.16f, WIDE - 0.3f), 0.05f, 2), Shapes.Place(new Vector3(0, BOTTOM - 0.05f, 0)), Steel),
        };
        foreach (float x in new[] { -1f, 1f })
            foreach (float z in new[] { -1f, 1f })
                parts.Add((Shapes.BevelledBox(new Vector3(0.16f, h + 0.08f, 0.16f), 0.05f, 2), Shapes.Place(new Vector3(x * LEN / 2, cy, z * WIDE / 2)), Gold));
        for (int i = 0; i < 6; i++)
        {
            float x = -LEN / 2 + 0.35f + i * (LEN - 0.7f) / 5;
            parts.Add((Shapes.Sphere(0.045f, 10, 6), Shapes.Place(new Vector3(x, BOTTOM + 0.22f, -WIDE / 2 - 0.05f)), new Color(1f, 0.97f, 0.75f)));
        }
        // A big star on the near side.
        parts.AddRange(Star(new Vector3(0, cy + 0.16f, -WIDE / 2 - 0.02f), 0.22f, new Color(1f, 0.95f, 0.3f)));
        foreach (float x in new[] { -0.8f, 0.8f })
            parts.Add((Shapes.Cylinder(0.06f, WIDE + 0.25f, 10), Shapes.Place(new Vector3(x, 0.3f, 0), new Vector3(90, 0, 0)), Steel));
        Piece(root, "Body", Shapes.Merge(parts, "MineCartBody"), paint);
        Wheels(root, paint, 0.3f, 0.8f, 0.86f, Gold, new Color(0.1f, 0.75f, 1f));

        cart.girl = RiderRig.Build(root, new RiderSetup { kind = RiderKind.Girl, idleLength = 1.9f }, new Vector3(0.5f, 0.8f, 0), paint);
        cart.boy = RiderRig.Build(root, new RiderSetup { kind = RiderKind.Boy, idleLength = 2.3f }, new Vector3(-0.5f, 0.88f, 0), paint);
        return root;
    }

    /// <summary>A five-pointed star facing the viewer, as flattened boxes from its centre.</summary>
    static IEnumerable<(Mesh, Matrix4x4, Color?)> Star(Vector3 centre, float size, Color color)
    {
        var ray = Shapes.BevelledBox(new Vector3(size * 0.32f, size, 0.04f), 0.012f, 1);
        yield return (Shapes.Cylinder(size * 0.3f, 0.04f, 10), Shapes.Place(centre, new Vector3(90, 0, 0)), color);
        for (int i = 0; i < 5; i++)
        {
            float a = 72f * i;
            var offset = new Vector3(-MathF.Sin(a * Vec.Deg2Rad), MathF.Cos(a * Vec.Deg2Rad), 0) * size * 0.5f;
            yield return (ray, Shapes.Place(centre + offset, new Vector3(0, 0, a), new Vector3(1f, 1f, 1f)), color);
        }
    }

    // ---- the pump car: an orange deck, a swinging handle, riders working it ----

    public static GameObject BuildPumpCar()
    {
        var cart = Root<PumpCar>(PUMP_CAR, out var root);
        var paint = Paint();
        var teal = new Color(0.05f, 0.8f, 0.85f);
        var orange = new Color(1f, 0.5f, 0.05f);
        var red = new Color(0.95f, 0.12f, 0.18f);
        const float DECK = 0.63f;
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (Shapes.BevelledBox(new Vector3(2.3f, 0.16f, 1.4f), 0.06f, 2), Shapes.Place(new Vector3(0, DECK - 0.14f, 0)), teal),
            (Shapes.BevelledBox(new Vector3(2.1f, 0.16f, 0.3f), 0.05f, 2), Shapes.Place(new Vector3(0, 0.38f, -0.45f)), Steel),
            (Shapes.BevelledBox(new Vector3(2.1f, 0.16f, 0.3f), 0.05f, 2), Shapes.Place(new Vector3(0, 0.38f, 0.45f)), Steel),
            // Bumpers at both ends.
            (Shapes.BevelledBox(new Vector3(0.14f, 0.26f, 1.5f), 0.06f, 2), Shapes.Place(new Vector3(1.2f, DECK - 0.14f, 0)), red),
            (Shapes.BevelledBox(new Vector3(0.14f, 0.26f, 1.5f), 0.06f, 2), Shapes.Place(new Vector3(-1.2f, DECK - 0.14f, 0)), red),
        };
        // Planks across the deck.
        for (int i = 0; i < 7; i++)
            parts.Add((Shapes.BevelledBox(new Vector3(0.28f, 0.08f, 1.44f), 0.03f, 2), Shapes.Place(new Vector3(-0.93f + i * 0.31f, DECK - 0.03f, 0)), i % 2 == 0 ? orange : new Color(1f, 0.62f, 0.12f)));
        // The tower that carries the handle's pivot: two legs leaning in, and a cross brace.
        foreach (float side in new[] { -1f, 1f })
        {
            var foot = new Vector3(side * 0.34f, DECK, 0);
            var top = new Vector3(0, PumpPivot.Y - 0.02f, 0);
            var mid = (foot + top) * 0.5f;
            float len = Vector3.Distance(foot, top);
            float tilt = MathF.Atan2(top.X - foot.X, top.Y - foot.Y) * Vec.Rad2Deg;
            parts.Add((Shapes.BevelledBox(new Vector3(0.12f, len, 0.22f), 0.04f, 2), Shapes.Place(mid, new Vector3(0, 0, -tilt)), Gold));
        }
        parts.Add((Shapes.BevelledBox(new Vector3(0.42f, 0.09f, 0.2f), 0.03f, 2), Shapes.Place(new Vector3(0, DECK + 0.32f, 0)), Gold));
        parts.Add((Shapes.Cylinder(0.12f, 0.34f, 16), Shapes.Place(new Vector3(0, PumpPivot.Y, 0), new Vector3(90, 0, 0)), red));
        foreach (float x in new[] { -0.8f, 0.8f })
            parts.Add((Shapes.Cylinder(0.06f, 1.5f, 10), Shapes.Place(new Vector3(x, 0.3f, 0), new Vector3(90, 0, 0)), Steel));
        Piece(root, "Body", Shapes.Merge(parts, "PumpCarBody"), paint);
        Wheels(root, paint, 0.3f, 0.8f, 0.78f, Gold, red);

        // The handle turns about its own y axis (set by the pump): the mount stands that axis
        // toward the viewer, so the bar see-saws in the side view with its ends at the grips.
        var mount = GameObject.CreateTemplate("HandleMount");
        mount.transform.SetParent(root.transform, false);
        mount.transform.localPosition = new Vector3(0, PumpPivot.Y, 0);
        mount.transform.localEulerAngles = new Vector3(90, 0, 0);
        var handleParts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (Shapes.BevelledBox(new Vector3(2f * PUMP_GRIP + 0.1f, 0.12f, 0.1f), 0.04f, 2), Matrix4x4.Identity, red),
            (Shapes.Cylinder(0.05f, 0.8f, 12), Shapes.Place(new Vector3(PUMP_GRIP, 0, 0)), Gold),
            (Shapes.Cylinder(0.05f, 0.8f, 12), Shapes.Place(new Vector3(-PUMP_GRIP, 0, 0)), Gold),
            (Shapes.Cylinder(0.075f, 0.84f, 12), Shapes.Place(new Vector3(PUMP_GRIP, 0, 0), null, new Vector3(1, 0.1f, 1)), Steel),
        };
        var handle = Piece(mount, "PumpHandle", Shapes.Merge(handleParts, "PumpHandle"), paint);
        handle.transform.localEulerAngles = new Vector3(0, PumpCar.UP_ROTATION_X, 0);
        cart.pumpHandle = handle;

        // The boy stands at the front end facing back, the girl at the back facing forward.
        float hips = DECK + RiderRig.LEG_LENGTH;
        cart.boy = RiderRig.Build(root, new RiderSetup { kind = RiderKind.Boy, standing = true, facing = -1f, idleLength = 2.3f, grip = t => PumpGrip(t, +1f, hips) }, new Vector3(PUMP_RIDER_X, hips, 0), paint);
        cart.girl = RiderRig.Build(root, new RiderSetup { kind = RiderKind.Girl, standing = true, facing = 1f, idleLength = 1.9f, grip = t => PumpGrip(t, -1f, hips) }, new Vector3(-PUMP_RIDER_X, hips, 0), paint);
        return root;
    }

    /// <summary>
    /// Where the grip at the <paramref name="end"/> (+1 front, -1 back) of the handle is at time
    /// <paramref name="t"/> of the boy's pump, in the frame of the rider at that end (forward, up from its hips).
    /// </summary>
    internal static Vector2 PumpGrip(float t, float end, float hips)
    {
        float angle = (PumpCar.UP_ROTATION_X - RiderRig.Triangle(t) * PumpCar.ROTATION_X_DIFFERENCE) * Vec.Deg2Rad;
        Vector2 grip = PumpPivot + end * PUMP_GRIP * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        return new Vector2(PUMP_RIDER_X - end * grip.X, grip.Y - hips);
    }

    // ---- the rollercoaster car: a candy-pink racer with a nose, seat backs and a headlight ----

    public static GameObject BuildRollercoasterCar()
    {
        var cart = Root<PlayerCart>(ROLLERCOASTER_CAR, out var root);
        var paint = Paint();
        var pink = new Color(1f, 0.16f, 0.55f);
        var cyan = new Color(0.1f, 0.85f, 1f);
        var purple = new Color(0.55f, 0.2f, 1f);
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (Shapes.BevelledBox(new Vector3(2.3f, 0.55f, 1.4f), 0.24f, 4), Shapes.Place(new Vector3(-0.15f, 0.66f, 0)), pink),
            // A rounded nose with a golden bumper.
            (Shapes.Sphere(0.62f, 28, 16), Shapes.Place(new Vector3(0.95f, 0.63f, 0), null, new Vector3(0.75f, 0.45f, 1.1f)), pink),
            (Shapes.BevelledBox(new Vector3(0.16f, 0.14f, 1.3f), 0.06f, 2), Shapes.Place(new Vector3(1.38f, 0.5f, 0)), Gold),
            // Stripes along the near side and a trim along the top.
            (Shapes.BevelledBox(new Vector3(2.1f, 0.09f, 0.04f), 0.03f, 2), Shapes.Place(new Vector3(-0.1f, 0.72f, -0.71f)), Gold),
            (Shapes.BevelledBox(new Vector3(1.9f, 0.05f, 0.04f), 0.02f, 2), Shapes.Place(new Vector3(-0.1f, 0.58f, -0.71f)), cyan),
            (Shapes.BevelledBox(new Vector3(2.2f, 0.07f, 1.36f), 0.035f, 2), Shapes.Place(new Vector3(-0.15f, 0.93f, 0)), purple),
            // Low seat backs behind each rider.
            (Shapes.BevelledBox(new Vector3(0.14f, 0.4f, 1.2f), 0.06f, 2), Shapes.Place(new Vector3(0.08f, 1.08f, 0), new Vector3(0, 0, 10)), cyan),
            (Shapes.BevelledBox(new Vector3(0.14f, 0.46f, 1.2f), 0.06f, 2), Shapes.Place(new Vector3(-1.02f, 1.1f, 0), new Vector3(0, 0, 10)), cyan),
            // The undercarriage.
            (Shapes.BevelledBox(new Vector3(2f, 0.14f, 1f), 0.05f, 2), Shapes.Place(new Vector3(-0.1f, 0.33f, 0)), Steel),
        };
        // Golden lap bars in front of the riders: a bar across the car on two short posts.
        foreach (float x in new[] { 0.82f, -0.24f })
        {
            parts.Add((Shapes.Cylinder(0.04f, 1.1f, 10), Shapes.Place(new Vector3(x, 1.08f, 0), new Vector3(90, 0, 0)), Gold));
            foreach (float z in new[] { -0.5f, 0.5f })
                parts.Add((Shapes.Cylinder(0.035f, 0.18f, 8), Shapes.Place(new Vector3(x, 1f, z)), Gold));
        }
        parts.AddRange(Star(new Vector3(-0.55f, 0.66f, -0.71f), 0.17f, new Color(1f, 0.95f, 0.3f)));
        foreach (float x in new[] { -0.75f, 0.65f })
            parts.Add((Shapes.Cylinder(0.05f, 1.3f, 10), Shapes.Place(new Vector3(x, 0.22f, 0), new Vector3(90, 0, 0)), Steel));
        Piece(root, "Body", Shapes.Merge(parts, "RollercoasterBody"), paint);

        var lamp = new Material(new Color(1f, 0.95f, 0.6f)) { name = "Headlight", emission = new Color(1f, 0.9f, 0.45f) };
        Piece(root, "Headlight", Shapes.Sphere(0.13f, 16, 10), lamp, new Vector3(1.4f, 0.62f, -0.2f));
        Wheels(root, paint, 0.22f, 0.65f, 0.66f, cyan, Gold);

        cart.girl = RiderRig.Build(root, new RiderSetup { kind = RiderKind.Girl, idleLength = 1.8f }, new Vector3(0.45f, 0.78f, 0), paint);
        cart.boy = RiderRig.Build(root, new RiderSetup { kind = RiderKind.Boy, idleLength = 2.2f }, new Vector3(-0.6f, 0.84f, 0), paint);
        return root;
    }
}
