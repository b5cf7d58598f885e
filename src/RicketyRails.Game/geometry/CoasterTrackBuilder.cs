/*
 * Turns a prepared track's path into scene objects parented under the track. Build is the entry
 * point, run once by PrepareForPlay after the loader has filled in control points and arc-length
 * tables, because placement here works by distance along the path. It samples the path once for
 * the rails, while sleepers and colliders take their own samples at the distances they need.
 * Samples are in world space; rail vertices are converted to their mesh's local space, and other
 * pieces are posed after being parented. The results go back to the track through SetBuiltParts.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Builds what a track needs in play under its own object, so that moving the track moves all of
/// it: the two rails swept along the path, the sleepers, the solid colliders and the trigger volumes.
/// </summary>
internal static class CoasterTrackBuilder
{
    /// <summary>World units of rail per repeat of its texture.</summary>
    const float RAIL_UV_LENGTH = 4f;

    /// <summary>Meshes are drawn with 16-bit indices; stay clear of the limit.</summary>
    const int MAX_VERTICES_PER_MESH = 60000;

    /// <summary>
    /// Expects node lengths and control points to be in place already. With fewer than two nodes
    /// there is no segment to follow, so nothing is created and the track's part references stay as
    /// they were.
    /// </summary>
    public static void Build(CoasterTrack track)
    {
        if (track.nodes.Length < 2) return;
        List<TrackSample> samples = TrackSampler.Sample(track);
        BezierMesh rails = BuildRails(track, samples);
        GameObject sleepers = BuildSleepers(track);
        var (triggers, colliders) = BuildColliders(track);
        track.SetBuiltParts(rails, triggers, colliders, sleepers);
    }

    /// <summary>
    /// Solid boxes under the rails and thin trigger plates at rail height, one pair per stretch of
    /// about <see cref="CoasterTrack.AVG_COLLIDER_LENGTH"/>, each along the chord of its stretch and
    /// reaching a little past it so that neighbours overlap at bends; spheres round off open ends.
    /// </summary>
    static (GameObject triggers, GameObject colliders) BuildColliders(CoasterTrack track)
    {
        // A folder the track already refers to is filled further; one is made only when the
        // reference is null.
        GameObject triggers = track.TrackTriggersFolder ?? SceneObjects.NewChild(track.transform, CoasterTrack.TRACK_TRIGGERS_FOLDER);
        GameObject colliders = track.TrackCollidersFolder ?? SceneObjects.NewChild(track.transform, CoasterTrack.TRACK_COLLIDERS_FOLDER);
        float thickness = track.colliderCapsuleDiameter;
        float triggerThickness = 2f * track.triggerHalfHeight;
        // Passed by ref through the samples in path order, so each call can see what the one
        // before left; keep the loops running from start to end.
        Vector3 lastTangent = Vec.Right;
        for (int a = 0; a < track.GetNodeCount(); a++)
        {
            float length = track.GetNode(a).length;
            // Rounding picks the count whose pieces come nearest 2 units, with ties going to the
            // even number: a length of 5 gives 2.5, so 2 pieces of 2.5 each. The floor of 1 keeps
            // a short segment covered.
            int pieces = Math.Max(1, (int)MathF.Round(length / CoasterTrack.AVG_COLLIDER_LENGTH));
            for (int k = 0; k < pieces; k++)
            {
                // GetBezierTime turns a distance within the segment into curve time, so pieces are
                // equally long even where the curve runs faster.
                TrackSample from = TrackSampler.At(track, a, track.GetBezierTime(a, length * k / pieces), ref lastTangent);
                TrackSample mid = TrackSampler.At(track, a, track.GetBezierTime(a, length * (k + 0.5f) / pieces), ref lastTangent);
                TrackSample to = TrackSampler.At(track, a, track.GetBezierTime(a, length * (k + 1) / pieces), ref lastTangent);
                Vector3 chord = to.position - from.position;
                float span = chord.Length();
                Vector3 along = chord.Normalized();
                // Ends that coincide give no direction to orient a box by, so the piece is
                // skipped.
                if (along == Vector3.Zero) continue;
                // The two end ups are averaged, then the part along the chord is removed so that
                // up is square to it. If they cancel out or lie along the chord nothing is left,
                // and a perpendicular is taken from the chord alone.
                Vector3 up = from.up + to.up;
                up = (up - along * Vector3.Dot(up, along)).Normalized();
                if (up == Vector3.Zero) up = MathHelper.GetPerpUp(along);
                // Halfway between the chord and the curve, so the piece follows the rail on bends.
                Vector3 centre = ((from.position + to.position) * 0.5f + mid.position) * 0.5f;
                // Looking across the track puts local x along the chord, y up and z sideways; the
                // box sizes below rely on that axis order.
                Quaternion rotation = Quat.LookRotation(Vector3.Cross(along, up), up);

                GameObject solid = Piece(colliders.transform, CoasterTrack.COLLDER_CUBE, CoasterTrack.TRACK_COLLIDER_TAG, 0,
                    centre - up * track.colliderOffset, rotation);
                // The extra thickness is shared by both ends: at the default 0.5 each box reaches
                // 0.25 past its chord.
                solid.AddComponent<BoxCollider>().size = new Vector3(span + thickness, thickness, track.colliderWidth);

                GameObject plate = Piece(triggers.transform, "TrackTrigger", CoasterTrack.TRACK_TRIGGER_TAG, Constants.TRACK_TRIGGER_LAYER,
                    centre - up * track.triggerOffset, rotation);
                var box = plate.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(span + triggerThickness, triggerThickness, track.triggerWidth);
                plate.AddComponent<CoasterTrackTrigger>().track = track;
            }
        }
        if (!track.circuit)
        {
            TrackSample start = TrackSampler.At(track, 0, 0f, ref lastTangent);
            // The end of an open track is time 1 on its last segment, not time 0 on a further one.
            TrackSample end = TrackSampler.At(track, track.GetNodeCount() - 1, 1f, ref lastTangent);
            foreach (TrackSample s in new[] { start, end })
            {
                GameObject sphere = Piece(colliders.transform, CoasterTrack.TRACK_ENDS_COLLIDER_SPHERE, CoasterTrack.TRACK_COLLIDER_TAG, 0,
                    s.position - s.up * track.colliderOffset, Quaternion.Identity);
                // Same depth and half thickness as the boxes, so the ball is level with their top
                // and bottom faces.
                sphere.AddComponent<SphereCollider>().radius = thickness / 2f;
            }
        }
        return (triggers, colliders);
    }

    static GameObject Piece(Transform folder, string name, string tag, int layer, Vector3 position, Quaternion rotation)
    {
        GameObject go = SceneObjects.NewChild(folder, name);
        go.tag = tag;
        go.layer = layer;
        go.transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    static BezierMesh BuildRails(CoasterTrack track, List<TrackSample> samples)
    {
        List<Vector2> shape = track.type == CoasterTrackType.Steel
            ? RailShapes.GetTShape(track.railWidth, track.railHeight, track.upperRailWidth, track.upperRailHeight)
            : RailShapes.GetRectangeShape(track.railWidth, track.railHeight);
        float[] portions = RailShapes.GetEdgeLengthPortions(shape);
        Material material = track.trackMaterial ?? TrackArt.Current.Rail(track.type);

        // Both rails of a stretch of samples go into one mesh; long tracks take several.
        int ringVertices = 2 * shape.Count;
        // Flat shading needs two vertices per shape point, and each sample carries a ring for both
        // rails. A 4-point shape costs 16 vertices per sample, so 3750 samples fit. At least 2 are
        // needed, or the loop's step of perChunk - 1 would be zero and never advance.
        int perChunk = Math.Max(2, MAX_VERTICES_PER_MESH / (2 * ringVertices));
        BezierMesh? first = null;
        int chunk = 0;
        // Neighbouring chunks share their boundary sample, which leaves no gap between meshes: 0
        // to 3749, then 3749 to 7498.
        for (int start = 0; start < samples.Count - 1; start += perChunk - 1, chunk++)
        {
            int end = Math.Min(samples.Count - 1, start + perChunk - 1);
            BezierMesh mesh = chunk == 0 && track.RailMesh is { } given ? given : NewRailMesh(track, chunk);
            mesh.meshMaterial ??= material;
            mesh.ResetAndPrepareMeshComponents();
            mesh.MeshRenderer!.isStatic = track.isStatic;
            Transform space = mesh.transform;
            int rings = 2 * (end - start + 1);
            var vertices = new List<Vector3>(rings * ringVertices);
            var triangles = new List<int>(rings * shape.Count * 6);
            var uvs = new List<Vector2>(rings * ringVertices);
            // Stays empty, since flat shading has SetMesh recalculate the normals.
            var normals = new List<Vector3>();
            for (float side = -1f; side <= 1f; side += 2f)
            {
                var offset = new Vector2(side * CoasterTrack.RAIL_OFFSET_X, CoasterTrack.RAIL_OFFSET_Y);
                for (int i = start; i <= end; i++)
                {
                    TrackSample s = samples[i];
                    float v = s.distance / RAIL_UV_LENGTH;
                    // Passing true at the start of each side keeps the second rail from being
                    // joined to the last ring of the first.
                    mesh.BuildMeshAlongBezier(i == start, space.InverseTransformPoint(s.position),
                        space.InverseTransformDirection(s.tangent), space.InverseTransformDirection(s.up),
                        vertices, triangles, uvs, normals, offset, shape, portions, ref v, true);
                }
            }
            mesh.SetMesh(vertices, triangles, uvs, normals, true);
            first ??= mesh;
        }
        return first!;
    }

    static BezierMesh NewRailMesh(CoasterTrack track, int chunk)
    {
        GameObject go = SceneObjects.NewChild(track.transform, chunk == 0 ? "Rails" : "Rails" + (chunk + 1));
        return go.AddComponent<BezierMesh>();
    }

    static GameObject BuildSleepers(CoasterTrack track)
    {
        GameObject folder = track.SleepersFolder ?? SceneObjects.NewChild(track.transform, CoasterTrack.TRACK_SLEEPERS_FOLDER);
        float spacing = track.distBetweenSleepers;
        // Written as a negation so that NaN is turned away along with zero and negative spacing.
        if (!(spacing > 0f)) return folder;

        float total = TrackSampler.TotalLength(track);
        // A track of no length has nowhere to lay one (and a circuit's even gap would be zero).
        if (!(total > 0f)) return folder;
        float from, to;
        if (track.circuit)
        {
            // Round the spacing so the circuit closes on an even gap.
            int count = Math.Max(1, (int)MathF.Round(total / spacing));
            // A total of 52 at spacing 5 gives 10 sleepers 5.2 apart. Stopping half a gap short,
            // at 49.4, keeps rounding drift from laying another at 52, on top of the first.
            spacing = total / count;
            from = 0f;
            to = total - spacing * 0.5f;
        }
        else
        {
            // When the track is shorter than both end offsets together, the range is empty and no
            // sleeper is laid.
            from = track.trackEndsOffset;
            to = total - track.trackEndsOffset;
        }

        // Height from the sleeper's origin to half a rail height below the rail offset; the
        // defaults give 1.35 - 1 - 0.125 = 0.225.
        Mesh mesh = TrackArt.Current.SleeperMesh(track.sleeperOffset + CoasterTrack.RAIL_OFFSET_Y - track.railHeight / 2f);
        Material material = TrackArt.Current.SleeperMaterial(track.type);
        Vector3 lastTangent = Vec.Right;
        for (float d = from; d <= to; d += spacing)
        {
            TrackSample s = TrackSampler.At(track, d, ref lastTangent);
            Vector3 position = s.position - s.up * track.sleeperOffset;
            Quaternion rotation = Quat.LookRotation(Vector3.Cross(s.tangent, s.up), s.up);
            GameObject sleeper = track.Sleeper is { } template
                ? Clone(template, folder.transform)
                : NewSleeper(folder.transform, mesh, material, track.isStatic);
            sleeper.tag = CoasterTrack.TRACK_SLEEPER_TAG;
            sleeper.transform.SetPositionAndRotation(position, rotation);
            track.Sleepers.Add(sleeper);
        }
        return folder;
    }

    static GameObject NewSleeper(Transform folder, Mesh mesh, Material material, bool isStatic)
    {
        GameObject go = SceneObjects.NewChild(folder, "Sleeper");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        renderer.isStatic = isStatic;
        return go;
    }

    /// <summary>
    /// Under a parent that is itself a template, the copy is made with CloneTemplate and parented
    /// by hand instead of being instantiated. The caller sets the pose afterwards in both cases.
    /// </summary>
    static GameObject Clone(GameObject template, Transform parent)
    {
        if (!parent.gameObject.IsTemplate) return EngineObject.Instantiate(template, parent);
        GameObject copy = GameObject.CloneTemplate(template);
        copy.transform.SetParent(parent, false);
        return copy;
    }
}
