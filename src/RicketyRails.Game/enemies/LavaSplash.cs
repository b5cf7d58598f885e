using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A splash that rises out of the lava and sinks back, then ends.</summary>
public class LavaSplash : PooledEffect
{
    public float time = 0.1f;
    /// <summary>A sound object played where the splash rises (may be empty); it outlives the short splash.</summary>
    public GameObject? splashAudio;

    static readonly Vector3 Flat = new(1f, 0f, 1f);
    Action? _shrink, _end;

    protected override void PrepareEffect()
    {
        _shrink ??= Shrink;
        _end ??= End;
    }

    protected override void Begin()
    {
        _shrink ??= Shrink;
        _end ??= End;
        OneShot.Play(splashAudio, transform.position);
        transform.localScale = Flat;
        transform.TweenScale(OwnScale, time).SetEase(Ease.InOutCubic).OnComplete(_shrink);
    }

    void Shrink() => transform.TweenScale(Flat, time).SetEase(Ease.Linear).OnComplete(_end);
}
