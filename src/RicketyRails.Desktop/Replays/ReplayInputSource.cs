using RicketyRails.Engine;

namespace RicketyRails.Desktop;

/// <summary>A replay's input for its recorded frames, then the live devices, so the player can go on from where it ends.</summary>
internal sealed class ReplayInputSource(IInputSource replay, int frames, IInputSource live) : IInputSource
{
    public void Poll(RawInput raw, int frame)
    {
        if (frame <= frames) replay.Poll(raw, frame);
        else live.Poll(raw, frame);
    }
}
