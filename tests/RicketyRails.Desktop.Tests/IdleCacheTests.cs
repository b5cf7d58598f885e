namespace RicketyRails.Desktop.Tests;

public class IdleCacheTests
{
    sealed class Gpu;

    [Fact]
    public void What_goes_unused_is_released_once_and_what_is_drawn_stays()
    {
        var released = new List<Gpu>();
        var cache = new IdleCache<object, Gpu>(released.Add, maxIdleFrames: 10, sweepEvery: 5);
        object drawn = new(), once = new();
        var keep = cache.Use(drawn);
        var idle = cache.Use(once);
        for (int frame = 0; frame < 30; frame++)
        {
            Assert.Same(keep, cache.Use(drawn));
            cache.EndFrame();
        }
        Assert.Equal(new[] { idle }, released);
        Assert.Equal(1, cache.Count);
        // Used again after its release, a key gets a new value (the old one is gone from the GPU).
        Assert.NotSame(idle, cache.Use(once));

        // Forgetting releases at once, and only what is kept.
        var again = cache.Use(once);
        cache.Forget(once);
        cache.Forget(once);
        Assert.Equal(new[] { idle, again }, released);

        cache.Clear();
        Assert.Equal(3, released.Count);
        Assert.Contains(keep, released);
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void Keys_are_told_apart_by_reference_not_by_equality()
    {
        var cache = new IdleCache<string, Gpu>(_ => { });
        string a = new('x', 3), b = new('x', 3);
        Assert.NotSame(cache.Use(a), cache.Use(b));
        Assert.Equal(2, cache.Count);
    }
}
