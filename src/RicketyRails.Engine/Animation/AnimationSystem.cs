namespace RicketyRails.Engine;

/// <summary>Advances animation players and state machines. (Filled in by the animation module.)</summary>
public sealed class AnimationSystem
{
    internal AnimationSystem(GameHost host) { _ = host; }

    internal void Advance(float scaledDt, float unscaledDt) { _ = scaledDt; _ = unscaledDt; }
}
