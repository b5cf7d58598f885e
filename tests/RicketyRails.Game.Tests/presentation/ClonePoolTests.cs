using System.Numerics;
using RicketyRails.Engine;

namespace RicketyRails.Game.Tests.presentation;

public class ClonePoolTests
{
    [Fact]
    public void A_clone_ends_on_time_when_nothing_else_spawns()
    {
        using var t = new TestHost();
        t.Host.Content.AddScene("PoolA", _ => { });
        t.Host.Scenes.LoadNow("PoolA");
        var template = GameObject.CreateTemplate("Puff");
        var clone = ClonePool.Instance.Spawn(template, Vector3.Zero, Quaternion.Identity, 0.5f);
        t.Frames(20);
        Assert.True(clone.activeSelf);
        t.Frames(20);
        Assert.False(clone.activeSelf);
        Assert.Equal(0, ClonePool.Instance.BusyCount);
        // The ended clone is the one the next spawn reuses.
        Assert.Same(clone, ClonePool.Instance.Spawn(template, Vector3.One, Quaternion.Identity, 0.5f));
    }

    [Fact]
    public void A_scene_change_forgets_the_old_scenes_templates_and_the_pool_still_ticks()
    {
        using var t = new TestHost();
        t.Host.Content.AddScene("PoolA", _ => { }).AddScene("PoolB", _ => { });
        t.Host.Scenes.LoadNow("PoolA");
        var sceneTemplate = new GameObject("SceneOwnedPuff");
        ClonePool.Instance.Spawn(sceneTemplate, Vector3.Zero, Quaternion.Identity, 0.1f);
        var busy = ClonePool.Instance.Spawn(sceneTemplate, Vector3.Zero, Quaternion.Identity, 10f);
        t.Frames(30);
        Assert.Equal(1, ClonePool.Instance.TemplateCount);
        Assert.Equal(1, ClonePool.Instance.BusyCount);

        t.Host.Scenes.LoadNow("PoolB");
        Assert.False(busy.Alive());
        Assert.Equal(0, ClonePool.Instance.TemplateCount);
        Assert.Equal(0, ClonePool.Instance.BusyCount);

        var template = GameObject.CreateTemplate("Puff");
        var clone = ClonePool.Instance.Spawn(template, Vector3.Zero, Quaternion.Identity, 0.2f);
        t.Frames(30);
        Assert.False(clone.activeSelf);
        Assert.Empty(t.LogSink.Errors);
    }
}
