using System.Numerics;

namespace RicketyRails.Engine;

/// <summary>
/// Colliders that belong to no rigid body, filed in bins along x. Levels are long in x and thin
/// elsewhere, so a query touches one or two bins whatever the level's length. Each bin keeps its
/// colliders' bounds next to them, so rejecting a far one reads no collider. A collider longer
/// than <see cref="MAX_SPAN"/> bins (a kill zone under the whole level) goes to a short list that
/// every query reads.
/// </summary>
internal sealed class StaticGrid
{
    public const float CELL = 4f;
    int _minBin = int.MaxValue, _maxBin = int.MinValue;
    const int MAX_SPAN = 64;
    const float LIMIT = 1e8f;

    internal struct Entry
    {
        public Vector3 min, max;
        public Collider collider;
    }

    internal sealed class Bin
    {
        public Entry[] items = new Entry[8];
        public int count;

        /// <summary>
        /// Files <paramref name="c"/>. Filed as a scene is set up (<paramref name="roomy"/>), it leaves the
        /// bin as much room again as it holds, so colliders that move through later (a collected pickup
        /// flying to its counter) or join later (the level-clear sign) find room without growing it in play.
        /// </summary>
        public void Add(Collider c, bool roomy)
        {
            int need = roomy ? 2 * (count + 1) : count + 1;
            if (need > items.Length) Array.Resize(ref items, Math.Max(need, items.Length * 2));
            items[count++] = new Entry { min = c.shape.min, max = c.shape.max, collider = c };
        }

        public void Remove(Collider c)
        {
            for (int i = 0; i < count; i++)
            {
                if (items[i].collider != c) continue;
                // Keep the order: candidates come out in filing order, which keeps runs repeatable.
                Array.Copy(items, i + 1, items, i, count - i - 1);
                items[--count] = default;
                return;
            }
        }

        public void Refresh(Collider c)
        {
            for (int i = 0; i < count; i++)
            {
                if (items[i].collider != c) continue;
                items[i].min = c.shape.min;
                items[i].max = c.shape.max;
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

    /// <summary>Files a collider that joins the simulation; <paramref name="roomy"/> as a scene is set up (see <see cref="Bin.Add"/>).</summary>
    public void Insert(Collider c, bool roomy) => File(c, roomy);

    void File(Collider c, bool roomy)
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
            if (!_bins.TryGetValue(i, out var bin))
            {
                _bins[i] = bin = new Bin();
                if (i < _minBin) _minBin = i;
                if (i > _maxBin) _maxBin = i;
            }
            bin.Add(c, roomy);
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

    /// <summary>Refiles a collider whose shape changed; <paramref name="roomy"/> as a scene is set up (see <see cref="Bin.Add"/>).</summary>
    public void Update(Collider c, bool roomy)
    {
        ref var s = ref c.shape;
        if (!c.wide && float.IsFinite(s.min.X) && float.IsFinite(s.max.X) && BinOf(s.min.X) == c.binLo && BinOf(s.max.X) == c.binHi)
        {
            for (int i = c.binLo; i <= c.binHi; i++)
                if (_bins.TryGetValue(i, out var bin)) bin.Refresh(c);
            return;
        }
        Remove(c);
        File(c, roomy);
    }

    public Bin? BinAt(int index) => _bins.TryGetValue(index, out var b) ? b : null;

    /// <summary>Appends every filed collider whose bounds overlap min-max (each once per stamp).</summary>
    public void Query(Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        // Only bins that exist are walked, so a very wide query costs no more than the occupied range.
        int lo = Math.Max(BinOf(min.X), _minBin), hi = Math.Min(BinOf(max.X), _maxBin);
        for (int i = lo; i <= hi; i++)
        {
            if (!_bins.TryGetValue(i, out var bin)) continue;
            var items = bin.items;
            for (int k = 0; k < bin.count; k++)
            {
                ref var e = ref items[k];
                if (e.min.X > max.X || e.max.X < min.X || e.min.Y > max.Y || e.max.Y < min.Y || e.min.Z > max.Z || e.max.Z < min.Z) continue;
                var c = e.collider;
                if (c.queryStamp == stamp) continue;
                c.queryStamp = stamp;
                results.Add(c);
            }
        }
        foreach (var c in _wide)
        {
            ref var s = ref c.shape;
            if (s.min.X > max.X || s.max.X < min.X || s.min.Y > max.Y || s.max.Y < min.Y || s.min.Z > max.Z || s.max.Z < min.Z) continue;
            results.Add(c);
        }
    }
}
