using System.Numerics;
using System.Runtime.CompilerServices;

namespace RicketyRails.Engine;

/// <summary>What a tween drives; each kind knows how to read its start and write a value.</summary>
internal enum TweenKind : byte
{
    Position, LocalPosition, MoveBy, LocalMoveBy,
    Scale, ScaleX, ScaleY, PunchScale, ShakeLocalPosition,
    Rotation, LocalRotation,
    MaterialColor, MaterialAlpha,
    GraphicColor, GraphicAlpha,
    Float, Vector2, Vector3, Color, PunchVector3, ShakeVector3,
}

/// <summary>
/// One tween's data, pooled by <see cref="TweenEngine"/>. Values of every kind are packed into
/// <see cref="Vector4"/> (a float in x, a colour as r g b a, a rotation as its quaternion).
/// </summary>
internal sealed class TweenState
{
    public TweenEngine? engine;
    public int id;
    public bool dead;
    public bool started;
    public int createdFrame;

    public TweenKind kind;
    public object? target;
    public EngineObject? owner;
    public Transform? transform;
    public Material? material;
    public object? getter, setter;

    public Vector4 from, to;
    public float duration, elapsed, delayLeft;
    public Ease ease;
    public int loops = 1, loopsDone;
    public LoopType loopType;
    public bool unscaled;
    public Action? onComplete;

    // Incremental kinds remember the eased fraction already applied.
    public float appliedFraction;

    // Punch and shake.
    public int vibrato;
    public float elasticity, randomness;
    public bool fadeOut;
    public int segments;
    public Vector3[] points = [];

    /// <summary>Clears a finished tween for the pool; id 0 matches no handle, so old handles stay dead.</summary>
    public void Reset()
    {
        id = 0; dead = true; started = false;
        target = null; owner = null; transform = null; material = null; getter = null; setter = null;
        from = to = default;
        duration = elapsed = delayLeft = 0f;
        loops = 1; loopsDone = 0; loopType = LoopType.Restart;
        unscaled = false; onComplete = null; appliedFraction = 0f;
        vibrato = 0; elasticity = randomness = 0f; fadeOut = false; segments = 0;
    }

    /// <summary>Reads the start values (when the delay has passed, so they are current then).</summary>
    public void CaptureStart(RandomState random)
    {
        switch (kind)
        {
            case TweenKind.Position: from = V4(transform!.position); break;
            case TweenKind.LocalPosition: from = V4(transform!.localPosition); break;
            case TweenKind.MoveBy:
            case TweenKind.LocalMoveBy: appliedFraction = 0f; break;
            case TweenKind.Scale:
            case TweenKind.ScaleX:
            case TweenKind.ScaleY:
            case TweenKind.PunchScale: from = V4(transform!.localScale); break;
            case TweenKind.ShakeLocalPosition:
                from = V4(transform!.localPosition);
                BuildShake(random);
                break;
            case TweenKind.Rotation: PrepareSlerp(transform!.rotation); break;
            case TweenKind.LocalRotation: PrepareSlerp(transform!.localRotation); break;
            case TweenKind.MaterialColor:
            case TweenKind.MaterialAlpha: from = C4(material!.color); break;
            case TweenKind.GraphicColor: from = C4(Unsafe.As<Graphic>(target!).color); break;
            case TweenKind.GraphicAlpha: from = new Vector4(Unsafe.As<Graphic>(target!).color.a, 0, 0, 0); break;
            case TweenKind.Float: from = new Vector4(Unsafe.As<Func<float>>(getter!)(), 0, 0, 0); break;
            case TweenKind.Vector2: { var v = Unsafe.As<Func<Vector2>>(getter!)(); from = new Vector4(v.X, v.Y, 0, 0); break; }
            case TweenKind.Vector3:
            case TweenKind.PunchVector3: from = V4(Unsafe.As<Func<Vector3>>(getter!)()); break;
            case TweenKind.ShakeVector3:
                from = V4(Unsafe.As<Func<Vector3>>(getter!)());
                BuildShake(random);
                break;
            case TweenKind.Color: from = C4(Unsafe.As<Func<Color>>(getter!)()); break;
        }
    }

    void BuildShake(RandomState random)
    {
        segments = TweenShapes.ShakeSegments(duration, vibrato);
        if (points.Length < segments + 1) points = engine?.TakeShakePoints(segments + 1) ?? new Vector3[segments + 1];
        TweenShapes.BuildShake(points, segments, Xyz(to), randomness, fadeOut, random);
    }

