using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>Moves its object round a circle in the x-y plane (sample scenes, effects that circle).</summary>
public sealed class Orbit : Component
{
    public Vector3 center;
    public float radius = 2f;
    /// <summary>Degrees per second.</summary>
    public float speed = 180f;
    public float phase;

    protected override void Update()
    {
        phase += speed * Time.deltaTime;
        float a = phase * Vec.Deg2Rad;
        transform.position = center + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * radius;
    }
}
