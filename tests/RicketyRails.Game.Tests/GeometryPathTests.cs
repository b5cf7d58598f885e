/*
 * Checks the geometry of paths: stepping between nodes, cubic interpolation and tangents, distance
 * tables and handle smoothing. Each test opens a TestHost before it builds a path through the
 * PathFixtures helpers, then works on the nodes and handles directly. CalculateNodeLength fills
 * each segment's length and uTable; GetBezierTime reads that table to turn a distance into curve
 * time, and InterpolateUnits turns the time into a point. Some tests write length and uTable by
 * hand, which lets the lookup be checked without the measuring step. Smoothen is checked through
 * the positions it gives the handles.
 */
using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.Tests.PathFixtures;

namespace RicketyRails.Game.Tests;

public class GeometryPathTests
{
    /// <summary>
    /// The first two nodes lie level on X, which gives the tangent test a straight segment of
    /// length 10.
    /// </summary>
    static readonly Vector3[] Four = { new(0, 0, 0), new(10, 0, 0), new(20, 5, 0), new(30, 0, 0) };

    /// <summary>
    /// Both curve kinds must step alike. Four open nodes make 3 segments, and stepping past an end
    /// stays put (3 to 3, 0 to 0). Closing the path adds a fourth segment and wraps instead (3 to
    /// 0, 0 to 3). The actual node count is 4 either way.
    /// </summary>
    [Theory]
    [InlineData(false, false, 3, 3, 3, 0, 0, 2, 1)]
    [InlineData(false, true, 4, 3, 0, 0, 3, 2, 1)]
    [InlineData(true, false, 3, 3, 3, 0, 0, 2, 1)]
    [InlineData(true, true, 4, 3, 0, 0, 3, 2, 1)]
    public void Node_stepping_of_open_and_closed_paths(bool quadratic, bool circuit, int segments, int next3Arg, int next3, int prev0Arg, int prev0, int next1, int prev2)
    {
        using var t = new TestHost();
        BaseBezier path = quadratic ? Quadratic<QuadraticBezier>(circuit, Four, new Vector3?[Four.Length]) : Cubic(circuit, Four);
        Assert.Equal(segments, path.GetNodeCount());
        Assert.Equal(4, path.GetActualNodesCount());
        Assert.Equal(next3, path.NextNode(next3Arg));
        Assert.Equal(prev0, path.PrevNode(prev0Arg));
        Assert.Equal(next1, path.NextNode(1));
        Assert.Equal(prev2, path.PrevNode(2));
    }

    [Fact]
    public void Segments_run_from_node_to_node_with_the_cubic_derivative_as_tangent()
    {
        using var t = new TestHost();
        Bezier path = Cubic(true, Four);
        for (int a = 0; a < 4; a++)
        {
            Assert.Equal(path.nodes[a].GetPos(), path.Interpolate(0f, a));
            Near(path.nodes[path.NextNode(a)].GetPos(), path.Interpolate(1f, a));
            foreach (float s in new[] { 0f, 0.3f, 1f })
            {
                const float h = 1e-3f;
                // A central difference stands in for the derivative. At s = 0 and s = 1 it samples
                // 0.001 outside the segment, so Interpolate has to extrapolate there; clamping
                // would halve the numeric slope and fail the comparison.
                Vector3 numeric = (path.Interpolate(s + h, a) - path.Interpolate(s - h, a)) / (2 * h);
                Near(numeric, path.GetTangent(s, a), 0.02f);
            }
        }
        // A straight segment with thirds as control points runs at constant speed: 3 x (P1 - P0).
        Near(new Vector3(10, 0, 0), path.GetTangent(0.7f, 0));
    }

