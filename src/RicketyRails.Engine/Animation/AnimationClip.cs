namespace RicketyRails.Engine;

/// <summary>
/// A key-framed animation: tracks on an object and its descendants, events, a length and a wrap
/// mode. Written in scene data as a plain object or built in code:
/// <code>
/// { "name": "Wave", "length": 1, "wrapMode": "Loop",
///   "tracks": [ { "path": "Arm", "property": "rotation.z", "interpolation": "Smooth",
///                 "keys": [ { "t": 0, "v": [0] }, { "t": 0.5, "v": [80] }, { "t": 1, "v": [0] } ] } ],
///   "events": [ { "time": 0.5, "function": "WaveTop" } ] }
/// </code>
/// <c>new AnimationClip("Wave", 1, WrapMode.Loop).Track("Arm", "rotation.z").Key(0, 0).Key(0.5f, 80).Key(1, 0);</c>
/// Clips are shared assets: clones and players never change them. The first use compiles the
/// lists into flat arrays; after editing the lists directly, call <see cref="MarkChanged"/>.
/// </summary>
public sealed class AnimationClip : IAsset
{
    public string name = "Clip";
    /// <summary>Seconds; 0 or less means the time of the last key or event.</summary>
    public float length;
    public WrapMode wrapMode = WrapMode.Once;
    public List<AnimationTrack> tracks = new();
    public List<AnimationEvent> events = new();

    CompiledClip? _compiled;
    bool _reportedBroken;

    public AnimationClip() { }

    public AnimationClip(string name, float length = 0f, WrapMode wrapMode = WrapMode.Once)
    {
        this.name = name;
        this.length = length;
        this.wrapMode = wrapMode;
    }

    /// <summary>Adds a track for <paramref name="property"/> of the object at <paramref name="path"/> and returns it for its keys.</summary>
    public AnimationTrack Track(string path, string property, KeyInterpolation interpolation = KeyInterpolation.Smooth)
    {
        var t = new AnimationTrack { path = path, property = property, interpolation = interpolation };
        tracks.Add(t);
        _compiled = null;
        return t;
    }

    /// <summary>Adds an event that calls <paramref name="function"/> at <paramref name="time"/> seconds.</summary>
    public AnimationClip Event(float time, string function)
    {
        events.Add(new AnimationEvent(time, function));
        _compiled = null;
        return this;
    }

    /// <summary>Drops the compiled form so the next use reads the lists again.</summary>
    public void MarkChanged()
    {
        _compiled = null;
        _reportedBroken = false;
    }

    /// <summary>The playing length in seconds.</summary>
    public float Length => Compiled().length;

    /// <summary>Poses <paramref name="root"/> and its descendants as the clip has them at <paramref name="time"/> seconds (a template's rest pose, a preview). Binds anew on each call.</summary>
    public void Apply(GameObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        var compiled = Compiled();
        ClipBinding.Bind(compiled, root.transform, $"AnimationClip '{name}'").Sample(ClipClock.LocalTime(time, compiled.length, compiled.wrapMode));
    }

    /// <summary>Checks the clip; throws <see cref="ArgumentException"/> naming the clip, track and key at fault.</summary>
    public void Validate()
    {
        _compiled = CompiledClip.Build(this);
        _reportedBroken = false;
    }

    /// <summary>The compiled clip; a clip with bad data is logged once and plays as an empty clip.</summary>
    internal CompiledClip Compiled()
    {
        if (_compiled is not null) return _compiled;
        try { _compiled = CompiledClip.Build(this); }
        catch (ArgumentException e)
        {
            if (!_reportedBroken) Log.Error(e.Message);
            _reportedBroken = true;
            _compiled = CompiledClip.Empty(this);
        }
        return _compiled;
    }

    public override string ToString() => name;
}
