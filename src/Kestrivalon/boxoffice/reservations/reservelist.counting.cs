using System.Text;
using Kestrivalon.Core.Backend;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Reservations;

public partial class reservelist
{
    /// <summary>
    /// The capacity text of a show: its own when it has one, else its room's; empty when the show is
    /// not in the client's shows, or its room is needed and not in the client's rooms.
    /// </summary>
    public static string getcapacity(vcloud cloud, int showid)
    {
        var pos = cloud.getshowposfromid(showid);
        if (pos < 0) return "";
        var show = cloud.v_shows[pos];
        if (!string.IsNullOrEmpty(show.capacity)) return show.capacity;
        var room = cloud.getroomposfromid(show.room);
        return room < 0 ? "" : cloud.v_rooms[room].capacity ?? "";
    }

    /// <summary>
    /// Counts one reservation's tickets by capacity category and returns the count text ("2 Place,
    /// 1 Repas"). <paramref name="nbs"/> is replaced by the counts per category; one 0 per category is
    /// appended to <paramref name="ams"/> and <paramref name="pams"/> (amounts, and amounts of the
    /// tickets holding a number) and the sums go into their first entries, so a caller passing
    /// filled lists keeps accumulating; <paramref name="tarifqty"/> counts tickets per tariff and is
    /// filled with zeros when empty. The flags choose what counts (see the flags table of the
    /// statistics screens): <paramref name="onlyrefunded"/> wins over <paramref name="ignorerefunded"/>;
    /// <paramref name="onlyplace"/> keeps only the capacity entries named exactly "Place".
    /// Returns "" when the show has no capacity text (no list touched), "0" when <paramref name="s"/>
    /// is empty. Slots that do not read, name no tariff, have a tariff of fewer than three fields or
    /// a category beyond the counted ones are skipped; an unreadable price counts 0.
    /// </summary>
    public static string toplacestr(vcloud cloud, int showid, string? s, ref List<uint> nbs, List<decimal> ams, List<decimal> pams,
        List<uint> tarifqty, string printed, string? refunded, bool onlyprinted, bool ignorerefunded, bool onlyrefunded, bool onlyplace)
    {
        var capacity = getcapacity(cloud, showid);
        if (capacity.Length == 0) return "";
        return toplacestr(SlotList.Parse(capacity).Slots, ShowTariffs.Parse(cloud.v_shows[cloud.getshowposfromid(showid)].prices), s, ref nbs,
            ams, pams, tarifqty, printed, refunded, onlyprinted, ignorerefunded, onlyrefunded, onlyplace);
    }

    /// <summary>
    /// <see cref="toplacestr(vcloud, int, string?, ref List{uint}, List{decimal}, List{decimal}, List{uint}, string, string?, bool, bool, bool, bool)"/>
    /// on the show's capacity entries and tariffs already read, touching no client: safe off the frame.
    /// </summary>
    internal static string toplacestr(IReadOnlyList<string> entries, ShowTariff[] tariffs, string? s, ref List<uint> nbs, List<decimal> ams, List<decimal> pams,
        List<uint> tarifqty, string printed, string? refunded, bool onlyprinted, bool ignorerefunded, bool onlyrefunded, bool onlyplace)
    {
        if (string.IsNullOrEmpty(s)) return "0";

        var slots = SlotList.Parse(s);
        nbs = new List<uint>();
        foreach (var entry in entries)
        {
            if (onlyplace && CategoryName(entry) != "Place") continue;
            pams.Add(0m);
            ams.Add(0m);
            nbs.Add(0);
        }

        var pr = SlotList.Parse(printed);
        var rf = SlotList.Parse(refunded);
        for (var i = 0; i < slots.Count; i++)
        {
            if (!FieldReader.TryReadInt(slots[i], out var t)) continue;
            while (tarifqty.Count < tariffs.Length) tarifqty.Add(0);
            if (t < 0 || t >= tariffs.Length || tariffs[t].fieldcount < 3) continue;
            var c = tariffs[t].type;
            if (c < 0 || c >= nbs.Count) continue;
            var p = tariffs[t].price;

            var isrefunded = rf[i] == TicketLists.RefundedMark;
            var hasnumber = FieldReader.TryReadInt(pr[i], out var number) && number >= 1;
            var counted = onlyrefunded ? isrefunded : !ignorerefunded || !isrefunded;

            if (!onlyprinted)
            {
                if (counted)
                {
                    nbs[c]++;
                    tarifqty[t]++;
                    ams[c] += p;
                }
                if (hasnumber) pams[c] += p;
            }
            else
            {
                if (!isrefunded && pr[i].Length > 0 && pr[i] != TicketLists.NotPrinted) ams[c] += p;
                if (hasnumber && counted)
                {
                    nbs[c]++;
                    tarifqty[t]++;
                    pams[c] += p;
                }
            }
        }

        var text = new StringBuilder();
        for (var k = 0; k < entries.Count; k++)
        {
            if (k >= nbs.Count || nbs[k] == 0) continue;
            if (text.Length > 0) text.Append(", ");
            text.Append(FieldWriter.Int((int)nbs[k])).Append(' ').Append(CategoryName(entries[k]));
        }
        return text.ToString();
    }

    /// <summary>Share of issued tickets: slots of <c>printed</c> other than "0" over all its slots; 0 when empty.</summary>
    public static double getnprinted(string? printed)
    {
        if (string.IsNullOrEmpty(printed)) return 0;
        // One pass over the text: slot by slot from the start would be quadratic in the tickets.
        int n = 0, issued = 0;
        foreach (var range in printed.AsSpan().Split(SlotList.Separator))
        {
            n++;
            if (!printed.AsSpan(range.Start.Value, range.End.Value - range.Start.Value).SequenceEqual(TicketLists.NotPrinted)) issued++;
        }
        return (double)issued / n;
    }

    /// <summary>Share of refunded tickets ("1" slots) over the slots of <c>printed</c>; 0 when either is empty.</summary>
    public static double getnrefunded(string? printed, string? refunded, out int irefunded)
    {
        irefunded = 0;
        var n = SlotList.CountOf(printed);
        if (n == 0 || string.IsNullOrEmpty(refunded)) return 0;
        irefunded = SlotList.Parse(refunded).Slots.Count(x => x == TicketLists.RefundedMark);
        return (double)irefunded / n;
    }

    /// <summary>Share of scanned tickets (non-empty slots) over the slots of <c>printed</c>; 0 when either is empty.</summary>
    public static double getnscanned(string? printed, string? scanned)
    {
        var n = SlotList.CountOf(printed);
        if (n == 0 || string.IsNullOrEmpty(scanned)) return 0;
        return (double)SlotList.Parse(scanned).Slots.Count(x => x.Length > 0) / n;
    }

    private static string CategoryName(string entry)
    {
        var colon = entry.IndexOf(':');
        return colon < 0 ? entry : entry[..colon];
    }
}
