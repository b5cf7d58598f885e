using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Enemy carts made in code, usable by path from scene and level files: rat-ridden carts in two
/// looks and a rolling ball. Each rides a track given in the scene data (track, node, units,
/// speed, end behaviour) and sleeps until a trigger wakes it. Their soft, round tops are the part
/// to stomp; the sides and wheels crash the player.
/// </summary>
public static class EnemyCartTemplates
{
    public const string RAT_CART = "Enemies/RatCart";
    public const string RAT_CART_GREEN = "Enemies/RatCartGreen";
    public const string BALL_ROLLER = "Enemies/BallRoller";

    /// <summary>Where the models rest their wheels below the ridden path (as the player's cart).</summary>
    const float WHEEL_HEIGHT = -0.875f;
    const float BODY_BOTTOM = -0.85f;

    public static void Register(ContentCatalog c)
    {
        c.AddResource(RAT_CART, () => BuildRatCart(RAT_CART, RatLook.Rusty));
        c.AddResource(RAT_CART_GREEN, () => BuildRatCart(RAT_CART_GREEN, RatLook.Mossy));
        c.AddResource(BALL_ROLLER, BuildBallRoller);
    }

    enum RatLook { Rusty, Mossy }

    static GameObject? Sound(string name) => Resources.Load<GameObject>(GameSounds.ObjectPath(name));

    static AudioClip? Clip(string name) => Resources.Load<AudioClip>(GameSounds.ClipPath(name));

    /// <summary>The parts every enemy cart has: tag, body, rolling sound, states, obstacle, underside and stompable top.</summary>
    static EnemyCar Cart(string name, Vector3 bodySize, float topY, Vector3 topSize, out GameObject root)
    {
        root = GameObject.CreateTemplate(name.Substring(name.IndexOf('/') + 1));
        root.tag = Constants.ENEMY_CAR_TAG;
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.isKinematic = true;
        body.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;

        var rolling = root.AddComponent<AudioSource>();
        rolling.clip = Clip(GameSounds.CART_ROLL);
        rolling.loop = true;
        rolling.playOnAwake = false;
        rolling.volume = 0.25f;
        rolling.pitch = 1.25f;
        // Many carts may be awake at once: only the near ones are heard.
        var near = root.AddComponent<ProximitySound>();
        near.playAtStart = false;
        near.maxVolume = 0.3f;
        near.silentDistance = 35f;

        var fsm = root.AddComponent<EnemyCartActionFSM>();
        fsm.onTrackAction = root.AddComponent<EnemyOnTrackAction>();
        fsm.jumpingAction = root.AddComponent<EnemyJumpingAction>();
        fsm.fallingAction = root.AddComponent<EnemyFallingAction>();
        fsm.dyingAction = root.AddComponent<EnemyDyingAction>();

        var car = root.AddComponent<EnemyCar>();
        car.State = fsm;
        car.speed = 10f;
        car.cartLandAudio = Sound(GameSounds.CART_LAND);
        car.cartJumpAudio = Sound(GameSounds.CART_JUMP);
        car.jumpedOnByPlayerAudio = Clip(GameSounds.ENEMY_STOMP);
        car.jumpedOnByPlayerScreamsAudio = Clip(GameSounds.SQUEAK) is { } squeak ? new[] { squeak } : null;
        car.sparks = Resources.Load<GameObject>(PlayerCartTemplate.LANDING_SPARKS_PATH);
        car.landingSmoke = Resources.Load<GameObject>(PlayerCartTemplate.LANDING_SMOKE_PATH)?.GetComponent<ParticleSystem>();
        car.enemyObstacle = EffectTemplates.AddObstacle(root);

        // The body: any touch of it crashes the player. Its bottom stays just above the track's
        // trigger plates, so a riding cart is not tested against them every step.
        var bodyBox = ModelParts.Child(root, "Body", new Vector3(0f, BODY_BOTTOM + bodySize.Y / 2f, 0f)).AddComponent<BoxCollider>();
        bodyBox.size = bodySize;
        bodyBox.isTrigger = true;

        // Under the wheels: meets track volumes (a trigger on the track, solid in the air).
        var under = ModelParts.Child(root, "Underside", new Vector3(0f, -0.85f, 0f)).AddComponent<SphereCollider>();
        under.radius = 0.5f;
        under.isTrigger = true;
        car.undersideColliders = new List<Collider> { under };

        // The top sits higher than one step of the fastest fall, so a cart coming down meets it before the body.
        var top = ModelParts.Child(root, "StompTop", new Vector3(0f, topY, 0f));
        var topBox = top.AddComponent<BoxCollider>();
        topBox.size = topSize;
        topBox.isTrigger = true;
        var section = top.AddComponent<EnemyJumpableSection>();
        section.jumpableColliders = new List<Collider> { topBox };
        section.bounceJumpForce = 22f;
        section.bounceJumpBoostForce = 12f;

        var smoke = EffectTemplates.RidingSmoke(root, new Vector3(-1.1f, -0.7f, 0.3f));
        car.smoke = smoke;
        return car;
    }

