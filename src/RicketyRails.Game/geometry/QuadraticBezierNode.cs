using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// A node of a banked quadratic path: one control point for the segment that leaves it, a bank
/// angle, and the vectors <see cref="QuadraticBezier.PerformCalculations"/> derives from them.
/// </summary>
public class QuadraticBezierNode : Node
{
    public GameObject? ControlPoint;

    /// <summary>Bank angle at this node, degrees, about the path's direction.</summary>
    public float Bank;

    public Vector3 BankVector;
    public Vector3 CurvePerpVector;
    public float BankDifference0;
    public float BankDifference1;

    public Vector3 GetControlPos() => ControlPoint is null ? GetPos() : ControlPoint.transform.position;

    public override Vector3 GetUpVector(float t, Vector3 tangent) => GetUpVectorWithBank(t, tangent);

    /// <summary>The up vector at <paramref name="t"/> of the segment leaving this node, turning from this node's bank to the next one's through the smaller angle.</summary>
    public Vector3 GetUpVectorWithBank(float t, Vector3 tangent)
    {
        float a = BankDifference0;
        float d = Mathx.DeltaAngle(a, BankDifference1);
        float angle = a + MathHelper.Clamp01(t) * d;
        return MathHelper.RotateVector(CurvePerpVector, tangent, angle);
    }
}
