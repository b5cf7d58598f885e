namespace RicketyRails.Engine;

/// <summary>
/// A character's animation state machine: layers of states, each a clip that loops or holds its
/// end and then may go on to a next state. A state is addressed by the identifier of its full
/// path "Layer.State" (<see cref="StringToHash"/>); its short name's identifier is accepted too.
/// Every layer starts in its default state when the machine is first enabled; layers are applied
/// in order, so a later layer's tracks win. The events of the playing states fire as a player's do.
/// </summary>
public sealed class AnimationStateMachine : AnimatedComponent, IAfterLoad
{
    public List<AnimationLayer> layers = new();
    /// <summary>Time multiplier of every layer (0 freezes the pose).</summary>
    public float speed = 1f;

    struct LayerRun
    {
        public int state;
        public double time;
        public bool fresh;
    }

    LayerRun[] _run = Array.Empty<LayerRun>();
    int[][] _fullHashes = Array.Empty<int[]>();
    int[][] _shortHashes = Array.Empty<int[]>();
    int[][] _next = Array.Empty<int[]>();
    ClipBinding?[][] _bindings = Array.Empty<ClipBinding?[]>();
    int _shape = -1;
    HashSet<long>? _reported;

    /// <summary>The identifier of a state's full path ("Base.Idle") or name: a stable hash, the same in every run.</summary>
    public static int StringToHash(string name) => AnimationHash.Of(name);

    public int layerCount => layers.Count;

    /// <summary>Adds a layer and returns it for its states.</summary>
    public AnimationLayer AddLayer(string layerName)
    {
        var l = new AnimationLayer { name = layerName };
        layers.Add(l);
        return l;
    }

