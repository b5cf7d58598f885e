using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.Beams;
using static RicketyRails.Game.SceneryShapes;

namespace RicketyRails.Game;

/// <summary>How a track is carried at one point along it.</summary>
internal enum SupportKind { None, Trestle, Hanger }

/// <summary>A point along a track where it is carried, and how.</summary>
internal readonly record struct Station(CoasterTrack track, Vector3 p, Vector3 up, SupportKind kind, bool overTrack);

/// <summary>
/// Timber and iron that carry the tracks: trestles down to the floor, hangers from the roof where
/// the floor is out of reach or another track runs below (its corridor stays clear), a snapped post
/// at an end that drops into a chasm, and an iron wheel behind a loop.
/// </summary>
internal static class Supports
{
    /// <summary>The underside of the sleepers, below the track's line.</summary>
    public const float DECK_DROP = 1.35f;

    const float SPACING = 9f;

    /// <summary>Plans the stations of every open track: trestle, hanger or nothing.</summary>
    public static List<Station> Plan(CaveLayout layout, IReadOnlyList<CoasterTrack> tracks)
    {
        var list = new List<Station>();
        foreach (var t in tracks)
        {
            if (t.circuit || !t.IsPrepared || Moves(t)) continue;
            float total = TrackSampler.TotalLength(t);
            Vector3 end = t.nodes[^1].GetPos();
            bool brokenEnd = DropsIntoChasm(layout, t);
            Vector3 lastTangent = Vec.Right;
            for (float d = 2.5f; d <= total - 2.5f; d += SPACING)
            {
                var s = TrackSampler.At(t, d, ref lastTangent);
                var p = s.position;
                // The snapped post at the end takes over there.
                if (brokenEnd && total - d < 12f) continue;
                bool overTrack = layout.OtherTrack(t, p, 3f, above: false) is not null;
                SupportKind kind;
                if (overTrack || layout.ChasmDistance(p.X) < 10f) kind = SupportKind.Hanger;
                else if (p.Y - DECK_DROP - 0.24f - (layout.FloorAt(p.X) - 0.6f) < 1.5f) kind = SupportKind.None;
                else kind = SupportKind.Trestle;
                list.Add(new Station(t, p, s.up, kind, overTrack));
            }
        }
        return list;
    }

    /// <summary>A track that slides or sinks in play: fixed timber under it would be left standing in the air.</summary>
    public static bool Moves(CoasterTrack t)
        => !t.isStatic || t.GetComponent<MoveTrack>() is not null || t.GetComponentInChildren<SinkingTrackController>(includeInactive: true) is not null;

    public static bool DropsIntoChasm(CaveLayout layout, CoasterTrack t)
        => !t.circuit && t.nodes.Length > 1 && layout.ChasmDistance(t.nodes[^1].GetPos().X) < 0f;

    public static void Build(CaveBuild cave, List<Station> plan, IReadOnlyList<CoasterTrack> tracks, MeshBuilder timber, MeshBuilder iron)
    {
        foreach (var group in plan.GroupBy(s => s.track))
        {
            Trestles(cave, group.Where(s => s.kind == SupportKind.Trestle).ToList(), timber);
            foreach (var s in group.Where(s => s.kind == SupportKind.Hanger)) Hanger(cave, s, timber, iron);
        }
        foreach (var t in tracks)
        {
            if (!t.IsPrepared || Moves(t)) continue;
            if (t.circuit) LoopFrame(cave, t, iron);
            else if (DropsIntoChasm(cave.Layout, t)) BrokenEnd(t, timber);
        }
    }

