/*
 * Builds the map's small objects in code. The meshed ones gather their fixed parts into one
 * coloured mesh, while parts that must turn, fade or change material become separate pieces under
 * the same root. The components added here do the rest at run time, from the fields set on them:
 * LevelMarkerStatus swaps pip materials and copies the heart, LockedLevelMark toggles the stump,
 * and MapTrackSpark swells and fades the puff. Positions are local to the root, with the track
 * running along x at z 0.
 */
using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.MapArt;

namespace RicketyRails.Game;

/// <summary>The map's small templates: the level marker, the stump of a locked level, the sleeper with its rail, the pointer cart, the track-laying spark and the level-entry sound.</summary>
internal static class MapPieces
{
    public static readonly Color Blue = new(0.25f, 0.55f, 0.98f);
    public static readonly Color Gold = new(1f, 0.78f, 0.2f);

    /// <summary>How far behind the track a marker stands, so the pointer cart sits on the rails in front of it.</summary>
    public const float MARKER_BEHIND = 2.4f;

    /// <summary>
    /// One unit on every side, so the scale handed to Add reads directly as a size: (0.12, 0.5,
    /// 0.12) is a stake half a unit tall.
    /// </summary>
    static readonly Mesh Cube = Shapes.Box(Vector3.One);

    public static GameObject Marker()
    {
        var root = GameObject.CreateTemplate("LevelMarker");
        var stone = new MeshBuilder();
        var back = new Vector3(0f, 0f, MARKER_BEHIND);
        // The heights are chosen to meet: this slab spans y -0.55 to 0.15, the next 0.15 to 0.55,
        // and the post runs from inside that up to 1.45, just into the sphere, whose lowest point
        // is 1.35.
        Add(stone, Shapes.Cylinder(1f, 1f, 16), back + new Vector3(0f, -0.2f, 0f), new Color(0.55f, 0.5f, 0.46f), null, new Vector3(1.3f, 0.7f, 1.3f));
        Add(stone, Shapes.Cylinder(1f, 1f, 16), back + new Vector3(0f, 0.35f, 0f), new Color(0.66f, 0.6f, 0.54f), null, new Vector3(1.05f, 0.4f, 1.05f));
        Add(stone, Shapes.Cylinder(1f, 1f, 10), back + new Vector3(0f, 0.9f, 0f), new Color(0.42f, 0.3f, 0.18f), null, new Vector3(0.16f, 1.1f, 0.16f));
        Add(stone, Cube, back + new Vector3(-0.5f, 0.15f, -1.2f), new Color(0.42f, 0.3f, 0.18f), null, new Vector3(0.12f, 0.5f, 0.12f));
        Add(stone, Cube, back + new Vector3(0.5f, 0.15f, -1.2f), new Color(0.42f, 0.3f, 0.18f), null, new Vector3(0.12f, 0.5f, 0.12f));
        Piece(root, "Base", stone.ToMesh("MarkerBase"), Lit());
        var blue = new Material(Blue) { name = "MarkerBlue", emission = new Color(0.05f, 0.12f, 0.3f) };
        var white = new Material(new Color(1f, 0.97f, 0.88f)) { name = "MarkerWhite", emission = new Color(0.55f, 0.5f, 0.35f) };
        Piece(root, "Sphere", Shapes.Sphere(0.75f, 20, 14), blue, back + new Vector3(0f, 2.1f, 0f));
        var halo = Piece(root, "Halo", Shapes.Torus(0.95f, 0.09f, 28, 8), new Material(Gold) { name = "MarkerHalo", emission = new Color(0.3f, 0.2f, 0.02f) }, back + new Vector3(0f, 2.1f, 0f));
        // The tilt stands the ring upright and carries its local y axis onto the root's z axis,
        // which is the axis MapSpin then turns it about.
        halo.transform.localRotation = Quat.Euler(90f, 0f, 0f);
        halo.AddComponent<MapSpin>().degreesPerSecond = 40f;
        var button = root.AddComponent<LevelButton>();
        // The button gets the very material the sphere wears, not an equal copy.
        button.blue = blue;
        button.white = white;

        // What the player has of the level: four wheel pips and one pip per heart group above the sphere.
        var status = root.AddComponent<LevelMarkerStatus>();
        var found = new Material(Gold) { name = "WheelFound", emission = new Color(0.45f, 0.3f, 0.02f) };
        var missing = new Material(new Color(0.2f, 0.18f, 0.16f)) { name = "WheelMissing" };
        var wheel = Shapes.Cylinder(0.22f, 0.08f, 14);
        // Order matters here: LevelMarkerStatus.Prepare matches wheels[i] with flag i of the saved
        // gold wheels.
        status.wheels = new MeshRenderer[GoldWheelControl.NUM_WHEELS_PER_LEVEL];
        for (int i = 0; i < status.wheels.Length; i++)
        {
            // For four wheels the x offsets are -0.78, -0.26, 0.26 and 0.78, centred on the post;
            // another count needs a new start value. They share one mesh and one material, and
            // Prepare gives each renderer its own choice of material later.
            var w = Piece(root, "Wheel" + i, wheel, missing, back + new Vector3(-0.78f + i * 0.52f, 3.35f, -0.3f));
            w.transform.localRotation = Quat.Euler(90f, 0f, 0f);
            status.wheels[i] = w.GetComponent<MeshRenderer>()!;
        }
        status.wheelFound = found;
        status.wheelMissing = missing;
        var heart = Piece(root, "HeartPip", Shapes.Sphere(0.16f, 10, 8), new Material(new Color(0.95f, 0.22f, 0.32f)) { name = "HeartCollected", emission = new Color(0.35f, 0.05f, 0.08f) },
            back + new Vector3(0f, 3.85f, -0.3f));
        // This pip is only a pattern and stays hidden. Prepare clones it once per heart group,
        // spreads the clones evenly about its position (three groups at spacing 0.42 stand at x
        // -0.42, 0 and 0.42) and activates them. Its own material doubles as the collected look.
        heart.SetActive(false);
        status.heartPip = heart;
        status.heartMissing = new Material(new Color(0.3f, 0.24f, 0.25f)) { name = "HeartMissing" };
        return root;
    }