    static GameObject BuildRatCart(string path, RatLook look)
    {
        Cart(path, new Vector3(2.3f, 1.1f, 1.5f), 0.9f, new Vector3(2.5f, 1.3f, 1.8f), out var root);
        var model = ModelParts.Child(root, "Model", new Vector3(0f, WHEEL_HEIGHT, 0f));
        model.AddComponent<EnemyCarFacing>().enemyCar = root.GetComponent<EnemyCar>();
        var paint = ModelParts.Paint("EnemyCartPaint");
        bool rusty = look == RatLook.Rusty;
        Color shell = rusty ? new Color(0.62f, 0.2f, 0.1f) : new Color(0.28f, 0.42f, 0.16f);
        Color trim = rusty ? new Color(0.32f, 0.3f, 0.3f) : new Color(0.42f, 0.3f, 0.16f);
        Color fur = rusty ? new Color(0.55f, 0.55f, 0.6f) : new Color(0.5f, 0.36f, 0.24f);
        Color eye = rusty ? new Color(1f, 0.15f, 0.1f) : new Color(0.55f, 1f, 0.2f);

        var body = new ModelParts();
        const float BOTTOM = 0.42f, TOP = 1.05f, LEN = 2.2f, WIDE = 1.4f;
        float h = TOP - BOTTOM, cy = (TOP + BOTTOM) * 0.5f;
        body.Box(new Vector3(LEN, h, WIDE), new Vector3(0, cy, 0), shell, 0.08f)
            .Box(new Vector3(LEN + 0.08f, 0.1f, WIDE + 0.08f), new Vector3(0, TOP, 0), trim, 0.04f)
            .Box(new Vector3(LEN - 0.3f, 0.16f, WIDE - 0.3f), new Vector3(0, BOTTOM - 0.05f, 0), new Color(0.18f, 0.17f, 0.2f), 0.04f);
        if (rusty)
        {
            // Riveted iron bands and rust patches.
            foreach (float x in new[] { -0.7f, 0.7f }) body.Box(new Vector3(0.14f, h + 0.04f, WIDE + 0.04f), new Vector3(x, cy, 0), trim, 0.03f);
            for (int i = 0; i < 5; i++) body.Ball(0.05f, new Vector3(-0.9f + i * 0.45f, TOP - 0.12f, -WIDE / 2 - 0.03f), new Color(0.8f, 0.75f, 0.7f), segments: 8);
            body.Box(new Vector3(0.5f, 0.25f, 0.02f), new Vector3(-0.3f, cy - 0.05f, -WIDE / 2 - 0.01f), new Color(0.45f, 0.14f, 0.06f), 0f);
        }
        else
        {
            // Planks with dark seams and a sagging board.
            for (int i = 0; i < 3; i++) body.Box(new Vector3(LEN + 0.02f, 0.03f, WIDE + 0.02f), new Vector3(0, BOTTOM + 0.16f + i * 0.17f, 0), new Color(0.16f, 0.2f, 0.08f), 0f);
            body.Box(new Vector3(0.6f, 0.14f, 0.05f), new Vector3(0.45f, cy + 0.1f, -WIDE / 2 - 0.02f), trim, 0.02f, new Vector3(0, 0, -8));
        }
        foreach (float x in new[] { -0.75f, 0.75f })
            foreach (float z in new[] { -0.72f, 0.72f })
            {
                body.Drum(0.3f, 0.14f, new Vector3(x, 0.3f, z), new Color(0.14f, 0.13f, 0.16f), new Vector3(90, 0, 0));
                body.Drum(0.14f, 0.18f, new Vector3(x, 0.3f, z), rusty ? new Color(0.85f, 0.55f, 0.15f) : new Color(0.7f, 0.7f, 0.65f), new Vector3(90, 0, 0), 10);
            }
        ModelParts.Piece(model, "Cart", body.ToMesh("RatCartBody"), paint);

        // The rat: a big soft round back to land on, ears, snout and a tail over the back.
        var rat = new ModelParts();
        rat.Ball(0.62f, new Vector3(-0.1f, 1.35f, 0), fur, new Vector3(1.15f, 0.9f, 0.95f))
            .Ball(0.42f, new Vector3(0.55f, 1.75f, 0), fur)
            .Spike(0.24f, 0.5f, new Vector3(0.85f, 1.7f, 0), fur, new Vector3(0, 0, -100), 12)
            .Ball(0.08f, new Vector3(1.33f, 1.64f, 0), new Color(1f, 0.55f, 0.65f), segments: 10)
            .Ball(0.2f, new Vector3(0.4f, 2.15f, -0.22f), fur, new Vector3(1f, 1f, 0.35f))
            .Ball(0.2f, new Vector3(0.4f, 2.15f, 0.22f), fur, new Vector3(1f, 1f, 0.35f))
            .Ball(0.13f, new Vector3(0.4f, 2.15f, -0.29f), new Color(1f, 0.6f, 0.7f), new Vector3(1f, 1f, 0.3f), 10)
            .Add(Shapes.Tube(new[] { new Vector3(-0.7f, 1.2f, 0), new Vector3(-1.2f, 1.5f, 0), new Vector3(-1.45f, 2.0f, 0), new Vector3(-1.3f, 2.3f, 0) }, 0.05f, 6), Vector3.Zero, new Color(1f, 0.6f, 0.7f))
            // Little paws gripping the rim.
            .Ball(0.12f, new Vector3(0.75f, 1.1f, -0.45f), new Color(1f, 0.65f, 0.72f), segments: 8)
            .Ball(0.12f, new Vector3(0.75f, 1.1f, 0.45f), new Color(1f, 0.65f, 0.72f), segments: 8);
        if (!rusty) rat.Add(Shapes.Sphere(0.36f, 16, 8), new Vector3(0.5f, 2.0f, 0), new Color(0.95f, 0.75f, 0.1f), null, new Vector3(1f, 0.55f, 1f));
        ModelParts.Piece(model, "Rat", rat.ToMesh("Rat"), paint);
        var eyes = new ModelParts()
            .Ball(0.075f, new Vector3(0.82f, 1.88f, -0.24f), eye, segments: 8)
            .Ball(0.075f, new Vector3(0.82f, 1.88f, 0.24f), eye, segments: 8);
        ModelParts.Piece(model, "Eyes", eyes.ToMesh("RatEyes"), ModelParts.Glow("RatEyes", Color.White, 0.9f));
        return root;
    }

