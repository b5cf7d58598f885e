namespace RicketyRails.Engine;

/// <summary>Simulates particles and trails each frame so drawing is a pure read. (Filled in by the rendering module.)</summary>
public sealed class RenderSystem
{
    internal RenderSystem(GameHost host) { _ = host; }

    internal void Advance(float scaledDt, float unscaledDt) { _ = scaledDt; _ = unscaledDt; }
}
