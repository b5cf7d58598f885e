namespace RicketyRails.Desktop;

/// <summary>The subsystems the desktop loop runs, in order. Add a line for a new one.</summary>
public static class DesktopSubsystems
{
    public static List<IDesktopSubsystem> Create(CommandLine options, GpuTextures textures)
    {
        _ = options;
        return new List<IDesktopSubsystem>
        {
            new AudioSubsystem(),
            new UiRenderer(textures),
            new DevKeys(),
        };
    }
}
