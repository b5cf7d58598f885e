using System.Collections;
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

/// <summary>Sequences started without a handle reuse their bookkeeping: a reused one must carry nothing over.</summary>
public class HandlelessSequenceTests
{
    sealed class Owner : Component
    {
        public readonly List<string> trace = new();

        public IEnumerator Wait(string name, float seconds)
        {
            trace.Add(name + " start");
            yield return new WaitForSeconds(seconds);
            trace.Add(name + " end");
        }

        public IEnumerator Forever(string name)
        {
            while (true)
            {
                trace.Add(name);
                yield return null;
            }
        }

        public IEnumerator Instant(string name)
        {
            trace.Add(name);
            yield break;
        }

        public IEnumerator Nested(string name)
        {
            yield return Forever(name);
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.7f)]
    [InlineData(0f)]
    public void A_sequence_without_a_handle_keeps_the_timing_of_one_with_a_handle(float seconds)
    {
        using var t = new TestHost();
        var withHandle = new GameObject("a").AddComponent<Owner>();
        var without = new GameObject("b").AddComponent<Owner>();
        t.Frames(1);
        withHandle.StartCoroutine(withHandle.Wait("x", seconds));
        without.RunCoroutine(without.Wait("x", seconds));
        for (int f = 0; f < 150; f++)
        {
            Assert.Equal(withHandle.trace, without.trace);
            t.Frames(1);
        }
        Assert.Equal(new[] { "x start", "x end" }, without.trace);
    }

    [Fact]
    public void A_reused_sequence_belongs_to_its_new_owner_and_runs_only_its_new_routine()
    {
        using var t = new TestHost();
        var first = new GameObject("first").AddComponent<Owner>();
        var second = new GameObject("second").AddComponent<Owner>();
        t.Frames(1);
        // Stopped in the middle of a nested routine, so its stack still holds both when it is put aside.
        first.RunCoroutine(first.Nested("old"));
        t.Frames(2);
        first.StopAllCoroutines();
        t.Frames(1);
        int oldSteps = first.trace.Count;
        // Once the new routine ends, nothing of the old one is left to resume.
        second.RunCoroutine(second.Wait("short", 0.05f));
        t.Frames(10);
        Assert.Equal(oldSteps, first.trace.Count);
        Assert.Equal(new[] { "short start", "short end" }, second.trace);
        second.trace.Clear();
        second.RunCoroutine(second.Forever("new"));
        t.Frames(3);
        Assert.Equal(4, second.trace.Count);
        Assert.All(second.trace, s => Assert.Equal("new", s));

        // The old owner going no longer touches the sequence now running for the new one.
        first.StopAllCoroutines();
        EngineObject.Destroy(first.gameObject);
        t.Frames(2);
        Assert.Equal(6, second.trace.Count);
        EngineObject.Destroy(second.gameObject);
        t.Frames(2);
        Assert.Equal(7, second.trace.Count); // destruction takes effect at the end of that frame
    }

    [Fact]
    public void More_sequences_at_once_than_there_are_spares_all_run_to_their_end()
    {
        using var t = new TestHost();
        var owner = new GameObject("o").AddComponent<Owner>();
        t.Frames(1);
        var names = Enumerable.Range(0, 12).Select(i => "s" + i).ToList();
        foreach (var n in names) owner.RunCoroutine(owner.Wait(n, 0.25f));
        // One that ends as it starts goes straight back among the spares.
        owner.RunCoroutine(owner.Instant("at once"));
        Assert.Contains("at once", owner.trace);
        t.Frames(30);
        foreach (var n in names) Assert.Contains(n + " end", owner.trace);
        // Started again after they have all been put aside.
        owner.trace.Clear();
        foreach (var n in names) owner.RunCoroutine(owner.Wait(n, 0.25f));
        t.Frames(30);
        Assert.Equal(names.Select(n => n + " end"), owner.trace.Where(s => s.EndsWith(" end", StringComparison.Ordinal)));
    }
}
