using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// Synthesises every sound effect, ambient bed and piece of music on the warm-up threads, so none
/// is made on the main thread when a scene loads or a sound first plays. All of them are made once
/// per process and shared, so the threads only fill those caches early; the samples are the same.
/// </summary>
static class SoundWarmUp
{
    // What the title plays: its cave's bed and the sounds of its logo.
    internal static readonly string[] TitleSounds = [GameSounds.WHOOSH, GameSounds.CRUSHER_SLAM];

    public static void Register(ContentCatalog c)
    {
        c.AddWarmUp(() => _ = WorldBeds.CaveBed, soon: true);
        foreach (var name in TitleSounds) c.AddWarmUp(() => _ = GameSounds.Clip(name), soon: true);
        c.AddWarmUp(() => _ = MusicPieces.Get(MusicPieces.TITLE), soon: true);

        foreach (var name in MusicPieces.Names.Where(n => n != MusicPieces.TITLE)) c.AddWarmUp(() => _ = MusicPieces.Get(name));
        foreach (var name in GameSounds.Names.Except(TitleSounds)) c.AddWarmUp(() => _ = GameSounds.Clip(name));
        c.AddWarmUp(() => _ = WorldBeds.ForestBed);
        c.AddWarmUp(() => _ = WorldBeds.RuinsBed);
        c.AddWarmUp(() => _ = WorldBeds.RatNestBed);
        c.AddWarmUp(() => _ = WorldBeds.LavaBed);
    }
}
