namespace RicketyRails.Engine;

/// <summary>How a track moves from a key to the next one.</summary>
public enum KeyInterpolation
{
    /// <summary>Use the track's interpolation (on a key); smooth (on a track).</summary>
    Default = 0,
    /// <summary>A straight line to the next key.</summary>
    Linear,
    /// <summary>A cubic with automatic tangents: flat at the ends and at turning points, so it never overshoots.</summary>
    Smooth,
    /// <summary>Holds the key's value until the next key.</summary>
    Step,
}

/// <summary>One key of a track: a time in seconds and one value per animated component.</summary>
public sealed class AnimationKey
{
    public float t;
    public float[] v = Array.Empty<float>();
    /// <summary>Interpolation of the segment that starts at this key.</summary>
    public KeyInterpolation interpolation;

    public AnimationKey() { }

    public AnimationKey(float time, float[] values, KeyInterpolation interpolation = KeyInterpolation.Default)
    {
        t = time;
        v = values;
        this.interpolation = interpolation;
    }
}

/// <summary>
/// Values over time for one property of the object at <see cref="path"/> (relative to the animated
/// object, "" for itself, "Body/Arm" below it). Properties and their value counts:
/// "position", "rotation" (Euler degrees), "scale": 3, or one axis with ".x", ".y", ".z" (1; the
/// other axes keep their current values); "active": 1 (on at 0.5 and above, never interpolated);
/// "color": 4 (r, g, b, a) and "alpha": 1, on the object's renderer material or <see cref="IColorTarget"/>.
/// </summary>
public sealed class AnimationTrack
{
    public string path = "";
    public string property = "";
    public KeyInterpolation interpolation = KeyInterpolation.Smooth;
    public List<AnimationKey> keys = new();

    /// <summary>Adds a key of one value and returns the track for chaining (keys may come in any order).</summary>
    public AnimationTrack Key(float time, float value, KeyInterpolation interpolation = KeyInterpolation.Default)
        => Key(time, new[] { value }, interpolation);

    public AnimationTrack Key(float time, System.Numerics.Vector3 value, KeyInterpolation interpolation = KeyInterpolation.Default)
        => Key(time, new[] { value.X, value.Y, value.Z }, interpolation);

    public AnimationTrack Key(float time, Color value, KeyInterpolation interpolation = KeyInterpolation.Default)
        => Key(time, new[] { value.r, value.g, value.b, value.a }, interpolation);

    public AnimationTrack Key(float time, float[] values, KeyInterpolation interpolation = KeyInterpolation.Default)
    {
        keys.Add(new AnimationKey(time, values, interpolation));
        return this;
    }
}

/// <summary>A call by name at a time of a clip, made on the components of the animated object.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string function = "";

    public AnimationEvent() { }
    public AnimationEvent(float time, string function) { this.time = time; this.function = function; }
}

/// <summary>What a clip does at its end.</summary>
public enum WrapMode
{
    /// <summary>Plays to the end, holds the last pose and stops.</summary>
    Once = 0,
    /// <summary>Starts again from the beginning.</summary>
    Loop,
    /// <summary>Runs back to the beginning, then forward again, for ever.</summary>
    PingPong,
    /// <summary>Holds the last pose and keeps playing (time goes on counting).</summary>
    ClampForever,
}

/// <summary>A colour an animation can drive other than a renderer's material (interface images, texts).</summary>
public interface IColorTarget
{
    Color color { get; set; }
}
