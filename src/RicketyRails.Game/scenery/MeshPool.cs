using RicketyRails.Engine;

namespace RicketyRails.Game;

/// <summary>
/// The mesh builders a kit fills while it dresses a level, kept per host and handed out again at
/// the next level: their lists keep the room they grew to, so dressing a level does not churn the
/// large-object heap (each big list that grows is a full collection waiting to happen).
/// </summary>
internal sealed class MeshPool
{
    readonly List<MeshBuilder> _builders = new();
    readonly MeshBuilder _scratch = new();
    int _used;

    static MeshPool Current => GameHost.Current?.Singleton(static () => new MeshPool()) ?? new MeshPool();

    /// <summary>An empty builder for a mesh of the level being dressed, good until <see cref="ReleaseAll"/>.</summary>
    public static MeshBuilder Rent()
    {
        var pool = Current;
        if (pool._used == pool._builders.Count) pool._builders.Add(new MeshBuilder());
        var b = pool._builders[pool._used++];
        b.Clear();
        return b;
    }

    /// <summary>One emptied builder for a piece that is copied out at once (a rock face before it is faceted); the next call empties it again.</summary>
    public static MeshBuilder Scratch()
    {
        var b = Current._scratch;
        b.Clear();
        return b;
    }

    /// <summary>Every builder handed out goes back: the kit has copied what it built into the level's meshes.</summary>
    public static void ReleaseAll() => Current._used = 0;
}
