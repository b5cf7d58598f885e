using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

internal enum RiderKind { Girl, Boy }

/// <summary>How a rider sits in its cart.</summary>
internal sealed class RiderSetup
{
    public RiderKind kind;
    /// <summary>Stands on the deck (legs shown, upper body leans into the pump) instead of sitting.</summary>
    public bool standing;
    /// <summary>+1 when the rider faces along the cart's travel (+x), -1 when it faces back.</summary>
    public float facing = 1f;
    /// <summary>The pump's grip over one pump cycle (0..1), in the rider's frame (forward, up from the hips); null for a pump in the air.</summary>
    public Func<float, Vector2>? grip;
    /// <summary>Seconds of one idle breath: a little different per rider so they never move as one.</summary>
    public float idleLength = 2f;
}

/// <summary>
/// The riders: chunky toy figures of hierarchical parts (body, torso, head, two-part arms, legs when
/// standing) with an <see cref="AnimationStateMachine"/> of the five cart states and a
/// <see cref="CharacterController"/> in front of it.
/// </summary>
internal static class RiderRig
{
    public const string BODY = "Body";
    public const string TORSO = "Body/Torso";
    public const string HEAD = "Body/Torso/Head";
    public const string NEAR_ARM = "Body/Torso/ArmNear";
    public const string NEAR_FOREARM = "Body/Torso/ArmNear/Forearm";
    public const string FAR_ARM = "Body/Torso/ArmFar";
    public const string FAR_FOREARM = "Body/Torso/ArmFar/Forearm";

    public const float SHOULDER_HEIGHT = 0.40f;
    public const float SHOULDER_WIDTH = 0.27f;
    public const float UPPER_ARM = 0.24f;
    public const float FOREARM = 0.26f;
    public const float NECK_HEIGHT = 0.50f;
    public const float LEG_LENGTH = 0.42f;
    public const float PUMP_LENGTH = 1f;

    static readonly Color Skin = new(1f, 0.78f, 0.62f);
    static readonly Color Cheek = new(1f, 0.5f, 0.55f);
    static readonly Color EyeWhite = new(1f, 1f, 1f);
    static readonly Color Pupil = new(0.08f, 0.07f, 0.14f);
    static readonly Color Shoe = new(0.25f, 0.14f, 0.1f);

    sealed record Look(Color shirt, Color trim, Color hair, Color trousers, Color hat);

    static Look LookOf(RiderKind kind) => kind == RiderKind.Girl
        ? new Look(shirt: new(1f, 0.2f, 0.62f), trim: new(1f, 1f, 1f), hair: new(1f, 0.48f, 0.05f), trousers: new(0.55f, 0.2f, 0.95f), hat: default)
        : new Look(shirt: new(0.1f, 0.55f, 1f), trim: new(1f, 0.2f, 0.15f), hair: new(0.45f, 0.24f, 0.1f), trousers: new(0.15f, 0.25f, 0.7f), hat: new(0.35f, 0.95f, 0.2f));

    /// <summary>Builds a rider under <paramref name="parent"/> with its hips at <paramref name="hips"/>.</summary>
    public static CharacterController Build(GameObject parent, RiderSetup setup, Vector3 hips, Material material)
    {
        string name = setup.kind.ToString();
        var look = LookOf(setup.kind);
        // The side of the rider that faces the viewer (the camera looks along +z): -z in its own frame when it faces +x.
        float viewer = setup.facing;
        var root = Part(parent, name, hips);
        if (setup.facing < 0) root.transform.localRotation = Quat.Euler(0, 180, 0);

        var body = Part(root, "Body", Vector3.Zero);
        var torso = Part(body, "Torso", Vector3.Zero, TorsoMesh(look, setup), material);
        Part(torso, "Head", new Vector3(0.02f, NECK_HEIGHT, 0), HeadMesh(setup.kind, look), material);
        foreach (var (armName, side) in new[] { ("ArmNear", -viewer), ("ArmFar", viewer) })
        {
            var arm = Part(torso, armName, new Vector3(0, SHOULDER_HEIGHT, side * SHOULDER_WIDTH), UpperArmMesh(look), material);
            Part(arm, "Forearm", new Vector3(0, -UPPER_ARM, 0), ForearmMesh(), material);
        }
        if (setup.standing) Part(root, "Legs", Vector3.Zero, LegsMesh(look), material);

        var machine = root.AddComponent<AnimationStateMachine>();
        var layer = machine.AddLayer(name);
        var clips = Clips(setup, viewer);
        layer.State(CharacterController.IN_CART_IDLE, clips.idle)
            .State(CharacterController.IN_CART_JUMP, clips.jump, loop: false)
            .State(CharacterController.IN_CART_LAND, clips.land, loop: false, next: CharacterController.IN_CART_IDLE)
            .State(CharacterController.IN_CART_LOOK_AROUND, clips.look, loop: false, next: CharacterController.IN_CART_IDLE)
            .State(CharacterController.PUMP_CART_PUMP, clips.pump);
        // The template shows the idle's first pose, so a fresh clone looks right before its first frame.
        clips.idle.Apply(root, 0f);

        var controller = root.AddComponent<CharacterController>();
        controller.animatorLayerName = name;
        controller.animator = machine;
        return controller;
    }

