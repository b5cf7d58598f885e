using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Short sounds: a template carrying an audio source is cloned at the event's place and removed after its clip.</summary>
public static class OneShot
{
    /// <summary>Clones <paramref name="template"/> at <paramref name="position"/> with no rotation; returns the clone or null when there is no template.</summary>
    public static GameObject? Play(GameObject? template, Vector3 position, float? pitch = null)
    {
        if (template is null) return null;
        var clone = EngineObject.Instantiate(template, position, Quaternion.Identity);
        var source = clone.GetComponent<AudioSource>();
        float length = 0f;
        if (source is not null)
        {
            if (pitch is { } p) source.pitch = p;
            if (!source.isPlaying) source.Play();
            length = source.clip?.length ?? 0f;
        }
        EngineObject.Destroy(clone, length);
        return clone;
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