    static void Trestles(CaveBuild cave, List<Station> stations, MeshBuilder b)
    {
        var wood = new Vector3(0.6f, 0.38f, 0.21f);
        var tops = new List<(float x, float top, float foot)>();
        foreach (var s in stations)
        {
            var p = s.p;
            float capY = p.Y - DECK_DROP - 0.24f;
            float foot = cave.Layout.FloorAt(p.X) - 0.6f;
            var tint = ToColor(wood * cave.R(0.86f, 1.06f));
            Beam(b, new Vector3(p.X, capY, -1.55f), new Vector3(p.X, capY, 1.55f), 0.48f, tint, caps: true);
            foreach (float z in new[] { -1.12f, 1.12f })
                Beam(b, new Vector3(p.X, capY - 0.2f, z), new Vector3(p.X, foot, z * 1.35f), 0.42f, tint);
            tops.Add((p.X, capY - 0.3f, foot));
        }
        // Cross bracing on the face the camera sees, storey by storey.
        for (int i = 0; i + 1 < tops.Count; i++)
        {
            var (xa, ta, fa) = tops[i];
            var (xb, tb, fb) = tops[i + 1];
            if (xb - xa > 14f || xb < xa) continue;
            float top = MathF.Min(ta, tb), bottom = MathF.Max(fa, fb) + 0.8f;
            float h = top - bottom;
            if (h < 2.5f) continue;
            int storeys = Math.Max(1, (int)MathF.Ceiling(h / 7.5f));
            float sh = h / storeys;
            var tint = ToColor(wood * cave.R(0.78f, 0.92f));
            const float z = -1.45f;
            for (int k = 0; k < storeys; k++)
            {
                float y0 = top - k * sh, y1 = y0 - sh;
                Beam(b, new Vector3(xa, y0, z), new Vector3(xb, y1, z), 0.24f, tint, sides: 4);
                Beam(b, new Vector3(xb, y0, z), new Vector3(xa, y1, z), 0.24f, tint, sides: 4);
                Beam(b, new Vector3(xa - 0.2f, y1, z - 0.05f), new Vector3(xb + 0.2f, y1, z - 0.05f), 0.3f, tint, sides: 4);
            }
        }
    }

    /// <summary>Track carried from above: a cross beam under the deck and two iron rods up out of sight, stopping short of a track above.</summary>
    static void Hanger(CaveBuild cave, Station s, MeshBuilder timber, MeshBuilder iron)
    {
        var wood = new Vector3(0.58f, 0.37f, 0.2f);
        var p = s.p;
        float y = p.Y - DECK_DROP - 0.2f;
        float rodTop = cave.Layout.Guide(p.X) + 30f;
        if (cave.Layout.OtherTrack(s.track, p, 3f, above: true) is { } over) rodTop = MathF.Min(rodTop, over - DECK_DROP - 1.2f);
        Beam(timber, new Vector3(p.X, y, -1.75f), new Vector3(p.X, y, 1.75f), 0.4f, ToColor(wood * cave.R(0.85f, 1.05f)), caps: true);
        foreach (float z in new[] { -1.5f, 1.5f })
        {
            if (rodTop > y) Beam(iron, new Vector3(p.X, y - 0.3f, z), new Vector3(p.X, rodTop, z), 0.13f, ToColor(new Vector3(1f)), sides: 4);
            Beam(iron, new Vector3(p.X, y + 0.25f, z), new Vector3(p.X, y - 0.35f, z), 0.26f, ToColor(new Vector3(0.8f)), sides: 6, caps: true);
        }
    }

    /// <summary>Iron rods carrying a platform from the roof, clear of the track running through above it.</summary>
    public static void HangFromRoof(CaveBuild cave, MeshBuilder iron, Vector3 c, Vector3 size)
    {
        float roof = cave.Layout.Guide(c.X) + 30f;
        foreach (float dx in new[] { -0.4f, 0.4f })
            foreach (float dz in new[] { -1.9f, 1.9f })
            {
                var foot = new Vector3(c.X + dx * size.X, c.Y + size.Y * 0.5f - 0.1f, dz);
                Beam(iron, foot, new Vector3(foot.X, roof, dz), 0.12f, Color.White, sides: 4);
                Beam(iron, foot + new Vector3(0f, 0.3f, 0f), foot - new Vector3(0f, 0.15f, 0f), 0.24f, Color.White, sides: 6, caps: true);
            }
        foreach (float dz in new[] { -1.9f, 1.9f })
            Beam(iron, new Vector3(c.X - 0.5f * size.X, c.Y + 0.1f, dz), new Vector3(c.X + 0.5f * size.X, c.Y + 0.1f, dz), 0.22f, Color.White, caps: true);
    }

