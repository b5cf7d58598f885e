using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// The bake-and-chunk step of static scenery: one merged mesh per material is cut into stretches
/// along x, so the renderer can leave out the stretches far from the camera and no part passes the
/// backend's vertex limit for one mesh (the backend splits what still does).
/// </summary>
public static class MeshChunks
{
    /// <summary>
    /// The triangles of <paramref name="source"/> grouped by the stretch (of <paramref name="stretch"/>
    /// units from <paramref name="x0"/>) their centre falls in, in order of stretch; vertices are
    /// copied once per part with their colours, normals and texture coordinates.
    /// </summary>
    public static List<(int stretch, MeshBuilder part)> ByStretch(MeshBuilder source, float x0, float stretch)
    {
        if (!(stretch > 0f)) throw new ArgumentOutOfRangeException(nameof(stretch), stretch, "a stretch must be longer than 0");
        var parts = new Dictionary<int, (MeshBuilder part, Dictionary<int, int> map)>();
        var v = source.vertices; var t = source.triangles;
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            float cx = (v[t[i]].X + v[t[i + 1]].X + v[t[i + 2]].X) / 3f;
            int key = (int)MathF.Floor((cx - x0) / stretch);
            if (!parts.TryGetValue(key, out var entry)) parts[key] = entry = (new MeshBuilder(), new Dictionary<int, int>());
            for (int k = 0; k < 3; k++)
            {
                int src = t[i + k];
                if (!entry.map.TryGetValue(src, out int dst))
                {
                    entry.part.color = source.colors[src];
                    dst = entry.part.AddVertex(v[src], source.normals[src], source.uv[src]);
                    entry.map[src] = dst;
                }
                entry.part.triangles.Add(dst);
            }
        }
        return parts.OrderBy(p => p.Key).Select(p => (p.Key, p.Value.part)).ToList();
    }

    /// <summary>
    /// Puts <paramref name="source"/> under <paramref name="parent"/> as static renderers, one child
    /// per stretch named <paramref name="name"/> and the stretch number. Children are made in the
    /// parent's state (detached under a detached parent).
    /// </summary>
    public static void AddStatic(Transform parent, MeshBuilder source, string name, Material material, float x0, float stretch)
    {
        if (source.vertexCount == 0) return;
        foreach (var (key, part) in ByStretch(source, x0, stretch))
        {
            var go = parent.gameObject.IsTemplate ? GameObject.CreateTemplate(name + key) : new GameObject(name + key);
            go.transform.SetParent(parent, false);
            go.AddComponent<MeshFilter>().sharedMesh = part.ToMesh(name);
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = material;
            r.isStatic = true;
        }
    }
}
