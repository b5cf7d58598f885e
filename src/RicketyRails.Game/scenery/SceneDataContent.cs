using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The game's authoring entries of scene data: tracks by nodes, places on tracks, scenery by kit.</summary>
public static class SceneDataContent
{
    public static void Register(ContentCatalog c) => c
        .AddExpander(new TrackExpander())
        .AddExpander(new PlaceExpander())
        .AddExpander(new SceneryExpander(new CaveKit(), new RatNestKit(), new LavaKit(), new ForestKit(), new RuinsKit()));
}