    /// <summary>Writes the value at eased fraction <paramref name="e"/> (for punches and shakes, the eased progress through the oscillation).</summary>
    public void Apply(float e)
    {
        switch (kind)
        {
            case TweenKind.Position: transform!.position = Xyz(Mix(e)); break;
            case TweenKind.LocalPosition: transform!.localPosition = Xyz(Mix(e)); break;
            case TweenKind.MoveBy:
                {
                    var step = Xyz(to) * (e - appliedFraction);
                    appliedFraction = e;
                    // A root's world position is its local one; skipping the world read saves a matrix rebuild.
                    if (transform!.parent is null) transform.localPosition += step;
                    else transform.position += step;
                    break;
                }
            case TweenKind.LocalMoveBy: transform!.localPosition += Xyz(to) * (e - appliedFraction); appliedFraction = e; break;
            case TweenKind.Scale: transform!.localScale = Xyz(Mix(e)); break;
            case TweenKind.ScaleX: { var s = transform!.localScale; s.X = Mix(e).X; transform.localScale = s; break; }
            case TweenKind.ScaleY: { var s = transform!.localScale; s.Y = Mix(e).Y; transform.localScale = s; break; }
            case TweenKind.PunchScale: transform!.localScale = Xyz(from) + Xyz(to) * TweenShapes.Punch(e, vibrato, elasticity); break;
            case TweenKind.ShakeLocalPosition: transform!.localPosition = Xyz(from) + Shake(e); break;
            case TweenKind.Rotation: transform!.rotation = Slerp(e); break;
            case TweenKind.LocalRotation: transform!.localRotation = Slerp(e); break;
            case TweenKind.MaterialColor: material!.color = Col(Mix(e)); break;
            case TweenKind.MaterialAlpha: material!.color.a = Mix(e).W; break;
            case TweenKind.GraphicColor: Unsafe.As<Graphic>(target!).color = Col(Mix(e)); break;
            case TweenKind.GraphicAlpha: Unsafe.As<Graphic>(target!).color.a = Mix(e).X; break;
            case TweenKind.Float: Unsafe.As<Action<float>>(setter!)(Mix(e).X); break;
            case TweenKind.Vector2: { var v = Mix(e); Unsafe.As<Action<Vector2>>(setter!)(new Vector2(v.X, v.Y)); break; }
            case TweenKind.Vector3: Unsafe.As<Action<Vector3>>(setter!)(Xyz(Mix(e))); break;
            case TweenKind.Color: Unsafe.As<Action<Color>>(setter!)(Col(Mix(e))); break;
            case TweenKind.PunchVector3:
                Unsafe.As<Action<Vector3>>(setter!)(Xyz(from) + Xyz(to) * TweenShapes.Punch(e, vibrato, elasticity));
                break;
            case TweenKind.ShakeVector3: Unsafe.As<Action<Vector3>>(setter!)(Xyz(from) + Shake(e)); break;
        }
    }

    /// <summary>Start and end weighted so that 0 gives the start and 1 the end exactly.</summary>
    Vector4 Mix(float e) => from * (1f - e) + to * e;

    // Spherical interpolation prepared once per tween: the angle between the ends and its sine.
    float _slerpAngle, _slerpInvSin;

    void PrepareSlerp(Quaternion start)
    {
        var end = Q(to);
        float dot = Quaternion.Dot(start, end);
        // The shortest way: turn toward whichever of q and −q is nearer.
        if (dot < 0f) { start = Quaternion.Negate(start); dot = -dot; }
        from = Q4(start);
        dot = MathF.Min(dot, 1f);
        _slerpAngle = MathF.Acos(dot);
        float sin = MathF.Sin(_slerpAngle);
        _slerpInvSin = sin > 1e-5f ? 1f / sin : 0f;
    }

    Quaternion Slerp(float e)
    {
        if (e == 1f) return Q(to);
        if (e == 0f) return Q(from);
        // Nearly equal ends: straight interpolation is exact enough (the setter normalizes).
        if (_slerpInvSin == 0f) return Q(Mix(e));
        float a = MathF.Sin((1f - e) * _slerpAngle) * _slerpInvSin;
        float b = MathF.Sin(e * _slerpAngle) * _slerpInvSin;
        return Q(from * a + to * b);
    }

    Vector3 Shake(float e) => TweenShapes.SampleShake(points, segments, e);

    public static Vector4 V4(Vector3 v) => new(v, 0f);
    public static Vector4 Q4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Vector4 C4(Color c) => new(c.r, c.g, c.b, c.a);
    static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
    static Quaternion Q(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    static Color Col(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
