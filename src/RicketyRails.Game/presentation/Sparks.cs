/*
 * Chains scale tweens through their completion callbacks: Begin flips x to -1, then Shrink and
 * Grow alternate until Grow calls End.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>A spark that flickers by flipping and narrowing its scale a few times, then ends.</summary>
public class Sparks : PooledEffect
{
    public float time = 0.03f;
    public float loops = 2.0f;
    public float loop;

    Action? _shrink, _grow;

    protected override void Begin()
    {
        // Kept across plays, so a replay makes no new delegates.
        _shrink ??= Shrink;
        _grow ??= Grow;
        loop = 1f;
        transform.TweenScale(new Vector3(-1f, 1f, 1f), time).SetEase(Ease.Linear).OnComplete(_shrink);
    }

    public void Shrink() => transform.TweenScale(new Vector3(0f, 1f, 1f), time).SetEase(Ease.Linear).OnComplete(_grow);

    public void Grow()
    {
        // With loops at 2, x runs to -1, 0, 1, 0 and then ends: four tweens.
        if (loop >= loops)
        {
            End();
            return;
        }
        transform.TweenScale(Vector3.One, time).SetEase(Ease.Linear).OnComplete(_shrink);
        loop += 1f;
    }
}
