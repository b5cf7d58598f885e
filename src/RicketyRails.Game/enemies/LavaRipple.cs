using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A ring on the lava that spreads and fades; it ends when faded (back to its pool when it came from one).</summary>
public class LavaRipple : PooledEffect
{
    public float time = 2.0f;
    public GameObject? lavaSplashAudio;

    Action? _faded;

    protected override void PrepareEffect() => _faded ??= base.End;

    protected override void Begin()
    {
        _faded ??= base.End;
        OneShot.Play(lavaSplashAudio, transform.position);
        transform.localScale = new Vector3(0.1f, 0.1f, 0.1f);
        transform.TweenScale(OwnScale, time).SetEase(Ease.OutCubic);
        if (EffectRenderer is { } r) r.TweenAlpha(0f, time).SetEase(Ease.Linear).OnComplete(_faded);
    }

    /// <summary>Removes the ripple's parent object (and the ripple with it).</summary>
    public override void End()
    {
        if (transform.parent is { } p) Destroy(p.gameObject);
        else base.End();
    }
}
