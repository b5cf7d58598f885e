/*
 * Checks the node side of a quadratic path: which neighbour an index steps to, which direction a
 * node takes, and how curve perpendiculars and bank angles become up vectors. Each test builds its
 * path with Quadratic under a TestHost, changes a field where needed, and then reads the nodes,
 * the returned values or the logged errors. Perpendiculars, bank vectors, bank differences,
 * lengths and tables are results of PerformCalculations, so that call comes before they are read,
 * except where a test sets them by hand to isolate the interpolation.
 */
using System.Numerics;
using RicketyRails.Engine;
using static RicketyRails.Game.Tests.PathFixtures;

namespace RicketyRails.Game.Tests;

public class GeometryBankedPathTests
{
    static readonly Vector3[] Line = { new(0, 0, 0), new(10, 0, 0), new(20, 0, 0) };
    /// <summary>
    /// Each control point lies halfway between its two nodes, so the segments are straight and a
    /// point moves evenly with time. The last entry is null because the final node of an open path
    /// starts no segment.
    /// </summary>
    static readonly Vector3?[] Midpoints = { new(5, 0, 0), new(15, 0, 0), null };

    [Fact]
    public void Open_ends_step_to_themselves_but_have_no_neighbour_node()
    {
        using var t = new TestHost();
        QuadraticBezier path = Quadratic(false, Line, Midpoints);
        // Three nodes on an open path bound two segments, so the counts differ by one; closing the
        // path further down raises GetNodeCount to 3.
        Assert.Equal(2, path.GetNodeCount());
        Assert.Equal(3, path.GetActualNodesCount());
        Assert.Equal(2, path.NextNode(2));
        Assert.Equal(0, path.PrevNode(0));
        Assert.Null(path.GetNextNode(2));
        Assert.Null(path.GetPrevNode(0));
        Assert.Same(path.nodes[1], path.GetNextNode(0));
        // Index 3 is past the last node, but its predecessor 2 exists and is returned. From 4 the
        // predecessor would be 3, which is out of range, so the answer is null.
        Assert.Same(path.nodes[2], path.GetPrevNode(3));
        Assert.Null(path.GetPrevNode(4));
        Assert.Null(path.GetQuadraticNode(-1));
        Assert.Null(path.GetQuadraticNode(3));

        // The flag is read at each call, not stored when the path is built: flipping it is enough
        // to make node 2 wrap to 0 and node 0 wrap to 2.
        path.circuit = true;
        Assert.Equal(3, path.GetNodeCount());
        Assert.Same(path.nodes[0], path.GetNextNode(2));
        Assert.Same(path.nodes[2], path.GetPrevNode(0));
    }

    /// <summary>
    /// Each row rules out the sources before the one it tests, by a null or by a point placed on
    /// the node, where the difference has no length. In the second row node 1 at (10, 0, 0) minus
    /// the previous control (4, 3, 0) gives (6, -3, 0).
    /// </summary>
    public static TheoryData<string, Vector3[], Vector3?[], int, Vector3> DirectionCases => new()
    {
        // Node 1's own control point.
        { "own control", Line, new Vector3?[] { new(5, 0, 0), new(10, 5, 0), null }, 1, new Vector3(0, 1, 0) },
        // Its control point sits on it: from the previous control point.
        { "previous control", Line, new Vector3?[] { new(4, 3, 0), null, null }, 1, Vector3.Normalize(new Vector3(6, -3, 0)) },
        // That one too: from the previous node.
        { "previous node", new Vector3[] { new(0, -10, 0), new(10, 0, 0), new(20, 0, 0) }, new Vector3?[] { new(10, 0, 0), null, null }, 1, Vector3.Normalize(new Vector3(1, 1, 0)) },
        // No previous node: toward the next node.
        { "next node", new Vector3[] { new(0, 0, 0), new(0, 7, 0), new(9, 9, 0) }, new Vector3?[] { null, null, null }, 0, new Vector3(0, 1, 0) },
        // The next node on top of this one: toward its control point.
        { "next control", new Vector3[] { new(2, 2, 0), new(2, 2, 0), new(9, 9, 0) }, new Vector3?[] { null, new(2, 2, 5), null }, 0, new Vector3(0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(DirectionCases))]
    public void Node_direction_falls_back_in_order(string because, Vector3[] positions, Vector3?[] controls, int index, Vector3 expected)
    {
        using var t = new TestHost();
        QuadraticBezier path = Quadratic(false, positions, controls);
        Assert.True((expected - path.GetNodeDirection(index)).Length() < 1e-5f, because);
    }

    [Fact]
    public void A_node_without_any_direction_logs_it_and_gets_zero()
    {
        using var t = new TestHost();
        // Both nodes coincide and neither has a control point, so each fallback in turn ends in a
        // zero-length difference.
        QuadraticBezier path = Quadratic(false, new Vector3[] { new(1, 1, 1), new(1, 1, 1) }, new Vector3?[] { null, null });
        Assert.Equal(Vector3.Zero, path.GetNodeDirection(0));
        Assert.True(t.LogSink.Has(LogLevel.Error, "No Direction"));
        // With two nodes, index 7 finds no node at all. That has its own message, but the result
        // is still zero and nothing is thrown.
        Assert.Equal(Vector3.Zero, path.GetNodeDirection(7));
        Assert.True(t.LogSink.Has(LogLevel.Error, "No Direction - no node for Pipe for index 7"));
    }

    [Fact]
    public void A_straight_level_run_without_bank_keeps_up_vectors_straight_up()
    {
        using var t = new TestHost();
        QuadraticBezier path = Quadratic(false, Line, Midpoints);
        path.PerformCalculations();
        foreach (var n in path.nodes)
        {
            Near(Vec.Up, n.CurvePerpVector);
            Near(Vec.Up, n.BankVector);
        }
        // Only nodes 0 and 1 start a segment on this open path, so the loop stops before node 2.
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(0f, path.nodes[i].BankDifference0, 4);
            Assert.Equal(0f, path.nodes[i].BankDifference1, 4);
            foreach (float s in new[] { 0f, 0.4f, 1f })
                Near(Vec.Up, path.nodes[i].GetUpVectorWithBank(s, Vector3.Normalize(path.GetTangent(s, i))));
        }
        Assert.Equal(10f, path.nodes[0].length, 4);
    }

