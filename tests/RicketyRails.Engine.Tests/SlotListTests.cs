/*
 * Checks SlotList, whose items carry their own index in a field that the list writes, by reference
 * on Add and Remove and through a callback when it moves an item. Walk goes through the list
 * between BeginWalk and EndWalk, and may change it on the way.
 */
namespace RicketyRails.Engine.Tests;

public class SlotListTests
{
    sealed class Item(string name)
    {
        /// <summary>
        /// -1 means the item is in no list; removal sets it back to this.
        /// </summary>
        public int slot = -1;
        public override string ToString() => name;
    }

    static SlotList<Item> NewList() => new(static (x, w) => x.slot = w);

    static List<string> Walk(SlotList<Item> list, Action<int, Item>? during = null)
    {
        var seen = new List<string>();
        // The count is fixed here, so an item added during the walk is not reached. One removed
        // ahead of the walk leaves a null, which is skipped.
        int n = list.BeginWalk();
        for (int i = 0; i < n; i++)
        {
            var x = list.At(i);
            if (x is null) continue;
            seen.Add(x.ToString());
            during?.Invoke(i, x);
        }
        list.EndWalk();
        return seen;
    }

    [Fact]
    public void Leaving_during_a_walk_is_skipped_at_once_and_joining_waits_for_the_next_walk()
    {
        var list = NewList();
        Item a = new("a"), b = new("b"), c = new("c"), d = new("d");
        foreach (var x in new[] { a, b, c }) list.Add(x, ref x.slot);

        var seen = Walk(list, (i, x) =>
        {
            if (x == a) { list.Remove(c, ref c.slot); list.Add(d, ref d.slot); }
        });
        Assert.Equal(new[] { "a", "b" }, seen);
        Assert.Equal(new[] { "a", "b", "d" }, Walk(list));
        // After the holes close, each item's slot is where it now stands.
        Assert.Equal((0, 1, 2, -1), (a.slot, b.slot, d.slot, c.slot));
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void Adding_twice_keeps_one_entry_and_a_stale_slot_removes_nothing()
    {
        var list = NewList();
        Item a = new("a"), b = new("b");
        list.Add(a, ref a.slot);
        list.Add(a, ref a.slot);
        list.Add(b, ref b.slot);
        // Copied first because Remove resets the field it is given.
        int stale = b.slot;
        list.Remove(b, ref b.slot);
        list.Remove(b, ref stale);       // b is gone: the old index no longer holds it
        int wrong = 0;
        list.Remove(b, ref wrong);       // index 0 holds a, not b
        Assert.Equal(new[] { "a" }, Walk(list));
        Assert.Equal(0, a.slot);
    }
}
