/*
 * Builds a scene for looking over the cart models and their riders' states. Build sets light, fog
 * and camera, makes the cave, then stands each loaded cart on its own rails and stores it in the
 * driver's carts array. Signal comes last and starts a looping clip on the driver's own object,
 * whose named events call JumpCarts, LandCarts and LookAround. The driver's Update feeds the carts
 * a varying speed, and its _inAir flag holds that back from jump to landing.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// "AnimationCheck": the three cart models side by side on rails in a cave, seen from the side.
/// A signal lamp's looping clip carries events that make the carts jump, land and look around, so
/// the riders cycle through all their states while the pump car pumps at a changing pace.
/// </summary>
public static class AnimationCheckScene
{
    public const string NAME = "AnimationCheck";

    /// <summary>The signal's clip: one round of the riders' states.</summary>
    public const float ROUND = 4f;

    public static void Register(ContentCatalog c) => c.AddScene(NAME, Build);

    static void Build(GameHost host)
    {
        var s = host.Render.Settings;
        s.ambientLight = new Color(0.5f, 0.44f, 0.42f);
        s.fog = true;
        s.fogColor = new Color(0.3f, 0.22f, 0.16f);
        // The camera stands at z = -14, so even the outer carts at x = -6 and 6 are about 15.4
        // away and stay in front of the fog, while the walls from z = 9 back lie inside it.
        s.fogStartDistance = 16f;
        s.fogEndDistance = 40f;
        s.skyTopColor = new Color(0.12f, 0.09f, 0.08f);
        s.skyHorizonColor = new Color(0.36f, 0.26f, 0.18f);

        var camGo = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        camGo.AddComponent<Camera>().fieldOfView = 38f;
        camGo.transform.position = new Vector3(0f, 2.6f, -14f);
        camGo.transform.rotation = Quat.Euler(6f, 0f, 0f);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.color = new Color(1f, 0.9f, 0.78f);
        sun.intensity = 1.1f;
        sun.transform.rotation = Quat.LookRotation(new Vector3(0.4f, -0.65f, 0.65f));

        Cave();

        var driver = new GameObject("Signal").AddComponent<AnimationCheckDriver>();
        // Paired by index with paths, so a new model needs an entry in both. The step of 6 leaves
        // a gap of 0.4 between neighbouring rails, which are 5.6 long.
        float[] xs = [-6f, 0f, 6f];
        string[] paths = [CartModels.DEFAULT_MINE_CART, CartModels.PUMP_CAR, CartModels.ROLLERCOASTER_CAR];
        driver.carts = new PlayerCart[paths.Length];
        for (int i = 0; i < paths.Length; i++)
        {
            Rails(xs[i]);
            var template = Resources.Load(paths[i]);
            // Leaves this slot null and its rails empty; the driver tests each slot with Alive()
            // before using it.
            if (template is null) continue;
            // The height 0.12 is the top of the rails (centre 0.07 plus half of 0.1), where the
            // wheels rest.
            driver.carts[i] = EngineObject.Instantiate(template, new Vector3(xs[i], 0.12f, 0), Quaternion.Identity).GetComponent<PlayerCart>()!;
        }
        Signal(driver);
    }

    /// <summary>A lamp on a post whose clip swings, glows and calls the driver's operations by name.</summary>
    static void Signal(AnimationCheckDriver driver)
    {
        var go = driver.gameObject;
        go.transform.position = new Vector3(-3f, 0.12f, 1.6f);
        var paint = new Material(Color.White) { name = "SignalPaint" };
        Solid(go, "Post", Shapes.BevelledBox(new Vector3(0.14f, 2.4f, 0.14f), 0.05f, 2, new Color(0.3f, 0.22f, 0.16f)), paint, new Vector3(0, 1.2f, 0));
        var arm = Solid(go, "Arm", Shapes.BevelledBox(new Vector3(0.8f, 0.1f, 0.1f), 0.04f, 2, new Color(0.3f, 0.22f, 0.16f)), paint, new Vector3(0, 2.35f, 0));
        var lampMat = new Material(new Color(1f, 0.85f, 0.3f)) { name = "SignalLamp", emission = new Color(0.6f, 0.4f, 0.05f) };
        Solid(arm, "Lamp", Shapes.Sphere(0.2f, 16, 10), lampMat, new Vector3(0.4f, -0.25f, 0));

        var clip = new AnimationClip("Round", ROUND, WrapMode.Loop);
        // The first and last keys are equal, here and in the colour track, so the loop restarts
        // without a jump. The track paths are built from the names given to Solid, so renaming a
        // part means changing its path too.
        clip.Track("Arm", "rotation.z").Key(0, -12).Key(ROUND / 2, 12).Key(ROUND, -12);
        clip.Track("Arm/Lamp", "color", KeyInterpolation.Linear)
            .Key(0f, new Color(1f, 0.85f, 0.3f)).Key(0.5f, new Color(1f, 0.3f, 0.2f)).Key(1.5f, new Color(0.3f, 1f, 0.4f)).Key(ROUND, new Color(1f, 0.85f, 0.3f));
        clip.Track("Arm/Lamp", "scale").Key(0.5f, Vector3.One).Key(0.6f, new Vector3(1.4f)).Key(0.9f, Vector3.One);
        // These strings must match the driver's method names, which nothing else calls. The times
        // follow the lamp: it is red at 0.5 when the carts jump and green at 1.5 when they land,
        // so they spend one second of each round in the air.
        clip.Event(0.5f, "JumpCarts").Event(1.5f, "LandCarts").Event(2.2f, "LookAround");
        var player = go.AddComponent<AnimationPlayer>();
        player.clip = clip;
        player.Play();
    }

    static void Cave()
    {
        var rock = Textures.Noise(128, 128, new Color(0.55f, 0.42f, 0.3f), new Color(0.8f, 0.66f, 0.48f), cells: 5, octaves: 4, seed: 11, name: "CaveRock");
        var wall = new Material(new Color(0.62f, 0.46f, 0.3f)) { name = "CaveWall", mainTexture = rock };
        var floor = new Material(new Color(0.45f, 0.33f, 0.23f)) { name = "CaveFloor", mainTexture = rock, mainTextureScale = new Vector2(8f, 2f) };
        Static("Floor", Shapes.BevelledBox(new Vector3(60f, 1f, 30f), 0.3f), floor, new Vector3(0, -0.5f, 2f));
        for (int i = 0; i < 10; i++)
        {
            // The remainders vary the walls while giving the same cave on each build: i = 1 gives
            // h = 7 + 29 % 5 = 11 and a yaw of 13 % 20 - 10 = 3 degrees. Walls 5.6 wide at steps
            // of 5.3 overlap, and the -0.4 in their height sinks them below the floor's top at y =
            // 0.
            float x = -24f + i * 5.3f, h = 7f + i * 29 % 5;
            Static("Wall" + i, Shapes.BevelledBox(new Vector3(5.6f, h, 3f), 0.9f), wall, new Vector3(x, h * 0.5f - 0.4f, 9f + i % 3), Quat.Euler(0, i * 13 % 20 - 10, i % 2 == 0 ? 4 : -3));
        }
        var beam = new Material(new Color(0.42f, 0.27f, 0.15f)) { name = "Timber" };
        foreach (float x in new[] { -9f, 3f, 9f })
        {
            // A post 5 high centred at 2.5 stands on the floor, and the lintel centred at y = 5
            // overlaps its top.
            Static("Prop" + x, Shapes.BevelledBox(new Vector3(0.35f, 5f, 0.35f), 0.08f), beam, new Vector3(x, 2.5f, 3.5f));
            Static("Lintel" + x, Shapes.BevelledBox(new Vector3(2.6f, 0.35f, 0.4f), 0.08f), beam, new Vector3(x, 5f, 3.5f));
        }
    }

    static void Rails(float x)
    {
        var steel = new Material(new Color(0.55f, 0.56f, 0.62f)) { name = "Rail" };
        var wood = new Material(new Color(0.4f, 0.26f, 0.15f)) { name = "Sleeper" };
        foreach (float z in new[] { -0.78f, 0.78f })
            Static("Rail", Shapes.BevelledBox(new Vector3(5.6f, 0.1f, 0.08f), 0.02f, 1), steel, new Vector3(x, 0.07f, z));
        // Seven sleepers run from x - 2.4 to x + 2.4. Their tops at 0.03 reach just above the
        // rails' underside at 0.02, so no gap shows.
        for (int i = 0; i < 7; i++)
            Static("Sleeper", Shapes.BevelledBox(new Vector3(0.3f, 0.1f, 1.9f), 0.03f, 1), wood, new Vector3(x - 2.4f + i * 0.8f, -0.02f, 0));
    }

    /// <summary>
    /// Places the part relative to its parent, so it moves with it: the lamp hangs from the arm and
    /// swings along. The new object is returned so that further parts can be attached to it.
    /// </summary>
    static GameObject Solid(GameObject parent, string name, Mesh mesh, Material mat, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        return go;
    }

    /// <summary>
    /// For scenery that never moves, placed in world space and marked static. Parts that the clip
    /// animates go through Solid instead.
    /// </summary>
    static void Static(string name, Mesh mesh, Material mat, Vector3 pos, Quaternion? rot = null)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.transform.rotation = rot ?? Quaternion.Identity;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        r.isStatic = true;
    }
}

/// <summary>Rides the check scene's carts: a pace that rises and falls, and jumps, landings and looks on the signal's events.</summary>
public sealed class AnimationCheckDriver : Component
{
    public PlayerCart[] carts = Array.Empty<PlayerCart>();
    bool _inAir;
    float _time;

    protected override void Update()
    {
        // Time advances before the airborne check, so the pace carries on through a jump and the
        // carts land at a later point of the wave. One wave lasts 2π / 0.8, about 7.9 seconds,
        // against a round of 4, so successive jumps meet different speeds.
        _time += Time.deltaTime;
        if (_inAir) return;
        // Between 7 and 21: half to one and a half times the pump's normal pace.
        float speed = 14f + 7f * MathF.Sin(_time * 0.8f);
        foreach (var c in carts) if (c.Alive()) c.OnTrack(speed);
    }

    void JumpCarts()
    {
        // Set before the carts jump and cleared in LandCarts, so Update sends no OnTrack call in
        // between. Without a landing event the carts would get no more speed.
        _inAir = true;
        foreach (var c in carts) if (c.Alive()) c.Jump();
    }

    void LandCarts()
    {
        _inAir = false;
        foreach (var c in carts) if (c.Alive()) c.Land();
    }

    // The pump car's riders keep pumping together, so only the other girls look around.
    void LookAround()
    {
        foreach (var c in carts) if (c.Alive() && c is not PumpCar && c.girl.Alive()) c.girl!.InCartLookAround();
    }
}
