/*
 * Checks that RowSet turns one list into another with few change events, so that a bound view
 * rebuilds few rows. Records are matched by the key given to the constructor and compared by
 * value. The theory edits a copy of 100 shown records, applies it and then compares content,
 * lastchanges, the events raised and the instances kept.
 */
using System.Collections.Specialized;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Tests.Core.Shell;

public sealed class RowSetTests
{
    private sealed record Item(int id, string text);

    /// <summary>
    /// Ids run from 1 to n. Two calls give records that are equal but not the same instances, which
    /// the "made again" cases rely on.
    /// </summary>
    private static List<Item> Items(int n) => Enumerable.Range(1, n).Select(i => new Item(i, "v" + i)).ToList();

    /// <summary>
    /// The number is the expected lastchanges. A move costs 2, and -1 stands for a reset of the
    /// whole list.
    /// </summary>
    public static TheoryData<string, int> Cases => new()
    {
        { "same", 0 },
        { "one replaced", 1 },
        { "one added in the middle", 1 },
        { "one removed", 1 },
        { "last moved to the top", 2 },
        { "top moved to the end", 2 },
        { "reversed", -1 },
        { "all made again, one changed", 1 },
        { "another list", -1 },
        { "another list holding one shown record, made again", -1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Apply_reaches_the_target_with_the_fewest_events(string change, int expected)
    {
        var before = Items(100);
        var set = new RowSet<Item>(i => i.id);
        set.ResetTo(before);
        var target = before.ToList();
        switch (change)
        {
            case "one replaced": target[40] = target[40] with { text = "changed" }; break;
            case "one added in the middle": target.Insert(50, new Item(500, "new")); break;
            case "one removed": target.RemoveAt(10); break;
            // The copy goes in first and pushes the old last record along, so the final index
            // still points at it when it is removed.
            case "last moved to the top": target.Insert(0, target[^1]); target.RemoveAt(target.Count - 1); break;
            case "top moved to the end": target.Add(target[0]); target.RemoveAt(0); break;
            case "reversed": target.Reverse(); break;
            case "all made again, one changed": target = Items(100); target[7] = target[7] with { text = "changed" }; break;
            case "another list": target = Enumerable.Range(1000, 100).Select(i => new Item(i, "w" + i)).ToList(); break;
            case "another list holding one shown record, made again":
                // 99 new records and one known by key 5 keep the length at 100.
                target = Enumerable.Range(1000, 99).Select(i => new Item(i, "w" + i)).ToList();
                target.Insert(30, new Item(5, "v5"));
                break;
        }
        var events = new List<NotifyCollectionChangedAction>();
        set.CollectionChanged += (_, e) => events.Add(e.Action);

        set.Apply(target);

        Assert.Equal(target, set);
        Assert.Equal(expected, set.lastchanges);
        // A reset reports -1 but raises one event.
        Assert.Equal(expected == -1 ? 1 : expected, events.Count);
        // Records that did not change are the same instances: their rows are left alone.
        Assert.All(set.Where(i => i.text.StartsWith('v')), i => Assert.Same(before[i.id - 1], i));
    }

    [Fact]
    public void Keys_held_twice_reset_the_list()
    {
        var set = new RowSet<Item>(i => i.id);
        set.ResetTo(Items(3));
        // Key 1 appears twice, so records cannot be matched by key and the list is reset.
        Item[] target = [new(1, "a"), new(1, "b"), new(2, "c")];
        set.Apply(target);
        Assert.Equal(target, set);
        Assert.Equal(-1, set.lastchanges);
    }
}
