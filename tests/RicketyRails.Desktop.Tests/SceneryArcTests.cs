using System.Numerics;
using RicketyRails.Engine;
using RicketyRails.Game;

namespace RicketyRails.Desktop.Tests;

/// <summary>
/// The scenery keeps clear of the cart in the air, not only along the tracks: every recorded run is
/// replayed, the cart's box swept along each frame it flies (jumps, bounces, falls), and no surface
/// of the level's scenery may lie inside it.
/// </summary>
public class SceneryArcTests
{
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "content", "levels", SolutionFile.FOLDER);

    public static TheoryData<string> Solutions() => SolutionReplayTests.Solutions();

    /// <summary>The cart and its riders in the cart's own frame: its length, from under the wheels to above the riders' heads, its width.</summary>
    static readonly Vector3 BoxMin = new(-1.4f, -0.9f, -1f), BoxMax = new(1.4f, 2.3f, 1f);

    /// <summary>Only triangles that reach into this slab about the track plane can meet the cart.</summary>
    const float SLAB = 1.3f;

    [Theory]
    [MemberData(nameof(Solutions))]
    public void No_scenery_stands_where_the_cart_flies(string file)
    {
        var solution = SolutionFile.Parse(File.ReadAllText(Path.Combine(Folder, file)), file);
        Dictionary<(int, int), List<Vector3>>? points = null;
        var poses = new List<(int frame, Vector3 at, Quaternion turn)>();
        solution.Replay(GameContent.Catalog(), (host, frame) =>
        {
            if (host.Scenes.Active.name != solution.Level) return;
            points ??= SceneryPoints();
            var car = GameObject.FindObjectOfType<CoasterCar>();
            if (car?.state is { HasState: true } fsm && fsm.Current is JumpingAction or BounceAction or FallingAction or JetPackAction)
                poses.Add((frame, car.transform.position, car.transform.rotation));
        });
        Assert.NotNull(points);
        Assert.True(points.Count > 0, "the level has scenery to check");
        Assert.True(poses.Count > 0, $"{file}: the cart never left the track");
        foreach (var (frame, at, turn) in poses)
        {
            var inverse = Quaternion.Inverse(turn);
            for (int cx = Cell(at.X) - 1; cx <= Cell(at.X) + 1; cx++)
                for (int cy = Cell(at.Y) - 1; cy <= Cell(at.Y) + 1; cy++)
                {
                    if (!points.TryGetValue((cx, cy), out var near)) continue;
                    foreach (var p in near)
                    {
                        var local = Vector3.Transform(p - at, inverse);
                        Assert.False(local.X > BoxMin.X && local.X < BoxMax.X && local.Y > BoxMin.Y && local.Y < BoxMax.Y && local.Z > BoxMin.Z && local.Z < BoxMax.Z,
                            $"{file}: scenery at {p} is inside the cart's box on frame {frame} (the cart at {at})");
                    }
                }
        }
    }

    const float CELL = 4f;

    static int Cell(float v) => (int)MathF.Floor(v / CELL);

    /// <summary>Points over every scenery triangle and solid collider near the track plane, half a unit apart, filed by cell.</summary>
    static Dictionary<(int, int), List<Vector3>> SceneryPoints()
    {
        var world = GameObject.FindObjectOfType<LevelWorld>()!.world;
        var scenery = GameObject.Find(world + "Scenery");
        Assert.NotNull(scenery);
        var cells = new Dictionary<(int, int), List<Vector3>>();
        void Add(Vector3 p)
        {
            var key = (Cell(p.X), Cell(p.Y));
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<Vector3>();
            list.Add(p);
        }
        foreach (var f in scenery.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            var m = f.transform.localToWorldMatrix;
            var v = f.sharedMesh!.vertices.Select(p => Vector3.Transform(p, m)).ToArray();
            var tri = f.sharedMesh.triangles;
            for (int i = 0; i + 2 < tri.Length; i += 3)
            {
                Vector3 a = v[tri[i]], b = v[tri[i + 1]], c = v[tri[i + 2]];
                if (MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) >= SLAB || MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) <= -SLAB) continue;
                float longest = MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(c, a)));
                int n = Math.Max(1, (int)MathF.Ceiling(longest / 0.5f));
                for (int i1 = 0; i1 <= n; i1++)
                    for (int i2 = 0; i1 + i2 <= n; i2++)
                        Add(a + (b - a) * (i1 / (float)n) + (c - a) * (i2 / (float)n));
            }
        }
        foreach (var c in scenery.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c.isTrigger) continue;
            var b = c.bounds;
            for (float x = b.min.X; x <= b.max.X; x += 0.5f)
                for (float y = b.min.Y; y <= b.max.Y; y += 0.5f)
                    for (float z = MathF.Max(b.min.Z, -SLAB); z <= MathF.Min(b.max.Z, SLAB); z += 0.5f)
                        Add(new Vector3(x, y, z));
        }
        return cells;
    }
}