    static GameObject Part(GameObject parent, string name, Vector3 position, Mesh? mesh = null, Material? material = null)
    {
        var go = GameObject.CreateTemplate(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        if (mesh is not null)
        {
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        return go;
    }

    // ---- clips ----

    sealed record RiderClips(AnimationClip idle, AnimationClip jump, AnimationClip land, AnimationClip look, AnimationClip pump);

    static RiderClips Clips(RiderSetup s, float viewer)
    {
        var pumpKeys = PumpPoses(s);
        // Standing riders hold the handle when idle: the pump's first pose, breathing.
        // Seated riders rest their hands on the rim in front of them.
        var rest = s.standing ? pumpKeys[0].pose : new RiderPose { head = new Vector3(0, 18, 0), nearArm = 60, nearForearm = 30, farArm = 56, farForearm = 34 };
        var breathe = rest with { bodyY = rest.bodyY + 0.025f, bodyLean = rest.bodyLean - 2f, head = rest.head + new Vector3(0, -6, 4), nearArm = rest.nearArm + (s.standing ? 0 : 4), farArm = rest.farArm + (s.standing ? 0 : 3) };
        float L = s.idleLength;
        var idle = RiderPose.Clip(CharacterController.IN_CART_IDLE, L, WrapMode.Loop, KeyInterpolation.Smooth, viewer,
            (0, rest), (L * 0.5f, breathe), (L, rest));

        // Duck, then spring up with both arms in the air; the pose holds until the landing.
        var duck = rest with { bodyY = -0.07f, squash = new Vector3(1.1f, 0.88f, 1.1f), head = new Vector3(0, 10, -8), nearArm = 20, nearForearm = 30, farArm = 20, farForearm = 30 };
        // Arms thrown up and ahead, clear of the big head where the side view shows them.
        var up = rest with { bodyY = 0.09f, bodyLean = 6f, squash = new Vector3(0.94f, 1.08f, 0.94f), head = new Vector3(0, 22, 16), nearArm = 124, nearForearm = 16, farArm = 112, farForearm = 22, spread = 10 };
        var cheer = up with { bodyY = 0.07f, squash = Vector3.One, head = new Vector3(4, 26, 12), nearArm = 118, farArm = 106, spread = 14 };
        var jump = RiderPose.Clip(CharacterController.IN_CART_JUMP, 0.55f, WrapMode.ClampForever, KeyInterpolation.Smooth, viewer,
            (0, rest), (0.08f, duck), (0.3f, up), (0.55f, cheer));

        // Squash on impact, arms thrown forward, then settle back into the idle's first pose.
        var squash = rest with { bodyY = -0.11f, bodyLean = -10f, squash = new Vector3(1.16f, 0.8f, 1.16f), head = new Vector3(0, 12, -16), nearArm = 75, nearForearm = 20, farArm = 80, farForearm = 15 };
        var rebound = rest with { bodyY = 0.03f, bodyLean = 3f, squash = new Vector3(0.96f, 1.05f, 0.96f), head = rest.head + new Vector3(0, 0, 6) };
        var land = RiderPose.Clip(CharacterController.IN_CART_LAND, 0.5f, WrapMode.Once, KeyInterpolation.Smooth, viewer,
            (0, cheer), (0.09f, squash), (0.3f, rebound), (0.5f, rest));

        // Hand to the brow, a long look toward the viewer, then the other way, then back.
        var brow = rest with { nearArm = 140, nearForearm = 105, bodyTurn = 6 };
        var lookNear = brow with { head = new Vector3(-4, 70, 6), bodyTurn = 14 };
        var lookFar = brow with { head = new Vector3(4, -55, 4), bodyTurn = -10 };
        var look = RiderPose.Clip(CharacterController.IN_CART_LOOK_AROUND, 3.2f, WrapMode.Once, KeyInterpolation.Smooth, viewer,
            (0, rest), (0.35f, brow), (0.8f, lookNear), (1.3f, lookNear), (1.9f, lookFar), (2.4f, lookFar), (2.85f, brow with { head = rest.head }), (3.2f, rest));

        var pump = RiderPose.Clip(CharacterController.PUMP_CART_PUMP, PUMP_LENGTH, WrapMode.Loop, KeyInterpolation.Linear, viewer, pumpKeys);
        return new RiderClips(idle, jump, land, look, pump);
    }

    /// <summary>
    /// The pump: both hands on the grip at every key, solved with two-bone arms; a standing rider
    /// leans into the stroke so the grip stays within comfortable reach. Linear keys close enough
    /// together that the hands follow the handle between them.
    /// </summary>
    static (float t, RiderPose pose)[] PumpPoses(RiderSetup s)
    {
        // Seated riders pump a grip in front of their chest.
        Func<float, Vector2> grip = s.grip ?? (t => new Vector2(0.36f, SHOULDER_HEIGHT - 0.08f + 0.2f * (1f - 2f * Triangle(t))));
        const int KEYS = 16;
        var keys = new (float, RiderPose)[KEYS + 1];
        for (int k = 0; k <= KEYS; k++)
        {
            float t = (float)k / KEYS;
            Vector2 g = grip(t);
            float lean = s.standing ? LeanFor(g) : 0f;
            float bob = s.standing ? 0f : -0.03f * (1f - 2f * Triangle(t));
            Vector2 shoulder = Rotate(new Vector2(0, SHOULDER_HEIGHT), lean) + new Vector2(0, bob);
            var (upper, fore) = ReachArm(g - shoulder);
            float nod = -0.3f * lean;
            keys[k] = (t * PUMP_LENGTH, new RiderPose
            {
                bodyY = bob,
                bodyLean = lean,
                head = new Vector3(0, 12, nod - 4),
                nearArm = upper - lean,
                nearForearm = fore,
                farArm = upper - lean,
                farForearm = fore,
            });
        }
        return keys;
    }

    /// <summary>0 at the start of a pump, 1 half-way, 0 at the end: the handle's swing.</summary>
    public static float Triangle(float t)
    {
        float u = 2f * (t - MathF.Floor(t));
        return u > 1f ? 2f - u : u;
    }

    /// <summary>The smallest lean (degrees about z, negative forward) that keeps the grip within a comfortable reach of the shoulder.</summary>
    static float LeanFor(Vector2 grip)
    {
        const float ARM = UPPER_ARM + FOREARM;
        float best = 0f, bestErr = float.MaxValue;
        for (float lean = -45f; lean <= 12f; lean += 0.5f)
        {
            float d = Vector2.Distance(grip, Rotate(new Vector2(0, SHOULDER_HEIGHT), lean));
            float err = MathF.Max(0f, d - 0.9f * ARM) + MathF.Max(0f, 0.55f * ARM - d) + MathF.Abs(lean) * 0.0005f;
            if (err < bestErr) { bestErr = err; best = lean; }
        }
        return best;
    }

    static Vector2 Rotate(Vector2 v, float degrees)
    {
        float a = degrees * Vec.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>Shoulder and elbow angles (about z, the convention of the rig) that put the hand at <paramref name="target"/> from the shoulder, elbow down.</summary>
    static (float upper, float fore) ReachArm(Vector2 target)
    {
        float d = Math.Clamp(target.Length(), MathF.Abs(UPPER_ARM - FOREARM) + 1e-3f, UPPER_ARM + FOREARM - 1e-3f);
        // Angle 0 hangs straight down; positive swings forward.
        float toTarget = MathF.Atan2(target.X, -target.Y);
        float cosA = (UPPER_ARM * UPPER_ARM + d * d - FOREARM * FOREARM) / (2f * UPPER_ARM * d);
        float a = MathF.Acos(Math.Clamp(cosA, -1f, 1f));
        float upper = toTarget - a;
        Vector2 elbow = UPPER_ARM * new Vector2(MathF.Sin(upper), -MathF.Cos(upper));
        Vector2 rest = target / target.Length() * d - elbow;
        float foreWorld = MathF.Atan2(rest.X, -rest.Y);
        return (upper * Vec.Rad2Deg, (foreWorld - upper) * Vec.Rad2Deg);
    }

    // ---- meshes ----

    static Mesh TorsoMesh(Look look, RiderSetup s)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (Shapes.BevelledBox(new Vector3(0.40f, 0.50f, 0.46f), 0.16f, 3), Shapes.Place(new Vector3(0, 0.26f, 0)), look.shirt),
            (Shapes.Torus(0.13f, 0.04f, 20, 8), Shapes.Place(new Vector3(0.02f, 0.5f, 0), new Vector3(90, 0, 0)), look.trim),
        };
        if (s.kind == RiderKind.Boy)
        {
            // Overall straps with bright buttons.
            foreach (float z in new[] { -0.11f, 0.11f })
            {
                parts.Add((Shapes.Box(new Vector3(0.42f, 0.3f, 0.06f)), Shapes.Place(new Vector3(0, 0.3f, z)), look.trousers));
                parts.Add((Shapes.Sphere(0.035f, 10, 6), Shapes.Place(new Vector3(0.21f, 0.33f, z)), new Color(1f, 0.85f, 0.1f)));
            }
        }
        else
        {
            // A bright belt and a heart on the chest.
            parts.Add((Shapes.BevelledBox(new Vector3(0.43f, 0.07f, 0.49f), 0.03f, 2), Shapes.Place(new Vector3(0, 0.08f, 0)), new Color(1f, 0.85f, 0.1f)));
            parts.Add((Shapes.Sphere(0.05f, 10, 6), Shapes.Place(new Vector3(0.2f, 0.34f, 0.03f)), look.trim));
            parts.Add((Shapes.Sphere(0.05f, 10, 6), Shapes.Place(new Vector3(0.2f, 0.34f, -0.03f)), look.trim));
        }
        return Shapes.Merge(parts, "Torso");
    }

    static Mesh HeadMesh(RiderKind kind, Look look)
    {
        const float R = 0.29f;
        var c = new Vector3(0, 0.27f, 0);
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (Shapes.Sphere(R, 28, 18), Shapes.Place(c), Skin),
            // Nose and ears.
            (Shapes.Sphere(0.06f, 12, 8), Shapes.Place(c + new Vector3(R + 0.01f, -0.03f, 0)), Skin),
            (Shapes.Sphere(0.065f, 12, 8), Shapes.Place(c + new Vector3(-0.02f, -0.01f, R)), Skin),
            (Shapes.Sphere(0.065f, 12, 8), Shapes.Place(c + new Vector3(-0.02f, -0.01f, -R)), Skin),
        };
        foreach (float side in new[] { -1f, 1f })
        {
            // Big round eyes, a little toward each side of the face so one shows in profile.
            Vector3 dir = Direction(32f * side, 9f);
            parts.Add((Shapes.Sphere(0.075f, 14, 10), Shapes.Place(c + dir * (R - 0.025f), null, new Vector3(0.7f, 1f, 1f)), EyeWhite));
            parts.Add((Shapes.Sphere(0.045f, 12, 8), Shapes.Place(c + dir * (R + 0.03f)), Pupil));
            parts.Add((Shapes.Sphere(0.055f, 10, 6), Shapes.Place(c + Direction(52f * side, -14f) * (R - 0.03f), null, new Vector3(0.5f, 0.8f, 1f)), Cheek));
        }
        // A small open smile, turned a little toward the viewer like the eyes.
        parts.Add((Shapes.Sphere(0.06f, 12, 8), Shapes.Place(c + Direction(14f, -30f) * (R - 0.02f), new Vector3(0, 14, 0), new Vector3(0.45f, 0.55f, 1.5f)), new Color(0.75f, 0.12f, 0.2f)));
        if (kind == RiderKind.Girl)
        {
            parts.Add((Shapes.Sphere(R + 0.02f, 24, 14), Shapes.Place(c + new Vector3(-0.07f, 0.07f, 0), null, new Vector3(0.92f, 0.86f, 1.04f)), look.hair));
            foreach (float z in new[] { -1f, 1f })
            {
                parts.Add((Shapes.Sphere(0.12f, 14, 10), Shapes.Place(c + new Vector3(-0.16f, -0.02f, z * 0.29f)), look.hair));
                parts.Add((Shapes.Sphere(0.05f, 10, 6), Shapes.Place(c + new Vector3(-0.1f, 0.06f, z * 0.27f)), new Color(0.2f, 0.9f, 0.95f)));
            }
        }
        else
        {
            parts.Add((Shapes.Sphere(R + 0.015f, 24, 14), Shapes.Place(c + new Vector3(-0.06f, 0.02f, 0), null, new Vector3(0.9f, 0.9f, 1.02f)), look.hair));
            // A cap with its peak forward.
            parts.Add((Shapes.Sphere(R + 0.03f, 24, 12), Shapes.Place(c + new Vector3(-0.02f, 0.09f, 0), null, new Vector3(1f, 0.72f, 1f)), look.hat));
            parts.Add((Shapes.BevelledBox(new Vector3(0.26f, 0.04f, 0.42f), 0.02f, 2), Shapes.Place(c + new Vector3(0.26f, 0.14f, 0), new Vector3(0, 0, -8)), look.hat));
            parts.Add((Shapes.Sphere(0.05f, 10, 6), Shapes.Place(c + new Vector3(-0.02f, 0.32f, 0)), new Color(1f, 0.2f, 0.15f)));
        }
        return Shapes.Merge(parts, kind + "Head");
    }

