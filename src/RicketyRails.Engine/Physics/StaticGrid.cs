using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// Colliders that belong to no rigid body, filed in bins along x. Levels are long in x and thin
/// elsewhere, so a query touches one or two bins whatever the level's length. A collider longer
/// than <see cref="MAX_SPAN"/> bins (a kill zone under the whole level) goes to a short list that
/// every query reads.
/// </summary>
internal sealed class StaticGrid
{
    public const float CELL = 4f;
    const int MAX_SPAN = 64;
    const float LIMIT = 1e8f;

    internal sealed class Bin
    {
        public Collider[] items = new Collider[8];
        public int count;

        public void Add(Collider c)
        {
            if (count == items.Length) Array.Resize(ref items, count * 2);
            items[count++] = c;
        }

        public void Remove(Collider c)
        {
            for (int i = 0; i < count; i++)
            {
                if (items[i] != c) continue;
                // Keep the order: candidates come out in filing order, which keeps runs repeatable.
                Array.Copy(items, i + 1, items, i, count - i - 1);
                items[--count] = null!;
                return;
            }
        }
    }

    readonly Dictionary<int, Bin> _bins = new();
    readonly List<Collider> _wide = new();

    /// <summary>Lowest and highest bin ever used (ray walks stay inside them).</summary>
    public int MinBin { get; private set; } = int.MaxValue;
    public int MaxBin { get; private set; } = int.MinValue;

    public List<Collider> Wide => _wide;

    public static int BinOf(float x) => (int)MathF.Floor(Math.Clamp(x, -LIMIT, LIMIT) / CELL);

    public void Insert(Collider c)
    {
        ref var s = ref c.shape;
        if (!float.IsFinite(s.min.X) || !float.IsFinite(s.max.X) || BinOf(s.max.X) - BinOf(s.min.X) >= MAX_SPAN)
        {
            c.wide = true;
            _wide.Add(c);
            return;
        }
        c.wide = false;
        c.binLo = BinOf(s.min.X);
        c.binHi = BinOf(s.max.X);
        for (int i = c.binLo; i <= c.binHi; i++)
        {
            if (!_bins.TryGetValue(i, out var bin)) _bins[i] = bin = new Bin();
            bin.Add(c);
        }
        if (c.binLo < MinBin) MinBin = c.binLo;
        if (c.binHi > MaxBin) MaxBin = c.binHi;
    }

    public void Remove(Collider c)
    {
        if (c.wide)
        {
            _wide.Remove(c);
            return;
        }
        for (int i = c.binLo; i <= c.binHi; i++)
            if (_bins.TryGetValue(i, out var bin)) bin.Remove(c);
    }

    /// <summary>Refiles a collider whose shape changed, if its bins changed.</summary>
    public void Update(Collider c)
    {
        ref var s = ref c.shape;
        if (!c.wide && float.IsFinite(s.min.X) && float.IsFinite(s.max.X) && BinOf(s.min.X) == c.binLo && BinOf(s.max.X) == c.binHi) return;
        Remove(c);
        Insert(c);
    }

    public Bin? BinAt(int index) => _bins.TryGetValue(index, out var b) ? b : null;

    /// <summary>Appends every filed collider whose bounds overlap min-max (each once per stamp).</summary>
    public void Query(Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        int lo = BinOf(min.X), hi = BinOf(max.X);
        for (int i = lo; i <= hi; i++)
        {
            if (!_bins.TryGetValue(i, out var bin)) continue;
            var items = bin.items;
            for (int k = 0; k < bin.count; k++) Consider(items[k], min, max, stamp, results);
        }
        foreach (var c in _wide) Consider(c, min, max, stamp, results);
    }

    static void Consider(Collider c, Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        if (c.queryStamp == stamp) return;
        c.queryStamp = stamp;
        ref var s = ref c.shape;
        if (s.min.X <= max.X && s.max.X >= min.X && s.min.Y <= max.Y && s.max.Y >= min.Y && s.min.Z <= max.Z && s.max.Z >= min.Z)
            results.Add(c);
    }
}
