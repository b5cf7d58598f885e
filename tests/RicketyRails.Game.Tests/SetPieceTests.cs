/*
 * Builds a one-track scene dressed with a scenery kit and checks where the kit's set pieces end up
 * and how mistakes in their JSON are reported. Scene writes the JSON, Dress loads it and picks out
 * the scenery root, and PieceVertices gathers world-space mesh points to measure against the ride.
 * Greater z is further behind the track.
 */
using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests;

/// <summary>Set pieces: each world's landmarks, placed by name where the designer wants them, always behind the ride.</summary>
public class SetPieceTests
{
    /// <summary>
    /// The pieces text goes in as raw JSON, quotes and brackets included, which lets a fault case
    /// pass something that is not an array. The seed is fixed so that runs use the same one.
    /// </summary>
    static string Scene(string kit, string pieces) => $$"""
        { "objects": [
          { "kind": "track", "name": "First", "nodes": [ [0, 0], [40, 2], [80, -4], [140, -4] ] },
          { "kind": "scenery", "kit": "{{kit}}", "seed": 2, "setPieces": {{pieces}} }
        ] }
        """;

    /// <summary>
    /// Single demands exactly one root with the kit's scenery name. For faulty pieces the loader
    /// throws before this search begins.
    /// </summary>
    static GameObject Dress(string kit, string pieces, TestHost t)
        => SceneLoader.Build(Scene(kit, pieces), "pieces.json", t.Host).Single(r => r.name == kit + "Scenery");

    /// <summary>
    /// Picks meshes by the "SetPiece" prefix of their object names, leaving out the rest of the
    /// kit's scenery. Vertices are moved into world space, since mesh coordinates alone ignore
    /// where the piece stands and its scale.
    /// </summary>
    static List<Vector3> PieceVertices(GameObject scenery)
        => scenery.GetComponentsInChildren<MeshFilter>(includeInactive: true).Where(f => f.gameObject.name.StartsWith("SetPiece", StringComparison.Ordinal))
            .SelectMany(f => f.sharedMesh!.vertices.Select(v => Vector3.Transform(v, f.transform.localToWorldMatrix))).ToList();

    public static TheoryData<string, string> Pieces => new()
    {
        { CaveKit.NAME, "Waterfall" }, { CaveKit.NAME, "CrystalGrotto" }, { ForestKit.NAME, "GiantMushroom" },
        { RuinsKit.NAME, "Temple" }, { RatNestKit.NAME, "JunkHeap" }, { LavaKit.NAME, "LavaFall" },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_piece_stands_where_it_is_placed_and_behind_the_ride_even_at_its_largest(string kit, string piece)
    {
        using var t = new TestHost();
        var near = PieceVertices(Dress(kit, $$"""[ { "piece": "{{piece}}", "x": 70 } ]""", t));
        // Without this check, a changed name prefix would surface as an exception from Min on an
        // empty list.
        Assert.NotEmpty(near);
        // Centred on its x, near the floor there.
        Assert.InRange((near.Min(v => v.X) + near.Max(v => v.X)) / 2f, 55f, 85f);
        // The largest piece at the nearest depth allowed still keeps out of the ride's width.
        var big = PieceVertices(Dress(kit, $$"""[ { "piece": "{{piece}}", "x": 70, "scale": 4, "z": 26 } ]""", t));
        Assert.True(big.Min(v => v.Z) > 1.3f, $"{piece} reaches z {big.Min(v => v.Z)}, into the ride");
        Assert.True(near.Min(v => v.Z) > 1.3f, $"{piece} reaches z {near.Min(v => v.Z)}, into the ride");
    }

    /// <summary>
    /// Messages are matched as fragments, so the file and object named before them are left out.
    /// The smallest z allowed grows with scale: 12 is refused at scale 3, which needs 20.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """[ { "piece": "Castle", "x": 10 } ]""", "field 'setPieces[0].piece': the Cave kit has no set piece 'Castle' (it has CrystalGrotto, Waterfall)" },
        { """[ { "x": 10 } ]""", "field 'setPieces[0].piece': names the set piece" },
        { """[ { "piece": "Waterfall" } ]""", "field 'setPieces[0].x': is required" },
        { """[ { "piece": "Waterfall", "x": 10, "z": 2 } ]""", "field 'setPieces[0].z': 2 is too near the ride" },
        { """[ { "piece": "Waterfall", "x": 10, "scale": 3, "z": 12 } ]""", "field 'setPieces[0].z': 12 is too near the ride: at scale 3 a set piece stands at least 20 units back" },
        { """[ { "piece": "Waterfall", "x": 10, "scale": 9 } ]""", "field 'setPieces[0].scale': 9 is out of range" },
        { """[ { "piece": "Waterfall", "x": "left" } ]""", "field 'setPieces[0].x': must be a number" },
        { """[ { "piece": "Waterfall", "x": 10, "height": 3 } ]""", "field 'setPieces[0].height': a set piece takes piece, x, y, z and scale" },
        { """{ "piece": "Waterfall" }""", "field 'setPieces': must be an array" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_mistake_names_the_piece_and_its_field(string pieces, string message)
    {
        using var t = new TestHost();
        // The Cave kit serves all the faults, and the message for an unknown piece lists that
        // kit's own pieces, so adding one to it means updating the expected text.
        var e = Assert.Throws<SceneDataException>(() => Dress(CaveKit.NAME, pieces, t));
        Assert.Contains(message, e.Message);
    }
}
