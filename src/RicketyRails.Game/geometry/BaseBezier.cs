using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// A path of nodes joined by curve segments, ridden by distance: each segment's node keeps an
/// arc-length table that turns world units travelled from the node into curve time.
/// </summary>
public abstract class BaseBezier : Component
{
    public bool drawGizmos;
    public bool drawDetailedGizmos;

    /// <summary>Chords per segment when the arc-length tables are built (the tables get one entry more).</summary>
    public int NUM_CALC_SEGS = 10;

    public int numDrawSegments;

    /// <summary>The last node joins the first.</summary>
    public bool circuit = true;

    /// <summary>Number of segments: one per node on a circuit, one fewer on an open path.</summary>
    public virtual int GetNodeCount() => circuit ? GetActualNodesCount() : GetActualNodesCount() - 1;

    /// <summary>Number of nodes.</summary>
    public abstract int GetActualNodesCount();

    /// <summary>The following node; the same index at the end of an open path.</summary>
    public virtual int NextNode(int currentNode)
    {
        if (currentNode < GetActualNodesCount() - 1) return currentNode + 1;
        return circuit ? 0 : currentNode;
    }

    /// <summary>The preceding node; the same index at the start of an open path.</summary>
    public virtual int PrevNode(int currentNode)
    {
        if (currentNode > 0) return currentNode - 1;
        return circuit ? GetActualNodesCount() - 1 : currentNode;
    }

    public abstract Node GetNode(int node);

    public abstract Vector3 GetTangent(float t, int node);

    public abstract Vector3 Interpolate(float t, int node);

    public Vector3 InterpolateUnits(int iNode, float bezierUnits) => Interpolate(GetBezierTime(iNode, bezierUnits), iNode);

    /// <summary>Curve time on segment <paramref name="iNode"/> after <paramref name="bezierUnits"/> world units from its start. Allocation-free.</summary>
    public float GetBezierTime(int iNode, float bezierUnits)
    {
        Node node = GetNode(iNode);
        // Written so that NaN counts as the start rather than reaching the table with a bad index.
        if (!(bezierUnits > 0f)) return 0f;
        float length = node.length;
        if (bezierUnits >= length) return 1f;
        float[] table = node.uTable;
        int last = table.Length - 1;
        float x = bezierUnits / length * last;
        // x is positive here, so truncation is the floor.
        int k = (int)x;
        if (k >= last) k = last - 1;
        return (x - k) * (table[k + 1] - table[k]) + table[k];
    }

    /// <summary>False when a node of segment <paramref name="a"/> is missing from the scene data, so the tables skip it instead of failing.</summary>
    internal virtual bool HasSegment(int a) => true;

    /// <summary>Builds <see cref="Node.length"/> and <see cref="Node.uTable"/> of every segment's start node.</summary>
    public void CalculateNodeLength()
    {
        int segments = GetNodeCount();
        if (segments < 1) return;
        int n = NUM_CALC_SEGS;
        var d = new float[n + 1];
        for (int a = 0; a < segments; a++)
        {
            if (!HasSegment(a)) continue;
            Node node = GetNode(a);
            var table = new float[n + 1];
            Vector3 prev = node.GetPos();
            float total = 0f;
            for (int i = 1; i <= n; i++)
            {
                Vector3 p = Interpolate((float)i / n, a);
                total += (p - prev).Length();
                d[i] = total;
                prev = p;
            }
            node.length = total;
            // The distances only grow, so the chord holding each target is found by a forward scan.
            int k = 0;
            for (int i = 1; i <= n; i++)
            {
                float h = (float)i / n * total;
                while (k + 1 <= n - 1 && d[k + 1] <= h) k++;
                if (d[k] == h) table[i] = (float)k / n;
                else table[i] = (k + (h - d[k]) / (d[k + 1] - d[k])) / n;
            }
            node.uTable = table;
        }
    }
}
