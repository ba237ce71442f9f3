using Kestrivalon.Core.Backend;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// The one place that reads and writes a reservation's ticket lists. Slot i of <c>types</c>,
/// <c>printed</c>, <c>refunded</c> and <c>scanned</c> describes ticket i (whose QR code carries
/// position i + 1). Invariants kept here: <c>types</c> and <c>printed</c> hold the same number of
/// slots; <c>refunded</c> and <c>scanned</c> are padded with empty slots up to the slot count of
/// <c>printed</c> before a slot is set, so they never hold more.
/// </summary>
public static class TicketLists
{
    public const string NotPrinted = "0";
    public const string RefundedMark = "1";

    /// <summary>
    /// Payment and refund refuse a reservation whose <c>types</c> and <c>printed</c> differ in slot
    /// count: its slots no longer say which ticket is which.
    /// </summary>
    public static bool SlotCountsMatch(vcloud.v_reserve r) => SlotList.CountOf(r.types) == SlotList.CountOf(r.printed);

    /// <summary>Issued (paid): the <c>printed</c> slot exists and differs from "0" (an empty slot counts).</summary>
    public static bool IsPrinted(string? printed, int slot) =>
        SlotList.TrySlotOf(printed, slot, out var s) && s != NotPrinted;

    /// <summary>True when any ticket is issued; the editor then cannot save the reservation.</summary>
    public static bool AnyPrinted(string? printed)
    {
        var n = SlotList.CountOf(printed);
        for (var i = 0; i < n; i++)
            if (SlotList.SlotOf(printed, i) != NotPrinted) return true;
        return false;
    }

    /// <summary>
    /// True when a slot holds something else than "0" or nothing: a reservation with such a slot is
    /// never deleted.
    /// </summary>
    public static bool AnyTicketNumber(string? printed) =>
        SlotList.Parse(printed).Slots.Any(s => s != NotPrinted && s.Length > 0);

    /// <summary>The ticket number of a slot; 0 when it holds none (not issued, or unreadable).</summary>
    public static int TicketNumber(string? printed, int slot) =>
        FieldReader.TryReadInt(SlotList.SlotOf(printed, slot), out var n) && n >= 1 ? n : 0;

    /// <summary>Written refunded slots are "1"; a missing slot is not refunded.</summary>
    public static bool IsRefunded(string? refunded, int slot) => SlotList.SlotOf(refunded, slot) == RefundedMark;

    public static bool IsScanned(string? scanned, int slot) => SlotList.SlotOf(scanned, slot).Length > 0;

    /// <summary>The scan mark of a slot: who scanned the ticket and when (as written); null when not scanned.</summary>
    public static ScanMark? ScanOf(string? scanned, int slot) => ScanMarkOf(SlotList.SlotOf(scanned, slot));

    private static ScanMark? ScanMarkOf(string s)
    {
        if (s.Length == 0) return null;
        var dollar = s.IndexOf('$');
        var user = dollar < 0 ? s : s[..dollar];
        return new ScanMark(FieldReader.TryReadInt(user, out var id) ? id : -1, dollar < 0 ? "" : s[(dollar + 1)..]);
    }

    /// <summary>The scan mark written for a user at a time: the user id, "$" and "dd/MM/yyyy HH:mm:ss".</summary>
    public static string ScanText(int userid, DateTime when) => FieldWriter.Int(userid) + "$" + FieldWriter.FrenchDate(when);

