using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// A world's dressing: reads the scene's tracks and builds the scenery around them under one root,
/// leaving the cart's corridor clear. Each world adds its own kit beside the others.
/// </summary>
public interface ISceneryKit
{
    /// <summary>The name scene data gives in "kit" ("Cave").</summary>
    string Name { get; }

    /// <summary>Builds under <see cref="SceneryRequest.Root"/>; throws <see cref="SceneEntry.Error"/> on bad options.</summary>
    void Dress(SceneryRequest request);
}

/// <summary>What a kit is given: the detached root to build under, the scene's tracks and a random of its own.</summary>
public sealed class SceneryRequest
{
    public required GameObject Root { get; init; }
    public required IReadOnlyList<CoasterTrack> Tracks { get; init; }

    /// <summary>Seeded from the host's seed and the entry's, so the same scene dresses the same way every run.</summary>
    public required RandomState Random { get; init; }

    /// <summary>The seed <see cref="Random"/> started from, for a piece that draws from a random of its own.</summary>
    public int Seed { get; init; }

    /// <summary>The whole file as built so far (to keep clear of other objects, such as a bounce pad).</summary>
    public required SceneBuild Scene { get; init; }

    /// <summary>The scenery entry, for the kit's own options and errors naming them.</summary>
    public required SceneEntry Entry { get; init; }

    /// <summary>Where pieces that follow the view go (dust around the camera, the ambient bed); null when the scene has no camera.</summary>
    public Transform? Camera { get; init; }
}
