using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// A node of a path. Its world position is the start of the segment that leaves it; its two
/// control points are scene objects ([0] incoming, [1] outgoing), and it carries the arc-length
/// table of its segment.
/// </summary>
public class Node : Component
{
    public GameObject[] controlPoints = new GameObject[2];

    /// <summary>Arc length of the segment that starts here, world units.</summary>
    public float length;

    /// <summary>uTable[k]: the curve time at which k / (entries - 1) of <see cref="length"/> has been travelled.</summary>
    public float[] uTable = Array.Empty<float>();

    // The node's and its control points' transforms, looked up once: paths are evaluated for every
    // cart every frame. Forgotten whenever the control points are replaced.
    Transform? _tf, _inTf, _outTf;

    public Vector3 GetPos() => (_tf ??= transform).position;

    internal Vector3 InPos => (_inTf ??= controlPoints[0].transform).position;

    internal Vector3 OutPos => (_outTf ??= controlPoints[1].transform).position;

    internal void ForgetTransforms() => _tf = _inTf = _outTf = null;

    /// <summary>The up direction of the path here: the tangent turned a quarter turn in the x-y plane (not normalized).</summary>
    public virtual Vector3 GetUpVector(float t, Vector3 tangent) => MathHelper.GetPerpUpIgnoreZ(tangent);
}
