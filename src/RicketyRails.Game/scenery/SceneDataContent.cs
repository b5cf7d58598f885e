using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The game's authoring entries of scene data: tracks by nodes, places on tracks, scenery kits.</summary>
public static class SceneDataContent
{
    public static void Register()
    {
        SceneExpanders.Register(new TrackExpander());
        SceneExpanders.Register(new PlaceExpander());
        SceneExpanders.Register(new SceneryExpander());
    }
}
