using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

/// <summary>How static colliders are filed in the grid's bins along x.</summary>
public class StaticGridTests
{
    static List<Collider> Boxes(int n, float x)
    {
        var list = new List<Collider>();
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("box" + i);
            go.transform.position = new Vector3(x, i, 0f);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(0.5f, 0.5f, 0.5f);
            box.RefreshShape();
            list.Add(box);
        }
        return list;
    }

    [Theory]
    // (colliders filed first, whether as a scene is set up, colliders that come later in play, whether the bin's storage stays)
    [InlineData(8, true, 8, true)]      // set up with room: as many again fit
    [InlineData(3, true, 5, true)]
    [InlineData(13, true, 13, true)]
    [InlineData(8, false, 1, false)]    // filed in play, a full bin grows, as it always did
    public void Colliders_filed_as_a_scene_is_set_up_leave_room_for_those_that_come_later(int setUp, bool roomy, int later, bool keepsStorage)
    {
        using var t = new TestHost();
        var grid = new StaticGrid();
        var first = Boxes(setUp, 1f);
        var then = Boxes(later, 1.5f);
        foreach (var c in first) grid.Insert(c, roomy);
        var bin = grid.BinAt(StaticGrid.BinOf(1f))!;
        var storage = bin.items;
        foreach (var c in then) grid.Insert(c, roomy: false);
        Assert.Equal(keepsStorage, ReferenceEquals(storage, bin.items));
        // Room or not, candidates come out in filing order, which keeps runs repeatable.
        var found = new List<Collider>();
        grid.Query(new Vector3(0f, -10f, -10f), new Vector3(3f, 100f, 10f), 1, found);
        Assert.Equal(first.Concat(then), found);
    }
}
