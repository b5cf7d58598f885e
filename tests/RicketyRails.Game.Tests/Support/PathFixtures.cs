/*
 * Builds bezier paths out of scene objects, so tests can have exact curves without loading any
 * content. Each path is a root object with one child per node, and the control points are children
 * of their node. The cubic builder derives its control points from the neighbouring positions,
 * while the quadratic one takes them from the caller. Everything is placed by world position.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>Paths made in code in the current host's scene.</summary>
public static class PathFixtures
{
    /// <summary>A cubic path whose control points lie a third of the way toward the neighbours along each segment (straight segments stay straight).</summary>
    public static T Cubic<T>(bool circuit, params Vector3[] positions) where T : Bezier, new()
    {
        var path = new GameObject("Path").AddComponent<T>();
        path.circuit = circuit;
        path.nodes = new Node[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var go = new GameObject("Node" + i);
            go.transform.SetParent(path.transform, false);
            go.transform.position = positions[i];
            var node = go.AddComponent<CoasterNode>();
            for (int k = 0; k < 2; k++)
            {
                // Index 0 is the control point on the incoming side and 1 the one on the outgoing
                // side; the loop below relies on this order.
                var cp = new GameObject(k == 0 ? "In" : "Out");
                cp.transform.SetParent(go.transform, false);
                node.controlPoints[k] = cp;
            }
            path.nodes[i] = node;
        }
        int n = positions.Length;
        for (int i = 0; i < n; i++)
        {
            Vector3 here = positions[i];
            // A circuit wraps round: with 4 nodes, node 3's next is (3 + 1) % 4 = 0 and node 0's
            // previous is (0 + 4 - 1) % 4 = 3. An open path clamps instead, so an end node is its
            // own missing neighbour and that control point lies on the node itself.
            Vector3 next = positions[circuit ? (i + 1) % n : Math.Min(i + 1, n - 1)];
            Vector3 prev = positions[circuit ? (i + n - 1) % n : Math.Max(i - 1, 0)];
            // From 0 to a neighbour at 30 this gives 10, and the neighbour's own point facing back
            // gives 20, so the segment's four points are evenly spaced.
            path.nodes[i].controlPoints[1].transform.position = here + (next - here) / 3f;
            path.nodes[i].controlPoints[0].transform.position = here + (prev - here) / 3f;
        }
        return path;
    }

    public static Bezier Cubic(bool circuit, params Vector3[] positions) => Cubic<Bezier>(circuit, positions);

    /// <summary>A banked quadratic path; controls[i] is node i's control point (its own position when null).</summary>
    public static T Quadratic<T>(bool circuit, Vector3[] positions, Vector3?[] controls, float[]? banks = null) where T : QuadraticBezier, new()
    {
        var path = new GameObject("Pipe").AddComponent<T>();
        path.circuit = circuit;
        path.nodes = new QuadraticBezierNode[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var go = new GameObject("Node" + i);
            go.transform.SetParent(path.transform, false);
            go.transform.position = positions[i];
            var node = go.AddComponent<QuadraticBezierNode>();
            var cp = new GameObject("Control");
            cp.transform.SetParent(go.transform, false);
            // The controls array needs an entry for each position, even if null; banks may be left
            // out altogether, which makes each bank 0.
            cp.transform.position = controls[i] ?? positions[i];
            node.ControlPoint = cp;
            node.Bank = banks?[i] ?? 0f;
            path.nodes[i] = node;
        }
        return path;
    }

    public static QuadraticBezier Quadratic(bool circuit, Vector3[] positions, Vector3?[] controls, float[]? banks = null)
        => Quadratic<QuadraticBezier>(circuit, positions, controls, banks);

    public static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True((expected - actual).Length() <= eps, $"expected {expected}, got {actual}");
}