    /// <summary>
    /// Every ticket of the reservation, slot by slot, read against its show's tariffs and VAT rates
    /// (the show may be null when it is not loaded: no ticket then has a tariff).
    /// </summary>
    public static List<TicketSlot> Tickets(vcloud.v_reserve r, vcloud.v_show? show)
    {
        var tariffs = ShowTariffs.Parse(show?.prices);
        var rates = ShowTariffs.Rates(show?.tva);
        // Each list split once: reading slot i from the text would walk it again for every ticket.
        var types = SlotList.Parse(r.types);
        var printed = SlotList.Parse(r.printed);
        var refunded = SlotList.Parse(r.refunded);
        var scanned = SlotList.Parse(r.scanned);
        var n = types.Count;
        var tickets = new List<TicketSlot>(n);
        for (var i = 0; i < n; i++)
        {
            var t = FieldReader.TryReadInt(types[i], out var k) && k >= 0 && k < tariffs.Length ? k : -1;
            var vat = t < 0 ? -1 : tariffs[t].vatindex;
            var isprinted = i < printed.Count && printed[i] != NotPrinted;
            tickets.Add(new TicketSlot(
                i,
                t,
                t < 0 ? "" : tariffs[t].name,
                t < 0 ? 0m : tariffs[t].price,
                vat >= 0 && vat < rates.Length ? rates[vat] : 0m,
                isprinted,
                isprinted ? printed[i] : "",
                refunded[i] == RefundedMark,
                ScanMarkOf(scanned[i])));
        }
        return tickets;
    }

    /// <summary>
    /// <c>types</c> and <c>printed</c> of a reservation written by the editor: tariff by tariff in
    /// the order of the show's <c>prices</c>, each tariff's index repeated as many times as its
    /// count, none printed. <paramref name="counts"/>: (tariff index, count) in <c>prices</c> order.
    /// </summary>
    public static (string types, string printed) NewTickets(IEnumerable<(int tariff, int count)> counts)
    {
        var types = SlotList.Of(Array.Empty<string>());
        foreach (var (tariff, count) in counts)
            for (var k = 0; k < count; k++) types.Add(FieldWriter.Int(tariff));
        return (types.ToString(), SlotList.Repeat(NotPrinted, types.Count).ToString());
    }

    /// <summary>
    /// <c>printed</c> after a payment: the paid slots, in the order given, get consecutive numbers
    /// from <paramref name="first"/>.
    /// </summary>
    public static string WithTicketNumbers(string? printed, IEnumerable<int> slots, int first)
    {
        var list = SlotList.Parse(printed);
        var number = first;
        foreach (var slot in slots)
        {
            if (slot < 0 || slot >= list.Count) throw new ArgumentOutOfRangeException(nameof(slots), slot, "no such ticket");
            list[slot] = FieldWriter.Int(number++);
        }
        return list.ToString();
    }

    /// <summary>
    /// <c>refunded</c> after a refund: padded to the slot count of <c>printed</c>, then "1" at each
    /// refunded slot. Only printed tickets are refunded.
    /// </summary>
    public static string WithRefunded(string? refunded, string? printed, IEnumerable<int> slots)
    {
        var count = SlotList.CountOf(printed);
        var list = SlotList.Parse(refunded).PadTo(count);
        foreach (var slot in slots)
        {
            if (!IsPrinted(printed, slot)) throw new ArgumentException($"ticket {slot} is not printed", nameof(slots));
            list[slot] = RefundedMark;
        }
        return list.ToString();
    }

    /// <summary>
    /// <c>scanned</c> after marking tickets scanned: padded to the slot count of <c>printed</c>;
    /// each chosen slot that is still empty gets the user and the time, an earlier mark is kept.
    /// </summary>
    public static string WithScanned(string? scanned, string? printed, IEnumerable<int> slots, int userid, DateTime when)
    {
        var count = SlotList.CountOf(printed);
        var list = SlotList.Parse(scanned).PadTo(count);
        var mark = ScanText(userid, when);
        foreach (var slot in slots)
        {
            if (slot < 0 || slot >= count) throw new ArgumentOutOfRangeException(nameof(slots), slot, "no such ticket");
            if (list[slot].Length == 0) list[slot] = mark;
        }
        return list.ToString();
    }

    /// <summary>
    /// <c>types</c> of a reservation moved to another show: each slot rewritten by
    /// <paramref name="map"/> (old slot text to new slot text); slot order and count are kept.
    /// </summary>
    public static string Retyped(string? types, Func<string, string> map) =>
        SlotList.Of(SlotList.Parse(types).Slots.Select(map)).ToString();
}