    [Fact]
    public void Vertical_nodes_borrow_the_previous_bend_plane_or_take_left()
    {
        using var t = new TestHost();
        QuadraticBezier up = Quadratic(false, new Vector3[] { new(0, 0, 0), new(0, 10, 0), new(0, 20, 0) }, new Vector3?[] { new(0, 5, 0), new(0, 15, 0), null });
        up.PerformCalculations();
        // The tangents are vertical all the way and no earlier node offers a bend plane, so both
        // nodes end at the default, left.
        Near(Vec.Left, up.nodes[0].CurvePerpVector);
        Near(Vec.Left, up.nodes[1].CurvePerpVector);

        // Rightward, bending up into a vertical climb.
        QuadraticBezier climb = Quadratic(false, new Vector3[] { new(0, 0, 0), new(10, 10, 0), new(10, 20, 0) }, new Vector3?[] { new(10, 0, 0), new(10, 15, 0), null });
        climb.PerformCalculations();
        // The bend from +x to +y lies in the xy plane, which gives -z as its perpendicular. Node 1
        // starts a straight vertical segment with no plane of its own, so it takes over node 0's
        // value instead of Vec.Left.
        Near(new Vector3(0, 0, -1), climb.nodes[0].CurvePerpVector);
        Near(new Vector3(0, 0, -1), climb.nodes[1].CurvePerpVector);
        // Climbing, the rider's up leans back toward -x.
        Near(Vec.Left, climb.nodes[1].BankVector);
        Near(Vec.Up, climb.nodes[0].BankVector);
    }

    [Fact]
    public void Bank_turns_through_the_smaller_angle()
    {
        using var t = new TestHost();
        QuadraticBezier path = Quadratic(false, Line, Midpoints);
        // PerformCalculations is not run here: it would overwrite the values set by hand below.
        var n = path.nodes[0];
        n.CurvePerpVector = Vec.Up;
        n.BankDifference0 = 170f;
        n.BankDifference1 = -170f;
        Vector3 tangent = Vec.Right;
        Near(MathHelper.RotateVector(Vec.Up, tangent, 170f), n.GetUpVectorWithBank(0f, tangent));
        // From 170 to -170 the short way is 20 degrees through 180, not 340 back through 0.
        // Halfway is 170 + 10 = 180, and the end at 190 is the same turn as -170.
        Near(MathHelper.RotateVector(Vec.Up, tangent, 180f), n.GetUpVectorWithBank(0.5f, tangent));
        Near(MathHelper.RotateVector(Vec.Up, tangent, 190f), n.GetUpVectorWithBank(1f, tangent));
        // Time is clamped, so 3 answers like 1.
        Near(MathHelper.RotateVector(Vec.Up, tangent, 190f), n.GetUpVectorWithBank(3f, tangent));
        Near(n.GetUpVectorWithBank(0.5f, tangent), n.GetUpVector(0.5f, tangent));
    }