    /// <summary>An end that droops over a chasm: a snapped post dangles from it.</summary>
    static void BrokenEnd(CoasterTrack track, MeshBuilder b)
    {
        var wood = new Vector3(0.5f, 0.35f, 0.21f);
        float total = TrackSampler.TotalLength(track);
        Vector3 lt = Vec.Right;
        var s = TrackSampler.At(track, total - 4f, ref lt);
        Vector3 top = s.position - s.up * (DECK_DROP + 0.2f);
        Beam(b, top + new Vector3(0f, 0f, -1.5f), top + new Vector3(0f, 0f, 1.5f), 0.44f, ToColor(wood), caps: true);
        Beam(b, top + new Vector3(0.1f, -0.2f, -1.12f), top + new Vector3(-1.6f, -5.5f, -1.12f), 0.4f, ToColor(wood * 0.9f), caps: true);
        Beam(b, top + new Vector3(0.1f, -0.2f, 1.12f), top + new Vector3(1.1f, -3.2f, 1.4f), 0.4f, ToColor(wood * 0.85f), caps: true);
    }

    /// <summary>A loop bolted to an iron wheel behind it, on legs down to the floor.</summary>
    static void LoopFrame(CaveBuild cave, CoasterTrack loop, MeshBuilder b)
    {
        const float z = 2.9f;
        var nodes = loop.nodes;
        Vector3 centre = Vector3.Zero;
        foreach (var n in nodes) centre += n.GetPos();
        centre /= nodes.Length;
        centre.Z = z;
        var white = ToColor(Vector3.One);
        var rim = new List<Vector3>();
        float total = TrackSampler.TotalLength(loop);
        Vector3 lastTangent = Vec.Right;
        for (float d = 0f; d < total; d += 5f)
        {
            var s = TrackSampler.At(loop, d, ref lastTangent);
            Vector3 outer = s.position - s.up * (DECK_DROP + 0.3f);
            rim.Add(new Vector3(outer.X, outer.Y, z));
            Beam(b, new Vector3(outer.X, outer.Y, 1.1f), new Vector3(outer.X, outer.Y, z + 0.2f), 0.22f, white);
        }
        for (int i = 0; i < rim.Count; i++) Beam(b, rim[i], rim[(i + 1) % rim.Count], 0.34f, white);
        for (int i = 0; i < nodes.Length; i++)
        {
            Vector3 p = nodes[i].GetPos();
            Vector3 outward = Vector3.Normalize(new Vector3(p.X - centre.X, p.Y - centre.Y, 0f));
            Vector3 end = p + outward * (DECK_DROP + 0.3f);
            Beam(b, centre, new Vector3(end.X, end.Y, z), 0.3f, white);
        }
        b.Append(Shapes.Cylinder(1.6f, 1.2f, 12), Shapes.Place(centre + new Vector3(0f, 0f, -0.1f), new Vector3(90f, 0f, 0f)), ToColor(new Vector3(0.85f)));
        float foot = cave.Layout.FloorAt(centre.X) - 0.5f;
        foreach (float dx in new[] { -14f, 14f })
        {
            Beam(b, centre + new Vector3(0f, 0f, 0.3f), new Vector3(centre.X + dx, foot, z + 0.6f), 0.55f, white);
            Beam(b, new Vector3(centre.X + dx * 0.55f, foot + (centre.Y - foot) * 0.45f, z + 0.5f), new Vector3(centre.X, foot + (centre.Y - foot) * 0.45f, z + 0.4f), 0.3f, white);
        }
    }
}
