using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Short sounds: a template carrying an audio source is cloned at the event's place, with no
/// rotation, and its clone ends after the length of its clip (pooled, so steady play makes no garbage).
/// </summary>
public static class OneShot
{
    /// <summary>Plays <paramref name="template"/> at <paramref name="position"/>; returns the clone, or null when there is no template.</summary>
    public static GameObject? Play(GameObject? template, Vector3 position, float? pitch = null)
    {
        if (template is null) return null;
        var source = template.GetComponent<AudioSource>();
        float length = source?.clip?.length ?? 0f;
        var clone = ClonePool.Instance.Spawn(template, position, Quaternion.Identity, length, null,
            pitch is { } p ? SetPitch(p) : null);
        var s = clone.GetComponent<AudioSource>();
        if (s is not null && !s.isPlaying) s.Play();
        return clone;
    }

    // One delegate per pitch would allocate; the pitch goes through a field instead.
    [ThreadStatic] static float _pendingPitch;
    static readonly Action<GameObject> ApplyPitch = static go =>
    {
        var s = go.GetComponent<AudioSource>();
        if (s is not null) s.pitch = _pendingPitch;
    };

    static Action<GameObject> SetPitch(float p)
    {
        _pendingPitch = p;
        return ApplyPitch;
    }

    /// <summary>One entry of <paramref name="templates"/> chosen uniformly at random (an empty entry plays nothing).</summary>
    public static GameObject? PlayRandom(GameObject?[]? templates, Vector3 position, float minPitch, float maxPitch)
    {
        if (templates is null || templates.Length == 0) return null;
        var pick = templates[Rand.Range(0, templates.Length)];
        if (pick is null) return null;
        return Play(pick, position, Rand.Range(minPitch, maxPitch));
    }
}