    /// <summary>The unit direction <paramref name="yaw"/> degrees about y from +x (positive toward -z) and <paramref name="pitch"/> up.</summary>
    static Vector3 Direction(float yaw, float pitch)
    {
        float a = yaw * Vec.Deg2Rad, e = pitch * Vec.Deg2Rad;
        return new Vector3(MathF.Cos(a) * MathF.Cos(e), MathF.Sin(e), -MathF.Sin(a) * MathF.Cos(e));
    }

    static Mesh UpperArmMesh(Look look) => Shapes.Merge(
    [
        (Shapes.Sphere(0.09f, 14, 10), Matrix4x4.Identity, look.shirt),
        (Shapes.Cylinder(0.075f, UPPER_ARM, 14), Shapes.Place(new Vector3(0, -UPPER_ARM * 0.5f, 0)), look.shirt),
    ], "UpperArm");

    static Mesh ForearmMesh() => Shapes.Merge(
    [
        (Shapes.Sphere(0.068f, 12, 8), Matrix4x4.Identity, Skin),
        (Shapes.Cylinder(0.062f, FOREARM - 0.05f, 12), Shapes.Place(new Vector3(0, -(FOREARM - 0.05f) * 0.5f, 0)), Skin),
        (Shapes.Sphere(0.088f, 14, 10), Shapes.Place(new Vector3(0, -FOREARM, 0)), Skin),
    ], "Forearm");

    static Mesh LegsMesh(Look look)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        foreach (float z in new[] { -0.12f, 0.12f })
        {
            parts.Add((Shapes.Cylinder(0.09f, LEG_LENGTH - 0.02f, 12), Shapes.Place(new Vector3(0, -(LEG_LENGTH - 0.02f) * 0.5f + 0.04f, z)), look.trousers));
            parts.Add((Shapes.BevelledBox(new Vector3(0.24f, 0.1f, 0.14f), 0.045f, 2), Shapes.Place(new Vector3(0.05f, -LEG_LENGTH + 0.05f, z)), Shoe));
        }
        return Shapes.Merge(parts, "Legs");
    }
}