    static GameObject BuildBallRoller()
    {
        var car = Cart(BALL_ROLLER, new Vector3(1.7f, 1.7f, 1.6f), 1.0f, new Vector3(1.9f, 1.2f, 1.8f), out var root);
        car.roller = true;
        car.endTrackBehaviour = EnemyCar.behaviour.reverse;
        var paint = ModelParts.Paint("RollerPaint");
        // The ball spins about its centre; the stripes show the roll.
        var spin = ModelParts.Child(root, "Ball", new Vector3(0f, -0.05f, 0f));
        var ball = new ModelParts().Ball(0.95f, Vector3.Zero, new Color(0.75f, 0.18f, 0.55f), segments: 24);
        for (int i = 0; i < 4; i++)
            ball.Add(Shapes.Torus(0.93f, 0.07f, 28, 8), Vector3.Zero, new Color(0.2f, 0.85f, 0.8f), new Vector3(0, 45 * i, 0) + new Vector3(90, 0, 0));
        ball.Ball(0.22f, new Vector3(0, 0, -0.9f), new Color(1f, 0.95f, 0.5f), segments: 12);
        ModelParts.Piece(spin, "Shell", ball.ToMesh("RollerBall"), paint);
        var roller = spin.AddComponent<EnemyRoller>();
        roller.enemyCar = car;
        roller.trackGravity = -30f;
        return root;
    }
}
