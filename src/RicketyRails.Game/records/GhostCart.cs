using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// A translucent cart riding the level's best finished run beside the player, placed each frame
/// from the run's recorded path at the same time since the tap to start. It has no collider and no
/// body, so it never touches the player's physics. It rides only runs from the start (not practice)
/// and only while the options leave it on; before the tap to start it waits where its run began.
/// </summary>
public class GhostCart : Component
{
    public static readonly Color GHOST_COLOR = new(0.7f, 0.85f, 1f, 0.35f);

    public LevelRecords? records;

    /// <summary>The inactive child the model is made in; shown while the ghost rides.</summary>
    public GameObject? modelHolder;

    float[] _path = Array.Empty<float>();
    int _samples, _cursor;
    bool _built;

    /// <summary>The recorded samples the ghost rides (0 when it has none).</summary>
    public int Samples => _samples;

    protected override void Start()
    {
        if (records is null || records.Practising || !GameOptions.Current.Ghost) return;
        var start = GameObject.FindWithTag(Constants.START_LEVEL_TAG)?.GetComponent<StartLevel>();
        // The start sets itself up a frame later than this: it is asked where it will put the cart.
        if (start is not null && start.EntryIndex > 1) return;
        var best = ReplayStore.LoadBest(records.Level);
        if (best is null || best.Path.Length < ReplayFile.PATH_FLOATS) return;
        Use(best.Path);
        _built = BuildModel(best.Start.Cart);
    }

    // Each cart's ghost mesh, merged once for the host: a restart or the next level shows it again at no cost.
    sealed class Models
    {
        public readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);
        public readonly Material material = new(GHOST_COLOR) { name = "Ghost", transparent = true, lit = false };
    }

    bool BuildModel(string cart)
    {
        if (modelHolder is null) return false;
        string prefab;
        try { prefab = PlayerCartManager.Instance.GetCart(cart).PrefabName; }
        catch (KeyNotFoundException) { prefab = PlayerCartManager.DEFAULT_MINE_CART; }
        var models = GameHost.Require().Singleton(static () => new Models());
        if (!models.meshes.TryGetValue(prefab, out var merged))
        {
            merged = Merge(prefab, modelHolder);
            if (merged is null) return false;
            models.meshes[prefab] = merged;
        }
        modelHolder.SetActive(false);
        modelHolder.AddComponent<MeshFilter>().sharedMesh = merged;
        modelHolder.AddComponent<MeshRenderer>().sharedMaterial = models.material;
        return true;
    }

    static Mesh? Merge(string prefab, GameObject holder)
    {
        var template = Resources.Load(prefab);
        if (template is null) return null;
        // Made under the inactive holder, so nothing of a cart's behaviour ever wakes, and merged into
        // one mesh: one translucent draw, whatever the model is made of. The parts are placed relative
        // to the holder, so the mesh fits any holder after.
        holder.SetActive(false);
        var model = Instantiate(template, holder.transform);
        model.transform.localPosition = new Vector3(0f, CoasterCar.MODEL_WHEEL_HEIGHT, 0f);
        var toHolder = holder.transform.worldToLocalMatrix;
        var parts = new List<(Mesh mesh, Matrix4x4 place)>();
        int vertices = 0, indices = 0;
        foreach (var filter in model.GetComponentsInChildren<MeshFilter>(true))
            if (filter.sharedMesh is { } mesh && filter.GetComponent<MeshRenderer>() is not null)
            {
                parts.Add((mesh, filter.transform.localToWorldMatrix * toHolder));
                vertices += mesh.vertices.Length;
                indices += mesh.triangles.Length;
            }
        Destroy(model);
        // Merged in the host's kept builder, given its room first: only the mesh itself is made, not lists grown to its size.
        var merged = MeshPool.Scratch();
        merged.vertices.EnsureCapacity(vertices);
        merged.normals.EnsureCapacity(vertices);
        merged.uv.EnsureCapacity(vertices);
        merged.colors.EnsureCapacity(vertices);
        merged.triangles.EnsureCapacity(indices);
        foreach (var (mesh, place) in parts) merged.Append(mesh, place);
        return parts.Count == 0 ? null : merged.ToMesh("GhostCart");
    }

    /// <summary>Rides <paramref name="path"/>: samples of <see cref="ReplayFile.PATH_FLOATS"/> floats (time, position, rotation).</summary>
    public void Use(float[] path)
    {
        _path = path;
        _samples = path.Length / ReplayFile.PATH_FLOATS;
        _cursor = 0;
    }

    /// <summary>Where the recorded run was <paramref name="time"/> seconds after its tap to start (clamped to its ends).</summary>
    public (Vector3 position, Quaternion rotation) At(float time)
    {
        if (_samples == 0) return (Vector3.Zero, Quaternion.Identity);
        // Time only moves forward in a run, so the search goes on from the last sample used.
        if (_cursor >= _samples || T(_cursor) > time) _cursor = 0;
        while (_cursor + 1 < _samples && T(_cursor + 1) <= time) _cursor++;
        int a = _cursor, b = Math.Min(a + 1, _samples - 1);
        float ta = T(a), tb = T(b);
        float k = tb > ta ? Math.Clamp((time - ta) / (tb - ta), 0f, 1f) : 0f;
        return (Vector3.Lerp(P(a), P(b), k), Quaternion.Slerp(R(a), R(b), k));
    }

    float T(int i) => _path[i * ReplayFile.PATH_FLOATS];
    Vector3 P(int i) { int o = i * ReplayFile.PATH_FLOATS; return new Vector3(_path[o + 1], _path[o + 2], _path[o + 3]); }
    Quaternion R(int i) { int o = i * ReplayFile.PATH_FLOATS; return new Quaternion(_path[o + 4], _path[o + 5], _path[o + 6], _path[o + 7]); }

    protected override void LateUpdate()
    {
        if (!_built || modelHolder is null || records is null) return;
        // It waits at its start from the level's opening (so its mesh is ready before the ride), rides
        // with the player, and is gone once its own run has reached the finish or the player's has ended.
        bool show = GameOptions.Current.Ghost && !records.Finished && !records.HasCrashed && records.RunTime <= T(_samples - 1);
        if (modelHolder.activeSelf != show) modelHolder.SetActive(show);
        if (!show) return;
        var (p, r) = At(records.RunTime);
        transform.SetPositionAndRotation(p, r);
    }
}
