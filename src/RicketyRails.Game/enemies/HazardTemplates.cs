/*
 * Builds hazard templates in code and registers each build method under a path. Bouncers put their
 * contact box on a child handled by EnemyJumpableSection, while the spikes, crusher and drill
 * carry a trigger and an Obstacle on the root, next to the component that is handed that Obstacle.
 * The blade and the death volume are wired on their own, as one has its trigger on a spinning
 * child and the other uses no Obstacle here. Visible shapes are gathered in ModelParts and turned
 * into meshes, with glowing parts kept as separate pieces because they use a different material.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Hazards and bouncy obstacles made in code, usable by path from scene and level files. Danger is
/// red, orange, spiked or glowing; the bouncy tops are soft domes or flat plates.
/// </summary>
public static class HazardTemplates
{
    /// <summary>
    /// Scene and level files refer to hazards by these strings, so a changed path must be changed
    /// there too. The built objects carry the name without the folder.
    /// </summary>
    public const string MUSHROOM_BOUNCE = "Hazards/MushroomBounce";
    public const string SPRING_BOUNCE = "Hazards/SpringBounce";
    public const string SPIKES = "Hazards/Spikes";
    public const string CRUSHER = "Hazards/Crusher";
    public const string SPINNING_BLADE = "Hazards/SpinningBlade";
    public const string DRILL = "Hazards/Drill";
    public const string DEATH_VOLUME = "Hazards/DeathVolume";

    static readonly Color Danger = new(0.95f, 0.12f, 0.08f);
    static readonly Color Warning = new(1f, 0.6f, 0.05f);
    static readonly Color Iron = new(0.3f, 0.3f, 0.34f);
    static readonly Color Steel = new(0.75f, 0.77f, 0.8f);

    public static void Register(ContentCatalog c)
    {
        c.AddResource(MUSHROOM_BOUNCE, BuildMushroom);
        c.AddResource(SPRING_BOUNCE, BuildSpring);
        c.AddResource(SPIKES, BuildSpikes);
        c.AddResource(CRUSHER, BuildCrusher);
        c.AddResource(SPINNING_BLADE, BuildBlade);
        c.AddResource(DRILL, BuildDrill);
        c.AddResource(DEATH_VOLUME, BuildDeathVolume);
    }

    static AudioClip? Clip(string name) => Resources.Load<AudioClip>(GameSounds.ClipPath(name));

    /// <summary>
    /// Size and center are in the object's own space. Without a center the box lies evenly around
    /// the origin; shapes standing on their origin pass half their height as Y, so the box starts
    /// at the ground.
    /// </summary>
    static BoxCollider Trigger(GameObject go, Vector3 size, Vector3 center = default)
    {
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.center = center;
        box.isTrigger = true;
        return box;
    }

    /// <summary>A bouncy obstacle: the whole shape is its section; from the air it bounces, from the track it throws back.</summary>
    static GameObject Bouncy(string name, Vector3 size, Vector3 center, AudioClip? top, AudioClip? side, out GameObject model)
    {
        var root = GameObject.CreateTemplate(name);
        var bounce = root.AddComponent<BounceObstacle>();
        bounce.bounceOnTopAudioClip = top;
        bounce.bounceOffSideAudioClip = side;
        // The look and the contact box are separate children of the root, so scaling the model
        // through punchScaleTransform leaves the box at its full size.
        model = ModelParts.Child(root, "Model");
        bounce.punchScaleTransform = model.transform;
        // Must stay a direct child of the root: EnemyJumpableSection looks for its obstacle on the
        // parent object only, and without one it logs an error instead of bouncing.
        var section = ModelParts.Child(root, "Top");
        var box = Trigger(section, size, center);
        var s = section.AddComponent<EnemyJumpableSection>();
        s.jumpableColliders = new List<Collider> { box };
        // When this is true the section destroys its colliders after the first stomp. False keeps
        // the bouncer working for later landings, limited only by the section's 0.2 s wait between
        // hits.
        s.singlePlayerCollisionOnly = false;
        // Stronger than the 22 on the top of an enemy cart; the boost force is the same 12.
        s.bounceJumpForce = 34f;
        s.bounceJumpBoostForce = 12f;
        return root;
    }

    static GameObject BuildMushroom()
    {
        // The box runs from the ground to 3.2, just below the cap's peak at 3.3, and its 4.6 width
        // matches the cap's widest radius of 2.3. Change the cap's outline and this box together.
        var root = Bouncy("MushroomBounce", new Vector3(4.6f, 3.2f, 3f), new Vector3(0, 1.6f, 0), Clip(GameSounds.BOING), Clip(GameSounds.CART_BUMP), out var model);
        var paint = ModelParts.Paint("MushroomPaint");
        var stem = new ModelParts()
            .Add(Shapes.Lathe(new[] { new Vector2(0.75f, 0f), new Vector2(0.55f, 0.8f), new Vector2(0.5f, 1.6f), new Vector2(0.62f, 2.1f) }, 20, caps: true), Vector3.Zero, new Color(0.95f, 0.9f, 0.78f));
        ModelParts.Piece(model, "Stem", stem.ToMesh("MushroomStem"), paint);
        // A soft dome in magenta with pale spots: it looks like a cushion, not a blade.
        var cap = new ModelParts()
            .Add(Shapes.Lathe(new[] { new Vector2(0.3f, 2.0f), new Vector2(2.3f, 2.05f), new Vector2(2.2f, 2.5f), new Vector2(1.7f, 3.0f), new Vector2(0.9f, 3.25f), new Vector2(0f, 3.3f) }, 28, caps: true), Vector3.Zero, new Color(0.9f, 0.2f, 0.62f));
        // Spots sit on the negative Z side and draw back as they leave the middle, to follow the
        // round cap: x = 0.2 gives z = -0.86, x = -1.2 gives z = -0.66.
        foreach (var (x, y, r) in new[] { (-1.2f, 2.75f, 0.28f), (0.2f, 3.15f, 0.32f), (1.3f, 2.7f, 0.25f), (-0.5f, 3.05f, 0.2f), (0.9f, 3.0f, 0.18f) })
            cap.Ball(r, new Vector3(x, y, -0.9f + MathF.Abs(x) * 0.2f), new Color(1f, 0.92f, 0.96f), new Vector3(1f, 0.6f, 1f), 10);
        ModelParts.Piece(model, "Cap", cap.ToMesh("MushroomCap"), paint);
        var rim = new ModelParts().Add(Shapes.Torus(2.2f, 0.08f, 32, 6), new Vector3(0, 2.05f, 0), new Color(0.3f, 1f, 0.9f), new Vector3(90, 0, 0));
        ModelParts.Piece(model, "Glow", rim.ToMesh("MushroomGlow"), ModelParts.Glow("MushroomGlow", new Color(0.35f, 1f, 0.9f), 0.8f));
        return root;
    }

    static GameObject BuildSpring()
    {
        // The box reaches 2.2, slightly above the plate, whose top is at 1.95 + 0.14 = 2.09, so a
        // falling cart meets the trigger before it sinks into the plate.
        var root = Bouncy("SpringBounce", new Vector3(3.2f, 2.2f, 2.6f), new Vector3(0, 1.1f, 0), Clip(GameSounds.SPRING_TWANG), Clip(GameSounds.CART_BUMP), out var model);
        var paint = ModelParts.Paint("SpringPaint");
        var p = new ModelParts().Box(new Vector3(2.6f, 0.3f, 2f), new Vector3(0, 0.15f, 0), Iron, 0.08f);
        // A coil of rings, then a flat yellow plate with black stripes on top: flat means "land here".
        for (int i = 0; i < 5; i++) p.Add(Shapes.Torus(0.7f, 0.1f, 24, 8), new Vector3(0, 0.45f + i * 0.28f, 0), Steel, new Vector3(90, 0, 0) + new Vector3(0, 0, 6 * (i % 2 == 0 ? 1 : -1)));
        p.Box(new Vector3(2.8f, 0.28f, 2.2f), new Vector3(0, 1.95f, 0), new Color(1f, 0.85f, 0.1f), 0.1f);
        // The plate's face is at z = -1.1. Stripes 0.04 thick centred at -1.12 begin right on that
        // face and stand out from it, so they are not hidden inside the plate.
        for (int i = 0; i < 4; i++) p.Box(new Vector3(0.22f, 0.3f, 0.04f), new Vector3(-1.05f + i * 0.7f, 1.95f, -1.12f), new Color(0.12f, 0.12f, 0.12f), 0f, new Vector3(0, 0, 30));
        ModelParts.Piece(model, "Spring", p.ToMesh("Spring"), paint);
        return root;
    }

    /// <summary>A deadly static obstacle: any touch crashes the player.</summary>
    static GameObject Deadly(string name, Vector3 size, Vector3 center, out Obstacle obstacle)
    {
        // Only the trigger and the Obstacle are made here. The caller must add a component to this
        // same root that receives the trigger's events and give it the obstacle, as FlattenEnemy
        // does when it calls HitPlayer.
        var root = GameObject.CreateTemplate(name);
        Trigger(root, size, center);
        obstacle = EffectTemplates.AddObstacle(root);
        obstacle.hitAudio = Resources.Load<GameObject>(GameSounds.ObjectPath(GameSounds.CART_HIT));
        return root;
    }

    static GameObject BuildSpikes()
    {
        // The box is 3.6 wide on a base 4 wide, so the outer 0.2 at each end of the base does not
        // hit the player.
        var root = Deadly("Spikes", new Vector3(3.6f, 1.4f, 2f), new Vector3(0, 0.7f, 0), out var obstacle);
        root.AddComponent<Enemy>().enemyObstacle = obstacle;
        var p = new ModelParts().Box(new Vector3(4f, 0.35f, 1.6f), new Vector3(0, 0.17f, 0), Iron, 0.08f);
        // The back row is shifted by 0.3, about half the 0.64 spacing, so its spikes show in the
        // gaps of the front row.
        for (int i = 0; i < 6; i++)
            foreach (float z in new[] { -0.4f, 0.4f })
                p.Spike(0.3f, 1.3f, new Vector3(-1.6f + i * 0.64f + (z > 0 ? 0.3f : 0f), 0.3f, z), Steel, null, 8);
        ModelParts.Piece(root, "Base", p.ToMesh("Spikes"), ModelParts.Paint("SpikesPaint"));
        // Red-hot tips: the spikes read as danger from far off.
        var tips = new ModelParts();
        // Repeats the x positions and the z of the front row above, so the two loops must change
        // together or the glowing tips leave their spikes. The back row has no tips.
        for (int i = 0; i < 6; i++) tips.Spike(0.12f, 0.5f, new Vector3(-1.6f + i * 0.64f, 1.1f, -0.4f), Danger, null, 6);
        ModelParts.Piece(root, "Tips", tips.ToMesh("SpikeTips"), ModelParts.Glow("SpikeTips", Danger, 0.8f));
        return root;
    }

    static GameObject BuildCrusher()
    {
        var root = Deadly("Crusher", new Vector3(3.2f, 3.2f, 2.4f), new Vector3(0, 1.6f, 0), out var obstacle);
        var crusher = root.AddComponent<FlattenEnemy>();
        crusher.enemyObstacle = obstacle;
        // FlattenEnemy takes the placed position as the bottom of the slam and lifts from there,
        // so place the crusher where it should strike. One cycle is 1.6 s up and 0.25 s down, 1.85
        // s in all.
        crusher.translate = new Vector3(0f, 7f, 0f);
        crusher.timeBack = 1.6f;
        // Played as each pull back begins, which is the moment a slam ends, so the thud is heard
        // at the bottom. It also sounds once at the start.
        crusher.flattenAudio = Resources.Load<GameObject>(GameSounds.ObjectPath(GameSounds.CRUSHER_THUD));
        var p = new ModelParts().Box(new Vector3(3.2f, 2.6f, 2.4f), new Vector3(0, 1.9f, 0), new Color(0.42f, 0.4f, 0.44f), 0.15f);
        // Warning stripes across the face, spikes along the bottom, a chain running up.
        // A band of warning stripes across the lower face, kept inside the block's outline.
        for (int i = 0; i < 8; i++) p.Box(new Vector3(0.38f, 0.9f, 0.05f), new Vector3(-1.33f + i * 0.38f, 1.15f, -1.22f), i % 2 == 0 ? Warning : new Color(0.1f, 0.1f, 0.1f), 0f);
        // Turned 180 degrees to point down. The block's underside is at 1.9 - 1.3 = 0.6, so a base
        // at 0.62 is sunk into it and leaves no gap.
        for (int i = 0; i < 5; i++) p.Spike(0.28f, 0.7f, new Vector3(-1.2f + i * 0.6f, 0.62f, 0), Steel, new Vector3(180, 0, 0), 8);
        for (int i = 0; i < 10; i++) p.Add(Shapes.Torus(0.22f, 0.06f, 12, 6), new Vector3(0, 3.4f + i * 0.38f, 0), Iron, i % 2 == 0 ? new Vector3(90, 0, 0) : new Vector3(0, 90, 90));
        ModelParts.Piece(root, "Block", p.ToMesh("Crusher"), ModelParts.Paint("CrusherPaint"));
        var eye = new ModelParts().Box(new Vector3(1.4f, 0.25f, 0.05f), new Vector3(0, 2.7f, -1.24f), Danger, 0.03f);
        ModelParts.Piece(root, "Lamp", eye.ToMesh("CrusherLamp"), ModelParts.Glow("CrusherLamp", Danger, 1f));
        return root;
    }

    static GameObject BuildBlade()
    {
        var root = GameObject.CreateTemplate("SpinningBlade");
        var mount = new ModelParts().Box(new Vector3(0.5f, 4.5f, 0.4f), new Vector3(0, -2.6f, 0.5f), Iron, 0.08f)
            .Box(new Vector3(1.6f, 0.4f, 1f), new Vector3(0, -4.8f, 0.5f), Iron, 0.08f);
        ModelParts.Piece(root, "Mount", mount.ToMesh("BladeMount"), ModelParts.Paint("BladeMountPaint"));
        // Trigger, obstacle, spin and sound all go on this child, so the mount neither turns nor
        // hits the player.
        var blade = ModelParts.Child(root, "Blade");
        var trigger = blade.AddComponent<SphereCollider>();
        trigger.radius = 2.0f;
        trigger.isTrigger = true;
        var obstacle = EffectTemplates.AddObstacle(blade, hitEffectAtCart: true);
        obstacle.hitAudio = Resources.Load<GameObject>(GameSounds.ObjectPath(GameSounds.CART_HIT));
        var spin = blade.AddComponent<Rotate>();
        spin.speed = -300f;
        spin.enemyObstacle = obstacle;
        var disc = new ModelParts().Drum(1.7f, 0.12f, Vector3.Zero, Steel, new Vector3(90, 0, 0), 32);
        for (int i = 0; i < 16; i++)
        {
            float a = i * 360f / 16f;
            var dir = new Vector3(MathF.Cos(a * Vec.Deg2Rad), MathF.Sin(a * Vec.Deg2Rad), 0);
            // A spike points up at angle 0, so a - 90 turns it outwards: the tooth at a = 90 sits
            // on top and needs no turn. The added 20 degrees lean all the teeth one way, like a
            // saw's.
            p(disc, dir * 1.62f, a - 90f + 20f);
        }
        disc.Drum(0.5f, 0.3f, Vector3.Zero, Danger, new Vector3(90, 0, 0), 16);
        ModelParts.Piece(blade, "Disc", disc.ToMesh("BladeDisc"), ModelParts.Paint("BladePaint"));
        var ring = new ModelParts().Add(Shapes.Torus(1.15f, 0.06f, 32, 6), new Vector3(0, 0, -0.08f), Danger);
        ModelParts.Piece(blade, "Glow", ring.ToMesh("BladeGlow"), ModelParts.Glow("BladeGlow", Danger, 0.9f));
        var whirr = blade.AddComponent<AudioSource>();
        whirr.clip = Clip(GameSounds.BLADE_WHIRR);
        whirr.playOnAwake = false;
        whirr.loop = true;
        blade.AddComponent<ProximitySound>().maxVolume = 0.35f;
        return root;

        static void p(ModelParts m, Vector3 at, float angle) => m.Spike(0.22f, 0.55f, at, new Color(0.85f, 0.87f, 0.9f), new Vector3(0, 0, angle), 4);
    }

    static GameObject BuildDrill()
    {
        var root = Deadly("Drill", new Vector3(1.8f, 3.6f, 1.8f), new Vector3(0, 1.4f, 0), out var obstacle);
        root.AddComponent<DrillEnemy>();
        // The same up and down cycle as the crusher, quicker and shorter: 5 units up in 1.2 s,
        // then 0.25 s down. The trigger on the root travels with it.
        var plunge = root.AddComponent<FlattenEnemy>();
        plunge.enemyObstacle = obstacle;
        plunge.translate = new Vector3(0f, 5f, 0f);
        plunge.timeBack = 1.2f;
        plunge.flattenAudio = Resources.Load<GameObject>(GameSounds.ObjectPath(GameSounds.CRUSHER_SLAM));
        var housing = new ModelParts().Drum(0.95f, 1.6f, new Vector3(0, 3.4f, 0), Warning, null, 20)
            .Drum(1.05f, 0.2f, new Vector3(0, 2.6f, 0), Iron, null, 20)
            .Box(new Vector3(0.5f, 4f, 0.5f), new Vector3(0, 6.1f, 0), Iron, 0.06f);
        // The bands' radius is 0.02 more than the housing's 0.95; with an equal radius the two
        // surfaces would coincide and flicker.
        for (int i = 0; i < 3; i++) housing.Drum(0.97f, 0.12f, new Vector3(0, 2.9f + i * 0.5f, 0), new Color(0.1f, 0.1f, 0.1f), null, 20);
        ModelParts.Piece(root, "Housing", housing.ToMesh("DrillHousing"), ModelParts.Paint("DrillPaint"));
        // The bit spins about its own axis (its own rotation, not the hazard's).
        var bit = ModelParts.Child(root, "Bit", new Vector3(0, 2.5f, 0));
        var cone = new ModelParts().Spike(0.8f, 2.4f, Vector3.Zero, Steel, new Vector3(180, 0, 0), 16);
        // Each ring is smaller than the one above, to follow the cone's taper: 0.62 at 0.35 down,
        // where the cone's radius is about 0.68, and 0.17 at 1.85 down, where it is about 0.18.
        for (int i = 0; i < 4; i++) cone.Add(Shapes.Torus(0.62f - i * 0.15f, 0.07f, 16, 6), new Vector3(0, -0.35f - i * 0.5f, 0), Danger, new Vector3(90, 0, 8));
        ModelParts.Piece(bit, "Cone", cone.ToMesh("DrillBit"), ModelParts.Paint("DrillBitPaint"));
        bit.AddComponent<Rotation>().rotateSpeed = new Vector3(0, 720f, 0);
        return root;
    }

    static GameObject BuildDeathVolume()
    {
        var root = GameObject.CreateTemplate("DeathVolume");
        // No mesh is added, so the volume cannot be seen. The box is centred on the origin, so its
        // upper face lies 2 above the placed position.
        Trigger(root, new Vector3(40f, 4f, 10f));
        root.AddComponent<DeathTrigger>();
        return root;
    }
}
