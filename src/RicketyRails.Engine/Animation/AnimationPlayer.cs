namespace RicketyRails.Engine;

/// <summary>
/// Plays key-framed clips on its object and the object's descendants: a default <see cref="clip"/>
/// and named <see cref="clips"/>, in scaled time (or unscaled), at <see cref="speed"/>. Events of
/// the playing clip call operations by name on this object's components, once per pass, in order,
/// also when one frame passes several. The pose is applied after the frame callbacks.
/// </summary>
public sealed class AnimationPlayer : AnimatedComponent, IAfterLoad
{
    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? clip;
    /// <summary>Further clips, played by their names.</summary>
    public AnimationClip[] clips = Array.Empty<AnimationClip>();
    /// <summary>Plays the default clip from the start whenever the component is enabled.</summary>
    public bool playAutomatically;
    /// <summary>Time multiplier; below 0 runs time back toward the start (without events).</summary>
    public float speed = 1f;

    AnimationClip? _current;
    double _time;
    bool _playing;
    bool _fresh;
    readonly List<ClipBinding> _bindings = new();

    /// <summary>True from a play until a stop, or until a clip that plays once reaches its end.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while the clip named <paramref name="clipName"/> plays.</summary>
    public bool IsPlayingClip(string clipName) => _playing && _current is not null && _current.name == clipName;

    /// <summary>The clip last played (it may have stopped).</summary>
    public AnimationClip? CurrentClip => _current;

    /// <summary>Seconds played of the current clip (unwrapped: a loop counts on past its length).</summary>
    public float time
    {
        get => (float)_time;
        set { _time = Math.Max(0f, value); _fresh = true; playGeneration++; }
    }

    /// <summary>Played time over the clip's length (1.5 is half-way through the second pass).</summary>
    public float normalizedTime
    {
        get
        {
            float len = _current?.Length ?? 0f;
            return len > 0f ? (float)(_time / len) : 0f;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (playAutomatically && clip is not null) Play();
    }

    /// <summary>Plays the default clip from its start; false (logged) when there is none.</summary>
    public bool Play()
    {
        if (clip is null)
        {
            Log.Error($"{Label} - has no default clip to play");
            return false;
        }
        return Play(clip);
    }

    /// <summary>Plays the clip of that name from its start; an unknown name is logged and returns false.</summary>
    public bool Play(string clipName)
    {
        var c = GetClip(clipName);
        if (c is null)
        {
            Log.Error($"{Label} - has no clip named '{clipName}'");
            return false;
        }
        return Play(c);
    }

    /// <summary>Plays <paramref name="c"/> from its start (it need not be one of this player's clips).</summary>
    public bool Play(AnimationClip c)
    {
        ArgumentNullException.ThrowIfNull(c);
        _current = c;
        _time = 0;
        _playing = true;
        _fresh = true;
        playGeneration++;
        return true;
    }

    /// <summary>Stops playing and rewinds; the pose stays as it is.</summary>
    public void Stop()
    {
        _playing = false;
        _time = 0;
        playGeneration++;
    }

    /// <summary>Stops when the clip named <paramref name="clipName"/> is the one playing.</summary>
    public void Stop(string clipName)
    {
        if (_current is not null && _current.name == clipName) Stop();
    }

    /// <summary>The default or a named clip by name, or null.</summary>
    public AnimationClip? GetClip(string clipName)
    {
        foreach (var c in clips)
            if (c is not null && c.name == clipName) return c;
        return clip is not null && clip.name == clipName ? clip : null;
    }

    /// <summary>Adds a named clip (replacing one of the same name).</summary>
    public void AddClip(AnimationClip c)
    {
        ArgumentNullException.ThrowIfNull(c);
        for (int i = 0; i < clips.Length; i++)
            if (clips[i]?.name == c.name) { clips[i] = c; return; }
        clips = [.. clips, c];
    }

    /// <summary>Applies the current clip's pose at the current time now.</summary>
    public void Sample()
    {
        if (_current is null) return;
        var compiled = _current.Compiled();
        Binding(compiled).Sample(ClipClock.LocalTime(_time, compiled.length, compiled.wrapMode));
    }

    /// <summary>Resolves the clips' paths again (after the object's children changed).</summary>
    public void Rebind() => ResetBindings();

    internal override void ResetBindings()
    {
        _bindings.Clear();
        _bound = false;
    }

    bool _bound;

    public override void Prepare()
    {
        if (_bound) return;
        // Every clip bound on the first frame, so switching clips later allocates nothing.
        _bound = true;
        if (clip is not null) Binding(clip.Compiled());
        foreach (var c in clips) if (c is not null) Binding(c.Compiled());
    }

    internal override void Tick(float dt)
    {
        Prepare();
        if (!_playing || _current is null) return;
        var compiled = _current.Compiled();
        double from = _time;
        double to = Math.Max(0.0, from + (double)dt * speed);
        _time = to;
        bool includeStart = _fresh;
        _fresh = false;
        int generation = playGeneration;
        if (to > from || includeStart) ClipClock.FireEvents(this, compiled, compiled.wrapMode, from, to, includeStart);
        if (playGeneration != generation)
        {
            // An event played or stopped something: show the new clip's first pose, or leave the pose.
            if (_playing && _current is not null) Sample();
            return;
        }
        if (compiled.wrapMode == WrapMode.Once && _time >= compiled.length)
        {
            _time = compiled.length;
            _playing = false;
        }
        Binding(compiled).Sample(ClipClock.LocalTime(_time, compiled.length, compiled.wrapMode));
    }

    ClipBinding Binding(CompiledClip compiled)
    {
        for (int i = 0; i < _bindings.Count; i++)
            if (_bindings[i].source == compiled) return _bindings[i];
        // Recompiled clips leave stale bindings behind; a player uses few clips, so drop them all.
        if (_bindings.Count > 16) _bindings.Clear();
        var b = ClipBinding.Bind(compiled, transform, Label);
        _bindings.Add(b);
        return b;
    }

    void IAfterLoad.OnAfterLoad()
    {
        clip?.Validate();
        foreach (var c in clips)
        {
            if (c is null) throw new ArgumentException($"{Label} - clips holds an empty entry");
            c.Validate();
        }
    }
}
