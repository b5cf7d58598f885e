/*
 * Checks how ClonePool hands out copies of a template, takes them back when their time is up and
 * treats them across scene changes. Tests call Spawn with a lifetime in seconds, or Ready with a
 * number of copies to make ahead, then step frames until clones end and read BusyCount and
 * TemplateCount. A template from CreateTemplate outlasts its scene while one made as a plain
 * GameObject goes with it, and that decides which parked clones survive a load. Waker and Copied
 * count in static fields, so a test sets the count to zero before the part it measures.
 */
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
        // Twenty frames are 0.33 s, short of the clone's 0.5 s; twenty more make 0.67 s, past it.
        // No other spawn happens meanwhile, so the pool must notice the end by its own ticking.
        t.Frames(20);
        Assert.True(clone.activeSelf);
        t.Frames(20);
        Assert.False(clone.activeSelf);
        Assert.Equal(0, ClonePool.Instance.BusyCount);
        // The ended clone is the one the next spawn reuses.
        Assert.Same(clone, ClonePool.Instance.Spawn(template, Vector3.One, Quaternion.Identity, 0.5f));
    }

    sealed class Waker : Component
    {
        /// <summary>
        /// Counts wakings, not copies: a clone that has been made but is still asleep adds nothing.
        /// </summary>
        public static int awakes;
        protected override void Awake() => awakes++;
    }

    [Fact]
    public void Readied_copies_sleep_until_spawned_and_are_what_the_spawns_bring_in_each_scene_asking_again()
    {
        using var t = new TestHost();
        t.Host.Content.AddScene("PoolA", _ => { }).AddScene("PoolB", _ => { });
        t.Host.Scenes.LoadNow("PoolA");
        var template = GameObject.CreateTemplate("Blip");
        template.AddComponent<Waker>();
        Waker.awakes = 0;
        var pool = ClonePool.Instance;
        pool.Ready(template, 2);
        // A null template must pass without a throw or a logged failure that stops the caller, so
        // users can ready a field that was left unset.
        pool.Ready(null, 3);
        t.Frames(2);
        // Copied, not woken: a readied sound does not play at the load.
        Assert.Equal(0, Waker.awakes);

        var a = pool.Spawn(template, Vector3.Zero, Quaternion.Identity, 0.1f);
        var b = pool.Spawn(template, Vector3.One, Quaternion.Identity, 0.1f);
        // Two spawns wake the two readied copies, one each.
        Assert.Equal(2, Waker.awakes);
        Assert.Equal(Vector3.One, b.transform.position);
        Assert.NotSame(a, b);
        // Twenty frames outlast the 0.1 s lives, so both clones are parked before the scene
        // changes; clones still in use would go with the scene.
        t.Frames(20);
        Assert.Equal(0, pool.BusyCount);

        // The next scene's users ask again: the two parked clones already cover two; a third is copied.
        t.Host.Scenes.LoadNow("PoolB");
        pool.Ready(template, 3);
        var spawned = new[]
        {
            pool.Spawn(template, Vector3.Zero, Quaternion.Identity, 1f),
            pool.Spawn(template, Vector3.Zero, Quaternion.Identity, 1f),
            pool.Spawn(template, Vector3.Zero, Quaternion.Identity, 1f),
        };
        Assert.Contains(a, spawned);
        Assert.Contains(b, spawned);
        // The clones a and b woke at their first use and do not wake again on reuse, so only the
        // third copy adds to the two counted before.
        Assert.Equal(3, Waker.awakes);
        Assert.Equal(3, spawned.Distinct().Count());
    }

    [Fact]
    public void A_template_readied_as_a_scene_loads_is_spawned_there_without_allocating()
    {
        using var t = new TestHost();
        var first = GameObject.CreateTemplate("Hiss");
        var second = GameObject.CreateTemplate("Splash");
        // Ready is called while the scene is being built, so the copy is made during the load and
        // not at the first spawn.
        t.Host.Content.AddScene("PoolA", _ => ClonePool.Instance.Ready(first, 1)).AddScene("PoolB", _ => ClonePool.Instance.Ready(second, 1));
        // The first scene runs the code once; the second's template is new to the pool, as a level's hazards' are.
        t.Host.Scenes.LoadNow("PoolA");
        ClonePool.Instance.Spawn(first, Vector3.Zero, Quaternion.Identity, 0.1f);
        t.Frames(20);
        t.Host.Scenes.LoadNow("PoolB");
        t.Frames(2);

        // Only the Spawn call stands between the two readings, so even one small object allocated
        // by it would show. The counter covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clone = ClonePool.Instance.Spawn(second, Vector3.One, Quaternion.Identity, 0.1f);
        long grew = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(clone.activeSelf);
        Assert.Equal(0, grew);
        // Its place outlived the load that made it: ending the clone parks it for the next spawn.
        t.Frames(20);
        Assert.Same(clone, ClonePool.Instance.Spawn(second, Vector3.Zero, Quaternion.Identity, 0.1f));
    }

    sealed class Copied : Component
    {
        /// <summary>
        /// Counted in the constructor, so a copy shows as soon as it is made, even if it is
        /// inactive and has not woken.
        /// </summary>
        public static int made;
        public Copied() => made++;
    }

    [Fact]
    public void Hazards_copy_their_shared_effects_with_the_level_a_few_in_all_and_the_first_stomps_bring_those_in()
    {
        using var t = new TestHost();
        // The scene's lambda captures this variable and runs only at LoadNow, so puff may be null
        // here but must be filled before the load.
        GameObject? puff = null;
        t.Host.Content.AddScene("Rats", _ =>
        {
            // Two rats asleep until their trigger, sharing one stomp puff.
            for (int i = 0; i < 2; i++)
            {
                var rat = new GameObject("Rat" + i);
                // The rat is switched off before Obstacle is added, so the effect has to be
                // readied for an object that has not woken.
                rat.SetActive(false);
                rat.AddComponent<Obstacle>().dieEffect = puff!.GetComponent<HitEffect>();
            }
        });
        puff = GameObject.CreateTemplate("StompPuff");
        puff.AddComponent<HitEffect>();
        puff.AddComponent<Copied>();
        // Set to zero after the template got its own Copied, which would otherwise be counted as a
        // copy.
        Copied.made = 0;
        t.Host.Scenes.LoadNow("Rats");
        int ahead = Copied.made;
        // A few for the level, not a share per rat.
        Assert.Equal(3, ahead);
        var pool = ClonePool.Instance;
        // No frame runs between these spawns, so none ends and can be used twice: three spawns
        // need three copies, and the unchanged count shows they were the ones made ahead.
        for (int i = 0; i < ahead; i++) pool.Spawn(puff, Vector3.Zero, Quaternion.Identity, 1f);
        Assert.Equal(ahead, Copied.made);
    }

    [Fact]
    public void A_cart_copies_its_sounds_and_landing_effects_as_it_joins_its_scene_and_its_first_bump_and_landing_copy_nothing()
    {
        using var t = new TestHost();
        // Templates built here carry a Copied, so the one counter adds up copies of the bump, the
        // landing sound and the sparks.
        GameObject Template(string name)
        {
            var template = GameObject.CreateTemplate(name);
            template.AddComponent<Copied>();
            return template;
        }
        var bump = Template("CartBump");
        var land = Template("CartLand");
        var sparks = Template("LandingSparks");
        t.Host.Content.AddScene("Ride", _ =>
        {
            // Not yet switched on, as a cart waits for its level's start: it readies all the same.
            var cart = new GameObject("Cart");
            cart.SetActive(false);
            var car = cart.AddComponent<CoasterCar>();
            car.cartHit2Audio = bump;
            car.cartLandAudio = new GameObject?[] { land };
            car.sparks = sparks;
        });
        // The three templates have already counted themselves by now, so the count starts again
        // just before the load.
        Copied.made = 0;
        t.Host.Scenes.LoadNow("Ride");
        int ahead = Copied.made;
        Assert.True(ahead >= 3, $"{ahead} copied ahead");

        // Two bumps close together, each still heard, then a landing with its sound and sparks.
        var pool = ClonePool.Instance;
        // The second bump comes before the first has ended, so it needs a clone of its own. The
        // four spawns add no copy only if two bumps, one landing sound and one set of sparks were
        // ready.
        foreach (var played in new[] { bump, bump, land, sparks }) pool.Spawn(played, Vector3.Zero, Quaternion.Identity, 1f);
        Assert.Equal(ahead, Copied.made);
        Assert.Equal(4, pool.BusyCount);
        Assert.Empty(t.LogSink.Errors);
    }

    [Fact]
    public void A_scene_change_forgets_the_old_scenes_templates_and_the_pool_still_ticks()
    {
        using var t = new TestHost();
        t.Host.Content.AddScene("PoolA", _ => { }).AddScene("PoolB", _ => { });
        t.Host.Scenes.LoadNow("PoolA");
        var sceneTemplate = new GameObject("SceneOwnedPuff");
        ClonePool.Instance.Spawn(sceneTemplate, Vector3.Zero, Quaternion.Identity, 0.1f);
        // After thirty frames, half a second, the 0.1 s clone is parked and this one is still in
        // use. That gives two clones but one template, hence both counts of 1.
        var busy = ClonePool.Instance.Spawn(sceneTemplate, Vector3.Zero, Quaternion.Identity, 10f);
        t.Frames(30);
        Assert.Equal(1, ClonePool.Instance.TemplateCount);
        Assert.Equal(1, ClonePool.Instance.BusyCount);

        t.Host.Scenes.LoadNow("PoolB");
        Assert.False(busy.Alive());
        Assert.Equal(0, ClonePool.Instance.TemplateCount);
        Assert.Equal(0, ClonePool.Instance.BusyCount);

        // A fresh template in the new scene shows that the pool still ends clones on time after
        // dropping the old entries.
        var template = GameObject.CreateTemplate("Puff");
        var clone = ClonePool.Instance.Spawn(template, Vector3.Zero, Quaternion.Identity, 0.2f);
        t.Frames(30);
        Assert.False(clone.activeSelf);
        Assert.Empty(t.LogSink.Errors);
    }

    [Fact]
    public void A_parked_clone_of_a_lasting_template_is_reused_in_the_next_scene_and_one_in_use_goes_with_its_scene()
    {
        using var t = new TestHost();
        t.Host.Content.AddScene("PoolA", _ => { }).AddScene("PoolB", _ => { });
        t.Host.Scenes.LoadNow("PoolA");
        var template = GameObject.CreateTemplate("Puff");
        var parked = ClonePool.Instance.Spawn(template, Vector3.Zero, Quaternion.Identity, 0.1f);
        // The pair differs only in lifetime: at the load one clone is parked and the other in use,
        // and that alone decides which one survives.
        var busy = ClonePool.Instance.Spawn(template, Vector3.Zero, Quaternion.Identity, 10f);
        t.Frames(30);
        Assert.False(parked.activeSelf);

        t.Host.Scenes.LoadNow("PoolB");
        Assert.True(parked.Alive());
        Assert.False(busy.Alive());
        // The template was not owned by the scene, so its entry stays and the parked clone can
        // still be found through it.
        Assert.Equal(1, ClonePool.Instance.TemplateCount);
        // Ten seconds keep the clone in use until the next load, where it must now go with its
        // scene although it survived the load before.
        var reused = ClonePool.Instance.Spawn(template, Vector3.One, Quaternion.Identity, 10f);
        Assert.Same(parked, reused);
        Assert.True(reused.activeSelf);
        Assert.Equal(Vector3.One, reused.transform.position);

        // In use, it belongs to its scene again.
        t.Host.Scenes.LoadNow("PoolA");
        Assert.False(reused.Alive());
        Assert.Empty(t.LogSink.Errors);
    }

    [Fact]
    public void Parked_clones_of_a_template_that_went_with_its_scene_go_too()
    {
        using var t = new TestHost();
        t.Host.Content.AddScene("PoolA", _ => { }).AddScene("PoolB", _ => { });
        t.Host.Scenes.LoadNow("PoolA");
        var sceneTemplate = new GameObject("SceneOwnedPuff");
        var parked = ClonePool.Instance.Spawn(sceneTemplate, Vector3.Zero, Quaternion.Identity, 0.1f);
        t.Frames(30);
        Assert.False(parked.activeSelf);

        t.Host.Scenes.LoadNow("PoolB");
        // A parked clone is not taken by the scene change itself, so it is checked a frame after
        // the load.
        t.Frames(1);
        Assert.False(parked.Alive());
        Assert.Equal(0, ClonePool.Instance.TemplateCount);
    }
}
