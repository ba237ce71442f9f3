using System.Globalization;
using Kestrivalon.Admin.Tools;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.BoxOffice.Scanning;
using Kestrivalon.Core.Backend;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

/// <summary>
/// The readers of a reservation's per-ticket lists on reservations of thousands of tickets: each
/// walks the lists once, whatever their length.
/// </summary>
public sealed class TicketListScalingTests
{
    private static readonly vcloud.v_show Show = new() { prices = "Plein:22,50:0:1:0:0;Enfant:10:0:1:0:0", tva = "5,5" };

    // A types text of about the length asked for, with the printed, refunded and scanned lists of
    // as many tickets: every ticket issued, none refunded, one in two scanned.
    private static vcloud.v_reserve Reserve(string types)
    {
        var n = SlotList.CountOf(types);
        return new vcloud.v_reserve
        {
            types = types,
            printed = string.Join(';', Enumerable.Range(1, n)),
            refunded = string.Join(';', Enumerable.Repeat("0", n)),
            scanned = string.Join(';', Enumerable.Range(0, n).Select(i => i % 2 == 0 ? "7$01/03/2024 20:00:00" : "")),
        };
    }

    private static string Types(int length) => string.Join(';', Enumerable.Range(0, Math.Max(1, length / 2)).Select(i => i % 2 == 0 ? "0" : "1"));

    public static TheoryData<string> readers => new(Readers.Keys);

    private static readonly Dictionary<string, Action<string>> Readers = new()
    {
        ["Tickets"] = t => TicketLists.Tickets(Reserve(t), Show),
        ["AnyPrinted"] = t => TicketLists.AnyPrinted(string.Join(';', Enumerable.Repeat("0", SlotList.CountOf(t)))),
        ["getnprinted"] = t => reservelist.getnprinted(Reserve(t).printed),
        ["WithRefunded"] = t =>
        {
            var r = Reserve(t);
            TicketLists.WithRefunded(r.refunded, r.printed, Enumerable.Range(0, SlotList.CountOf(t)));
        },
        ["Counter"] = t => ScanMatcher.Counter(Show, [Reserve(t)], CultureInfo.InvariantCulture),
        ["BadTariffReferences"] = t => IntegrityRules.BadTariffReferences(t + ";9", ShowTariffs.Parse(Show.prices)).Count(),
        ["AnyRefunded"] = t => IntegrityRules.AnyRefunded(Reserve(t).refunded),
    };

    [Theory]
    [MemberData(nameof(readers))]
    public void Time_per_KB_stays_flat_from_1_to_100_KB(string reader) =>
        ScalingCheck.Linear(reader, Types, Readers[reader]);

    [Fact]
    public void Slots_read_in_any_order_and_across_lists_are_the_slots_of_each_text()
    {
        // Readers interleave lists and go back and forth; the kept positions must never leak.
        var a = "a0;a1;;a3;a4";
        var b = "b0;b1";
        var order = new[] { 3, 0, 4, 1, 2, 5, 4, -1, 1 };
        foreach (var i in order)
        {
            Assert.Equal(i is >= 0 and < 5 ? a.Split(';')[i] : "", SlotList.SlotOf(a, i));
            Assert.Equal(i is >= 0 and < 2 ? b.Split(';')[i] : "", SlotList.SlotOf(b, i));
            Assert.Equal(i is >= 0 and < 5, SlotList.TrySlotOf(a, i, out _));
            // An equal text held in another string reads the same.
            Assert.Equal(SlotList.SlotOf(a, i), SlotList.SlotOf(new string(a), i));
        }
        Assert.False(SlotList.TrySlotOf("", 0, out _));
        Assert.False(TicketLists.IsPrinted("1;0", 2));
        Assert.True(TicketLists.IsPrinted("1;;0", 1));
    }
}
