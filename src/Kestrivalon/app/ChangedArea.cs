namespace Kestrivalon.App;

/// <summary>
/// Where a frame differs from the one before it: bands of changed rows, each as wide as its
/// changes reach. A clock that ticks redraws a few hundred pixels of a window of a million; only
/// those need to reach the screen.
/// </summary>
public static class ChangedArea
{
    // Bands this close are sent as one: a request per band costs more than a few unchanged rows.
    public const int joinrows = 4;

    /// <summary>
    /// Adds to <paramref name="into"/> the areas inside <paramref name="within"/> where <paramref name="now"/>
    /// differs from <paramref name="shown"/> (both <paramref name="width"/> pixels a row, rows one after another).
    /// </summary>
    public static void Find(ReadOnlySpan<uint> now, ReadOnlySpan<uint> shown, int width, PixelRect within, List<PixelRect> into)
    {
        int top = -1, last = -1, left = int.MaxValue, right = -1;
        for (var y = within.Y; y < within.Bottom; y++)
        {
            var a = now.Slice(y * width + within.X, within.Width);
            var b = shown.Slice(y * width + within.X, within.Width);
            var first = a.CommonPrefixLength(b);
            if (first == within.Width) continue;
            if (top >= 0 && y - last - 1 > joinrows)
            {
                into.Add(new PixelRect(within.X + left, top, right - left + 1, last - top + 1));
                (top, left, right) = (-1, int.MaxValue, -1);
            }
            if (top < 0) top = y;
            last = y;
            left = Math.Min(left, first);
            right = Math.Max(right, LastDifference(a, b, first));
        }
        if (top >= 0) into.Add(new PixelRect(within.X + left, top, right - left + 1, last - top + 1));
    }

    // The last index where the rows differ, knowing they differ at first.
    private static int LastDifference(ReadOnlySpan<uint> a, ReadOnlySpan<uint> b, int first)
    {
        const int chunk = 32;
        var end = a.Length;
        // Whole chunks from the end while they are equal, then pixel by pixel in the one that is not.
        while (end - chunk > first && a[(end - chunk)..end].SequenceEqual(b[(end - chunk)..end])) end -= chunk;
        for (var x = end - 1; x > first; x--)
            if (a[x] != b[x]) return x;
        return first;
    }
}
