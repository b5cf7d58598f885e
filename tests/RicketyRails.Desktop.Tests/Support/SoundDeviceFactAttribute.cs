using RicketyRails.Engine;

namespace RicketyRails.Desktop.Tests;

/// <summary>
/// A test that needs a sound device: skipped with its reason on a Linux machine with neither a sound
/// card nor ALSA pointed at a device by ALSA_CONFIG_PATH (.ci/run points it at a null device).
/// </summary>
public sealed class SoundDeviceFactAttribute : FactAttribute
{
    public SoundDeviceFactAttribute()
    {
        if (!HasDevice) Skip = "needs a sound device: no sound card and ALSA_CONFIG_PATH is not set (.ci/run sets it to a null device)";
    }

    public static bool HasDevice
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return true;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))) return true;
            try { return File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal); }
            catch (IOException) { return false; }
        }
    }
}

/// <summary>raylib has one sound device per process: tests that open it run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class SoundDeviceCollection
{
    public const string NAME = "Sound device";
}
