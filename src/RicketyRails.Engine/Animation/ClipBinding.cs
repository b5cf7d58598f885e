using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// A compiled clip's tracks resolved against one object tree: the transform, renderer or colour
/// target each track writes. Built once per clip and object; sampling allocates nothing.
/// </summary>
internal sealed class ClipBinding
{
    public readonly CompiledClip source;
    readonly Transform?[] _transforms;
    readonly Renderer?[] _renderers;
    readonly IColorTarget?[] _colorTargets;
    // One-axis rotation tracks: the rotation last written and its Euler angles, so the other axes
    // need not be read back from the quaternion while nothing else turns the object.
    readonly Quaternion[] _lastRotation;
    readonly Vector3[] _lastEuler;

    ClipBinding(CompiledClip source, int n)
    {
        this.source = source;
        _transforms = new Transform?[n];
        _renderers = new Renderer?[n];
        _colorTargets = new IColorTarget?[n];
        _lastRotation = new Quaternion[n];
        _lastEuler = new Vector3[n];
    }

    /// <summary>Resolves every track's path below <paramref name="root"/>; a missing object or colour target is a warning and its track is skipped.</summary>
    public static ClipBinding Bind(CompiledClip clip, Transform root, string owner)
    {
        var b = new ClipBinding(clip, clip.tracks.Length);
        for (int i = 0; i < clip.tracks.Length; i++)
        {
            var track = clip.tracks[i];
            var t = root.Find(track.path);
            if (t is null)
            {
                Log.Warning($"{owner} - clip '{clip.name}' animates '{track.path}', which '{root.gameObject.name}' does not have");
                continue;
            }
            if (track.property is TrackProperty.Color or TrackProperty.Alpha)
            {
                var r = t.gameObject.GetComponent<Renderer>();
                var c = r is null ? t.gameObject.GetComponent<IColorTarget>() : null;
                if (r is null && c is null)
                {
                    Log.Warning($"{owner} - clip '{clip.name}' animates the colour of '{t.gameObject.name}', which has no renderer or colour target");
                    continue;
                }
                b._renderers[i] = r;
                b._colorTargets[i] = c;
            }
            b._transforms[i] = t;
        }
        return b;
    }

    /// <summary>Applies the clip's pose at <paramref name="localTime"/> seconds into the clip.</summary>
    public void Sample(float localTime)
    {
        Span<float> v = stackalloc float[4];
        var tracks = source.tracks;
        for (int i = 0; i < tracks.Length; i++)
        {
            var t = _transforms[i];
            if (t is null || t.IsDestroyed) continue;
            var track = tracks[i];
            track.Evaluate(localTime, v);
            switch (track.property)
            {
                case TrackProperty.Position:
                    t.localPosition = Merge(t.localPosition, track.axis, v);
                    break;
                case TrackProperty.Rotation:
                    if (track.axis < 0) t.localRotation = Quat.Euler(v[0], v[1], v[2]);
                    else
                    {
                        var current = t.localRotation;
                        var euler = Merge(current == _lastRotation[i] ? _lastEuler[i] : Quat.ToEuler(current), track.axis, v);
                        t.localRotation = Quat.Euler(euler);
                        _lastRotation[i] = t.localRotation;
                        _lastEuler[i] = euler;
                    }
                    break;
                case TrackProperty.Scale:
                    t.localScale = Merge(t.localScale, track.axis, v);
                    break;
                case TrackProperty.Active:
                    t.gameObject.SetActive(v[0] >= 0.5f);
                    break;
                case TrackProperty.Color:
                    SetColor(i, new Color(v[0], v[1], v[2], v[3]), alphaOnly: false);
                    break;
                case TrackProperty.Alpha:
                    SetColor(i, new Color(0, 0, 0, v[0]), alphaOnly: true);
                    break;
            }
        }
    }

    static Vector3 Merge(Vector3 current, int axis, ReadOnlySpan<float> v) => axis switch
    {
        < 0 => new Vector3(v[0], v[1], v[2]),
        0 => current with { X = v[0] },
        1 => current with { Y = v[0] },
        _ => current with { Z = v[0] },
    };

    void SetColor(int i, Color c, bool alphaOnly)
    {
        if (_renderers[i] is { } r)
        {
            if (r.IsDestroyed) return;
            // The renderer's own copy, so an animated colour never changes a shared material.
            var m = r.material;
            if (m is null) return;
            m.color = alphaOnly ? m.color.WithAlpha(c.a) : c;
        }
        else if (_colorTargets[i] is { } target)
        {
            target.color = alphaOnly ? target.color.WithAlpha(c.a) : c;
        }
    }
}
