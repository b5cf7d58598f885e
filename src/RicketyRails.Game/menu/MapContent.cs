/*
 * Registers the map's resources in the content catalog, pairing path constants with the methods
 * that build them. Register hands over the builders as delegates instead of finished objects, so
 * the catalog decides when one runs. A path and its builder have to stay paired here, since a
 * lookup by path has no other link to the code that makes the object.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>The level map's code-made templates, by the resource paths its scene file names.</summary>
public static class MapContent
{
    public const string TERRAIN = "Map/Terrain";
    public const string CAVE_MOUTH = "Map/CaveMouth";
    public const string MUSHROOM_FOREST = "Map/MushroomForest";
    public const string RUINS = "Map/Ruins";
    public const string RAT_NEST = "Map/RatNest";
    public const string LAVA_FIELDS = "Map/LavaFields";
    public const string LEVEL_MARKER = "Map/LevelMarker";
    public const string LOCKED_MARKER = "Map/LockedMarker";
    public const string SLEEPER = "Map/Sleeper";
    public const string POINTER = "Map/Pointer";
    public const string TRACK_EFFECT = "Map/TrackEffect";
    public const string ENTER_LEVEL_SOUND = "Map/EnterLevelSound";
    public const string RAIL_MATERIAL = "Map/RailMaterial";

    public static void Register(ContentCatalog c)
    {
        c.AddResource(TERRAIN, MapTerrain.Build);
        c.AddResource(CAVE_MOUTH, MapWorlds.CaveMouth);
        c.AddResource(MUSHROOM_FOREST, MapWorlds.MushroomForest);
        c.AddResource(RUINS, MapWorlds.Ruins);
        c.AddResource(RAT_NEST, MapWorlds.RatNest);
        c.AddResource(LAVA_FIELDS, MapWorlds.LavaFields);
        c.AddResource(LEVEL_MARKER, MapPieces.Marker);
        c.AddResource(LOCKED_MARKER, MapPieces.LockedMarker);
        c.AddResource(SLEEPER, MapPieces.Sleeper);
        c.AddResource(POINTER, MapPieces.PointerCart);
        c.AddResource(TRACK_EFFECT, MapPieces.TrackEffect);
        // The sound template is registered like the visual pieces, so a scene can name it by path
        // as well.
        c.AddResource(ENTER_LEVEL_SOUND, MapPieces.EnterLevelSound);
        // The thin guide rail between the twin rails the sleepers carry.
        c.AddResource(RAIL_MATERIAL, () => new Material(new Color(0.3f, 0.27f, 0.25f)) { name = "MapRail", lit = false });
        // The interface keeps its path beside its own Build method, so this entry takes both from
        // MapInterface and the list of constants above has no copy to keep in step.
        c.AddResource(MapInterface.PATH, MapInterface.Build);
        MapShowCheck.Register(c);
    }
}
