using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The flash of a checkpoint being reached: fades and shrinks away.</summary>
public class MidPointFlash : PooledEffect
{
    public float time = 0.2f;

    Action? _end;

    protected override void Begin()
    {
        _end ??= End;
        transform.localScale *= GameOptions.Current.FlashScale;
        var shrink = transform.TweenScale(Vector3.Zero, time).SetEase(Ease.Linear);
        if (EffectRenderer is { } r) r.TweenAlpha(0f, time).SetEase(Ease.Linear).OnComplete(_end);
        else shrink.OnComplete(_end); // nothing to fade: the flash still ends
    }

    public void Back() => transform.TweenScale(Vector3.Zero, 0.1f).SetEase(Ease.Linear);
}
