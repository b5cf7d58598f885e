/*
 * Builds a fixed 3D scene in code whose contents can be checked by eye or by pixel. Register hands
 * Build to the catalog under NAME, and Build sets the look first, then camera and sun, static
 * scenery, coloured pieces with their shadows, and lastly the moving sparks and comet. Solid makes
 * each mesh object, while the public colours and positions feed both Build and any check that
 * projects them. Nothing is updated here after building: motion comes from the components added to
 * the objects.
 */
using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// "RenderCheck": a small scene made in code that shows what the renderer does (lit bevelled
/// blocks, a barrel, a ball, a cone, static ground and far hills in fog, sparks and a trail) in
/// a few strong colours at known places: red on the left, yellow in the middle, teal on the right,
/// brown ground below, sky above.
/// </summary>
public static class RenderCheckScene
{
    public const string NAME = "RenderCheck";

    public static void Register(ContentCatalog c) => c.AddScene(NAME, Build);

    public static readonly Color Red = new(0.86f, 0.2f, 0.16f);
    public static readonly Color Yellow = new(0.98f, 0.76f, 0.18f);
    public static readonly Color Teal = new(0.12f, 0.68f, 0.66f);
    public static readonly Color Ground = new(0.64f, 0.47f, 0.32f);

    // Where things are, so a check can project them and look at the pixels there.
    public static readonly Vector3 CameraPosition = new(0f, 2.6f, -15f);
    public static readonly Vector3 CameraEuler = new(6f, 0f, 0f);
    public const float FIELD_OF_VIEW = 50f;
    /// <summary>
    /// On a 16:9 view the block's centre lands a little under a third of the way across: at depth
    /// about 15 the half width is 15 * tan(25°) * 16/9, roughly 12.4, and -5.2 / 12.4 is -0.42. The
    /// ball at +5.2 mirrors it.
    /// </summary>
    public static readonly Vector3 RedBlockCenter = new(-5.2f, 0.3f, 0f);
    public static readonly Vector3 BarrelCenter = new(0f, 0.2f, 0.5f);
    public static readonly Vector3 TealBallCenter = new(5.2f, 0.4f, 0f);