    /// <summary>The index of the layer of that name, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        for (int i = 0; i < layers.Count; i++) if (layers[i].name == layerName) return i;
        return -1;
    }

    /// <summary>
    /// Plays the state <paramref name="stateId"/> in <paramref name="layer"/> (-1: the first layer
    /// that has it) from <paramref name="normalizedTime"/> of its clip. Without a time, a state that
    /// already plays goes on and another starts from its beginning. An unknown state or layer is
    /// logged (once per identifier) and returns false.
    /// </summary>
    public bool Play(int stateId, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        EnsureBuilt();
        if (layer >= layers.Count || layer < -1)
        {
            if (FirstReport(((long)(layer + 2) << 32) | (uint)stateId)) Log.Error($"{Label} - has no layer {layer} (it has {layers.Count})");
            return false;
        }
        int l = layer, found = layer >= 0 ? Find(layer, stateId) : -1;
        if (layer < 0)
        {
            // A full path names one state; a short name may be in several layers: the first wins.
            for (l = 0; l < layers.Count; l++) if ((found = Find(l, stateId, fullOnly: true)) >= 0) break;
            if (found < 0)
                for (l = 0; l < layers.Count; l++) if ((found = Find(l, stateId)) >= 0) break;
        }
        if (found < 0)
        {
            if (FirstReport(((long)(layer + 2) << 32) | (uint)stateId))
                Log.Error(layer >= 0
                    ? $"{Label} - layer '{layers[layer].name}' has no state with the identifier {stateId}"
                    : $"{Label} - has no state with the identifier {stateId}");
            return false;
        }
        ref var run = ref _run[l];
        bool keepGoing = float.IsNegativeInfinity(normalizedTime) && run.state == found;
        if (keepGoing) return true;
        run.state = found;
        float len = LengthOf(layers[l].states[found]);
        run.time = float.IsFinite(normalizedTime) ? Math.Max(0.0, (double)normalizedTime * len) : 0.0;
        run.fresh = true;
        playGeneration++;
        return true;
    }

    /// <summary>Plays a state by its full path or name (hashed here; prefer cached identifiers on hot paths).</summary>
    public bool Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>What <paramref name="layer"/> plays now; an unknown layer is logged and gives an empty value.</summary>
    public AnimationStateInfo GetCurrentStateInfo(int layer)
    {
        EnsureBuilt();
        if ((uint)layer >= (uint)layers.Count)
        {
            if (FirstReport(long.MinValue + layer)) Log.Error($"{Label} - GetCurrentStateInfo - has no layer {layer} (it has {layers.Count})");
            return default;
        }
        var run = _run[layer];
        if (run.state < 0) return default;
        var s = layers[layer].states[run.state];
        float len = LengthOf(s);
        return new AnimationStateInfo
        {
            fullPathHash = _fullHashes[layer][run.state],
            shortNameHash = _shortHashes[layer][run.state],
            normalizedTime = len > 0f ? (float)(run.time / len) : 0f,
            length = len,
            loop = s.loop,
            speed = s.speed * speed,
        };
    }

    /// <summary>True when <paramref name="layer"/> has a state with that identifier.</summary>
    public bool HasState(int layer, int stateId)
    {
        EnsureBuilt();
        return (uint)layer < (uint)layers.Count && Find(layer, stateId) >= 0;
    }

    /// <summary>Resolves the clips' paths again (after the object's children changed).</summary>
    public void Rebind()
    {
        for (int l = 0; l < _bindings.Length; l++) Array.Clear(_bindings[l]);
    }

    internal override void ResetBindings()
    {
        // The clone keeps what plays and when (the rebuild keeps the layers' states); it needs its own bindings.
        _shape = -1;
        _reported = null;
        _bindings = Array.Empty<ClipBinding?[]>();
    }

    internal override void Tick(float dt)
    {
        EnsureBuilt();
        for (int l = 0; l < layers.Count; l++) AdvanceLayer(l, dt);
        for (int l = 0; l < layers.Count; l++) SampleLayer(l);
    }

    void AdvanceLayer(int l, float dt)
    {
        ref var run = ref _run[l];
        if (run.state < 0) return;
        int generation = playGeneration;
        double step = (double)dt * speed * layers[l].states[run.state].speed;
        // A state that ends may hand over to its next one, carrying the time left over.
        for (int hops = 0; hops < 8; hops++)
        {
            var state = layers[l].states[run.state];
            var compiled = state.clip?.Compiled();
            float len = compiled?.length ?? 0f;
            double from = run.time, to = Math.Max(0.0, from + step);
            run.time = to;
            bool includeStart = run.fresh;
            run.fresh = false;
            if (compiled is not null && (to > from || includeStart))
                ClipClock.FireEvents(this, compiled, state.loop ? WrapMode.Loop : WrapMode.ClampForever, from, to, includeStart);
            if (playGeneration != generation) return;
            int next = _next[l][run.state];
            if (state.loop || next < 0 || to < len) return;
            // Show the state's last pose before handing over: the next one may not animate the same parts.
            SampleState(l, run.state, len);
            step = to - len;
            run.state = next;
            run.time = 0;
            run.fresh = true;
        }
    }

    void SampleLayer(int l)
    {
        var run = _run[l];
        if (run.state < 0) return;
        var state = layers[l].states[run.state];
        if (state.clip is null) return;
        SampleState(l, run.state, ClipClock.LocalTime(run.time, state.clip.Compiled().length, state.loop ? WrapMode.Loop : WrapMode.ClampForever));
    }

    void SampleState(int l, int s, float localTime)
    {
        var clip = layers[l].states[s].clip;
        if (clip is null) return;
        var compiled = clip.Compiled();
        ref var binding = ref _bindings[l][s];
        if (binding is null || binding.source != compiled) binding = ClipBinding.Bind(compiled, transform, Label);
        binding.Sample(localTime);
    }

    static float LengthOf(AnimationState s) => s.clip?.Compiled().length ?? 0f;

    int Find(int layer, int stateId, bool fullOnly = false)
    {
        var full = _fullHashes[layer];
        for (int i = 0; i < full.Length; i++) if (full[i] == stateId) return i;
        if (fullOnly) return -1;
        var shortH = _shortHashes[layer];
        for (int i = 0; i < shortH.Length; i++) if (shortH[i] == stateId) return i;
        return -1;
    }

    // Callers ask every frame; each fault is reported once, and its message built only then.
    bool FirstReport(long key) => (_reported ??= new HashSet<long>()).Add(key);

    int Shape()
    {
        int h = layers.Count;
        foreach (var l in layers) h = h * 31 + (l?.states?.Count ?? 0);
        return h;
    }

    public override void Prepare() => EnsureBuilt();

    /// <summary>Builds the identifiers and per-layer state when the layers are new or have changed.</summary>
    void EnsureBuilt()
    {
        int shape = Shape();
        if (shape == _shape && _run.Length == layers.Count) return;
        var oldRun = _run;
        int n = layers.Count;
        _run = new LayerRun[n];
        _fullHashes = new int[n][];
        _shortHashes = new int[n][];
        _next = new int[n][];
        _bindings = new ClipBinding?[n][];
        for (int l = 0; l < n; l++)
        {
            var layer = layers[l] ?? throw new InvalidOperationException($"{Label} - layer {l} is empty");
            var states = layer.states ?? new List<AnimationState>();
            _fullHashes[l] = new int[states.Count];
            _shortHashes[l] = new int[states.Count];
            _next[l] = new int[states.Count];
            _bindings[l] = new ClipBinding?[states.Count];
            for (int s = 0; s < states.Count; s++)
            {
                _fullHashes[l][s] = AnimationHash.Of(layer.name + "." + states[s].name);
                _shortHashes[l][s] = AnimationHash.Of(states[s].name);
            }
            for (int s = 0; s < states.Count; s++)
            {
                string next = states[s].next;
                _next[l][s] = string.IsNullOrEmpty(next) ? -1 : states.FindIndex(x => x.name == next);
                if (!string.IsNullOrEmpty(next) && _next[l][s] < 0)
                    Log.Error($"{Label} - state '{layer.name}.{states[s].name}' goes on to '{next}', which layer '{layer.name}' does not have");
            }
            int start = string.IsNullOrEmpty(layer.defaultState) ? 0 : states.FindIndex(x => x.name == layer.defaultState);
            if (start < 0)
            {
                Log.Error($"{Label} - layer '{layer.name}' starts in '{layer.defaultState}', which it does not have");
                start = 0;
            }
            // Bound with the rest of the set-up, so the first jump or landing of a ride allocates nothing.
            for (int s = 0; s < states.Count; s++)
                if (states[s].clip is { } clip) _bindings[l][s] = ClipBinding.Bind(clip.Compiled(), transform, Label);
            bool keep = l < oldRun.Length && oldRun[l].state >= 0 && oldRun[l].state < states.Count;
            _run[l] = keep ? oldRun[l] : new LayerRun { state = states.Count > 0 ? start : -1, time = 0, fresh = true };
        }
        _shape = shape;
    }

    void IAfterLoad.OnAfterLoad()
    {
        for (int l = 0; l < layers.Count; l++)
        {
            var layer = layers[l] ?? throw new ArgumentException($"{Label} - layer {l} is empty");
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var s in layer.states)
            {
                if (s is null || string.IsNullOrWhiteSpace(s.name)) throw new ArgumentException($"{Label} - layer '{layer.name}' has a state without a name");
                if (!names.Add(s.name)) throw new ArgumentException($"{Label} - layer '{layer.name}' has two states named '{s.name}'");
                s.clip?.Validate();
            }
            foreach (var s in layer.states)
                if (!string.IsNullOrEmpty(s.next) && !names.Contains(s.next))
                    throw new ArgumentException($"{Label} - state '{layer.name}.{s.name}' goes on to '{s.next}', which layer '{layer.name}' does not have");
            if (!string.IsNullOrEmpty(layer.defaultState) && !names.Contains(layer.defaultState))
                throw new ArgumentException($"{Label} - layer '{layer.name}' starts in '{layer.defaultState}', which it does not have");
        }
    }
}
