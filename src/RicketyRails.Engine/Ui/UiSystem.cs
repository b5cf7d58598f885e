namespace RicketyRails.Engine;

/// <summary>Routes pointers to the interface layer before game code reads input. (Filled in by the interface module.)</summary>
public sealed class UiSystem
{
    internal UiSystem(GameHost host) { _ = host; }

    internal void RoutePointers(InputState input) { _ = input; }
    internal void Advance(float unscaledDt) { _ = unscaledDt; }
}
