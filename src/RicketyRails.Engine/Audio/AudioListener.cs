namespace RicketyRails.Engine;

/// <summary>
/// The ears of the scene (usually on the main camera). Its class-wide <see cref="pause"/> and
/// <see cref="volume"/> belong to the running host, so two hosts never share them.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Holds every source that does not ignore the listener's pause; they go on where they were when it is lifted.</summary>
    public static bool pause
    {
        get => GameHost.Require().Audio.pause;
        set => GameHost.Require().Audio.pause = value;
    }

    /// <summary>Master volume 0..1.</summary>
    public static float volume
    {
        get => GameHost.Require().Audio.volume;
        set => GameHost.Require().Audio.volume = value;
    }
}
