/*
 * Builds the template objects that levels instantiate for crystals, hearts and gold wheels, and
 * the particle bursts they leave behind. Register gives the catalog a builder for each resource
 * path. Each pickup builder calls the generic Pickup method, which assembles the object tree and
 * wires its parts into the item's fields, then sets what is particular to that kind, such as spin
 * and flight time. The item later switches these parts on and off by itself, so whatever starts
 * hidden here depends on the item's pickup code to show it.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The pickup templates, addressed by resource path: "Pickups/Crystal", "Pickups/HeartLife" and
/// "Pickups/GoldWheel". Each is a trigger volume carrying its item, a spinning model, a glow with a
/// few twinkles, the ring flashed at pickup, the trail of its flight, its sound and a pooled burst.
/// </summary>
public static class PickupTemplates
{
    public const string CRYSTAL = "Pickups/Crystal";
    public const string HEART = "Pickups/HeartLife";
    public const string GOLD_WHEEL = "Pickups/GoldWheel";
    public const string CRYSTAL_BURST = "Effects/CrystalBurst";
    public const string HEART_BURST = "Effects/HeartBurst";
    public const string GOLD_BURST = "Effects/GoldWheelBurst";

    internal static void Register(ContentCatalog c)
    {
        // The bursts need to be registered by the time a pickup is built, because Pickup loads its
        // burst by path. The number is how many flecks are thrown.
        c.AddResource(CRYSTAL_BURST, () => Burst("CrystalBurst", PickupArt.CrystalColor, 14));
        c.AddResource(HEART_BURST, () => Burst("HeartBurst", PickupArt.HeartColor, 16));
        c.AddResource(GOLD_BURST, () => Burst("GoldWheelBurst", PickupArt.GoldColor, 24));
        c.AddResource(CRYSTAL, BuildCrystal);
        c.AddResource(HEART, BuildHeart);
        c.AddResource(GOLD_WHEEL, BuildGoldWheel);
    }

    static GameObject BuildCrystal()
    {
        var (root, item) = Pickup<Crystal>("Crystal", PickupArt.CrystalMesh(), PickupArt.CrystalMaterial(), PickupArt.CrystalColor,
            GameSounds.CRYSTAL_PICKUP, CRYSTAL_BURST, glowSize: 2.2f, radius: 0.9f);
        // In full turns per second: Item.Rotate multiplies by 360, so 0.6 is 216 degrees a second.
        item.idleRotationsPerSec = 0.6f;
        item.rotationAxis = Vector3.UnitY;
        // A slight lean shows the crown's facets as it turns.
        item.mainObject!.transform.localEulerAngles = new Vector3(0f, 0f, 12f);
        return root;
    }

    static GameObject BuildHeart()
    {
        var (root, item) = Pickup<HeartLife>("HeartLife", PickupArt.HeartMesh(), PickupArt.HeartMaterial(), PickupArt.HeartColor,
            GameSounds.HEART_PICKUP, HEART_BURST, glowSize: 2.6f, radius: 1f);
        item.idleRotationsPerSec = 0.3f;
        // Replaces Item's default axis, -Z, which would roll the flat heart in its own plane
        // instead of turning it about the vertical.
        item.rotationAxis = Vector3.UnitY;
        return root;
    }

    static GameObject BuildGoldWheel()
    {
        var (root, item) = Pickup<GoldWheel>("GoldWheel", PickupArt.WheelMesh(), PickupArt.GoldMaterial(), PickupArt.GoldColor,
            GameSounds.GOLD_WHEEL_PICKUP, GOLD_BURST, glowSize: 3f, radius: 1.05f);
        // The axis stays at Item's default, -Z, so the wheel, modelled in the x-y plane, rolls
        // about its hub while facing the viewer.
        item.idleRotationsPerSec = 0.35f;
        // The renderer sits on the model child, not on the root, so it can be fetched only after
        // Pickup has set mainObject.
        item.WheelMeshRenderer = item.mainObject!.GetComponent<MeshRenderer>();
        // Wheels fly a little longer: the moment is worth seeing.
        item.timeToMoveToFinalPos = 1.2f;
        return root;
    }

    /// <summary>
    /// Makes the parts common to the pickups. The collider, item and trail sit on the root, which
    /// is what flies; model, glow and ring are children, so they follow it, and only the model is
    /// spun.
    /// </summary>
    static (GameObject root, T item) Pickup<T>(string name, Mesh mesh, Material material, Color tint, string sound, string burst,
        float glowSize, float radius) where T : Item, new()
    {
        var root = GameObject.CreateTemplate(name);
        var volume = root.AddComponent<SphereCollider>();
        volume.radius = radius;
        // A trigger reports the cart's touch through OnTriggerEnter without blocking the cart.
        volume.isTrigger = true;
        var item = root.AddComponent<T>();

        var model = Child(root, "Model", Vector3.Zero);
        model.AddComponent<MeshFilter>().sharedMesh = mesh;
        model.AddComponent<MeshRenderer>().sharedMaterial = material;
        item.mainObject = model;

        // Positive z is away from a camera looking along +z, so the glow lies behind the model;
        // the ring's negative z puts it in front.
        var glow = Child(root, "Glow", new Vector3(0f, 0f, 0.5f));
        glow.AddComponent<MeshFilter>().sharedMesh = PickupArt.FacingQuad(glowSize);
        glow.AddComponent<MeshRenderer>().sharedMaterial = Glowing(name + "Glow", tint.WithAlpha(0.55f), PickupArt.GlowTexture());
        Twinkles(glow, tint, radius);
        item.glowEffect = glow;

        var ring = Child(root, "Ring", new Vector3(0f, 0f, -0.2f));
        ring.AddComponent<MeshFilter>().sharedMesh = PickupArt.FacingQuad(2f);
        ring.AddComponent<MeshRenderer>().sharedMaterial = Glowing(name + "Ring", Color.Lerp(tint, Color.White, 0.5f), PickupArt.RingTexture());
        // StartJustCollected grows the ring from this scale to hollowCircleEndScale. On the quad
        // of side 2 that is from 0.6 to 4.4 units across in 0.18 seconds.
        ring.transform.localScale = new Vector3(0.3f, 0.3f, 1f);
        ring.SetActive(false);
        item.hollowCircleEffect = ring;
        item.hollowCircleTime = 0.18f;
        item.hollowCircleEndScale = 2.2f;

        var trail = root.AddComponent<TrailRenderer>();
        trail.time = 0.3f;
        trail.maxPositions = 48;
        trail.startWidth = radius * 0.8f;
        trail.endWidth = 0f;
        trail.startColor = Color.Lerp(tint, Color.White, 0.35f).WithAlpha(0.9f);
        trail.endColor = tint.WithAlpha(0f);
        trail.sharedMaterial = Glowing(name + "Trail", Color.White, null);
        // Stays off while the item is idle; StartJustCollected clears it and then enables it, so
        // the streak begins at the pickup spot.
        trail.enabled = false;
        item.trailRenderer = trail;

        item.pickedUpAudio = Resources.Load<AudioClip>(GameSounds.ClipPath(sound));
        item.collectBurst = Resources.Load<GameObject>(burst);
        return (root, item);
    }

    /// <summary>
    /// Unlit, so the cave's light does not dim these effects, and transparent, so their alpha fades
    /// work. The trail passes no texture and takes its colours from the TrailRenderer.
    /// </summary>
    static Material Glowing(string name, Color color, Texture2D? texture)
        => new(color) { name = name, lit = false, transparent = true, mainTexture = texture };

    static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var go = GameObject.CreateTemplate(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        return go;
    }

    /// <summary>A few slow twinkles around the item (inside the glow, so they go out with it at pickup).</summary>
    static void Twinkles(GameObject glow, Color tint, float radius)
    {
        var ps = glow.AddComponent<ParticleSystem>();
        ps.startLifetime = 0.45f;
        ps.startLifetimeMax = 0.8f;
        ps.startSpeed = 0.1f;
        ps.startSpeedMax = 0.4f;
        ps.startSize = 0.25f;
        ps.startSizeMax = 0.45f;
        // A ceiling that is not reached in steady running: 3 a second, each living at most 0.8
        // seconds, leaves two or three alive at once.
        ps.maxParticles = 8;
        ps.startColor = Color.White;
        // Zero alpha at both ends lets each twinkle fade in and out instead of popping.
        ps.colorOverLifetime = new Gradient(Color.White.WithAlpha(0f), Color.Lerp(tint, Color.White, 0.6f), Color.White.WithAlpha(0f));
        ps.sizeOverLifetime = new Vector2(0.4f, 1f);
        ps.emission.rateOverTime = 3f;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = radius * 0.7f;
        ps.simulationSpace = ParticleSystemSimulationSpace.Local;
        ps.sharedMaterial = Glowing("Twinkle", Color.White, PickupArt.SparkTexture());
    }

    /// <summary>The burst left where a pickup was taken: bright flecks thrown outwards that fade fast.</summary>
    static GameObject Burst(string name, Color tint, int count)
    {
        var go = GameObject.CreateTemplate(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.looping = false;
        ps.duration = 0.2f;
        ps.startLifetime = 0.3f;
        // Kept under Item.collectBurstTime, 0.6 seconds by default, which is the time given to the
        // pool when the burst is spawned.
        ps.startLifetimeMax = 0.55f;
        ps.startSpeed = 3f;
        ps.startSpeedMax = 6f;
        ps.startSize = 0.2f;
        ps.startSizeMax = 0.4f;
        ps.drag = 3f;
        ps.startColor = Color.White;
        ps.colorOverLifetime = new Gradient(Color.Lerp(tint, Color.White, 0.5f), tint.WithAlpha(0f));
        ps.sizeOverLifetime = new Vector2(1f, 0.3f);
        // No steady stream: the flecks all come from the single burst at time 0, and with looping
        // off it does not repeat.
        ps.emission.rateOverTime = 0f;
        ps.emission.bursts = [new ParticleBurst { time = 0f, count = count }];
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.3f;
        ps.sharedMaterial = Glowing(name, Color.White, PickupArt.SparkTexture());
        return go;
    }
}