    [Fact]
    public void A_straight_segment_measures_its_node_distance_with_an_even_table()
    {
        using var t = new TestHost();
        // The offset is (12, 5), so the length is exactly 13.
        Bezier path = Cubic(false, new Vector3(1, 2, 0), new Vector3(13, 7, 0));
        path.CalculateNodeLength();
        Node n = path.nodes[0];
        Assert.Equal(13f, n.length, 4);
        // Ten steps need eleven entries, because both ends are stored. At constant speed, entry k
        // is simply k / 10.
        Assert.Equal(11, n.uTable.Length);
        for (int k = 0; k <= 10; k++) Assert.Equal(k / 10f, n.uTable[k], 5);
        // The last node of an open path has no segment and gets no table.
        Assert.Empty(path.nodes[1].uTable);
    }

    [Fact]
    public void A_curved_segment_gets_a_table_of_equal_distances()
    {
        using var t = new TestHost();
        Bezier path = Cubic(false, new Vector3(0, 0, 0), new Vector3(10, 0, 0));
        // Bunch the control points toward the end: the curve runs slowly first, fast at the end.
        path.nodes[0].controlPoints[1].transform.position = new Vector3(0, 6, 0);
        // The speed is 18 at time 0 but 14.25 at time 0.5, so equal time steps do not cover equal
        // distances and the table has real work to do.
        path.nodes[1].controlPoints[0].transform.position = new Vector3(9, 6, 0);
        // The step count has to be set before measuring, since CalculateNodeLength sizes the table
        // from it: 20 steps give 21 entries.
        path.NUM_CALC_SEGS = 20;
        path.CalculateNodeLength();
        Node n = path.nodes[0];
        Assert.Equal(21, n.uTable.Length);
        Assert.Equal(0f, n.uTable[0]);
        Assert.Equal(1f, n.uTable[20], 5);
        for (int k = 1; k <= 20; k++) Assert.True(n.uTable[k] > n.uTable[k - 1]);
        // Equal distances in, equal distances along the curve out (within the chord approximation).
        float step = n.length / 10f;
        Vector3 prev = path.InterpolateUnits(0, 0f);
        for (int i = 1; i <= 10; i++)
        {
            Vector3 p = path.InterpolateUnits(0, i * step);
            // A chord is never longer than its arc, so the range is loose below and leaves only
            // rounding room above.
            Assert.InRange((p - prev).Length(), step * 0.97f, step * 1.001f);
            prev = p;
        }
    }

    /// <summary>
    /// With length 4 and five entries, the entries lie one unit apart. 1.5 units falls halfway
    /// between entries 1 and 2, so the result is halfway from 0.3 to 0.5, which is 0.4. Input below
    /// zero or NaN gives the start, and input at or past the length gives the end.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(4f, 1f)]         // equal to the length
    [InlineData(9f, 1f)]         // past it
    [InlineData(2f, 0.5f)]       // half the length: exactly on entry 2
    [InlineData(1f, 0.3f)]
    [InlineData(1.5f, 0.4f)]
    [InlineData(3.5f, 0.85f)]
    public void Units_to_curve_time_at_the_ends_and_in_the_middle(float units, float expected)
    {
        using var t = new TestHost();
        Bezier path = Cubic(false, Vector3.Zero, new Vector3(4, 0, 0));
        path.nodes[0].length = 4f;
        path.nodes[0].uTable = new[] { 0f, 0.3f, 0.5f, 0.7f, 1f };
        Assert.Equal(expected, path.GetBezierTime(0, units), 5);
    }

    /// <summary>
    /// With length 0, a distance of 0 is both the start and the end. The start has to win, so 0
    /// gives time 0, while anything above 0 counts as past the end and gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.001f, 1f)]
    public void A_zero_length_segment_never_divides_by_zero(float units, float expected)
    {
        using var t = new TestHost();
        Bezier path = Cubic(false, Vector3.Zero, Vector3.Zero);
        path.CalculateNodeLength();
        Assert.Equal(0f, path.nodes[0].length);
        Assert.Equal(expected, path.GetBezierTime(0, units));
    }

