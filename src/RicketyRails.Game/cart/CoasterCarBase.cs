using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Every cart that rides a track: its place as a node index plus a distance along that node's
/// segment, advanced by speed each frame, crossing segments, placed on the curve; the end of an open
/// track is reported to the subclass. Also owns the smoke emitter and landing effects.
/// </summary>
public abstract class CoasterCarBase : Component, IPreparesAhead
{
    public const float LANDING_SMOKE_Y_OFFSET = -1.0f;

    /// <summary>The most landing smokes and spark showers the recorded runs have going at once.</summary>
    const int LANDING_SMOKES_READY = 4, LANDING_SPARKS_READY = 3;

    public CoasterTrack? track;
    public int currentNode;
    public float bezierTime;
    public float bezierUnits;
    public Vector3 currentTangent;
    public float speed;

    public float carOffset;
    public GameObject? sparks;
    public ParticleSystem? smoke;
    public ParticleSystem? landingSmoke;

    /// <summary>Called when the cart runs past either end of an open track.</summary>
    protected abstract void EndOfTrack();

    /// <summary>Advances the cart by its speed; false when there is no track or the track ended.</summary>
    public bool UpdatePositionOnTrack(float timeSinceLastFrame)
    {
        var t = track;
        if (t is null)
        {
            Log.Error("track == null for " + gameObject.name);
            return false;
        }
        if (t.nodes is null)
        {
            Log.Error("track.nodes == null");
            return false;
        }
        bezierUnits += speed * timeSinceLastFrame;
        // A circuit of zero-length segments would never use the distance up, either way round;
        // stop after one lap.
        int guard = t.nodes.Length + 1;
        while (bezierUnits >= t.GetNode(currentNode).length)
        {
            if (guard-- < 0) { bezierUnits = 0f; break; }
            bezierUnits -= t.GetNode(currentNode).length;
            currentNode = t.NextNode(currentNode);
            if (t.NextNode(currentNode) == currentNode)
            {
                EndOfTrack();
                return false;
            }
        }
        guard = t.nodes.Length + 1;
        while (bezierUnits < 0f)
        {
            if (guard-- < 0) { bezierUnits = 0f; break; }
            int p = t.PrevNode(currentNode);
            if (p == currentNode)
            {
                EndOfTrack();
                return false;
            }
            currentNode = p;
            bezierUnits += t.GetNode(p).length;
        }
        bezierTime = t.GetBezierTime(currentNode, bezierUnits);
        Vector3 point = t.Interpolate(bezierTime, currentNode);
        currentTangent = GetTrackPosTangent();
        transform.position = point + currentTangent * carOffset;
        return true;
    }

    public Vector3 GetTrackPosTangent() => track!.GetTangent(bezierTime, currentNode).Normalized();

    public Vector3 GetTrackPosUpVector() => MathHelper.GetPerpUpIgnoreZ(GetTrackPosTangent());

    public void SetSmokeEmission(float emissionRate)
    {
        if (smoke is not null) smoke.emission.rateOverTime = emissionRate;
    }

    public void StopSmokeEmission() => SetSmokeEmission(0f);

    void IPreparesAhead.PrepareAhead() => ReadyClones(ClonePool.Instance);

    /// <summary>
    /// Copies ahead, as the cart joins its scene, the clones its events spawn, so a first landing in
    /// play makes none. Carts share these effects: each raises the scene's share, none adds to it.
    /// </summary>
    protected virtual void ReadyClones(ClonePool pool)
    {
        pool.ReadyAtLeast(sparks, LANDING_SPARKS_READY);
        pool.ReadyAtLeast(landingSmoke?.gameObject, LANDING_SMOKES_READY);
    }

    public void PlayLandingEffects()
    {
        var pool = ClonePool.Instance;
        if (sparks is not null)
            pool.Spawn(sparks, transform.position, Quaternion.Identity, EffectLifetime(sparks), transform);
        if (landingSmoke is not null)
            pool.Spawn(landingSmoke.gameObject, transform.position + new Vector3(0, LANDING_SMOKE_Y_OFFSET, 0), landingSmoke.transform.rotation, EffectLifetime(landingSmoke.gameObject));
    }

    /// <summary>How long an effect clone lives: until its last particle can have faded.</summary>
    static float EffectLifetime(GameObject template)
    {
        var ps = template.GetComponentInChildren<ParticleSystem>(true);
        if (ps is null) return 1f;
        return ps.startDelay + ps.duration + MathF.Max(ps.startLifetime, ps.startLifetimeMax);
    }
}
