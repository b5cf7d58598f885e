namespace RicketyRails.Engine;

/// <summary>Runs the tweens of one host. (Filled in by the tween module.)</summary>
public sealed class TweenEngine
{
    internal TweenEngine(GameHost host) { _ = host; }

    internal void Advance(float scaledDt, float unscaledDt) { _ = scaledDt; _ = unscaledDt; }
    internal void OnComponentDestroyed(Component c) { _ = c; }
}
