using System.Numerics;
using System.Text.Json;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>One named set piece where the level's designer put it: x along the level, its foot (the floor there unless given), its depth behind the ride and its size.</summary>
internal sealed record SetPiece(string piece, float x, float y, float z, float scale);

/// <summary>What a set piece is built into: solid lit shapes, shapes that glow by themselves, and soft halos.</summary>
internal sealed class PieceMeshes
{
    public readonly MeshBuilder Solid = MeshPool.Rent(), Glow = MeshPool.Rent(), Halo = MeshPool.Rent();
}

internal delegate void PieceMaker(CaveBuild b, SetPiece at, PieceMeshes m);

/// <summary>
/// "setPieces" of a scenery entry: a world's landmarks by name, each placed by the designer where
/// the level wants it (a waterfall behind a rest, a temple at the finish). They stand behind the
/// ride only, so the cart's corridor and every jump arc stay clear wherever they go.
/// <code>"setPieces": [ { "piece": "Waterfall", "x": 320 }, { "piece": "CrystalGrotto", "x": 610, "z": 14, "scale": 1.5 } ]</code>
/// </summary>
internal static class SetPieces
{
    public const string FIELD = "setPieces";

    /// <summary>The nearest a set piece may stand behind the track plane, and the furthest.</summary>
    public const float NEAREST = 8f, FURTHEST = 150f;

    /// <summary>Where a piece stands when "z" is left out: in front of the first rock wall underground, in the middle distance outdoors.</summary>
    public const float UNDERGROUND_Z = 10f, OUTDOOR_Z = 20f;

    /// <summary>The entry's set pieces, checked against the kit's names; an error names the piece and its field.</summary>
    public static List<SetPiece> Read(SceneryRequest request, string kit, IReadOnlyDictionary<string, PieceMaker> makers, CaveLayout layout, float defaultZ)
    {
        var list = new List<SetPiece>();
        if (!request.Entry.Json.TryGetProperty(FIELD, out var pieces)) return list;
        if (pieces.ValueKind != JsonValueKind.Array) throw request.Entry.Error(FIELD, "must be an array of set pieces");
        int i = 0;
        foreach (var p in pieces.EnumerateArray())
        {
            string at = $"{FIELD}[{i++}]";
            if (p.ValueKind != JsonValueKind.Object) throw request.Entry.Error(at, "each set piece is an object with \"piece\" and \"x\"");
            foreach (var f in p.EnumerateObject())
                if (f.Name is not ("piece" or "x" or "y" or "z" or "scale" or "comment"))
                    throw request.Entry.Error($"{at}.{f.Name}", "a set piece takes piece, x, y, z and scale");
            string name = p.TryGetProperty("piece", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw request.Entry.Error($"{at}.piece", "names the set piece (a string)");
            if (!makers.ContainsKey(name))
                throw request.Entry.Error($"{at}.piece", $"the {kit} kit has no set piece '{name}' (it has {string.Join(", ", makers.Keys.Order(StringComparer.Ordinal))})");
            float x = Number(request, p, at, "x", null) ?? throw request.Entry.Error($"{at}.x", "is required: where along the level the piece stands");
            float scale = Number(request, p, at, "scale", 1f)!.Value;
            if (scale < 0.25f || scale > 4f) throw request.Entry.Error($"{at}.scale", $"{scale} is out of range (0.25 to 4)");
            // A piece reaches up to six of its units toward the camera: a bigger one stands further back.
            float nearest = NEAREST + 6f * (MathF.Max(1f, scale) - 1f);
            float z = Number(request, p, at, "z", MathF.Max(defaultZ, nearest))!.Value;
            if (z > FURTHEST) throw request.Entry.Error($"{at}.z", $"{z} is too far back (at most {FURTHEST})");
            if (z < nearest)
                throw request.Entry.Error($"{at}.z", $"{z} is too near the ride: at scale {scale} a set piece stands at least {nearest} units back");
            float y = Number(request, p, at, "y", null) ?? layout.FloorAt(x);
            list.Add(new SetPiece(name, x, y, z, scale));
        }
        return list;
    }

    static float? Number(SceneryRequest request, JsonElement p, string at, string field, float? fallback)
    {
        if (!p.TryGetProperty(field, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle())) throw request.Entry.Error($"{at}.{field}", "must be a number");
        return v.GetSingle();
    }

    /// <summary>Builds the pieces, then hands each mesh to <paramref name="finish"/> (the kit lights and merges it its own way).</summary>
    public static void Build(CaveBuild b, List<SetPiece> pieces, IReadOnlyDictionary<string, PieceMaker> makers, Material solid, Material glow, Material halo,
        Action<MeshBuilder, string, Material> finish)
    {
        if (pieces.Count == 0) return;
        var m = new PieceMeshes();
        foreach (var p in pieces) makers[p.piece](b, p, m);
        finish(m.Solid, "SetPieces", solid);
        finish(m.Glow, "SetPieceGlows", glow);
        finish(m.Halo, "SetPieceHalos", halo);
    }
}
