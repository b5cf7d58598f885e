using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>Resources of the track geometry that scene data may name.</summary>
public static class GeometryContent
{
    /// <summary>The rusty metal of pipes ("Materials/RustyPipe").</summary>
    public const string PIPE_MATERIAL = "Materials/RustyPipe";

    public static void Register(ContentCatalog c) => c.AddResource(PIPE_MATERIAL, () => TrackArt.Current.Pipe);
}
