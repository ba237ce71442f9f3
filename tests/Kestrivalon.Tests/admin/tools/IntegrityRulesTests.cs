/*
 * Checks the pure rules of IntegrityRules on small hand-made records, with no screen or back end:
 * duplicate reservations, tariff references outside a show's list, journal values that do not
 * match, the recent window and shows sharing a slot. Most rules take their cases from a table
 * whose last columns hold the expected result; the two date rules use fixed times, so the clock
 * has no influence.
 */
using Kestrivalon.Admin.Tools;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Tests.Admin.Tools;

public sealed class IntegrityRulesTests
{
    private const string created = "resa@tanneurs.test:07/03/2025 10:15:22";
    /// <summary>
    /// An edit is appended after a semicolon, so the first entry still says who created the
    /// reservation and when.
    /// </summary>
    private const string edited = created + ";caisse@tanneurs.test:08/03/2025 09:00:00";

    /// <summary>
    /// Two reservations match when the first origin entry and the types are equal and neither has a
    /// refund. Later edits do not count, but one second of difference in creation does. Types
    /// compare in order: "0;1" and "1;0" differ. Null or empty origins never match in these cases,
    /// not even two empty ones.
    /// </summary>
    public static TheoryData<string?, string?, string, string, string?, string?, bool> Pairs => new()
    {
        // origin a, origin b, types a, types b, refunded a, refunded b, duplicates
        { created, created, "0;1", "0;1", "", "", true },
        { created, edited, "0;1", "0;1", "", null, true },
        { edited, created, "0;1", "0;1", null, null, true },
        { created, edited, "0;1", "0;1", ";1", "", false },
        { created, edited, "0;1", "0;1", "", "1", false },
        // Padding slots are no refund.
        { created, created, "0;1", "0;1", ";", "", true },
        { "", "", "0", "0", "", "", false },
        { null, created, "0", "0", "", "", false },
        { created, "resa@tanneurs.test:07/03/2025 10:15:23", "0", "0", "", "", false },
        { created, created, "0;1", "1;0", "", "", false },
        { created, created, "0;1", "0;1;1", "", "", false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Duplicate_reservations(string? origina, string? originb, string typesa, string typesb, string? refa, string? refb, bool expected)
    {
        var a = new vcloud.v_reserve { id = 1, showid = 4, types = typesa, origin = origina, refunded = refa };
        var b = new vcloud.v_reserve { id = 2, showid = 4, types = typesb, origin = originb, refunded = refb };
        Assert.Equal(expected, IntegrityRules.AreDuplicates(a, b));
        // Swapping the arguments must not change the answer, whichever of the two carries the edit
        // or the refund.
        Assert.Equal(expected, IntegrityRules.AreDuplicates(b, a));
        // A different show rules out a duplicate even for the pairs that matched just before.
        b.showid = 5;
        Assert.False(IntegrityRules.AreDuplicates(a, b));
    }

    /// <summary>
    /// Three tariffs, so the valid slots are 0, 1 and 2.
    /// </summary>
    private const string three = "A:10:0:0:0:0;B:8:0:0:0:0;C:3:2:0:0:0";

    /// <summary>
    /// Slots are reported as the text found, in order: "2;-1;7" gives "-1" and "7". A leading space
    /// is tolerated, while an empty slot between two separators is reported as an empty string.
    /// </summary>
    public static TheoryData<string, string, string[]> Tariffs => new()
    {
        // types, prices, slots reported
        { "0;1;2", three, [] },
        { "0;3", three, ["3"] },
        { "2;-1;7", three, ["-1", "7"] },
        { " 1", three, [] },
        { "0;;1", three, [""] },
        { "0;x", three, ["x"] },
        // No ticket, nothing to name.
        { "", three, [] },
        // A show without tariffs has no slot a ticket could name.
        { "0", "", ["0"] },
        { "", "", [] },
    };

    [Theory]
    [MemberData(nameof(Tariffs))]
    public void Tariff_references_outside_the_show_list(string types, string prices, string[] expected) =>
        Assert.Equal(expected, IntegrityRules.BadTariffReferences(types, ShowTariffs.Parse(prices)).ToArray());

    /// <summary>
    /// Both stored values must equal the computed ones exactly, case and spaces included. In the
    /// last case the first entry is skipped and three are analysed: c against e fails, f and g
    /// match, i against j fails, so two are corrupt.
    /// </summary>
    public static TheoryData<string[], int, int> Journals => new()
    {
        // per entry "md5|md5bis|computedmd5|computedmd5bis"; analysed, corrupt
        { [], 0, 0 },
        // The first entry is never examined.
        { ["a|b|x|y"], 0, 0 },
        { ["a|b|a|b", "c|d|c|d"], 1, 0 },
        { ["a|b|a|b", "c|d|c|e"], 1, 1 },
        { ["a|b|a|b", "c|d|C|d"], 1, 1 },
        { ["a|b|a|b", "c |d|c|d"], 1, 1 },
        { ["a|b|a|b", "c|d|e|d", "f|g|f|g", "h|i|h|j"], 3, 2 },
    };

    [Theory]
    [MemberData(nameof(Journals))]
    public void Journal_entries_after_the_first_match_their_stored_values(string[] entries, int analysed, int corrupt)
    {
        var journal = entries.Select(e => e.Split('|')).Select(f => new vcloud.v_journal
        {
            md5 = f[0], md5bis = f[1], computedmd5 = f[2], computedmd5bis = f[3],
        }).ToList();
        Assert.Equal((analysed, corrupt), IntegrityRules.JournalCount(journal));
    }

    [Fact]
    public void The_window_holds_shows_later_than_31_whole_days_ago_and_every_coming_show()
    {
        var now = new DateTime(2025, 3, 10, 12, 0, 0);
        // The bound is exclusive: exactly 31 days ago is out, and one second later is in.
        Assert.False(IntegrityRules.InRecentWindow(now.AddDays(-31), now));
        Assert.True(IntegrityRules.InRecentWindow(now.AddDays(-31).AddSeconds(1), now));
        Assert.True(IntegrityRules.InRecentWindow(now.AddYears(2), now));
        Assert.False(IntegrityRules.InRecentWindow(DateTime.MinValue, now));
    }

    [Fact]
    public void Shows_are_duplicates_only_in_the_same_room_at_the_same_minute_and_second()
    {
        var a = new vcloud.v_show { id = 1, room = 1, dt = new DateTime(2025, 3, 12, 20, 30, 0) };
        // The ids differ on purpose, since only room and time decide.
        Assert.True(IntegrityRules.SameSlot(a, new vcloud.v_show { id = 2, room = 1, dt = a.dt }));
        Assert.False(IntegrityRules.SameSlot(a, new vcloud.v_show { id = 2, room = 2, dt = a.dt }));
        Assert.False(IntegrityRules.SameSlot(a, new vcloud.v_show { id = 2, room = 1, dt = a.dt.AddSeconds(1) }));
    }
}
