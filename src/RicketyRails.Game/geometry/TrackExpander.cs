/*
 * Rewrites one compact scene entry as the plain JSON object it stands for, creating no live
 * objects itself. Expand checks the entry as it goes, throwing an error tied to the offending
 * field, and nests its results: inner settings inside a track component, that component and the
 * node children inside one object. That object reaches the output only in the last step, so a
 * rejected entry adds nothing.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// "track": a track by its node positions, one [x, y] or [x, y, z] per node. It expands into a
/// <see cref="CoasterTrack"/> object (id and name from "name") with a <see cref="CoasterNode"/> child
/// per node; control points and arc-length tables are made as the track loads.
/// <code>{ "kind": "track", "name": "AfterGap", "type": "Steel", "circuit": false, "sleepers": 3.2,
///   "material": "Materials/CaveWoodRail", "fields": { "colliderOffset": 1.2 },
///   "nodes": [ [200, -9], [250, -13], [280, -6] ] }</code>
/// </summary>
internal sealed class TrackExpander : ISceneExpander
{
    public string Kind => "track";

    /// <summary>
    /// A key read in Expand must be listed here too, because the entry is checked against this list
    /// first.
    /// </summary>
    static readonly string[] Fields = { "name", "id", "tag", "layer", "active", "position", "parent", "components", "nodes", "circuit", "type", "sleepers", "material", "fields" };

    public void Expand(SceneEntry entry, SceneExpansion output)
    {
        entry.AllowOnly(Fields);
        if (!entry.Has("name")) throw entry.Error("name", "a track needs a name (other entries find it by that name)");
        var nodes = entry.Get<Vector3[]>("nodes");
        if (nodes.Length < 2) throw entry.Error("nodes", $"a track needs at least 2 nodes, got {nodes.Length}");
        // Compares neighbours only, and exactly: nodes 0 and 2 may share a place, but 1 and 2 may
        // not.
        for (int i = 1; i < nodes.Length; i++)
            if (nodes[i] == nodes[i - 1]) throw entry.Error($"nodes[{i}]", $"is at the same place as nodes[{i - 1}] ({Fmt(nodes[i])})");
        bool circuit = entry.Get("circuit", false);
        // The loop above never compares the last node with the first; an open track may end where
        // it began.
        if (circuit && nodes[0] == nodes[^1]) throw entry.Error("nodes", "a circuit closes by itself; leave out the repeated first node");

        var track = new JsonObject { ["type"] = nameof(CoasterTrack), ["circuit"] = circuit };
        var inner = new JsonObject();
        if (entry.Has("type")) inner["type"] = entry.Get<CoasterTrackType>("type").ToString();
        if (entry.Has("sleepers"))
        {
            float sleepers = entry.Get<float>("sleepers");
            if (sleepers < 0.1f) throw entry.Error("sleepers", $"the distance between sleepers must be at least 0.1, got {sleepers}");
            track["distBetweenSleepers"] = sleepers;
        }
        if (entry.Has("material")) track["trackMaterial"] = new JsonObject { ["resource"] = entry.Get<string>("material") };
        if (entry.Json.TryGetProperty("fields", out var extra))
        {
            if (extra.ValueKind != JsonValueKind.Object) throw entry.Error("fields", "must be an object of CoasterTrack fields");
            foreach (var p in extra.EnumerateObject())
            {
                // These names already have a place in the entry; "type" here would overwrite the
                // value stored in inner above.
                if (p.Name is "circuit" or "nodes" or "distBetweenSleepers" or "trackMaterial" or "type")
                    throw entry.Error($"fields.{p.Name}", "is set by the track entry itself");
                // Parsing the raw text gives a new node that can be attached to this tree; a
                // repeated name keeps its last value.
                inner[p.Name] = JsonNode.Parse(p.Value.GetRawText());
            }
        }
        if (inner.Count > 0) track["fields"] = inner;

        var o = entry.CopyPlain("name", "id", "tag", "layer", "active", "position", "parent");
        // Also fills in an id that was given as null.
        o["id"] ??= entry.Get<string>("name");
        var components = new JsonArray { track };
        if (entry.Json.TryGetProperty("components", out var more))
        {
            if (more.ValueKind != JsonValueKind.Array) throw entry.Error("components", "must be an array");
            foreach (var c in more.EnumerateArray()) components.Add(JsonNode.Parse(c.GetRawText()));
        }
        o["components"] = components;
        var children = new JsonArray();
        // List order becomes child order, named Node0, Node1 and so on.
        for (int i = 0; i < nodes.Length; i++)
            children.Add(new JsonObject
            {
                ["name"] = "Node" + i,
                ["position"] = new JsonArray(nodes[i].X, nodes[i].Y, nodes[i].Z),
                ["components"] = new JsonArray { new JsonObject { ["type"] = nameof(CoasterNode) } },
            });
        o["children"] = children;
        output.Add(o);
    }

    /// <summary>
    /// Invariant formatting keeps 1.5 from printing as "1,5", which would read as two coordinates.
    /// </summary>
    static string Fmt(Vector3 v) => FormattableString.Invariant($"[{v.X}, {v.Y}, {v.Z}]");
}
