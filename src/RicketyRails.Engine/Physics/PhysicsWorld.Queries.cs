using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>Ray casts against the colliders taking part.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest collider a ray meets within <paramref name="maxDistance"/>, among enabled colliders on
    /// the layers of <paramref name="layerMask"/>. Shapes are taken from the transforms as they are now.
    /// A ray that starts inside a collider does not hit that collider.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        Vector3 o = ray.origin, d = ray.direction;
        if (d == Vector3.Zero || !(maxDistance >= 0f) || !float.IsFinite(o.X + o.Y + o.Z)) return false;
        bool hitTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        RefreshShapes();

        float best = maxDistance;
        Collider? found = null;
        Vector3 foundNormal = default;
        int stamp = ++_stamp;
        foreach (var c in _movers) Consider(c, o, d, layerMask, hitTriggers, stamp, ref best, ref found, ref foundNormal);
        foreach (var c in _grid.Wide) Consider(c, o, d, layerMask, hitTriggers, stamp, ref best, ref found, ref foundNormal);

        // Walk the x bins in the ray's direction, stopping once a bin starts beyond the best hit.
        if (_grid.MinBin <= _grid.MaxBin)
        {
            int first = StaticGrid.BinOf(o.X);
            bool across = MathF.Abs(d.X) > 1e-9f;
            float far = float.IsFinite(best) ? o.X + d.X * best : (d.X >= 0 ? float.MaxValue : float.MinValue);
            int last = across ? StaticGrid.BinOf(far) : first;
            int step = d.X >= 0 ? 1 : -1;
            first = Math.Clamp(first, _grid.MinBin, _grid.MaxBin);
            last = Math.Clamp(last, _grid.MinBin, _grid.MaxBin);
            for (int i = first; step > 0 ? i <= last : i >= last; i += step)
            {
                if (across)
                {
                    float edge = (step > 0 ? i : i + 1) * StaticGrid.CELL;
                    float tEdge = (edge - o.X) / d.X;
                    if (tEdge > best) break;
                }
                var bin = _grid.BinAt(i);
                if (bin is null) continue;
                for (int k = 0; k < bin.count; k++) Consider(bin.items[k].collider, o, d, layerMask, hitTriggers, stamp, ref best, ref found, ref foundNormal);
            }
        }
        if (found is null) return false;
        hit = new RaycastHit { collider = found, distance = best, point = o + d * best, normal = foundNormal };
        return true;
    }

    static void Consider(Collider c, Vector3 o, Vector3 d, int layerMask, bool hitTriggers, int stamp,
        ref float best, ref Collider? found, ref Vector3 normal)
    {
        if (c.queryStamp == stamp) return;
        c.queryStamp = stamp;
        if (c.isTrigger && !hitTriggers) return;
        if ((layerMask & (1 << c.gameObject.layer)) == 0) return;
        if (c.body is { detectCollisions: false }) return;
        if (!RayTests.Cast(c.shape, o, d, best, out float t, out var n)) return;
        if (t < best || found is null)
        {
            best = t;
            found = c;
            normal = n;
        }
    }
}
