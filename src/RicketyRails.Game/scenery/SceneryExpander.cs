using System.Text.Json.Nodes;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// "scenery": a world kit by name and seed, dressing every track of the file once the tracks are
/// measured and everything placed on them. "options" holds the kit's own settings, "setPieces" the
/// world's landmarks placed by name (see <see cref="SetPieces"/>).
/// <code>{ "kind": "scenery", "kit": "Cave", "seed": 7, "setPieces": [ { "piece": "Waterfall", "x": 320 } ] }</code>
/// </summary>
public sealed class SceneryExpander : ISceneExpander
{
    readonly Dictionary<string, ISceneryKit> _kits = new(StringComparer.Ordinal);

    /// <summary>The world kits scene data may name; each world adds its own here.</summary>
    public SceneryExpander(params ISceneryKit[] kits)
    {
        foreach (var k in kits) _kits[k.Name] = k;
    }

    public string Kind => "scenery";

    public IReadOnlyCollection<string> KitNames => _kits.Keys;

    /// <summary>Last: scenery keeps clear of what the other entries built.</summary>
    public const int STAGE = 20;

    public void Expand(SceneEntry entry, SceneExpansion output)
    {
        entry.AllowOnly("name", "kit", "seed", "options", SetPieces.FIELD);
        string kitName = entry.Get<string>("kit");
        if (!_kits.TryGetValue(kitName, out var kit))
            throw entry.Error("kit", $"no scenery kit '{kitName}' (known: {string.Join(", ", _kits.Keys.Order(StringComparer.Ordinal))})");
        int seed = entry.Get("seed", 0);
        var root = output.Add(new JsonObject { ["name"] = entry.Has("name") ? entry.Get<string>("name") : kitName + "Scenery" });
        output.Finish(STAGE, build =>
        {
            // The host's seed varies whole runs (tests, replays); the entry's varies one scene.
            int mixed = unchecked(build.Host.Options.Seed * 486187739 + seed * 16777619 + StableHash(kitName));
            var camera = MainCamera(build);
            var dressed = SceneryCache.Find(build.Source, entry, mixed);
            if (dressed is null)
            {
                dressed = new SceneryCache.Dressing(GameObject.CreateTemplate(root.Object.name), camera is null ? null : GameObject.CreateTemplate("CameraMount"));
                try
                {
                    kit.Dress(new SceneryRequest
                    {
                        Root = dressed.Root,
                        Tracks = build.ComponentsOf<CoasterTrack>(),
                        Random = new RandomState(mixed),
                        Seed = mixed,
                        Scene = build,
                        Entry = entry,
                        Camera = dressed.CameraMount?.transform,
                    });
                }
                finally { MeshPool.ReleaseAll(); }
                SceneryCache.Keep(build.Source, entry, mixed, dressed);
            }
            CopyInto(dressed.Root.transform, root.Object.transform);
            if (dressed.CameraMount is not null && camera is not null) CopyInto(dressed.CameraMount.transform, camera.transform);
        });
    }

    static Camera? MainCamera(SceneBuild build)
    {
        var cameras = build.ComponentsOf<Camera>();
        return cameras.FirstOrDefault(c => c.gameObject.tag == Camera.MAIN_CAMERA_TAG) ?? cameras.FirstOrDefault();
    }

    /// <summary>Copies of what was dressed, placed under the scene's own objects as they were built.</summary>
    static void CopyInto(Transform from, Transform to)
    {
        for (int i = 0; i < from.childCount; i++)
        {
            var original = from.GetChild(i).gameObject;
            var copy = GameObject.CloneTemplate(original);
            copy.name = original.name;
            copy.transform.SetParent(to, false);
        }
    }

    /// <summary>string.GetHashCode differs between runs; scenery must not.</summary>
    static int StableHash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return unchecked((int)h);
    }
}