    /// <summary>A cracked stump with a padlock, standing where a level not yet reached will be.</summary>
    public static GameObject LockedMarker()
    {
        var root = GameObject.CreateTemplate("LockedMarker");
        var b = new MeshBuilder();
        var back = new Vector3(0f, 0f, MARKER_BEHIND);
        Add(b, Shapes.Cylinder(1f, 1f, 8), back + new Vector3(0f, -0.2f, 0f), new Color(0.3f, 0.28f, 0.27f), null, new Vector3(1.1f, 0.6f, 1.1f));
        Add(b, Shapes.BevelledBox(new Vector3(0.9f, 0.75f, 0.4f), 0.08f), back + new Vector3(0f, 0.6f, 0f), new Color(0.34f, 0.32f, 0.34f));
        Add(b, Shapes.Torus(0.28f, 0.08f, 16, 6), back + new Vector3(0f, 1.05f, 0f), new Color(0.4f, 0.38f, 0.4f), new Vector3(0f, 0f, 0f));
        // LockedLevelMark shows and hides the root's first child, so this piece must come before
        // any other. Toggling the child leaves the root active, and its LateUpdate keeps watching
        // the marker.
        Piece(root, "Lock", b.ToMesh("LockedMarker"), Lit());
        root.AddComponent<LockedLevelMark>();
        return root;
    }

    /// <summary>A sleeper carrying a rail length on each side: laid every unit, they make the twin rails.</summary>
    public static GameObject Sleeper()
    {
        var root = GameObject.CreateTemplate("MapSleeper");
        var b = new MeshBuilder();
        Add(b, Cube, new Vector3(0f, -0.05f, 0f), new Color(0.4f, 0.26f, 0.13f), null, new Vector3(0.32f, 0.14f, 1.5f));
        var iron = new Color(0.62f, 0.6f, 0.6f);
        // Each rail is 1.04 long, so neighbours laid one unit apart overlap by 0.04 and show no
        // seam. Its underside, 0.08 - 0.06 = 0.02, meets the sleeper's top at -0.05 + 0.07.
        Add(b, Cube, new Vector3(0f, 0.08f, -0.48f), iron, null, new Vector3(1.04f, 0.12f, 0.1f));
        Add(b, Cube, new Vector3(0f, 0.08f, 0.48f), iron, null, new Vector3(1.04f, 0.12f, 0.1f));
        Piece(root, "Sleeper", b.ToMesh("MapSleeper"), Lit());
        return root;
    }

