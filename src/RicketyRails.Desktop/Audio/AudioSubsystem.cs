using RicketyRails.Engine;

namespace RicketyRails.Desktop;

/// <summary>Opens the sound device for the host (or leaves it silent with one warning) and closes it at quit.</summary>
public sealed class AudioSubsystem : IDesktopSubsystem
{
    GameHost? _host;

    public void Init(GameHost host, CommandLine options)
    {
        _host = host;
        host.Audio.AttachBackend(RaylibAudioBackend.Open());
    }

    public void Dispose()
    {
        _host?.Audio.Shutdown();
        _host = null;
    }
}
