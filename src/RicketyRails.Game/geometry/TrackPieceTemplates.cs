using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Short track pieces that move, made in code and usable by path from scene and level files: one
/// that slides back and forth (set its travel with the <see cref="MoveTrack"/> override) and one
/// that sinks once its "SinkingTrackController" child is switched on by a trigger.
/// </summary>
public static class TrackPieceTemplates
{
    public const string MOVING_TRACK = "Tracks/MovingTrack";
    public const string SINKING_TRACK = "Tracks/SinkingTrack";

    /// <summary>Half the length of each piece; the track runs from -HALF to +HALF in x.</summary>
    public const float HALF_LENGTH = 8f;

    public static void Register(ContentCatalog c)
    {
        c.AddResource(MOVING_TRACK, BuildMoving);
        c.AddResource(SINKING_TRACK, BuildSinking);
    }

    static CoasterTrack Piece(string name, CoasterTrackType type, out GameObject root)
    {
        root = GameObject.CreateTemplate(name);
        var pts = new[] { new Vector3(-HALF_LENGTH, 0f, 0f), new Vector3(0f, 0f, 0f), new Vector3(HALF_LENGTH, 0f, 0f) };
        var track = TrackFactory.AddTrack(root, pts, false, type);
        track.distBetweenSleepers = TrackFactory.SLEEPER_SPACING;
        // Moving rails must not be merged into the still scenery.
        track.isStatic = false;
        track.PrepareForPlay();
        track.SetStatic(false);
        return track;
    }

    static GameObject BuildMoving()
    {
        Piece("MovingTrack", CoasterTrackType.Steel, out var root);
        var move = root.AddComponent<MoveTrack>();
        move.speed = 0.4f;
        move.translate = new Vector3(0f, 6f, 0f);
        // A yellow-and-black girder under the rails says "this one moves".
        var p = new ModelParts().Box(new Vector3(HALF_LENGTH * 2f, 0.5f, 1.2f), new Vector3(0, -1.7f, 0), new Color(0.25f, 0.25f, 0.28f), 0.08f);
        for (int i = 0; i < 8; i++)
            p.Box(new Vector3(0.9f, 0.52f, 0.05f), new Vector3(-HALF_LENGTH + 1f + i * 2f, -1.7f, -0.62f), i % 2 == 0 ? new Color(1f, 0.8f, 0.1f) : new Color(0.1f, 0.1f, 0.1f), 0f, new Vector3(0, 0, 30));
        ModelParts.Piece(root, "Girder", p.ToMesh("MovingGirder"), ModelParts.Paint("GirderPaint"));
        return root;
    }

    static GameObject BuildSinking()
    {
        Piece("SinkingTrack", CoasterTrackType.Wooden, out var root);
        var controller = ModelParts.Child(root, SinkingTrackController.OBJECT_NAME);
        controller.AddComponent<SinkingTrackController>();
        controller.SetActive(false);
        // Cracked planks on crooked posts: it looks like it will not hold.
        var p = new ModelParts();
        for (int i = 0; i < 6; i++)
            p.Box(new Vector3(2.6f, 0.3f, 1.4f), new Vector3(-HALF_LENGTH + 1.4f + i * 2.65f, -1.75f - (i % 2) * 0.08f, 0), new Color(0.5f, 0.34f, 0.18f), 0.05f, new Vector3(0, 0, (i % 3 - 1) * 4f));
        foreach (float x in new[] { -HALF_LENGTH + 2f, 0f, HALF_LENGTH - 2f })
            p.Box(new Vector3(0.35f, 5f, 0.35f), new Vector3(x, -4.4f, 0.3f), new Color(0.38f, 0.25f, 0.13f), 0.04f, new Vector3(0, 0, x * 0.6f));
        ModelParts.Piece(root, "Planks", p.ToMesh("SinkingPlanks"), ModelParts.Paint("PlankPaint"));
        return root;
    }
}