    /// <summary>The pointer: a little mine cart with two riders, on the rails at the focused level.</summary>
    public static GameObject PointerCart()
    {
        var root = GameObject.CreateTemplate("MapPointer");
        var b = new MeshBuilder();
        var red = new Color(0.78f, 0.16f, 0.12f);
        Add(b, Shapes.BevelledBox(new Vector3(1.5f, 0.8f, 1.0f), 0.1f), new Vector3(0f, 0.72f, 0f), red);
        Add(b, Cube, new Vector3(0f, 1.12f, 0f), new Color(0.35f, 0.22f, 0.12f), null, new Vector3(1.6f, 0.1f, 1.1f));
        // The first two wheels go to the -x end and the last two to the +x end, with even and odd
        // i choosing the side. The 90 degree turn lays each axle across the track, close over the
        // rails at z -0.48 and 0.48.
        for (int i = 0; i < 4; i++)
            Add(b, Shapes.Cylinder(0.24f, 0.12f, 12), new Vector3(i < 2 ? -0.45f : 0.45f, 0.3f, i % 2 == 0 ? -0.5f : 0.5f), new Color(0.2f, 0.2f, 0.22f), new Vector3(90f, 0f, 0f));
        Color[] shirts = { new(0.25f, 0.45f, 0.85f), new(0.95f, 0.75f, 0.2f) };
        for (int k = 0; k < 2; k++)
        {
            var seat = new Vector3(-0.35f + k * 0.7f, 1.15f, 0f);
            Add(b, Shapes.Sphere(0.32f, 12, 8), seat + new Vector3(0f, 0.25f, 0f), shirts[k], null, new Vector3(1f, 1.1f, 1f));
            Add(b, Shapes.Sphere(0.26f, 12, 8), seat + new Vector3(0f, 0.78f, 0f), new Color(0.96f, 0.78f, 0.62f));
            Add(b, Shapes.Cylinder(0.27f, 0.14f, 12), seat + new Vector3(0f, 0.98f, 0f), k == 0 ? new Color(0.9f, 0.7f, 0.15f) : new Color(0.45f, 0.28f, 0.15f));
        }
        Piece(root, "Cart", b.ToMesh("MapPointer"), Lit());
        // Shares x -0.35 with the first rider's seat, which puts it at the front of that hat. It
        // is a separate piece because its material is unlit.
        Piece(root, "Lamp", Shapes.Sphere(0.13f, 8, 6), new Material(new Color(1f, 0.9f, 0.5f)) { name = "PointerLamp", lit = false }, new Vector3(-0.35f, 2.05f, -0.2f));
        return root;
    }

    /// <summary>One spark of the track being laid: pops up, drifts and fades.</summary>
    public static GameObject TrackEffect()
    {
        var root = GameObject.CreateTemplate("MapTrackEffect");
        // The material must be transparent for the fade to show: MapTrackSpark rewrites its alpha
        // each frame, from 0.85 down to 0. The spark's scale runs from 0.4 to 1.8, taking this 0.7
        // radius from 0.28 to 1.26.
        Piece(root, "Puff", Shapes.Sphere(0.7f, 12, 8), new Material(new Color(1f, 0.86f, 0.35f, 0.9f)) { name = "TrackPuff", lit = false, transparent = true });
        root.AddComponent<MapTrackSpark>();
        return root;
    }

    /// <summary>The fanfare played while a level loads; it outlives the map.</summary>
    public static GameObject EnterLevelSound()
    {
        var root = GameObject.CreateTemplate("EnterLevelSound");
        var source = root.AddComponent<AudioSource>();
        source.clip = Resources.Load<AudioClip>(GameSounds.ClipPath(GameSounds.LEVEL_CLEAR));
        // The sound starts with the object, so whoever spawns it need not call Play.
        source.playOnAwake = true;
        return root;
    }
}
