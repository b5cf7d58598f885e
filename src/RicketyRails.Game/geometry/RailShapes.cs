using System.Globalization;
using System.Numerics;
using System.Text;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Cross-sections for swept meshes, as closed polygons in the plane of a ring (x across, y up):
/// a rectangle, a T and a regular polygon; and the share of the perimeter each edge takes.
/// </summary>
public static class RailShapes
{
    public static List<Vector2> GetRectangeShape(float railWidth, float railHeight)
    {
        float w = railWidth / 2f, h = railHeight / 2f;
        return new List<Vector2> { new(-w, h), new(w, h), new(w, -h), new(-w, -h) };
    }

    /// <summary>A bar <paramref name="upperWidth"/> wide and <paramref name="upperHeight"/> deep across the top of a stem <paramref name="lowerRailWidth"/> wide.</summary>
    public static List<Vector2> GetTShape(float lowerRailWidth, float railHeight, float upperWidth, float upperHeight)
    {
        float h = railHeight / 2f, uw = upperWidth / 2f, lw = lowerRailWidth / 2f;
        float m = h - upperHeight;
        return new List<Vector2>
        {
            new(-uw, h), new(uw, h), new(uw, m), new(lw, m),
            new(lw, -h), new(-lw, -h), new(-lw, m), new(-uw, m),
        };
    }

    /// <summary><paramref name="numEdges"/> points on a circle, from the top going clockwise; none (with an error) for no edges.</summary>
    public static List<Vector2>? GetCircleShape(int numEdges, float radius)
    {
        if (numEdges <= 0)
        {
            Log.Error("GetCircleShape numEdges is 0");
            return null;
        }
        var points = new List<Vector2>(numEdges);
        for (int k = 0; k < numEdges; k++)
            points.Add(MathHelper.Rotate2DVector(new Vector2(0f, 1f), -360f / numEdges * k) * radius);
        return points;
    }

    /// <summary>Each edge's share of the perimeter (entry k: point k to the next, the last closing the loop).</summary>
    public static float[] GetEdgeLengthPortions(List<Vector2> shapeOffsetPoints)
    {
        int n = shapeOffsetPoints.Count;
        var lengths = new float[n];
        float total = 0f;
        for (int k = 0; k < n; k++)
        {
            lengths[k] = (shapeOffsetPoints[(k + 1) % n] - shapeOffsetPoints[k]).Length();
            total += lengths[k];
        }
        if (!(total > 0f))
        {
            Log.Error("GetEdgeLengths - totalEdgeLength");
            return lengths;
        }
        for (int k = 0; k < n; k++) lengths[k] /= total;
        return lengths;
    }

    public static void LogLengths(float[] edgeLengths)
    {
        var sb = new StringBuilder("Edge lengths: ");
        float sum = 0f;
        for (int i = 0; i < edgeLengths.Length; i++)
        {
            sum += edgeLengths[i];
            sb.Append(CultureInfo.InvariantCulture, $" {i}: {Mathx.Format(edgeLengths[i])} ({Mathx.Format(sum)}) - ");
        }
        Log.Info(sb.ToString());
    }
}
