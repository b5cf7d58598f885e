/*
 * Checks the catalogue the game gives an engine host: its types, scenes and resources by name,
 * then every resource loaded through a TestHost, and last a host created with null content, which
 * must know the engine's own resources but not the game's.
 */
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

public class GameContentTests
{
    [Fact]
    public void The_game_catalogue_names_the_game_types_scenes_and_resources()
    {
        var c = GameContent.Catalog();
        Assert.Equal(typeof(CoasterTrack), c.FindType("CoasterTrack"));
        // A type is found by its bare name or with its namespace, and the engine's own types are
        // found through the same catalogue.
        Assert.Equal(typeof(CoasterCar), c.FindType("RicketyRails.Game.CoasterCar"));
        Assert.Equal(typeof(Transform), c.FindType("Transform"));
        Assert.True(c.HasResource(SandboxScene.PAD_MESH));
        Assert.Contains(AnimationCheckScene.NAME, c.SceneNames);
        Assert.Contains(RenderCheckScene.NAME, c.SceneNames);
        foreach (var path in new[] { PlayerCartTemplate.PATH, CartModels.DEFAULT_MINE_CART, CartModels.PUMP_CAR, CartModels.ROLLERCOASTER_CAR,
                     GameSounds.ObjectPath(GameSounds.CART_JUMP), GeometryContent.PIPE_MATERIAL, "Shapes/Cube" })
            Assert.True(c.HasResource(path), path);
    }

    [Fact]
    public void Every_code_made_resource_of_the_game_builds_without_errors()
    {
        using var t = new TestHost();
        foreach (var path in t.Host.Content.ResourcePaths)
            Assert.True(t.Host.Resources.Load<object>(path) is not null, path);
        // A resource could log an error while building and still return an object, so the log is
        // checked too.
        Assert.Empty(t.LogSink.Errors);
    }

    [Fact]
    public void A_host_without_the_game_content_knows_none_of_it()
    {
        using var plain = new RicketyRails.Tests.Shared.HeadlessTestHost("rr-game-tests", null);
        Assert.Null(plain.Host.Content.FindType("CoasterTrack"));
        // The sandbox's file is there for every host, but only the game's content can build it.
        Assert.Throws<SceneDataException>(() => plain.Host.Scenes.LoadNow(SandboxScene.NAME));
        // An unknown resource path gives null, where the scene above throws.
        Assert.Null(plain.Host.Resources.Load<GameObject>(PlayerCartTemplate.PATH));
        Assert.True(plain.Host.Content.HasResource("Shapes/Cube"));
    }
}
