using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Admin.Tools;

/// <summary>
/// What each integrity check calls a finding, apart from the fetching and the texts, so that the
/// rules can be read and tried on their own. Ticket lists and tariff lists are read the way the
/// box office reads them.
/// </summary>
public static class IntegrityRules
{
    /// <summary>Shows dated later than this many whole days before now, and every coming show, are checked.</summary>
    public const int recentdays = 31;

    public static bool InRecentWindow(DateTime showdt, DateTime now) => showdt > now - TimeSpan.FromDays(recentdays);

    /// <summary>
    /// A journal entry is intact when the check values the back-end stored when it was written
    /// equal the ones it recomputed for this read. We compute none ourselves.
    /// </summary>
    public static bool JournalIntact(vcloud.v_journal e) =>
        string.Equals(e.computedmd5, e.md5, StringComparison.Ordinal) &&
        string.Equals(e.computedmd5bis, e.md5bis, StringComparison.Ordinal);

    /// <summary>
    /// Entries examined and entries found corrupt. The first entry is not examined: it has no
    /// entry before it to chain its values to.
    /// </summary>
    public static (int analysed, int corrupt) JournalCount(IReadOnlyList<vcloud.v_journal> journal)
    {
        var corrupt = 0;
        for (var i = 1; i < journal.Count; i++)
            if (!JournalIntact(journal[i])) corrupt++;
        return (Math.Max(0, journal.Count - 1), corrupt);
    }

    /// <summary>
    /// The same booking entered twice: one history is the start of the other (an edit only adds
    /// to it), so an empty history never matches.
    /// </summary>
    public static bool SameOrigin(string? a, string? b)
    {
        var l = Math.Min(a?.Length ?? 0, b?.Length ?? 0);
        return l >= 1 && string.CompareOrdinal(a, 0, b, 0, l) == 0;
    }

    /// <summary>True when a ticket of the reservation is refunded.</summary>
    public static bool AnyRefunded(string? refunded)
    {
        var n = SlotList.CountOf(refunded);
        for (var i = 0; i < n; i++)
            if (TicketLists.IsRefunded(refunded, i)) return true;
        return false;
    }

    /// <summary>
    /// Two reservations of the same show with the same tickets and one history starting the other,
    /// neither with a refund. Whether the show is loaded is the caller's test.
    /// </summary>
    public static bool AreDuplicates(vcloud.v_reserve a, vcloud.v_reserve b) =>
        a.showid == b.showid &&
        string.Equals(a.types, b.types, StringComparison.Ordinal) &&
        !AnyRefunded(a.refunded) && !AnyRefunded(b.refunded) &&
        SameOrigin(a.origin, b.origin);

    /// <summary>
    /// The ticket slots of <paramref name="types"/> that name no tariff of the show: an index
    /// outside its tariff list, or a slot that is not a number. Each comes as the index when it
    /// reads, else as written. A show without tariffs has no valid slot at all.
    /// </summary>
    public static IEnumerable<string> BadTariffReferences(string? types, ShowTariff[] tariffs)
    {
        var n = SlotList.CountOf(types);
        for (var i = 0; i < n; i++)
        {
            if (ShowTariffs.TariffOf(types, i, tariffs) >= 0) continue;
            var slot = SlotList.SlotOf(types, i);
            yield return FieldReader.TryReadInt(slot, out var k) ? FieldWriter.Int(k) : slot;
        }
    }

    /// <summary>Two shows in the same room at the same date and time.</summary>
    public static bool SameSlot(vcloud.v_show a, vcloud.v_show b) => a.dt == b.dt && a.room == b.room;
}
