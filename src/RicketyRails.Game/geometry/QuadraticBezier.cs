using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// A path of quadratic segments, one per node, with a bank angle at every node. Besides points and
/// tangents it gives, anywhere on a segment, an up vector turning smoothly between the banks of its
/// two nodes: the spine of the swept pipes.
/// </summary>
public class QuadraticBezier : BaseBezier
{
    public QuadraticBezierNode[] nodes = Array.Empty<QuadraticBezierNode>();

    public override int GetActualNodesCount() => nodes.Length;

    public override Node GetNode(int node) => nodes[node];

    public override Vector3 Interpolate(float t, int node)
    {
        int count = nodes.Length;
        if (node >= count - 1)
            Log.Error($"QuadraticBezier '{gameObject.name}' can't interpolate for node '{node}' - out of range - range {count}");
        // There is no segment to evaluate past the last node: stay at the nearest end.
        if (node >= count) return count > 0 ? nodes[count - 1].GetPos() : Vector3.Zero;
        if (node < 0) return count > 0 ? nodes[0].GetPos() : Vector3.Zero;
        QuadraticBezierNode a = nodes[node];
        return MathHelper.Interpolate(t, a.GetPos(), a.GetControlPos(), nodes[NextNode(node)].GetPos());
    }

    public override Vector3 GetTangent(float t, int node)
    {
        if ((uint)node >= (uint)nodes.Length) return Vector3.Zero;
        QuadraticBezierNode a = nodes[node];
        return MathHelper.GetTangent(t, a.GetPos(), a.GetControlPos(), nodes[NextNode(node)].GetPos());
    }

    /// <summary>Node <paramref name="i"/>, or none outside the path.</summary>
    public QuadraticBezierNode? GetQuadraticNode(int i) => (uint)i < (uint)nodes.Length ? nodes[i] : null;

    /// <summary>The following node, or none at the end of an open path.</summary>
    public QuadraticBezierNode? GetNextNode(int i)
    {
        if (i < nodes.Length - 1 && i + 1 >= 0) return nodes[i + 1];
        return circuit && nodes.Length > 0 ? nodes[0] : null;
    }

    /// <summary>The preceding node, or none at the start of an open path.</summary>
    public QuadraticBezierNode? GetPrevNode(int i)
    {
        if (i > 0) return i - 1 < nodes.Length ? nodes[i - 1] : null;
        return circuit && nodes.Length > 0 ? nodes[^1] : null;
    }

    internal override bool HasSegment(int a) => nodes[a] is not null && nodes[NextNode(a)] is not null;

    /// <summary>Builds the arc-length tables and the bank rotations of every node.</summary>
    public void PerformCalculations()
    {
        if (NUM_CALC_SEGS <= 0) NUM_CALC_SEGS = 10;
        CalculateNodeLength();
        CalculateRotations();
    }

    void CalculateRotations()
    {
        int count = nodes.Length;
        for (int i = 0; i < count; i++)
        {
            QuadraticBezierNode? node = nodes[i];
            if (node is null)
            {
                Log.Error("CalculateRotations - Missing node " + i + " for bezier " + gameObject.name);
                return;
            }
            int prevIndex = PrevNode(i), nextIndex = NextNode(i);
            QuadraticBezierNode? prev = prevIndex != i ? GetQuadraticNode(prevIndex) : null;
            QuadraticBezierNode? next = nextIndex != i ? GetQuadraticNode(nextIndex) : null;
            Vector3 dir = GetNodeDirection(node, i);

            node.CurvePerpVector = CurvePerp(node, dir, prev, next);
            Vector3 b;
            if (dir.ApproxEquals(Vec.Down)) b = Vector3.Cross(node.CurvePerpVector, dir).Normalized();
            else if (dir.ApproxEquals(Vec.Up)) b = -Vector3.Cross(node.CurvePerpVector, dir).Normalized();
            else b = MathHelper.GetPerpUp(dir);
            node.BankVector = MathHelper.RotateVector(b, dir, node.Bank);

            if (prev is not null) WriteBankDifferences(prev, GetNodeDirection(prevIndex), node, dir);
        }
        // Node 0 wrote the closing segment's differences from the last node's vectors before they
        // were worked out in this pass; write them again now that they are.
        if (circuit && count > 1 && nodes[0] is { } first && nodes[count - 1] is { } last)
            WriteBankDifferences(last, GetNodeDirection(count - 1), first, GetNodeDirection(first, 0));
    }

    static Vector3 CurvePerp(QuadraticBezierNode node, Vector3 dir, QuadraticBezierNode? prev, QuadraticBezierNode? next)
    {
        bool vertical = dir.ApproxEquals(Vec.Up) || dir.ApproxEquals(Vec.Down);
        if (next is not null)
        {
            Vector3 toNext = (next.GetPos() - node.GetPos()).Normalized();
            if (!toNext.ApproxEquals(dir)) return Vector3.Cross(toNext, dir).Normalized();
            if (!(toNext.ApproxEquals(Vec.Up) || toNext.ApproxEquals(Vec.Down))) return MathHelper.GetPerpUp(dir);
        }
        else if (!vertical) return MathHelper.GetPerpUp(dir);
        if (prev is not null && !prev.CurvePerpVector.ApproxEquals(Vector3.Zero)) return prev.CurvePerpVector;
        return Vec.Left;
    }

    static void WriteBankDifferences(QuadraticBezierNode p, Vector3 pDir, QuadraticBezierNode node, Vector3 dir)
    {
        float d0 = MathHelper.Angle(p.CurvePerpVector, p.BankVector);
        if (MathHelper.AngleDirection(pDir, p.BankVector, p.CurvePerpVector) > 0) d0 = -d0;
        float d1 = MathHelper.Angle(p.CurvePerpVector, node.BankVector);
        if (MathHelper.AngleDirection(dir, node.BankVector, p.CurvePerpVector) > 0) d1 = -d1;
        p.BankDifference0 = d0;
        p.BankDifference1 = d1;
    }

    internal Vector3 GetNodeDirection(int nodeIndex) => GetNodeDirection(GetQuadraticNode(nodeIndex), nodeIndex);

    Vector3 GetNodeDirection(QuadraticBezierNode? currNode, int nodeIndex)
    {
        if (currNode is null)
        {
            Log.Error($"No Direction - no node for {gameObject.name} for index {nodeIndex}");
            return Vector3.Zero;
        }
        return GetNodeDirection(GetPrevNode(nodeIndex), currNode, GetNextNode(nodeIndex));
    }

    static Vector3 GetNodeDirection(QuadraticBezierNode? prevNode, QuadraticBezierNode currNode, QuadraticBezierNode? nextNode)
    {
        Vector3 pos = currNode.GetPos();
        Vector3 control = currNode.GetControlPos();
        if (!control.ApproxEquals(pos)) return (control - pos).Normalized();
        if (prevNode is not null)
        {
            Vector3 prevControl = prevNode.GetControlPos();
            if (!pos.ApproxEquals(prevControl)) return (pos - prevControl).Normalized();
            Vector3 prevPos = prevNode.GetPos();
            if (!pos.ApproxEquals(prevPos)) return (pos - prevPos).Normalized();
        }
        if (nextNode is not null)
        {
            Vector3 nextPos = nextNode.GetPos();
            if (!nextPos.ApproxEquals(pos)) return (nextPos - pos).Normalized();
            Vector3 nextControl = nextNode.GetControlPos();
            if (!nextControl.ApproxEquals(pos)) return (nextControl - pos).Normalized();
        }
        Log.Error("No Direction");
        return Vector3.Zero;
    }
}
