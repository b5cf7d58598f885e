using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// A path of cubic segments. Segment i runs from node i through node i's outgoing control point
/// and the next node's incoming one to the next node; every position is read in world space when used.
/// </summary>
public class Bezier : BaseBezier
{
    public Node[] nodes = Array.Empty<Node>();

    /// <summary>How far <see cref="Smoothen"/> reaches the control points toward the neighbours.</summary>
    public float smoothScale = 0.5f;

    public override int GetActualNodesCount() => nodes.Length;

    public override Node GetNode(int node) => nodes[node];

    public override Vector3 Interpolate(float t, int node)
    {
        Node[] all = nodes;
        // NextNode, written out: this runs for every cart every frame.
        int next = node < all.Length - 1 ? node + 1 : circuit ? 0 : node;
        Node a = all[node], b = all[next];
        float u = 1f - t;
        float uu = u * u;
        float tt = t * t;
        return u * uu * a.GetPos()
            + uu * 3f * t * a.OutPos
            + tt * (u * 3f) * b.InPos
            + tt * t * b.GetPos();
    }

    public override Vector3 GetTangent(float t, int node) => GetTangent(t, nodes[node], nodes[NextNode(node)]);

    static Vector3 GetTangent(float t, Node a, Node b)
    {
        Vector3 p0 = a.GetPos(), p1 = a.OutPos;
        Vector3 p2 = b.InPos, p3 = b.GetPos();
        return 3f * (p1 - p0)
            + 2f * t * (3f * p0 - 6f * p1 + 3f * p2)
            + 3f * t * t * (-p0 + 3f * p1 - 3f * p2 + p3);
    }

    /// <summary>Places every node's control points so its tangent runs parallel to the line between its neighbours.</summary>
    public void Smoothen()
    {
        for (int i = 0; i < nodes.Length; i++) SmoothenNode(i, null);
    }

    /// <summary>
    /// Gives every node two control points, creating the missing ones as children of their node at the
    /// place <see cref="Smoothen"/> would put them; present ones stay where they are. Returns how many were created.
    /// </summary>
    internal int CreateMissingControlPoints()
    {
        var created = new HashSet<GameObject>();
        foreach (Node n in nodes)
        {
            if (n.controlPoints is null || n.controlPoints.Length != 2)
            {
                var old = n.controlPoints ?? Array.Empty<GameObject>();
                n.controlPoints = new GameObject[2];
                for (int k = 0; k < Math.Min(2, old.Length); k++) n.controlPoints[k] = old[k];
            }
            n.ForgetTransforms();
            for (int k = 0; k < 2; k++)
            {
                if (n.controlPoints[k] is not null) continue;
                var cp = SceneObjects.NewChild(n.transform, k == 0 ? "ControlPointIn" : "ControlPointOut");
                n.controlPoints[k] = cp;
                created.Add(cp);
            }
        }
        if (created.Count > 0)
            for (int i = 0; i < nodes.Length; i++) SmoothenNode(i, created);
        return created.Count;
    }

    void SmoothenNode(int i, HashSet<GameObject>? only)
    {
        Node node = nodes[i];
        Vector3 here = node.GetPos();
        Vector3 prev = nodes[PrevNode(i)].GetPos();
        Vector3 next = nodes[NextNode(i)].GetPos();
        float s = smoothScale;
        bool open = !circuit;
        if (i == 0 && open)
        {
            Place(node.controlPoints[1], here + (next - here) * s, only);
            return;
        }
        if (i == nodes.Length - 1 && open)
        {
            Place(node.controlPoints[0], here - (here - prev) * s, only);
            return;
        }
        Vector3 d = (next - prev).Normalized();
        Place(node.controlPoints[0], here - d * (here - prev).Length() * s, only);
        Place(node.controlPoints[1], here + d * (next - here).Length() * s, only);
    }

    static void Place(GameObject controlPoint, Vector3 position, HashSet<GameObject>? only)
    {
        if (only is null || only.Contains(controlPoint)) controlPoint.transform.position = position;
    }
}
