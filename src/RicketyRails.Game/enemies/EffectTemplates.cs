/*
 * Each effect is built in code as a template object and known by a string key. Register pairs
 * every key with its builder method, and AddObstacle later loads four of those keys to fill an
 * Obstacle's effect fields, so the keys have to be registered before it is called. The mesh
 * effects carry a component that plays them, while the sparkles and smoke share Burst for their
 * common particle setup. RidingSmoke stands apart: it has no key and builds its particle system
 * directly under the object it is given.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The effects hazards spawn: the hit flash, the stomp puff, bursts of sparkles and smoke, a spark and the checkpoint flash.</summary>
public static class EffectTemplates
{
    public const string HIT_FLASH = "Effects/HitFlash";
    public const string STOMP_PUFF = "Effects/StompPuff";
    public const string EXPLODING_SPARKLES = "Effects/ExplodingSparkles";
    public const string EXPLODING_SMOKE = "Effects/ExplodingSmoke";
    public const string SPARK = "Effects/Spark";
    public const string CHECKPOINT_FLASH = "Effects/CheckpointFlash";

    /// <summary>
    /// Hands over the builder methods themselves without calling them, so registering builds no
    /// mesh or material here.
    /// </summary>
    public static void Register(ContentCatalog c)
    {
        c.AddResource(HIT_FLASH, BuildHitFlash);
        c.AddResource(STOMP_PUFF, BuildStompPuff);
        c.AddResource(EXPLODING_SPARKLES, BuildSparkles);
        c.AddResource(EXPLODING_SMOKE, BuildSmoke);
        c.AddResource(SPARK, BuildSpark);
        c.AddResource(CHECKPOINT_FLASH, BuildCheckpointFlash);
    }

    /// <summary>An <see cref="Obstacle"/> on <paramref name="root"/> with the usual hit and kill effects.</summary>
    public static Obstacle AddObstacle(GameObject root, bool hitEffectAtCart = false)
    {
        // Adds a new Obstacle on each call, so call it once per root.
        var o = root.AddComponent<Obstacle>();
        o.hitEffect = Resources.Load<GameObject>(HIT_FLASH);
        o.hitEffectAtCart = hitEffectAtCart;
        // The Obstacle field holds the component, not its object, so the template must keep a
        // HitEffect on its root. If the load or the lookup gives null, the field is left null and
        // nothing is thrown here. The two particle fields below work the same way with
        // ParticleSystem.
        o.dieEffect = Resources.Load<GameObject>(STOMP_PUFF)?.GetComponent<HitEffect>();
        o.explodingSparkles = Resources.Load<GameObject>(EXPLODING_SPARKLES)?.GetComponent<ParticleSystem>();
        o.explodingSmoke = Resources.Load<GameObject>(EXPLODING_SMOKE)?.GetComponent<ParticleSystem>();
        return o;
    }

    /// <summary>The dust a riding cart kicks up; its rate follows the speed.</summary>
    public static ParticleSystem RidingSmoke(GameObject parent, Vector3 local)
    {
        var ps = ModelParts.Child(parent, "Smoke", local).AddComponent<ParticleSystem>();
        ps.startLifetime = 0.5f;
        ps.startLifetimeMax = 0.8f;
        ps.startSpeed = 0.5f;
        ps.startSpeedMax = 1.2f;
        ps.startSize = 0.3f;
        ps.startSizeMax = 0.5f;
        // Caps the live particles. With lifetimes of at most 0.8, a steady rate of 50 per second
        // keeps no more than 50 * 0.8 = 40 alive, while a much higher rate runs into the cap.
        // Change it together with reserveParticles.
        ps.maxParticles = 40;
        // The rate is set from the speed in play: room for all it can hold is made with the scene.
        ps.reserveParticles = 40;
        ps.startColor = new Color(0.7f, 0.64f, 0.56f, 0.45f);
        // Alpha runs from 0.45 to 0, so a particle has faded out by the time it is removed.
        ps.colorOverLifetime = new Gradient(new Color(0.75f, 0.7f, 0.62f, 0.45f), new Color(0.6f, 0.56f, 0.5f, 0f));
        ps.sizeOverLifetime = new Vector2(0.6f, 2f);
        // Nothing is emitted until the caller raises the rate on the returned system.
        ps.emission.rateOverTime = 0f;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.2f;
        ps.sharedMaterial = new Material(Color.White) { transparent = true, lit = false, name = "EnemySmoke" };
        return ps;
    }

    static GameObject BuildHitFlash()
    {
        // A white-hot star that grows and shrinks in a blink where the hit landed.
        var root = GameObject.CreateTemplate("HitFlash");
        var star = new ModelParts();
        // Eight spikes 45 degrees apart about Z, at 22.5, 67.5 and so on up to 337.5, make an even
        // star in the XY plane.
        for (int i = 0; i < 8; i++) star.Spike(0.28f, 1.3f, Vector3.Zero, new Color(1f, 0.95f, 0.7f), new Vector3(0, 0, 45f * i + 22.5f), 6);
        star.Ball(0.5f, Vector3.Zero, Color.White, segments: 12);
        root.AddComponent<MeshFilter>().sharedMesh = star.ToMesh("HitFlash");
        root.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(1f, 0.85f, 0.4f)) { lit = false, emission = new Color(1f, 0.8f, 0.3f), name = "HitFlash" };
        // Zero scale keeps the template invisible until its HitEffect grows it towards
        // targetGrowScale.
        root.transform.localScale = Vector3.Zero;
        var fx = root.AddComponent<HitEffect>();
        fx.targetGrowScale = new Vector3(1.4f, 1.4f, 1.4f);
        fx.isFlash = true;
        fx.growEaseType = EaseType.easeOutQuad;
        fx.shrinkEaseType = EaseType.easeInQuad;
        return root;
    }

    static GameObject BuildStompPuff()
    {
        // A soft round puff: the stomped enemy is squashed, not blown up.
        var root = GameObject.CreateTemplate("StompPuff");
        var puff = new ModelParts();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            // Sets six balls 60 degrees apart on a flattened ring, twice as wide as it is high.
            // For i = 1 the centre is at about (0.35, 0.30).
            puff.Ball(0.45f, new Vector3(MathF.Cos(a) * 0.7f, MathF.Sin(a) * 0.35f, 0), new Color(1f, 0.97f, 0.9f), segments: 10);
        }
        root.AddComponent<MeshFilter>().sharedMesh = puff.ToMesh("StompPuff");
        root.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.White) { lit = false, emission = new Color(0.4f, 0.4f, 0.35f), name = "StompPuff" };
        root.transform.localScale = Vector3.Zero;
        var fx = root.AddComponent<HitEffect>();
        fx.targetGrowScale = new Vector3(1.6f, 1.2f, 1.2f);
        // Growing and shrinking take 0.12 + 0.25 = 0.37 in all; the hit flash leaves both times at
        // the HitEffect defaults.
        fx.growTime = 0.12f;
        fx.shrinkTime = 0.25f;
        fx.growEaseType = EaseType.easeOutBack;
        fx.shrinkEaseType = EaseType.easeInQuad;
        return root;
    }

    /// <summary>
    /// Each pair is (minimum, maximum). The particle system is returned beside its object so that a
    /// builder can add what only its own effect needs.
    /// </summary>
    static (GameObject go, ParticleSystem ps) Burst(string name, int count, (float, float) life, (float, float) speed, (float, float) size, Color from, Color to, Material material)
    {
        var go = GameObject.CreateTemplate(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.looping = false;
        ps.duration = 0.2f;
        (ps.startLifetime, ps.startLifetimeMax) = life;
        (ps.startSpeed, ps.startSpeedMax) = speed;
        (ps.startSize, ps.startSizeMax) = size;
        ps.startColor = from;
        ps.colorOverLifetime = new Gradient(from, to);
        ps.emission.rateOverTime = 0f;
        // With a zero rate and no looping, this burst at time 0 is the only source of particles,
        // so one play emits count of them.
        ps.emission.bursts = new[] { new ParticleBurst { time = 0f, count = count } };
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.4f;
        // Tied to count so that the whole burst fits under the cap.
        ps.maxParticles = count;
        ps.sharedMaterial = material;
        return (go, ps);
    }

    static GameObject BuildSparkles()
    {
        var (go, ps) = Burst("ExplodingSparkles", 26, (0.35f, 0.7f), (6f, 12f), (0.12f, 0.25f),
            new Color(1f, 0.9f, 0.4f, 1f), new Color(1f, 0.35f, 0.1f, 0f),
            new Material(Color.White) { transparent = true, lit = false, emission = new Color(1f, 0.7f, 0.3f), name = "Sparkles" });
        // Positive gravity makes the sparkles arc downwards.
        ps.gravityModifier = 2f;
        return go;
    }

    static GameObject BuildSmoke()
    {
        var (go, ps) = Burst("ExplodingSmoke", 14, (0.6f, 1.1f), (1.5f, 3.5f), (0.6f, 1.1f),
            new Color(0.55f, 0.5f, 0.48f, 0.7f), new Color(0.4f, 0.38f, 0.36f, 0f),
            new Material(Color.White) { transparent = true, lit = false, name = "Smoke" });
        // Drag slows the outward rush, and the slightly negative gravity below then lets the smoke
        // drift upwards.
        ps.drag = 2f;
        ps.gravityModifier = -0.1f;
        ps.sizeOverLifetime = new Vector2(0.7f, 2.2f);
        return go;
    }

    static GameObject BuildSpark()
    {
        var go = GameObject.CreateTemplate("Spark");
        // Two equal spikes turned half a turn apart about Z form one streak pointed at both ends.
        var spark = new ModelParts().Spike(0.12f, 0.9f, Vector3.Zero, new Color(1f, 0.9f, 0.5f), new Vector3(0, 0, -90), 5)
            .Spike(0.12f, 0.9f, Vector3.Zero, new Color(1f, 0.9f, 0.5f), new Vector3(0, 0, 90), 5);
        go.AddComponent<MeshFilter>().sharedMesh = spark.ToMesh("Spark");
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(1f, 0.85f, 0.4f)) { lit = false, emission = new Color(1f, 0.75f, 0.3f), name = "Spark" };
        go.AddComponent<Sparks>();
        return go;
    }

    static GameObject BuildCheckpointFlash()
    {
        var go = GameObject.CreateTemplate("CheckpointFlash");
        go.AddComponent<MeshFilter>().sharedMesh = Shapes.Sphere(1.2f, 20, 12);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(1f, 0.95f, 0.6f, 0.8f)) { transparent = true, lit = false, emission = new Color(1f, 0.9f, 0.5f), name = "CheckpointFlash" };
        // Starts at full size, unlike the hit flash and the puff: the 1.2 sphere is shown at 1.2 *
        // 2.5 = 3.
        go.transform.localScale = new Vector3(2.5f, 2.5f, 2.5f);
        go.AddComponent<MidPointFlash>();
        return go;
    }
}
