using System.Collections.ObjectModel;
using System.Collections.Specialized;
using System.ComponentModel;
using System.Runtime.CompilerServices;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// The records of a virtualised list, in their shown order. <see cref="Apply"/> turns it into a new
/// order with the fewest removals, insertions and replacements, so a reload that changed a few
/// records touches only their rows; past a handful of changes one reset is cheaper than many events.
/// Records are matched by key; a record that is the same instance, or equal to the one shown
/// (a record type made afresh at each reload), is left alone.
/// </summary>
public sealed class RowSet<T> : ObservableCollection<T> where T : class
{
    private readonly Func<T, int> _key;

    public RowSet(Func<T, int> key) => _key = key;

    /// <summary>Changes applied by the last <see cref="Apply"/>; -1 when it reset the whole list.</summary>
    public int lastchanges { get; private set; }

    /// <summary>Makes the list hold <paramref name="target"/>, in its order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Apply(IReadOnlyList<T> target)
    {
        var current = new Dictionary<int, T>(Count);
        foreach (var item in Items) current[_key(item)] = item;
        target = Reused(target, current, out var matched);
        // Every record not matched is a removal or an insertion: past the limit below, the list of
        // another show (or a filter that changed most rows) resets at once, without matching rows.
        if (Count + target.Count - 2 * matched > ResetAbove(target.Count))
        {
            ResetTo(target);
            return;
        }
        var at = new Dictionary<int, int>(target.Count);
        for (var i = 0; i < target.Count; i++) at[_key(target[i])] = i;
        // Keys held twice cannot be matched row for row.
        if (at.Count != target.Count || current.Count != Count)
        {
            ResetTo(target);
            return;
        }

        // Rows already in the right relative order stay; the others move (removed, then inserted).
        var order = new List<int>(Count);
        foreach (var item in Items)
            if (at.TryGetValue(_key(item), out var t)) order.Add(t);
        var kept = LongestRise(order);
        var keys = new HashSet<int>(kept.Select(t => _key(target[t])));
        var replaced = kept.Count(t => !ReferenceEquals(target[t], current[_key(target[t])]));
        var changes = Count - kept.Count + target.Count - kept.Count + replaced;
        if (changes == 0)
        {
            lastchanges = 0;
            return;
        }
        if (changes > ResetAbove(target.Count))
        {
            ResetTo(target);
            return;
        }

        for (var c = Count - 1; c >= 0; c--)
            if (!keys.Contains(_key(Items[c]))) RemoveAt(c);
        for (var i = 0; i < target.Count; i++)
        {
            if (i >= Count || _key(Items[i]) != _key(target[i])) Insert(i, target[i]);
            else if (!ReferenceEquals(Items[i], target[i])) this[i] = target[i];
        }
        lastchanges = changes;
    }

    // Past this many changes one reset costs less than the events.
    private static int ResetAbove(int count) => Math.Max(32, count / 8);

    // The target with each record equal to the one shown under its key replaced by that one;
    // matched: how many of the target's keys are shown.
    private IReadOnlyList<T> Reused(IReadOnlyList<T> target, Dictionary<int, T> current, out int matched)
    {
        List<T>? copy = null;
        matched = 0;
        for (var i = 0; i < target.Count; i++)
        {
            if (!current.TryGetValue(_key(target[i]), out var shown)) continue;
            matched++;
            if (ReferenceEquals(shown, target[i]) || !EqualityComparer<T>.Default.Equals(shown, target[i])) continue;
            copy ??= target.ToList();
            copy[i] = shown;
        }
        return copy ?? target;
    }

    /// <summary>Replaces every record with one reset event.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ResetTo(IReadOnlyList<T> target)
    {
        Items.Clear();
        foreach (var item in target) Items.Add(item);
        lastchanges = -1;
        OnPropertyChanged(new PropertyChangedEventArgs(nameof(Count)));
        OnPropertyChanged(new PropertyChangedEventArgs("Item[]"));
        OnCollectionChanged(new NotifyCollectionChangedEventArgs(NotifyCollectionChangedAction.Reset));
    }

    /// <summary>The values of a longest strictly rising subsequence of <paramref name="seq"/>.</summary>
    internal static List<int> LongestRise(IReadOnlyList<int> seq)
    {
        var tails = new List<int>();      // index in seq of the smallest tail of a rise of each length
        var back = new int[seq.Count];
        for (var i = 0; i < seq.Count; i++)
        {
            int lo = 0, hi = tails.Count;
            while (lo < hi)
            {
                var mid = (lo + hi) / 2;
                if (seq[tails[mid]] < seq[i]) lo = mid + 1;
                else hi = mid;
            }
            back[i] = lo > 0 ? tails[lo - 1] : -1;
            if (lo == tails.Count) tails.Add(i);
            else tails[lo] = i;
        }
        var rise = new List<int>(tails.Count);
        for (var i = tails.Count > 0 ? tails[^1] : -1; i >= 0; i = back[i]) rise.Add(seq[i]);
        rise.Reverse();
        return rise;
    }
}
