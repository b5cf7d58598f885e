/*
 * Measures what stepping many tweens at once costs, in time and allocated memory per frame. Run
 * opens a headless host, fills its scene with objects that carry one tween each, then has
 * Measure.Run call host.Frame repeatedly. The host must exist before the tweens are made and stay
 * open through the timing. Figures are printed only if the full number of tweens is still active
 * afterwards; otherwise the exit code is 1.
 */
using System.Globalization;
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Bench;

/// <summary>2,000 endless tweens of mixed kinds (moves, scales, punches, shakes, turns, fades, getter-setter).</summary>
public sealed class TweenBench : IBenchCommand
{
    public string Name => "tweens";
    public string Help => "tween step: ns per tween-frame, bytes per frame";

    /// <summary>
    /// A reference type, so the getter and setter closures of the last tween kind all read and
    /// write one shared value.
    /// </summary>
    sealed class Gauge
    {
        public float value;
    }

    public int Run(string[] args)
    {
        const int tweens = 2000, frames = 1000;
        using var host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "rr-bench-tweens") });
        var gauge = new Gauge();
        for (int i = 0; i < tweens; i++)
        {
            var go = new GameObject("t" + i);
            var tf = go.transform;
            // Integer division lays the objects out in rows of 50: i = 123 lands at (23, 2, 0).
            tf.position = new Vector3(i % 50, i / 50, 0);
            // Durations run from 0.5 to 1.1. As 7 and 9 share no factor, each tween kind meets
            // each duration: i = 10 gives kind 1 with 0.8.
            float d = 0.5f + (i % 7) * 0.1f;
            switch (i % 9)
            {
                case 0: tf.TweenMove(tf.position + new Vector3(0, 2, 0), d).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo); break;
                case 1: tf.TweenLocalMove(new Vector3(3, 1, 0), d).SetEase(Ease.OutBounce).SetLoops(-1); break;
                case 2: tf.TweenMoveBy(new Vector3(0, 0, -0.2f), d).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo); break;
                case 3: tf.TweenScale(1.3f, d).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo).SetUnscaled(); break;
                case 4: tf.TweenPunchScale(new Vector3(0.15f, 0.15f, 0.15f), d, 8, 1f).SetLoops(-1); break;
                case 5: tf.TweenShakePosition(d, 1f, 10, 90f).SetLoops(-1); break;
                case 6: tf.TweenRotate(new Vector3(0, 120, 10), d).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo); break;
                case 7:
                    var r = go.AddComponent<MeshRenderer>();
                    r.sharedMaterial = new Material(Color.White);
                    r.TweenAlpha(0f, d).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
                    break;
                default: Tween.To(() => gauge.value, v => gauge.value = v, 10f, d, gauge).SetEase(Ease.OutElastic).SetLoops(-1, LoopType.Yoyo); break;
            }
        }
        // A long warm-up lets the runtime finish optimizing the hot loop before it is timed.
        var (ns, bytes) = Measure.Run(2000, frames, () => host.Frame(1f / 60f));
        // A tween that ended early would leave less work per frame and make the divisor below
        // wrong, so the result is rejected.
        if (host.Tweens.ActiveCount != tweens)
        {
            Console.Error.WriteLine($"tweens: expected {tweens} running tweens, found {host.Tweens.ActiveCount}");
            return 1;
        }
        // The total covers all timed frames: 50,000,000 ns / 1000 / 2000 gives 25 ns.
        double perTweenFrame = ns / frames / tweens;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"tweens: {perTweenFrame:F1} ns per tween-frame, {bytes / frames} B allocated per frame"));
        return 0;
    }
}
