/*
 * Builds the lava templates in code and registers their builders in the content catalog under the
 * paths declared here. Each builder starts from a root made by GameObject.CreateTemplate, adds its
 * components and sets their fields before returning it. Builders reach one another by path: the
 * pool loads the splash and the ripple, and the leaping ball loads the splash, so those paths must
 * resolve when a builder runs. The two fire balls share Ball for body and hit handling and
 * FireTrail for flames, and differ in the component that moves them.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Lava made in code: a pool with its scrolling glowing surface, deadly volume and ripples; the
/// splash and ripple effects; a fire ball that leaps out of the lava and one that bounces on tracks.
/// </summary>
public static class LavaTemplates
{
    public const string LAVA_POOL = "Hazards/LavaPool";
    public const string LAVA_SPLASH = "Effects/LavaSplash";
    public const string LAVA_RIPPLE = "Effects/LavaRipple";
    public const string LEAPING_LAVA_BALL = "Hazards/LeapingLavaBall";
    public const string BOUNCING_LAVA_BALL = "Enemies/BouncingLavaBall";

    /// <summary>The pool's size at scale 1; stretch it with the object's scale.</summary>
    public static readonly Vector3 POOL_SIZE = new(12f, 3f, 6f);

    static readonly Color Hot = new(1f, 0.55f, 0.08f);
    /// <summary>
    /// Really a pale yellow, used for the brightest veins and the splash drops.
    /// </summary>
    static readonly Color White = new(1f, 0.92f, 0.5f);

    public static void Register(ContentCatalog c)
    {
        c.AddResource(LAVA_POOL, BuildPool);
        c.AddResource(LAVA_SPLASH, BuildSplash);
        c.AddResource(LAVA_RIPPLE, BuildRipple);
        c.AddResource(LEAPING_LAVA_BALL, BuildLeapingBall);
        c.AddResource(BOUNCING_LAVA_BALL, BuildBouncingBall);
    }

    /// <summary>Dark crust broken by bright veins; tiles, so it can scroll for ever.</summary>
    static Texture2D LavaTexture()
    {
        const int size = 128;
        var t = new Texture2D(size, size) { name = "Lava" };
        var crust = new Color(0.35f, 0.04f, 0.02f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // x and y stop at 127, so u and v end at 127/128 and the last texel does not
                // repeat the first when tiled.
                float u = (float)x / size, v = (float)y / size;
                float n = Textures.Fractal(u, v, 4, 4, 71);
                // A vein runs where the noise crosses 0.5 and is gone once it is 1/7 away. Noise
                // of 0.55 gives 0.65, which squaring below cuts to about 0.42, so the bright core
                // stays narrow.
                float vein = 1f - MathF.Min(1f, MathF.Abs(n - 0.5f) * 7f);
                float glow = Textures.Fractal(u, v, 2, 2, 72);
                var c = Color.Lerp(Color.Lerp(crust, Hot, glow * 0.7f), White, vein * vein);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Makes a new texture and material on each call. The texture repeats three times across the
    /// width, and LavaMain scrolls it through the renderer's own material.
    /// </summary>
    static Material LavaMaterial() => new(Color.White)
    {
        name = "LavaSurface",
        mainTexture = LavaTexture(),
        mainTextureScale = new Vector2(3f, 1f),
        lit = false,
        emission = new Color(0.35f, 0.12f, 0.02f),
    };

    static GameObject BuildPool()
    {
        var root = GameObject.CreateTemplate("LavaPool");
        var box = root.AddComponent<BoxCollider>();
        box.size = POOL_SIZE;
        // Lowers the box by half its height so its top lies at the root's origin. The surface slab
        // uses the same offset, and LavaRippleSpawner places ripples just above the root's height,
        // so the three must move together.
        box.center = new Vector3(0f, -POOL_SIZE.Y / 2f, 0f);
        box.isTrigger = true;
        var trigger = root.AddComponent<LavaTrigger>();
        trigger.lavaCollider = box;
        trigger.lavaSplash = Resources.Load<GameObject>(LAVA_SPLASH);

        // The surface is the top of a glowing slab seen from the side; its texture churns upward.
        var surface = ModelParts.Piece(root, "Surface", Shapes.Box(POOL_SIZE), LavaMaterial(), new Vector3(0f, -POOL_SIZE.Y / 2f, 0f));
        surface.AddComponent<LavaMain>().mainOffsetSpeed = new Vector2(0.04f, 0.25f);
        var crust = new ModelParts();
        // Seven plates run from x = -5 to 4.9, inside the pool's half width of 6. The remainders
        // vary their width (0.7, 1.0, 1.3) and alternate their depth between -1.5 and 0.9.
        for (int i = 0; i < 7; i++)
            crust.Box(new Vector3(0.7f + (i % 3) * 0.3f, 0.2f, 0.6f), new Vector3(-POOL_SIZE.X / 2f + 1f + i * 1.65f, 0.02f, -1.5f + (i % 2) * 2.4f), new Color(0.12f, 0.08f, 0.08f), 0.1f, new Vector3(0, i * 23f, 0));
        ModelParts.Piece(root, "Crust", crust.ToMesh("LavaCrust"), ModelParts.Paint("LavaCrust"));

        var heat = ModelParts.Child(root, "Embers", new Vector3(0f, 0.2f, 0f)).AddComponent<ParticleSystem>();
        heat.startLifetime = 1.2f;
        heat.startLifetimeMax = 2.2f;
        heat.startSpeed = 1.5f;
        heat.startSpeedMax = 3f;
        heat.startSize = 0.1f;
        heat.startSizeMax = 0.22f;
        // At 14 a second and at most 2.2 seconds of life, about 31 embers are alive at once, so
        // this cap is not reached.
        heat.maxParticles = 60;
        heat.startColor = new Color(1f, 0.7f, 0.2f, 1f);
        heat.colorOverLifetime = new Gradient(new Color(1f, 0.8f, 0.3f, 1f), new Color(1f, 0.2f, 0.05f, 0f));
        heat.emission.rateOverTime = 14f;
        // A wide flat cone pointing up: embers rise from the whole pool.
        heat.transform.localRotation = Quat.Euler(-90f, 0f, 0f);
        heat.shape.shapeType = ParticleSystemShapeType.Cone;
        heat.shape.radius = POOL_SIZE.X / 2f;
        heat.shape.angle = 8f;
        heat.sharedMaterial = new Material(Color.White) { transparent = true, lit = false, emission = new Color(1f, 0.5f, 0.15f), name = "Embers" };
        root.AddComponent<LavaRippleSpawner>().ripple = Resources.Load<GameObject>(LAVA_RIPPLE);
        return root;
    }

    static GameObject BuildSplash()
    {
        var root = GameObject.CreateTemplate("LavaSplash");
        var p = new ModelParts();
        // A crown of glowing drops thrown up around a central column.
        p.Spike(0.55f, 1.6f, Vector3.Zero, Hot, null, 10);
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7f;
            var at = new Vector3(MathF.Cos(a) * 0.8f, 0.2f, MathF.Sin(a) * 0.8f);
            // The tilt leans each spike outward: at angle 0 the drop stands at +x and turns -25
            // degrees about z, which carries its tip further toward +x.
            p.Spike(0.22f, 0.9f + (i % 3) * 0.3f, at, White, new Vector3(MathF.Sin(a) * 25f, 0, -MathF.Cos(a) * 25f), 6);
            p.Ball(0.16f, at + new Vector3(MathF.Cos(a) * 0.3f, 1.1f + (i % 2) * 0.3f, MathF.Sin(a) * 0.3f), White, segments: 8);
        }
        root.AddComponent<MeshFilter>().sharedMesh = p.ToMesh("LavaSplash");
        root.AddComponent<MeshRenderer>().sharedMaterial = ModelParts.Glow("LavaSplash", new Color(1f, 0.6f, 0.15f), 0.9f);
        root.transform.localScale = new Vector3(1.4f, 1.6f, 1.4f);
        var splash = root.AddComponent<LavaSplash>();
        // LavaSplash uses this time once to rise and once to sink, so the splash lasts about 0.24
        // seconds, well within the 2 seconds its spawners allow.
        splash.time = 0.12f;
        splash.splashAudio = Resources.Load<GameObject>(GameSounds.ObjectPath(GameSounds.LAVA_HISS));
        return root;
    }

    static GameObject BuildRipple()
    {
        var root = GameObject.CreateTemplate("LavaRipple");
        root.AddComponent<MeshFilter>().sharedMesh = Shapes.Torus(1f, 0.09f, 32, 6);
        root.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(1f, 0.85f, 0.35f, 0.9f)) { transparent = true, lit = false, emission = new Color(1f, 0.6f, 0.2f), name = "LavaRipple" };
        // LavaRippleSpawner gives each clone the template's rotation, so this turn is what lays
        // the ring flat on the lava.
        root.transform.localRotation = Quat.Euler(90f, 0f, 0f);
        root.transform.localScale = new Vector3(1.6f, 1.6f, 1.6f);
        var ripple = root.AddComponent<LavaRipple>();
        // Must stay below the 3 seconds the spawner allows a clone, or the ripple is taken away
        // before it has faded.
        ripple.time = 1.6f;
        ripple.lavaSplashAudio = Resources.Load<GameObject>(GameSounds.ObjectPath(GameSounds.LAVA_BUBBLE));
        return root;
    }

    static Mesh FireBall(float radius)
    {
        var p = new ModelParts().Ball(radius, Vector3.Zero, new Color(1f, 0.6f, 0.1f), segments: 18);
        // Dark crust plates on the glowing ball, so its spin shows.
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            // Each plate's centre lies about 0.89 of the radius from the middle, shifted toward
            // negative z, so it breaks through the ball's skin. Flattening its depth to 0.4 makes
            // it a plate rather than a knob.
            p.Ball(radius * 0.35f, new Vector3(MathF.Cos(a), MathF.Sin(a), -0.3f) * radius * 0.85f, new Color(0.3f, 0.05f, 0.02f), new Vector3(1f, 1f, 0.4f), 8);
        }
        return p.ToMesh("FireBall");
    }

    /// <summary>
    /// Returns the particle system so that the caller can switch it with the leaps or change its
    /// rate.
    /// </summary>
    static ParticleSystem FireTrail(GameObject parent)
    {
        var fire = ModelParts.Child(parent, "Fire").AddComponent<ParticleSystem>();
        // Few, large flames: the trail reads the same and costs half.
        fire.startLifetime = 0.3f;
        fire.startLifetimeMax = 0.55f;
        fire.startSpeed = 0.5f;
        fire.startSpeedMax = 1.5f;
        fire.startSize = 0.65f;
        fire.startSizeMax = 1.1f;
        fire.maxParticles = 30;
        fire.startColor = new Color(1f, 0.7f, 0.2f, 0.9f);
        fire.colorOverLifetime = new Gradient(new Color(1f, 0.85f, 0.3f, 0.9f), new Color(0.9f, 0.15f, 0.05f, 0f));
        fire.sizeOverLifetime = new Vector2(1f, 0.3f);
        fire.emission.rateOverTime = 22f;
        fire.shape.shapeType = ParticleSystemShapeType.Sphere;
        fire.shape.radius = 0.4f;
        fire.sharedMaterial = new Material(Color.White) { transparent = true, lit = false, emission = new Color(1f, 0.5f, 0.1f), name = "Fire" };
        return fire;
    }

    /// <summary>A fire ball body: glowing mesh, a trigger that crashes the player, a kinematic body so triggers see it.</summary>
    static GameObject Ball(string name, float radius, out Obstacle obstacle)
    {
        var root = GameObject.CreateTemplate(name);
        root.AddComponent<MeshFilter>().sharedMesh = FireBall(radius);
        root.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.White) { name = "FireBall", emission = new Color(0.7f, 0.3f, 0.05f) };
        var body = root.AddComponent<Rigidbody>();
        // The ball's own component sets its position, so physics must not move it or pull it down
        // as well.
        body.isKinematic = true;
        body.useGravity = false;
        var sphere = root.AddComponent<SphereCollider>();
        // The trigger is a little smaller than the visible ball, 0.72 for a radius of 0.8, so
        // grazing the edge is no hit.
        sphere.radius = radius * 0.9f;
        sphere.isTrigger = true;
        obstacle = EffectTemplates.AddObstacle(root);
        root.AddComponent<Enemy>().enemyObstacle = obstacle;
        return root;
    }

    static GameObject BuildLeapingBall()
    {
        var root = Ball("LeapingLavaBall", 0.8f, out _);
        var ball = root.AddComponent<LavaBall>();
        // With these values the ball peaks about 8 units up (22 * 22 / 60) and is back after about
        // 1.5 seconds (44 / 30). With the wait that makes a leap roughly every 3 seconds. Raising
        // startSpeed lengthens both height and flight.
        ball.gravity = -30f;
        ball.startSpeed = 22f;
        ball.timeBetweenJumps = 1.5f;
        ball.lavaSplash = Resources.Load<GameObject>(LAVA_SPLASH);
        ball.fireParticleSystem = FireTrail(root);
        return root;
    }

    static GameObject BuildBouncingBall()
    {
        var root = Ball("BouncingLavaBall", 0.7f, out _);
        var bounce = root.AddComponent<EnemyLavaBallBouncing>();
        bounce.gravity = -40f;
        bounce.jumpSpeed = 18f;
        // Replaces the rate of 22 set by FireTrail, so at most about 9 flames are alive at once
        // instead of 12.
        FireTrail(root).emission.rateOverTime = 16f;
        return root;
    }
}
