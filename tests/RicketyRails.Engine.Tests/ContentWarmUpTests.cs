/*
 * Checks the background running of warm-up work: its order, its threads, pieces that fail, and a
 * user who needs a result before it is ready. Each test hands a list of actions to
 * ContentWarmUp.Start with a thread count, then calls Wait before reading what the work left
 * behind, since that is written on other threads. The 30 second limits only turn a hang into a
 * failed test.
 */
using System.Collections.Concurrent;

namespace RicketyRails.Engine.Tests;

public class ContentWarmUpTests
{
    [Fact]
    public void The_first_scene_s_work_comes_first_and_the_rest_keeps_the_order_it_was_added_in()
    {
        var c = new ContentCatalog();
        // A plain List is enough here because one worker fills it, and it is read or cleared only
        // after Wait has returned true.
        var ran = new List<string>();
        c.AddWarmUp(() => ran.Add("later 1")).AddWarmUp(() => ran.Add("soon 1"), soon: true)
            .AddWarmUp(() => ran.Add("later 2")).AddWarmUp(() => ran.Add("soon 2"), soon: true);
        // One thread runs them strictly in the catalogue's order.
        var w = ContentWarmUp.Start(c.WarmUps, 1);
        Assert.True(w.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(["soon 1", "soon 2", "later 1", "later 2"], ran);
        // The rest alone, as the program runs it once its first frame is up.
        ran.Clear();
        Assert.True(ContentWarmUp.Start(c.WarmUpsLater, 1).Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(["later 1", "later 2"], ran);
    }

    [Fact]
    public void Every_piece_runs_once_on_background_threads_and_one_that_throws_stops_nothing_else()
    {
        var threads = new ConcurrentBag<(int id, bool background)>();
        var runs = new int[40];
        var work = Enumerable.Range(0, runs.Length).Select(i => (Action)(() =>
        {
            threads.Add((Environment.CurrentManagedThreadId, Thread.CurrentThread.IsBackground));
            // Counted before the throw, so a failing piece still shows one run. Of 0 to 39, the
            // pieces 3, 13, 23 and 33 throw, which gives the 4 in Failed.
            Interlocked.Increment(ref runs[i]);
            if (i % 10 == 3) throw new InvalidOperationException("a recipe that fails");
        })).ToList();
        var w = ContentWarmUp.Start(work, 3);
        Assert.True(w.Wait(TimeSpan.FromSeconds(30)));
        Assert.True(w.IsDone);
        Assert.All(runs, n => Assert.Equal(1, n));
        Assert.Equal(4, w.Failed);
        Assert.All(threads, t => Assert.True(t.background, "a warm-up thread must never keep the program from quitting"));
        Assert.DoesNotContain(threads, t => t.id == Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void A_user_that_comes_while_the_work_is_under_way_waits_for_it_and_takes_the_same_result()
    {
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        int made = 0;
        // ExecutionAndPublication lets one thread run the factory while others block on Value and
        // get that same array. The factory signals started, then stays open until release is set.
        var picture = new Lazy<int[]>(() =>
        {
            started.Set();
            release.Wait(TimeSpan.FromSeconds(30));
            Interlocked.Increment(ref made);
            return [1, 2, 3];
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        var w = ContentWarmUp.Start([() => _ = picture.Value], 1);
        // Without this wait the user thread might reach the factory first and paint in place of
        // the worker.
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)));
        int[]? seen = null;
        var user = new Thread(() => seen = picture.Value);
        user.Start();
        Assert.False(user.Join(50), "the user must wait for the painting under way, not paint its own");
        release.Set();
        Assert.True(user.Join(TimeSpan.FromSeconds(30)));
        Assert.True(w.Wait(TimeSpan.FromSeconds(30)));
        Assert.Same(picture.Value, seen);
        Assert.Equal(1, made);
    }

    [Fact]
    public void No_work_at_all_is_done_at_once()
    {
        var w = ContentWarmUp.Start([], ContentWarmUp.DefaultThreads);
        Assert.True(w.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, w.Failed);
    }
}
