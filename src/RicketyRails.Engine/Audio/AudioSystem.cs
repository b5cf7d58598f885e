namespace RicketyRails.Engine;

/// <summary>The sound of one host; silent until a backend with a device is attached. (Filled in by the audio module.)</summary>
public sealed class AudioSystem
{
    internal AudioSystem(GameHost host) { _ = host; }

    internal void Advance(float unscaledDt) { _ = unscaledDt; }
}
