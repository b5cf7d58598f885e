/*
 * Measures what one frame of clip animation costs per animated object. Run builds two looping
 * clips, shares them among the rigs, checks that the host counts each rig as animated, then times
 * whole host frames and divides by frames and rigs. Rig makes the part hierarchy whose paths the
 * tracks in Clip name, so the two must agree. The host is created before the rigs and stays alive
 * until the figures are printed.
 */
using System.Globalization;
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Bench;

/// <summary>
/// 200 animated rigs (a root and five parts): half driven by players looping a clip with an event,
/// half by two-layer state machines; smooth and linear keys on positions, rotations and scales.
/// </summary>
public sealed class AnimationBench : IBenchCommand
{
    public string Name => "animation";
    public string Help => "clip sampling: ns per animated object-frame, bytes per frame";

    sealed class Beat : Component
    {
        public int beats;
        void OnBeat() => beats++;
    }

    /// <summary>
    /// Parents must come before their children, because Rig finds "Torso" by path when it reaches
    /// "Torso/Head".
    /// </summary>
    static readonly string[] Parts = ["Torso", "Torso/Head", "Torso/ArmL", "Torso/ArmR", "Hips"];

    /// <summary>
    /// First and last keys of each track are equal, so the loop wraps without a jump. The phase
    /// shifts only the head's end keys: 10 makes it swing from -10 to 20 degrees and back. The
    /// event at half length bears the name of Beat's method.
    /// </summary>
    static AnimationClip Clip(string name, float length, float phase)
    {
        var clip = new AnimationClip(name, length, WrapMode.Loop);
        clip.Track("Torso", "position", KeyInterpolation.Smooth)
            .Key(0, new Vector3(0, 1, 0)).Key(length * 0.5f, new Vector3(0, 1.1f, 0)).Key(length, new Vector3(0, 1, 0));
        clip.Track("Torso/Head", "rotation", KeyInterpolation.Smooth)
            .Key(0, new Vector3(0, -20 + phase, 0)).Key(length * 0.5f, new Vector3(5, 20, 0)).Key(length, new Vector3(0, -20 + phase, 0));
        clip.Track("Torso/ArmL", "rotation.z", KeyInterpolation.Linear).Key(0, 10).Key(length * 0.5f, 80).Key(length, 10);
        clip.Track("Torso/ArmR", "rotation.z", KeyInterpolation.Linear).Key(0, -10).Key(length * 0.5f, -80).Key(length, -10);
        clip.Track("Hips", "scale", KeyInterpolation.Smooth).Key(0, Vector3.One).Key(length * 0.5f, new Vector3(1.1f, 0.9f, 1.1f)).Key(length, Vector3.One);
        clip.Event(length * 0.5f, "OnBeat");
        return clip;
    }

    static GameObject Rig(int i)
    {
        var root = new GameObject("rig" + i);
        // Lays the rigs out 20 to a row, 2 units apart: rig 43 stands at x 6, y 4.
        root.transform.localPosition = new Vector3(i % 20 * 2f, i / 20 * 2f, 0);
        foreach (var path in Parts)
        {
            // "Torso/Head" splits into parent "Torso" and name "Head"; "Hips" has no slash, so the
            // index is -1, the name starts at 0 and the root is the parent.
            int slash = path.LastIndexOf('/');
            var parent = slash < 0 ? root.transform : root.transform.Find(path[..slash])!;
            var part = new GameObject(path[(slash + 1)..]);
            part.transform.SetParent(parent, false);
        }
        root.AddComponent<Beat>();
        return root;
    }

    public int Run(string[] args)
    {
        const int objects = 200, frames = 5000;
        using var host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "rr-bench-animation") });
        var idle = Clip("Idle", 1.3f, 0f);
        var wave = Clip("Wave", 0.7f, 10f);
        for (int i = 0; i < objects; i++)
        {
            var rig = Rig(i);
            if (i % 2 == 0)
            {
                var p = rig.AddComponent<AnimationPlayer>();
                p.clip = i % 4 == 0 ? idle : wave;
                // Speeds run from 0.8 to 1.4, so the players drift out of step; rig 10 gets 1.1.
                p.speed = 0.8f + i % 7 * 0.1f;
                p.Play();
            }
            else
            {
                var m = rig.AddComponent<AnimationStateMachine>();
                m.AddLayer("Body").State("Idle", idle).State("Wave", wave);
                m.AddLayer("Arms").State("Wave", wave);
                m.Play(AnimationStateMachine.StringToHash(i % 3 == 0 ? "Body.Wave" : "Body.Idle"));
            }
        }
        // The result is divided by the number of rigs, so an inactive one would make the cost look
        // too low.
        if (host.Animation.ActiveCount != objects) throw new InvalidOperationException($"animation bench - {host.Animation.ActiveCount} animated objects, expected {objects}");

        var (ns, bytes) = Measure.Run(200, frames, () => host.Frame(1f / 60f));
        double perObjectFrame = ns / frames / objects;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"animation: {perObjectFrame:F1} ns per animated object-frame, {bytes / frames} B allocated per frame"));
        return 0;
    }
}