    static void Build(GameHost host)
    {
        // RenderSystem resets these settings when a scene is about to load, so values left out
        // here keep their defaults.
        var s = host.Render.Settings;
        s.ambientLight = new Color(0.46f, 0.41f, 0.42f);
        s.fog = true;
        s.fogColor = new Color(0.88f, 0.76f, 0.6f);
        // The coloured pieces stand about 15 units from the camera, short of the fog's start, so
        // checks can compare their colours without haze. The hill rows, about 47 to 55 and 85
        // units away along z, fall between start and end.
        s.fogStartDistance = 25f;
        s.fogEndDistance = 120f;
        s.skyTopColor = new Color(0.4f, 0.6f, 0.82f);
        s.skyHorizonColor = new Color(0.9f, 0.78f, 0.62f);

        var camGo = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = FIELD_OF_VIEW;
        camGo.transform.position = CameraPosition;
        camGo.transform.rotation = Quat.Euler(CameraEuler);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.color = new Color(1f, 0.93f, 0.8f);
        sun.intensity = 0.9f;
        sun.transform.rotation = Quat.LookRotation(new Vector3(0.45f, -0.7f, 0.55f));

        // The fixed seed repeats the same noise on every build; the ground and both hill rows
        // share this one texture.
        var rock = Textures.Noise(128, 128, new Color(0.78f, 0.7f, 0.62f), Color.White, cells: 6, octaves: 4, seed: 7, name: "RockNoise");
        var groundMat = new Material(Ground) { name = "Ground", mainTexture = rock, mainTextureScale = new Vector2(6f, 1.5f) };
        Solid("Ground", Shapes.BevelledBox(new Vector3(90f, 2f, 40f), 0.4f), groundMat, new Vector3(0f, -2.2f, 2f), Quaternion.Identity, true);

        // Two rows of far hills, one material each, deeper in the fog: each row is one merged batch.
        var hillMat = new Material(new Color(0.58f, 0.4f, 0.3f)) { name = "Hills", mainTexture = rock };
        var farMat = new Material(new Color(0.5f, 0.42f, 0.42f)) { name = "FarHills", mainTexture = rock };
        for (int i = 0; i < 9; i++)
        {
            float x = -40f + i * 10f;
            // The remainder varies the heights repeatably, with no random source: i = 0, 1, 2 give
            // 7, 8, 9, and i = 6 starts again at 7.
            float h = 7f + (i * 37 % 6);
            // Half the height is added to -2, so every hill's base sits at -2 whatever its height,
            // below the ground's top at -1.2.
            Solid("Hill" + i, Shapes.BevelledBox(new Vector3(9f, h, 6f), 1.6f, 3), hillMat, new Vector3(x, -2f + h * 0.5f, 32f + (i % 3) * 4f), Quat.Euler(0, i * 17 % 30 - 15, 0), true);
            float fh = 16f + (i * 53 % 9);
            Solid("FarHill" + i, Shapes.BevelledBox(new Vector3(13f, fh, 8f), 3f, 3), farMat, new Vector3(x + 5f, -2f + fh * 0.5f, 70f), Quat.Euler(0, i * 23 % 40 - 20, 0), true);
        }

        Solid("RedBlock", Shapes.BevelledBox(new Vector3(3f, 3f, 3f), 0.45f), new Material(Red) { name = "Red" },
            RedBlockCenter, Quat.Euler(0f, 25f, 0f), false);
        Solid("YellowBarrel", Shapes.Cylinder(1.3f, 2.8f, 32), new Material(Yellow) { name = "Yellow" },
            BarrelCenter, Quaternion.Identity, false);
        // The position repeats BarrelCenter as literals, so moving the barrel also means moving
        // this, its shadow entry and the sparks.
        Solid("Wheel", Shapes.Torus(1.35f, 0.22f, 40, 12), new Material(new Color(0.35f, 0.22f, 0.15f)) { name = "Wood" },
            new Vector3(0f, 0.2f, 0.5f), Quat.Euler(90f, 0f, 0f), false);
        Solid("TealBall", Shapes.Sphere(1.6f, 32, 20), new Material(Teal) { name = "Teal" },
            TealBallCenter, Quaternion.Identity, false);
        Solid("PinkCone", Shapes.Cone(0.7f, 1.6f, 24), new Material(new Color(0.9f, 0.35f, 0.6f)) { name = "Pink" },
            new Vector3(2.6f, -1.2f, -2f), Quaternion.Identity, false);
        var glow = new Material(new Color(1f, 0.85f, 0.4f)) { name = "Lantern", lit = false, emission = new Color(0.25f, 0.15f, 0f) };
        Solid("Lantern", Shapes.Sphere(0.35f, 16, 10), glow, new Vector3(-2.6f, -0.9f, -2f), Quaternion.Identity, false);

        // Soft contact shadows: a dark, transparent disc on the ground under each piece.
        var shadowMat = new Material(new Color(0.16f, 0.08f, 0.04f, 0.6f)) { name = "BlobShadow", transparent = true, lit = false, mainTexture = BlobTexture() };
        // Entries are x, z and radius, in the order block, barrel, ball, cone, lantern. The
        // ground's top is at -2.2 + 1 = -1.2, so y = -1.19 lifts the discs just clear of it and
        // avoids depth flicker.
        foreach (var (x, z, r) in new[] { (-5.2f, 0f, 2.6f), (0f, 0.5f, 2.1f), (5.2f, 0f, 2.2f), (2.6f, -2f, 1.1f), (-2.6f, -2f, 0.6f) })
            Solid("Shadow", Shapes.Quad(r * 2f), shadowMat, new Vector3(x, -1.19f, z), Quaternion.Identity, true);

        var sparksGo = new GameObject("Sparks");
        sparksGo.transform.position = new Vector3(0f, 1.8f, 0.5f);
        // Forward is turned straight up, so the up hint has to be another axis; Vec.Up would be
        // parallel to it and leave the roll undefined.
        sparksGo.transform.rotation = Quat.LookRotation(Vec.Up, Vec.Back);
        var sparks = sparksGo.AddComponent<ParticleSystem>();
        sparks.emission.rateOverTime = 70f;
        sparks.startLifetime = 0.8f; sparks.startLifetimeMax = 1.3f;
        sparks.startSpeed = 3f; sparks.startSpeedMax = 5f;
        sparks.startSize = 0.3f; sparks.startSizeMax = 0.55f;
        sparks.gravityModifier = 0.45f;
        sparks.shape.angle = 20f; sparks.shape.radius = 0.3f;
        sparks.startColor = new Color(1f, 0.75f, 0.3f);
        sparks.colorOverLifetime = Gradient.Between(Color.White, new Color(1f, 0.3f, 0.1f, 0f));
        sparks.sizeOverLifetime = new Vector2(1f, 0.4f);

        var comet = new GameObject("Comet");
        var orbit = comet.AddComponent<Orbit>();
        orbit.center = new Vector3(-2.6f, 2.4f, -1f);
        orbit.radius = 1.1f;
        orbit.speed = 300f;
        // This is Orbit's point at phase 0, so the comet starts on its circle and the trail draws
        // no streak from the world origin.
        comet.transform.position = orbit.center + new Vector3(orbit.radius, 0, 0);
        var trail = comet.AddComponent<TrailRenderer>();
        // At 300 degrees per second, 0.7 seconds keeps about 210 degrees of arc, so the ribbon
        // never closes into a full ring.
        trail.time = 0.7f;
        trail.startWidth = 0.35f; trail.endWidth = 0.02f;
        trail.minVertexDistance = 0.05f;
        trail.startColor = new Color(1f, 1f, 1f, 1f);
        trail.endColor = new Color(0.95f, 0.3f, 0.8f, 0f);
    }

    /// <summary>
    /// Only alpha changes between the stops, leaving the hue to the material; reaching 0 at the
    /// last stop gives the shadow a soft rim.
    /// </summary>
    static Texture2D BlobTexture()
        => Textures.RadialGradient(64, 64, new Gradient(Color.White, Color.White.WithAlpha(0.7f), Color.White.WithAlpha(0f)) { times = new[] { 0f, 0.45f, 1f } }, "BlobShadow");

    static GameObject Solid(string name, Mesh mesh, Material mat, Vector3 pos, Quaternion rot, bool isStatic)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.transform.rotation = rot;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        // Set after AddComponent, so a renderer already registered as non-static is picked up by
        // RefreshStaticFlags, which bumps StaticVersion before drawing.
        r.isStatic = isStatic;
        return go;
    }
}
