namespace RicketyRails.Engine;

/// <summary>
/// What a host draws: its enabled cameras, lights and renderers, the scene's look and the quality
/// level. Each frame (after the tweens) it simulates particles and trails, so drawing is a pure
/// read that a backend may do or skip (headless). Registration is O(1) and allocation-free in steady play.
/// </summary>
public sealed class RenderSystem
{
    readonly GameHost _host;
    readonly List<Camera> _cameras = new();
    readonly List<Light> _lights = new();
    readonly List<MeshRenderer> _meshes = new();
    readonly List<ParticleSystem> _particles = new();
    readonly List<TrailRenderer> _trails = new();
    int _quality = QualitySettings.FANTASTIC;
    uint _particleSerial;

    internal RenderSystem(GameHost host)
    {
        _host = host;
    }

    public RenderSettingsState Settings { get; } = new();

    /// <summary>0 (Fast) or 1 (Fantastic); other values are clamped.</summary>
    public int QualityLevel
    {
        get => _quality;
        set => _quality = Math.Clamp(value, QualitySettings.FAST, QualitySettings.FANTASTIC);
    }

    /// <summary>Enabled cameras, in drawing order (by depth, stable).</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshes;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;
    public IReadOnlyList<TrailRenderer> Trails => _trails;

    /// <summary>Bumped whenever a static renderer comes or goes (the backend rebuilds its batches then).</summary>
    public int StaticVersion { get; private set; }

    /// <summary>Draw calls of the last drawn frame, as the backend counted them (0 headless).</summary>
    public int DrawCalls { get; set; }

    /// <summary>The sun: the first enabled directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in _lights) if (l.type == LightType.Directional) return l;
            return null;
        }
    }

    internal uint NextParticleSeed()
    {
        _particleSerial++;
        // Mix the host seed with the serial so systems differ but runs repeat.
        uint x = (uint)_host.Options.Seed * 2654435761u ^ _particleSerial * 2246822519u;
        x ^= x >> 15; x *= 2654435761u; x ^= x >> 13;
        return x == 0 ? 1u : x;
    }

    internal void Register(Camera c)
    {
        if (_cameras.Contains(c)) return;
        _cameras.Add(c);
    }

    internal void Unregister(Camera c) => _cameras.Remove(c);
    internal void Register(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Unregister(Light l) => _lights.Remove(l);

    internal void Register(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m:
                if (Add(_meshes, m)) { m.registeredStatic = m.isStatic; if (m.isStatic) StaticVersion++; }
                break;
            case ParticleSystem p: Add(_particles, p); break;
            case TrailRenderer t: Add(_trails, t); break;
        }
    }

    internal void Unregister(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m:
                if (Remove(_meshes, m) && m.registeredStatic) StaticVersion++;
                break;
            case ParticleSystem p: Remove(_particles, p); break;
            case TrailRenderer t: Remove(_trails, t); break;
        }
    }

    static bool Add<T>(List<T> list, T r) where T : Renderer
    {
        int s = r.renderSlot;
        if (s >= 0 && s < list.Count && ReferenceEquals(list[s], r)) return false;
        r.renderSlot = list.Count;
        list.Add(r);
        return true;
    }

    static bool Remove<T>(List<T> list, T r) where T : Renderer
    {
        int s = r.renderSlot;
        if (s < 0 || s >= list.Count || !ReferenceEquals(list[s], r)) return false;
        int last = list.Count - 1;
        if (s != last)
        {
            var moved = list[last];
            list[s] = moved;
            moved.renderSlot = s;
        }
        list.RemoveAt(last);
        r.renderSlot = -1;
        return true;
    }

    /// <summary>
    /// Takes up changes of <see cref="Renderer.isStatic"/> since the last call (code often sets the
    /// flag after adding the component); the backend calls this before drawing.
    /// </summary>
    public void RefreshStaticFlags()
    {
        for (int i = 0; i < _meshes.Count; i++)
        {
            var m = _meshes[i];
            if (m.isStatic == m.registeredStatic) continue;
            m.registeredStatic = m.isStatic;
            StaticVersion++;
        }
    }

    /// <summary>A scene is about to be built: its look starts from the defaults.</summary>
    internal void OnSceneLoading() => Settings.Reset();

    internal void Advance(float scaledDt, float unscaledDt)
    {
        SortCameras();
        // Index loops: a list may shrink if a simulation finishes an object (autodestruct is deferred, so not today).
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            p.Simulate(p.useUnscaledTime ? unscaledDt : scaledDt);
        }
        for (int i = 0; i < _trails.Count; i++)
        {
            var t = _trails[i];
            t.Simulate(t.useUnscaledTime ? unscaledDt : scaledDt);
        }
    }

    // Insertion sort: stable, allocation-free, and the list is almost always already sorted.
    void SortCameras()
    {
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].depth > c.depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }
    }
}