    [Fact]
    public void Banks_rotate_the_up_vectors_and_differences_span_each_segment()
    {
        using var t = new TestHost();
        QuadraticBezier path = Quadratic(false, Line, Midpoints, new[] { 0f, 30f, 60f });
        path.PerformCalculations();
        Near(MathHelper.RotateVector(Vec.Up, Vec.Right, 30f), path.nodes[1].BankVector);
        Vector3 tangent = Vec.Right;
        // The end of segment 0 and the start of segment 1 must both equal node 1's BankVector, or
        // the up vector would jump where they meet. Halfway along segment 0, between banks of 0
        // and 30, the turn is 15.
        Near(path.nodes[0].BankVector, path.nodes[0].GetUpVectorWithBank(0f, tangent));
        Near(path.nodes[1].BankVector, path.nodes[0].GetUpVectorWithBank(1f, tangent));
        Near(path.nodes[1].BankVector, path.nodes[1].GetUpVectorWithBank(0f, tangent));
        Near(path.nodes[2].BankVector, path.nodes[1].GetUpVectorWithBank(1f, tangent));
        Near(MathHelper.RotateVector(Vec.Up, Vec.Right, 15f), path.nodes[0].GetUpVectorWithBank(0.5f, tangent));
    }

    [Fact]
    public void A_circuit_gets_its_closing_segment_right_in_one_calculation()
    {
        using var t = new TestHost();
        // Four quarter arcs round a circle, smooth at every node.
        Vector3[] square = { new(10, 0, 0), new(0, 10, 0), new(-10, 0, 0), new(0, -10, 0) };
        Vector3?[] controls = { new(10, 10, 0), new(-10, 10, 0), new(-10, -10, 0), new(10, -10, 0) };
        QuadraticBezier once = Quadratic(true, square, controls, new[] { 20f, 20f, 20f, 20f });
        once.PerformCalculations();
        // The path calculated twice is the reference. Node 3's closing segment ends at node 0, so
        // its differences depend on node 0's vectors, and one pass must already reach the values
        // that a repeat leaves in place.
        QuadraticBezier twice = Quadratic(true, square, controls, new[] { 20f, 20f, 20f, 20f });
        twice.PerformCalculations();
        twice.PerformCalculations();
        var last = once.nodes[3];
        Assert.Equal(twice.nodes[3].BankDifference0, last.BankDifference0, 3);
        Assert.Equal(twice.nodes[3].BankDifference1, last.BankDifference1, 3);
        Vector3 tangent = Vector3.Normalize(once.GetTangent(1f, 3));
        Near(once.nodes[0].BankVector, last.GetUpVectorWithBank(1f, tangent), 1e-3f);
    }

    [Fact]
    public void Calculations_with_no_segment_count_use_ten()
    {
        using var t = new TestHost();
        QuadraticBezier path = Quadratic(false, Line, Midpoints);
        // Zero is replaced in the field itself, and a table for ten chords holds eleven entries
        // because both ends are included.
        path.NUM_CALC_SEGS = 0;
        path.PerformCalculations();
        Assert.Equal(10, path.NUM_CALC_SEGS);
        Assert.Equal(11, path.nodes[0].uTable.Length);
    }

    [Fact]
    public void Interpolating_the_closing_segment_logs_the_range_error_and_still_answers()
    {
        using var t = new TestHost();
        QuadraticBezier path = Quadratic(true, Line, new Vector3?[] { new(5, 0, 0), new(15, 0, 0), new(10, -5, 0) });
        // 0.25 * (20, 0, 0) + 0.5 * (10, -5, 0) + 0.25 * (0, 0, 0) = (10, -2.5, 0): the segment
        // from node 2 runs on to node 0 although the error is logged.
        Near(new Vector3(10, -2.5f, 0), path.Interpolate(0.5f, 2));
        Assert.True(t.LogSink.Has(LogLevel.Error, "QuadraticBezier 'Pipe' can't interpolate for node '2' - out of range - range 3"));
        // Comparing the count before and after shows that a segment inside the range adds no
        // error.
        int before = t.LogSink.Errors.Count();
        Near(new Vector3(7.5f, 0, 0), path.Interpolate(0.75f, 0));
        Assert.Equal(before, t.LogSink.Errors.Count());
        // Past the last node nothing is evaluated.
        Assert.Equal(Line[2], path.Interpolate(0.5f, 3));
        Assert.Equal(Vector3.Zero, path.GetTangent(0.5f, 3));
    }

    [Fact]
    public void A_missing_node_stops_the_rotations_there()
    {
        using var t = new TestHost();
        QuadraticBezier path = Quadratic(false, Line, Midpoints);
        var third = path.nodes[2];
        // The marker survives only if the pass ends at the gap; a pass that merely skipped node 1
        // would go on and overwrite it.
        third.BankVector = new Vector3(7, 7, 7);
        path.nodes[1] = null!;
        path.PerformCalculations();
        Assert.True(t.LogSink.Has(LogLevel.Error, "CalculateRotations - Missing node 1 for bezier Pipe"));
        Near(Vec.Up, path.nodes[0].BankVector);
        Assert.Equal(new Vector3(7, 7, 7), third.BankVector);
    }
}