    [Fact]
    public void The_lookup_uses_the_stored_table_size_not_the_current_count()
    {
        using var t = new TestHost();
        Bezier path = Cubic(false, Vector3.Zero, new Vector3(10, 0, 0));
        path.nodes[0].length = 10f;
        path.nodes[0].uTable = new[] { 0f, 0.8f, 1f };
        // Three entries over 10 units lie 5 apart, so 2.5 units gives half of 0.8. An index worked
        // out from 50 steps would point far outside this table.
        path.NUM_CALC_SEGS = 50;
        Assert.Equal(0.4f, path.GetBezierTime(0, 2.5f), 5);
        Assert.Equal(0.9f, path.GetBezierTime(0, 7.5f), 5);
        Assert.Equal(path.Interpolate(0.9f, 0), path.InterpolateUnits(0, 7.5f));
    }

    [Fact]
    public void Smoothing_an_open_path_of_two_nodes_moves_only_the_inner_handles()
    {
        using var t = new TestHost();
        Bezier path = Cubic(false, new Vector3(0, 0, 0), new Vector3(8, 4, 0));
        var untouchedIn = new Vector3(-5, -5, -5);
        var untouchedOut = new Vector3(50, 50, 50);
        path.nodes[0].controlPoints[0].transform.position = untouchedIn;
        path.nodes[1].controlPoints[1].transform.position = untouchedOut;
        // A quarter of the offset (8, 4) is (2, 1): it is added to node 0 and subtracted from node
        // 1. The outer handles belong to no segment of an open path and must stay where they are.
        path.smoothScale = 0.25f;
        path.Smoothen();
        Assert.Equal(untouchedIn, path.nodes[0].controlPoints[0].transform.position);
        Assert.Equal(untouchedOut, path.nodes[1].controlPoints[1].transform.position);
        Near(new Vector3(2, 1, 0), path.nodes[0].controlPoints[1].transform.position);
        Near(new Vector3(6, 3, 0), path.nodes[1].controlPoints[0].transform.position);
    }

    [Fact]
    public void Smoothing_makes_each_tangent_parallel_to_the_line_between_its_neighbours()
    {
        using var t = new TestHost();
        Vector3[] square = { new(0, 0, 0), new(10, 0, 0), new(10, 4, 0), new(0, 8, 0) };
        Bezier path = Cubic(true, square);
        path.Smoothen();
        for (int i = 0; i < 4; i++)
        {
            // Adding 3 modulo 4 steps back one node without going negative. At node 1 the incoming
            // side is 10 long and the outgoing side 4, so its handles sit 5 behind and 2 ahead on
            // one common line.
            Vector3 here = square[i], prev = square[(i + 3) % 4], next = square[(i + 1) % 4];
            Vector3 d = Vector3.Normalize(next - prev);
            Near(here - d * (here - prev).Length() * 0.5f, path.nodes[i].controlPoints[0].transform.position);
            Near(here + d * (next - here).Length() * 0.5f, path.nodes[i].controlPoints[1].transform.position);
            // So the path leaves and enters every node in that direction.
            Near(d, Vector3.Normalize(path.GetTangent(0f, i)));
            Near(d, Vector3.Normalize(path.GetTangent(1f, path.PrevNode(i))));
        }
    }

    [Fact]
    public void Coincident_neighbours_leave_the_handles_on_the_node()
    {
        using var t = new TestHost();
        // Node 1's previous and next neighbours are the same point: no direction.
        Bezier path = Cubic(true, new Vector3(0, 0, 0), new Vector3(5, 0, 0));
        // Normalizing the zero offset between the neighbours would give NaN, so the handles have
        // to collapse onto the node instead.
        path.Smoothen();
        Assert.Equal(new Vector3(5, 0, 0), path.nodes[1].controlPoints[0].transform.position);
        Assert.Equal(new Vector3(5, 0, 0), path.nodes[1].controlPoints[1].transform.position);
    }

    [Fact]
    public void The_node_up_vector_is_the_tangent_turned_a_quarter_turn()
    {
        using var t = new TestHost();
        Bezier path = Cubic(false, Four);
        // X and Y swap places with the new X negated, and Z changes sign. The input is not
        // normalized, so the result keeps its length.
        Assert.Equal(new Vector3(-2, 3, -1), path.nodes[1].GetUpVector(0.3f, new Vector3(3, 2, 1)));
    }
}
