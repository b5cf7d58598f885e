using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// A ribbon along the recent positions of its object: a point is kept whenever the object has moved
/// <see cref="minVertexDistance"/>, and lives <see cref="time"/> seconds. Width and colour run from
/// the head (start) to the tail (end). Simulated by the host each frame; storage is fixed at
/// <see cref="maxPositions"/> points (the oldest are dropped first), so steady play allocates nothing.
/// </summary>
public sealed class TrailRenderer : Renderer, ICloneCallback, IPreparesAhead
{
    /// <summary>Seconds a point lives.</summary>
    public float time = 1f;
    public float minVertexDistance = 0.1f;
    public float startWidth = 1f;
    public float endWidth;
    public float widthMultiplier = 1f;
    public Color startColor = Color.White;
    public Color endColor = new(1f, 1f, 1f, 0f);
    /// <summary>Colour from head (0) to tail (1); when set it replaces start and end colours.</summary>
    public Gradient? colorGradient;
    /// <summary>New points are added only while emitting; the old ones still fade out.</summary>
    public bool emitting = true;
    /// <summary>Destroys its object once the trail has emptied after having points.</summary>
    public bool autodestruct;
    public bool useUnscaledTime;
    public int maxPositions = 256;

    Vector3[] _points = Array.Empty<Vector3>();
    float[] _born = Array.Empty<float>();
    int _first, _count;
    float _clock;
    bool _hadPoints;

    /// <summary>Points kept (oldest first), not counting the live head at the object.</summary>
    public int positionCount => _count;

    /// <summary>Point <paramref name="index"/>, 0 the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"TrailRenderer.GetPosition - index {index} is not below {_count}");
        return _points[(_first + index) % _points.Length];
    }

    /// <summary>Seconds since point <paramref name="index"/> was added.</summary>
    public float GetAge(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"TrailRenderer.GetAge - index {index} is not below {_count}");
        return _clock - _born[(_first + index) % _born.Length];
    }

    /// <summary>Width at <paramref name="t"/> along the trail (0 head, 1 tail).</summary>
    public float WidthAt(float t) => (startWidth + (endWidth - startWidth) * Mathx.Clamp01(t)) * widthMultiplier;

    /// <summary>Colour at <paramref name="t"/> along the trail (0 head, 1 tail).</summary>
    public Color ColorAt(float t) => colorGradient is { } g ? g.Evaluate(t) : Color.Lerp(startColor, endColor, t);

    /// <summary>Forgets every point (after a teleport, so no streak is drawn).</summary>
    public void Clear() { _first = 0; _count = 0; }

    /// <summary>Adds a point now, whatever the distance moved.</summary>
    public void AddPosition(Vector3 position)
    {
        if (_points.Length == 0) MakeStorage();
        if (_count == _points.Length) { _first = (_first + 1) % _points.Length; _count--; }
        int i = (_first + _count) % _points.Length;
        _points[i] = position;
        _born[i] = _clock;
        _count++;
        _hadPoints = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    internal void Simulate(float dt)
    {
        if (dt > 0f) _clock += dt;
        float life = MathF.Max(0f, time);
        while (_count > 0 && _clock - _born[_first] > life)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (emitting)
        {
            Vector3 p = transform.position;
            if (_count == 0 || Vector3.DistanceSquared(p, _points[(_first + _count - 1) % _points.Length]) >= minVertexDistance * minVertexDistance)
                AddPosition(p);
        }
        if (autodestruct && _hadPoints && _count == 0 && !emitting) EngineObject.Destroy(gameObject);
    }

    void MakeStorage()
    {
        int cap = Math.Max(2, maxPositions);
        _points = new Vector3[cap];
        _born = new float[cap];
    }

    // The point buffer is made with the scene, so a trail first drawn in play (a pickup's flight) allocates nothing.
    void IPreparesAhead.PrepareAhead()
    {
        if (_points.Length == 0) MakeStorage();
    }

    void ICloneCallback.OnCloned(Component original)
    {
        ResetRegistration();
        _points = Array.Empty<Vector3>();
        _born = Array.Empty<float>();
        _first = _count = 0;
        _clock = 0f;
        _hadPoints = false;
    }
}
