/*
 * Builds the player's cart and its two landing effects as templates. Register hands the three
 * builder methods to the content catalog under fixed paths, and Build itself loads both effects by
 * those paths, so they have to be registered before the cart is built. Build assembles the root
 * first, wires the action states to their state machine, then hangs colliders and smoke below it
 * through Child. Both effects start from Burst and then set their own shape and motion.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The player's cart object as a code-made template: tagged "Player", a rigid body that ignores the
/// world's gravity with its depth and tilt locked, the colliders that touch the world, meet track
/// trigger volumes and enemy volumes, the six action states, its sounds, smoke and landing effects.
/// The visible model is loaded under it at start from the equipped cart.
/// </summary>
public static class PlayerCartTemplate
{
    public const string PATH = "PlayerCoasterCar";
    public const string LANDING_SPARKS_PATH = "Effects/LandingSparks";
    public const string LANDING_SMOKE_PATH = "Effects/LandingSmoke";

    public static void Register(ContentCatalog c)
    {
        // The catalog receives the methods themselves, not finished objects, so registering builds
        // nothing at this point.
        c.AddResource(PATH, Build);
        c.AddResource(LANDING_SPARKS_PATH, BuildSparks);
        c.AddResource(LANDING_SMOKE_PATH, BuildLandingSmoke);
    }

    /// <summary>
    /// The lookup may find nothing, and the null is then stored in the cart's sound field;
    /// OneShot.Play accepts a null template and plays nothing.
    /// </summary>
    static GameObject? Sound(string name) => Resources.Load<GameObject>("SoundObjects/" + name);

    static GameObject Build()
    {
        var root = GameObject.CreateTemplate("PlayerCoasterCar");
        root.tag = Constants.PLAYER_CAR_TAG;

        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        // The body starts out kinematic, so forces do not move it until something switches this
        // off.
        body.isKinematic = true;
        body.mass = 1f;
        // Rotation about Z stays free, because the cart has to pitch with slopes and turn in the
        // air within the plane of travel.
        body.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;

        var rolling = root.AddComponent<AudioSource>();
        rolling.loop = true;
        rolling.playOnAwake = false;
        rolling.volume = 0.55f;
        rolling.clip = Resources.Load<AudioClip>("Sounds/" + "CartRoll");

        var fsm = root.AddComponent<CartActionFSM>();
        fsm.onTrack = root.AddComponent<OnTrackAction>();
        fsm.jumping = root.AddComponent<JumpingAction>();
        fsm.falling = root.AddComponent<FallingAction>();
        fsm.dying = root.AddComponent<DyingAction>();
        fsm.jetPack = root.AddComponent<JetPackAction>();
        fsm.bounce = root.AddComponent<BounceAction>();
        // This loop finds the states by their shared base type, so it must come after all six
        // AddComponent calls; a state added below it would keep an unset state machine.
        foreach (var s in root.GetComponents<CartActionState>()) s.state = fsm;

        var car = root.AddComponent<CoasterCar>();
        car.state = fsm;
        car.moveOnTrackAudioSource = rolling;
        // The rolling source and the cart share one clip, so changing the clip loaded above
        // changes both.
        car.cartMove = rolling.clip;
        car.cartJumpAudio = Sound("CartJump");
        car.cartBrakeAudio = Sound("CartBrake");
        car.cartHitAudio = Sound("CartHit");
        car.cartHit2Audio = Sound("CartBump");
        car.cartLandAudio = new[] { Sound("CartLand") };
        car.jumpGaspBoyAudio = new[] { Sound("Gasp") };
        car.sparks = Resources.Load<GameObject>(LANDING_SPARKS_PATH);
        car.landingSmoke = Resources.Load<GameObject>(LANDING_SMOKE_PATH)?.GetComponent<ParticleSystem>();

        // The body: touches track sides and hazards. The origin rides on the path, 1 unit above the rails.
        var bodyCol = Child(root, "BodyCollider", new Vector3(0f, -0.2f, 0f));
        // With its centre at -0.2 and a height of 1.4, the box spans -0.9 to 0.5. Its underside
        // therefore stays 0.1 above the rails at -1, and the body does not scrape the track it
        // rides on.
        var box = bodyCol.AddComponent<BoxCollider>();
        box.size = new Vector3(2.6f, 1.4f, 1.6f);
        car.bodyColliders.Add(box);

        // The sensor under the wheels that meets track trigger volumes for landings.
        var sensor = Child(root, "TrackSensor", new Vector3(0f, -0.85f, 0f));
        var sphere = sensor.AddComponent<SphereCollider>();
        // The sphere reaches from -0.35 down to -1.35, which is 0.35 below the rails, so it
        // overlaps a track's trigger volume while the cart sits at riding height.
        sphere.radius = 0.5f;
        sphere.isTrigger = true;
        car.trackColliders.Add(sphere);

        // Enemy trigger volumes wake enemies ahead of the cart.
        var enemyCol = Child(root, "EnemyTriggerCollider", new Vector3(0f, 0f, 0f));
        var enemyBox = enemyCol.AddComponent<BoxCollider>();
        // Slightly larger than the body box on each axis: 0.1 further at either end in x, and -1
        // to 1 in height.
        enemyBox.size = new Vector3(2.8f, 2.0f, 2.0f);
        enemyBox.isTrigger = true;
        car.enemyTriggerColliders.Add(enemyBox);

        var smokeGo = Child(root, "Smoke", new Vector3(-1.2f, -0.7f, 0.4f));
        var smoke = smokeGo.AddComponent<ParticleSystem>();
        smoke.startLifetime = 0.7f;
        smoke.startLifetimeMax = 1.1f;
        smoke.startSpeed = 0.6f;
        smoke.startSpeedMax = 1.4f;
        smoke.startSize = 0.35f;
        smoke.startSizeMax = 0.6f;
        smoke.gravityModifier = -0.05f;
        smoke.startColor = new Color(0.78f, 0.72f, 0.64f, 0.55f);
        smoke.colorOverLifetime = new Gradient(new Color(0.85f, 0.8f, 0.72f, 0.5f), new Color(0.7f, 0.66f, 0.6f, 0f));
        smoke.sizeOverLifetime = new Vector2(0.6f, 2.2f);
        // Nothing is emitted until the rate is raised in play. The reserve below covers the peak,
        // as 55 a second times 1.1 s is about 61 particles.
        smoke.emission.rateOverTime = 0f;
        // The rate follows the speed in play (some 55 a second at the top speed, each living up to 1.1 s).
        smoke.reserveParticles = 96;
        smoke.shape.shapeType = ParticleSystemShapeType.Sphere;
        smoke.shape.radius = 0.2f;
        smoke.sharedMaterial = new Material(Color.White) { transparent = true, lit = false, name = "Smoke" };
        car.smoke = smoke;
        return root;
    }

    static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var go = GameObject.CreateTemplate(name);
        // Passing false keeps the local values instead of preserving the world pose, so the
        // position set next is relative to the parent.
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        return go;
    }

    /// <summary>A one-off burst of particles (no continuous emission).</summary>
    static (GameObject go, ParticleSystem ps) Burst(string name, int count, float duration, (float min, float max) lifetime,
        (float min, float max) speed, (float min, float max) size, Color start, Color from, Color to, Material material)
    {
        var go = GameObject.CreateTemplate(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.looping = false;
        ps.duration = duration;
        (ps.startLifetime, ps.startLifetimeMax) = lifetime;
        (ps.startSpeed, ps.startSpeedMax) = speed;
        (ps.startSize, ps.startSizeMax) = size;
        ps.startColor = start;
        ps.colorOverLifetime = new Gradient(from, to);
        ps.emission.rateOverTime = 0f;
        // The whole count is released at time 0; with a zero rate and no looping, nothing follows
        // it.
        ps.emission.bursts = new[] { new ParticleBurst { time = 0f, count = count } };
        ps.sharedMaterial = material;
        // The particle system is returned beside its object so that the callers can set shape,
        // drag and gravity without looking the component up again.
        return (go, ps);
    }

    static GameObject BuildSparks()
    {
        var (go, ps) = Burst("LandingSparks", 18, 0.3f, (0.25f, 0.45f), (5f, 9f), (0.12f, 0.22f),
            new Color(1f, 0.85f, 0.35f, 1f), new Color(1f, 0.95f, 0.6f, 1f), new Color(1f, 0.45f, 0.1f, 0f),
            new Material(Color.White) { transparent = true, lit = false, emission = new Color(1f, 0.7f, 0.3f), name = "Sparks" });
        ps.gravityModifier = 2.5f;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 70f;
        ps.shape.radius = 0.4f;
        // Turns the cone's axis from forward to up, so the sparks spray off the rails and the
        // gravity factor of 2.5 pulls them back down.
        go.transform.localRotation = Quat.Euler(-90f, 0f, 0f);
        return go;
    }

    static GameObject BuildLandingSmoke()
    {
        var (go, ps) = Burst("LandingSmoke", 14, 0.2f, (0.6f, 1.0f), (1.5f, 3.5f), (0.5f, 0.9f),
            new Color(0.8f, 0.72f, 0.6f, 0.6f), new Color(0.85f, 0.78f, 0.66f, 0.6f), new Color(0.75f, 0.7f, 0.62f, 0f),
            new Material(Color.White) { transparent = true, lit = false, name = "Dust" });
        // Drag slows the dust soon after the burst while its size curve keeps growing, so the
        // cloud spreads and hangs instead of flying off.
        ps.drag = 2f;
        ps.sizeOverLifetime = new Vector2(0.8f, 2.4f);
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.8f;
        return go;
    }
}
