using System.Text;
using Kestrivalon.Core.Shell;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// The reservation list's counters for one show, by capacity category (entry k of the capacity
/// text is category k): tickets reserved (refunded ones included), printed, refunded and scanned,
/// and the histogram of meal tables by size; and the statistics block written from them.
/// </summary>
public sealed class ShowTicketCounts
{
    private readonly string[] _names;
    private readonly int[] _capacities;
    private readonly List<int> _tables = new();

    public ShowTicketCounts(string capacitytext)
    {
        var entries = SlotList.Parse(capacitytext).Slots;
        _names = new string[entries.Count];
        _capacities = new int[entries.Count];
        for (var k = 0; k < entries.Count; k++)
        {
            var colon = entries[k].IndexOf(':');
            _names[k] = colon < 0 ? entries[k] : entries[k][..colon];
            // A category without a count has capacity 0: no ratio is written for it.
            var rest = colon < 0 ? "" : entries[k][(colon + 1)..];
            var next = rest.IndexOf(':');
            _capacities[k] = FieldReader.ReadInt(next < 0 ? rest : rest[..next]);
        }
        reserved = new int[entries.Count];
        printed = new int[entries.Count];
        refunded = new int[entries.Count];
        scanned = new int[entries.Count];
    }

    public int categorycount => _names.Length;

    public int[] reserved { get; }

    public int[] printed { get; }

    public int[] refunded { get; }

    public int[] scanned { get; }

    /// <summary>Tables by size (index = size, even); empty until a reservation with meals is counted.</summary>
    public IReadOnlyList<int> tables => _tables;

    /// <summary>
    /// Counts one reservation whose per-category ticket counts are <paramref name="nbs"/>. Its slots
    /// are attributed to categories by position, in category order (the first nbs[0] slots to
    /// category 0, the next nbs[1] to category 1, ...), not by each slot's tariff. Returns the
    /// reservation's printed tickets (i), attributed slots (j) and scanned tickets (k).
    /// </summary>
    public (int i, int j, int k) Add(IReadOnlyList<uint> nbs, string? printedtext, string? refundedtext, string? scannedtext)
    {
        var tally = Tally(nbs, printedtext, refundedtext, scannedtext);
        Add(tally);
        return (tally.i, tally.j, tally.k);
    }

    /// <summary>What one reservation adds to the counters, worked out once and added again by later rebuilds.</summary>
    public sealed record ReserveTally(int[] reserved, int[] printed, int[] refunded, int[] scanned, int i, int j, int k);

    /// <summary>The counts of one reservation (see <see cref="Add(IReadOnlyList{uint}, string?, string?, string?)"/>), not yet added.</summary>
    public ReserveTally Tally(IReadOnlyList<uint> nbs, string? printedtext, string? refundedtext, string? scannedtext)
    {
        var pr = SlotList.Parse(printedtext);
        var rf = SlotList.Parse(refundedtext);
        var sc = SlotList.Parse(scannedtext);
        var t = new ReserveTally(new int[categorycount], new int[categorycount], new int[categorycount], new int[categorycount], 0, 0, 0);
        int i = 0, j = 0, k = 0, h = 0;
        for (var c = 0; c < nbs.Count && c < categorycount; c++)
        {
            t.reserved[c] += (int)nbs[c];
            for (var q = 0u; q < nbs[c]; q++, h++)
            {
                j++;
                if (h < pr.Count && pr[h] != TicketLists.NotPrinted)
                {
                    i++;
                    t.printed[c]++;
                }
                if (rf[h].Length > 0) t.refunded[c]++;
                if (sc[h].Length > 0)
                {
                    k++;
                    t.scanned[c]++;
                }
            }
        }
        return t with { i = i, j = j, k = k };
    }

    /// <summary>Adds a reservation's counts; a tally made for another capacity text is not addable.</summary>
    public void Add(ReserveTally t)
    {
        for (var c = 0; c < categorycount && c < t.reserved.Length; c++)
        {
            reserved[c] += t.reserved[c];
            printed[c] += t.printed[c];
            refunded[c] += t.refunded[c];
            scanned[c] += t.scanned[c];
        }
    }

    /// <summary>One table for <paramref name="meals"/> meals, its size rounded up to an even number.</summary>
    public void AddTable(int meals)
    {
        if (meals <= 0) return;
        var size = (meals + 1) / 2 * 2;
        while (_tables.Count <= size) _tables.Add(0);
        _tables[size]++;
    }

    /// <summary>The statistics block in rich text; category names are escaped.</summary>
    public string Text()
    {
        var sb = new StringBuilder();
        var first = true;
        for (var c = 0; c < categorycount; c++)
        {
            if (reserved[c] <= 0) continue;
            sb.Append(first ? "Réservés: " : ", ");
            first = false;
            var net = reserved[c] - refunded[c];
            sb.Append(FieldWriter.Int(net));
            if (_capacities[c] >= 1) sb.Append('/').Append(FieldWriter.Int(_capacities[c]));
            sb.Append(' ').Append(Name(c));
            if (_capacities[c] >= 1) Percent(sb, net * 100 / _capacities[c]);
        }
        first = true;
        for (var c = 0; c < categorycount; c++)
        {
            if (printed[c] <= 0) continue;
            sb.Append(first ? "\nImprimés : " : ", ");
            first = false;
            sb.Append(FieldWriter.Int(printed[c] - refunded[c]));
            if (_capacities[c] >= 1) sb.Append('/').Append(FieldWriter.Int(reserved[c]));
            sb.Append(' ').Append(Name(c));
            if (_capacities[c] >= 1) Percent(sb, printed[c] * 100 / reserved[c]);
            if (refunded[c] > 0) sb.Append(" Remboursés : ").Append(FieldWriter.Int(refunded[c]));
        }
        if (_tables.Count > 0)
        {
            sb.Append("\nTables: ");
            var any = false;
            for (var size = 0; size < _tables.Count; size++)
            {
                if (_tables[size] < 1) continue;
                if (any) sb.Append('+');
                any = true;
                sb.Append(FieldWriter.Int(_tables[size])).Append('x').Append(FieldWriter.Int(size));
            }
        }
        first = true;
        for (var c = 0; c < categorycount; c++)
        {
            if (scanned[c] <= 0) continue;
            sb.Append(first ? "\nScannés : " : ", ");
            first = false;
            sb.Append(FieldWriter.Int(scanned[c]));
            if (_capacities[c] >= 1) sb.Append('/').Append(FieldWriter.Int(reserved[c]));
            sb.Append(' ').Append(Name(c));
            if (_capacities[c] >= 1) Percent(sb, scanned[c] * 100 / reserved[c]);
        }
        return sb.ToString();
    }

    /// <summary>The colour of a fill percentage: green below 90, orange to 98, red from 99.</summary>
    public static string ColourTag(int percent) => percent switch
    {
        < 90 => "<color=#005500>",
        < 99 => "<color=orange>",
        _ => "<color=red>",
    };

    private string Name(int c) => RichText.Escape(_names[c]);

    private static void Percent(StringBuilder sb, int p) =>
        sb.Append(' ').Append(ColourTag(p)).Append('(').Append(FieldWriter.Int(p)).Append("%)</color>");
}
