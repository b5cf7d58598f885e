using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// One pose of a rider's rig, in the rider's own frame (forward +x, up +y, hips at the origin):
/// every clip of a rider is a list of these, so each state sets the whole rig.
/// </summary>
internal sealed record RiderPose
{
    /// <summary>Hips' lift and the upper body's lean (about z, negative leans forward) and turn (about y).</summary>
    public float bodyY, bodyLean, bodyTurn;
    public Vector3 squash = Vector3.One;
    /// <summary>Euler degrees of the head: x tilt to the shoulder, y turn (positive toward the viewer's side), z nod (positive looks up).</summary>
    public Vector3 head;
    /// <summary>Upper arms swing forward about z (0 hangs down, 90 points ahead); forearms bend on from there.</summary>
    public float nearArm = 40f, nearForearm = 40f, farArm = 40f, farForearm = 40f;
    /// <summary>Arms spread sideways, degrees.</summary>
    public float spread;

    public static readonly string[] Paths =
    [
        RiderRig.BODY, RiderRig.TORSO, RiderRig.HEAD,
        RiderRig.NEAR_ARM, RiderRig.NEAR_FOREARM, RiderRig.FAR_ARM, RiderRig.FAR_FOREARM,
    ];

    /// <summary>A clip through <paramref name="keys"/> (times in seconds) driving the whole rig.</summary>
    public static AnimationClip Clip(string name, float length, WrapMode wrap, KeyInterpolation mode, float viewerSide, params (float t, RiderPose pose)[] keys)
    {
        var clip = new AnimationClip(name, length, wrap);
        var bodyPos = clip.Track(RiderRig.BODY, "position", mode);
        var bodyRot = clip.Track(RiderRig.BODY, "rotation", mode);
        var torso = clip.Track(RiderRig.TORSO, "scale", mode);
        var head = clip.Track(RiderRig.HEAD, "rotation", mode);
        var nearArm = clip.Track(RiderRig.NEAR_ARM, "rotation", mode);
        var nearFore = clip.Track(RiderRig.NEAR_FOREARM, "rotation.z", mode);
        var farArm = clip.Track(RiderRig.FAR_ARM, "rotation", mode);
        var farFore = clip.Track(RiderRig.FAR_FOREARM, "rotation.z", mode);
        foreach (var (t, p) in keys)
        {
            bodyPos.Key(t, new Vector3(0, p.bodyY, 0));
            bodyRot.Key(t, new Vector3(0, p.bodyTurn * viewerSide, p.bodyLean));
            torso.Key(t, p.squash);
            head.Key(t, new Vector3(p.head.X * viewerSide, p.head.Y * viewerSide, p.head.Z));
            // The near arm is on the viewer's side: spreading swings it toward the viewer.
            nearArm.Key(t, new Vector3(p.spread * viewerSide, 0, p.nearArm));
            nearFore.Key(t, p.nearForearm);
            farArm.Key(t, new Vector3(-p.spread * viewerSide, 0, p.farArm));
            farFore.Key(t, p.farForearm);
        }
        return clip;
    }
}
